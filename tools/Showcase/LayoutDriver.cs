using App.Core;
using App.Tarsk;
using App.Tarsk.Verification;
using Engine;
using Engine.Rendering;

namespace Showcase;

/// <summary>
/// Plays one stage part's own layout (Resources/Showcase/&lt;Name&gt;) in the stage scene: waits for play, draws the
/// strokes stored beside the layout as a finger would, and stops game time a set number of seconds after the last
/// stroke was released, so the screenshot shows the part at that moment.
/// </summary>
public sealed class LayoutDriver : Component
{
    public string Layout = "";
    public float HoldAfter = 1f;
    IEnumerator<SolutionInput>? _strokes;
    float _since = -1f;

    /// <summary>Makes the stage scene build <paramref name="layout"/> instead of its numbered stage.</summary>
    public static void Install(EngineContext ctx, string layout, float holdAfter)
    {
        ctx.Scenes.SceneLoaded += (scene, _) =>
        {
            if (SceneManager.FindFirst<StageCreator>() is not { } creator || creator.LayoutOverride is not null) return;
            creator.LayoutOverride = "Showcase/" + layout;
            var driver = new SceneObject("Showcase").AddComponent<LayoutDriver>();
            driver.Layout = layout;
            driver.HoldAfter = holdAfter;
        };
    }

    /// <summary>The effects of the layout start with the water: every glow flashes, every genie flies to "GenieTarget".</summary>
    static void StartEffects()
    {
        foreach (var lamp in SceneManager.FindAll<EmissionEffect>()) lamp.Flash(0.5f, 0f);
        var target = SceneObject.Find("GenieTarget");
        foreach (var genie in SceneManager.FindAll<GenieEffect>())
        {
            if (genie.GetComponent<MeshFilter>()?.Mesh is not { } mesh || target is null) continue;
            genie.Setup(mesh, null, null);
            genie.Play(genie.Transform.InverseTransformPoint(target.Transform.Position));
        }
    }

    protected override void OnUpdate()
    {
        if (Time.TimeScale == 0) return;
        var controller = SceneManager.FindFirst<GameController>();
        if (controller is null || Camera.Main is not { } camera) return;
        if (_strokes is null)
        {
            if (controller.Status != kInGameStatus.Playing) return;
            var file = Path.Combine(EngineContext.Current.AssetsRoot ?? "assets", "Resources", "Showcase", Layout + ".solution.json");
            _strokes = SolutionInput.Frames(StageSolution.Load(file), 1f / 60f).GetEnumerator();
        }
        var input = EngineContext.Current.Input;
        if (_since < 0f)
        {
            if (_strokes.MoveNext())
            {
                StageRun.Feed(input, camera, _strokes.Current);
                return;
            }
            input.ReleaseScriptedPointer();
            _since = 0f;
            StartEffects();
        }
        _since += Time.DeltaTime;
        if (_since >= HoldAfter) Time.TimeScale = 0;
    }
}
