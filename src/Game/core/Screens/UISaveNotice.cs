using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Core;

/// <summary>
/// A thin bar across the bottom of the screen (over the floor), above every other canvas, shown while the preferences live only in
/// memory (the data folder cannot be written), so the player knows before playing that progress will not be kept.
/// It takes no touches.
/// </summary>
public sealed class UISaveNotice : Component
{
    public const string Message = "Progress will not be saved: the data folder cannot be written.";

    SceneObject? _mBar;

    /// <summary>Adds the notice to the running game; it survives scene changes.</summary>
    public static UISaveNotice Install()
    {
        var obj = new SceneObject("SaveNotice");
        SceneManager.DontDestroyOnLoad(obj);
        return obj.AddComponent<UISaveNotice>();
    }

    public bool IsShown => _mBar is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        if (_mBar is not null || !EngineContext.Current.PrefsInMemory) return;
        _mBar = Build(Transform);
    }

    static SceneObject Build(Transform parent)
    {
        var canvasObj = new SceneObject("Canvas", parent, rect: true);
        canvasObj.AddComponent<Canvas>().SortingOrder = 1000;
        canvasObj.AddComponent<CanvasScaler>();
        var bar = Rect(canvasObj.Transform, "Bar", Vector2.Zero, new Vector2(1f, 0.035f));
        var image = bar.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.12f, 0.12f, 0.12f, 0.85f);
        image.RaycastTarget = false;
        var label = Rect(bar, "Label", new Vector2(0.02f, 0f), new Vector2(0.98f, 1f));
        var text = label.SceneObject.AddComponent<Text>();
        text.Value = Message;
        text.FontSize = 24;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return canvasObj;
    }

    static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rect = (RectTransform)new SceneObject(name, parent, rect: true).Transform;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }
}
