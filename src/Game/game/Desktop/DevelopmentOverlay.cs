using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace App.Tarsk;

/// <summary>
/// A development build's figures, switched on and off with F3: frame time (averaged over the last half second),
/// fixed physics steps of the last frame, live particles (water and effects), the draw calls of the last frame,
/// and the last frames' median, 95th percentile and worst time split into update (with physics) and drawing.
/// Outside a development build it switches itself off when created.
/// </summary>
public sealed class DevelopmentOverlay : Component
{
    [SerializeField] SceneObject? _mPanel = null;
    [SerializeField] Text? _mText = null;
    const int AverageFrames = 30;
    readonly float[] _mFrameTimes = new float[AverageFrames];
    int _mFrameIndex;

    public bool IsShown => _mPanel is { ActiveInHierarchy: true };

    public string Figures => _mText?.Value ?? "";

    protected override void OnCreate()
    {
        if (!Application.IsDevelopmentBuild)
        {
            SceneObject.SetActive(false);
            return;
        }
        _mPanel?.SetActive(false);
        FrameTimings.For(EngineContext.Current); // measuring from the start, so the figures are there when shown
    }

    protected override void OnUpdate()
    {
        _mFrameTimes[_mFrameIndex++ % AverageFrames] = Time.UnscaledDeltaTime;
        if (Input.GetKeyDown(Key.F3)) _mPanel?.SetActive(!IsShown);
        if (!IsShown || _mText is null) return;
        var frames = Math.Min(_mFrameIndex, AverageFrames);
        var milliseconds = frames == 0 ? 0f : _mFrameTimes.Take(frames).Average() * 1000f;
        var water = SceneManager.FindFirst<GameController>()?.StageComponent?.LiveWaterParticles ?? 0;
        var effects = 0;
        foreach (var renderer in RenderWorld.Current.Renderers)
            if (renderer is ParticleSystem { IsActiveAndEnabled: true } particles) effects += particles.ParticleCount;
        var (update, draw, _) = FrameTimings.For(EngineContext.Current).Recent();
        _mText.Value = string.Format(CultureInfo.InvariantCulture,
            "frame {0:0.0} ms\nsteps {1} / frame\nparticles {2} (water {3}, effects {4})\ndraw calls {5}\n"
            + "update {6:0.0} / {7:0.0} / {8:0.0} ms\ndraw {9:0.0} / {10:0.0} / {11:0.0} ms (median / p95 / max)",
            milliseconds, Time.PhysicsStepsThisFrame, water + effects, water, effects, RenderWorld.Current.DrawCalls,
            update.Median, update.P95, update.Max, draw.Median, draw.P95, draw.Max);
    }
}
