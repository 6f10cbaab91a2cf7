using System.Numerics;
using App.Core;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tarsk.Editor;

/// <summary>
/// A development build's way into the editor: an "Edit stage" button above the debug panel's rows, in their look,
/// that opens the stage being played in the editor; the editor's "Back to game" returns to the play scene. The game
/// itself knows nothing of it: the program adds it when it starts a development build.
/// </summary>
public sealed class EditEntry : Component
{
    public const string ButtonName = "EditStage";

    string _mAssets = "";

    /// <summary>Adds the entry to the running game (kept across scenes); it shows wherever the debug panel shows.</summary>
    public static EditEntry Install(string assetsRoot)
    {
        var obj = new SceneObject("Edit Entry");
        SceneManager.DontDestroyOnLoad(obj);
        var entry = obj.AddComponent<EditEntry>();
        entry._mAssets = assetsRoot;
        return entry;
    }

    protected override void OnUpdate()
    {
        // The debug panel comes with each play scene: give each one its button.
        if (SceneManager.FindFirst<UIDebugController>() is not { } panel || panel.Transform.Find(ButtonName) is not null) return;
        AddButton(panel.Transform);
    }

    void AddButton(Transform panel)
    {
        var obj = new SceneObject(ButtonName, panel, rect: true);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(172, 64);
        // One row above the debug panel's two, at the left like its first buttons.
        rt.AnchoredPosition = new Vector2(-270, 184);
        var image = obj.AddComponent<Image>();
        image.Sprite = Engine.Resources.Load<Sprite>("UI/Pictures/btn_grey");
        var button = obj.AddComponent<Button>();
        Label(obj.Transform, "LabelShadow", new Color(0, 0, 0, 0.25f), 1);
        Label(obj.Transform, "Label", Color.White, 4);
        button.OnClick.AddListener(OpenEditor);
    }

    static void Label(Transform parent, string name, Color color, float up)
    {
        var obj = new SceneObject(name, parent, rect: true);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(0, up);
        rt.OffsetMax = new Vector2(0, up);
        var text = obj.AddComponent<Text>();
        text.Value = "<b>Edit stage</b>";
        text.FontSize = 22;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }

    /// <summary>The stage being played (its layout number), in the editor; back to the play scene afterwards.</summary>
    public void OpenEditor()
    {
        var layout = SceneManager.FindFirst<GameManager>()?.CurrentStageData.StageFrameNo is > 0 and var n ? n : Math.Max(1, PlayingDataManager.I.StageNo);
        // The play scene's sound manager outlives it; the play scene brings its own again on the way back, and the
        // one left behind would make that one remove itself. The editor works in silence, as `tarsk edit` does.
        foreach (var sound in SceneManager.FindAll<Pemlib.SoundManager>()) Destroy(sound.SceneObject);
        StageEditor.Open(_mAssets, layout, backToGame: true, leave: () => SceneManager.LoadScene(SceneNames.Play));
    }
}
