using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarsk.Editor.View;

/// <summary>
/// Small builders for the editor's screen: panels, labels, buttons and text fields in screen pixels (the editor's
/// canvas has no scaler: one canvas unit is one pixel, so its text stays sharp and small on a desktop screen).
/// </summary>
public static class Ui
{
    public static readonly Color Ink = Color.FromHex("#E8ECF2");
    public static readonly Color Dim = Color.FromHex("#9AA4B2");
    public static readonly Color PanelColor = Color.FromHex("#232833");
    public static readonly Color BarColor = Color.FromHex("#1B1F27");
    public static readonly Color ButtonColor = Color.FromHex("#3A4252");
    public static readonly Color ActiveColor = Color.FromHex("#3F7FD9");
    public static readonly Color FieldColor = Color.FromHex("#151920");
    public static readonly Color ErrorColor = Color.FromHex("#E2574C");
    public static readonly Color GoodColor = Color.FromHex("#5DBB63");

    public const float FontSize = 15f;

    /// <summary>A rectangle under <paramref name="parent"/>: anchors as fractions of the parent, offsets in pixels from them.</summary>
    public static SceneObject Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var obj = new SceneObject(name, parent, rect: true);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return obj;
    }

    /// <summary>A full-width row hanging <paramref name="top"/> pixels below the parent's top edge.</summary>
    public static SceneObject Row(Transform parent, string name, float top, float height, float left = 0, float right = 0) =>
        Rect(parent, name, new Vector2(0, 1), new Vector2(1, 1), new Vector2(left, -top - height), new Vector2(-right, -top));

    public static void Place(SceneObject obj, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }

    public static void PlaceRow(SceneObject obj, float top, float height, float left = 0, float right = 0) =>
        Place(obj, new Vector2(0, 1), new Vector2(1, 1), new Vector2(left, -top - height), new Vector2(-right, -top));

    public static Image Fill(SceneObject obj, Color color, bool takesPointer = true)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = takesPointer;
        return image;
    }

    public static Text Label(SceneObject obj, string text, float size = FontSize, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var label = obj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color ?? Ink;
        label.Alignment = align;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label filling its own rectangle with a little room at the sides.</summary>
    public static Text Label(Transform parent, string name, string text, float size = FontSize, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var obj = Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(6, 0), new Vector2(-6, 0));
        return Label(obj, text, size, color, align);
    }
}

/// <summary>A button with a label; <see cref="Clicked"/> runs on a click (press and release over it).</summary>
public sealed class UiButton
{
    public UiButton(SceneObject obj, string label, Action clicked, float size = Ui.FontSize)
    {
        Object = obj;
        Back = Ui.Fill(obj, Ui.ButtonColor);
        Button = obj.AddComponent<Button>();
        Button.OnClick.AddListener(() => Clicked?.Invoke());
        Label = Ui.Label(obj.Transform, "Label", label, size, align: TextAnchor.MiddleCenter);
        Clicked = clicked;
    }

    public SceneObject Object { get; }
    public Image Back { get; }
    public Button Button { get; }
    public Text Label { get; }
    public Action? Clicked { get; set; }

    public string Text
    {
        get => Label.Value;
        set => Label.Value = value;
    }

    /// <summary>Shows the button lit (a switch that is on, the tool in use).</summary>
    public bool Lit
    {
        set => Back.Color = value ? Ui.ActiveColor : Ui.ButtonColor;
    }

    public bool Interactable
    {
        get => Button.Interactable;
        set
        {
            Button.Interactable = value;
            Label.Color = value ? Ui.Ink : Ui.Dim;
        }
    }

    public bool Contains(Vector2 screen) => Back.IsPlaced && Back.Layout.ContainsScreenPoint(screen);
}

/// <summary>
/// A one-line text field. Clicking it takes the keyboard with all its text selected (typing replaces it); Enter keeps
/// the text, Escape gives the old text back. The caret moves with the arrow keys.
/// </summary>
public sealed class UiField
{
    string _value = "";
    string _before = "";
    int _caret;
    bool _allSelected;

    public UiField(SceneObject obj)
    {
        Object = obj;
        Back = Ui.Fill(obj, Ui.FieldColor);
        Label = Ui.Label(obj.Transform, "Text", "", Ui.FontSize - 1);
        Label.WordWrap = false;
    }

    public SceneObject Object { get; }
    public Image Back { get; }
    public Text Label { get; }
    public bool Focused { get; private set; }
    public bool ReadOnly { get; set; }

    public string Value
    {
        get => _value;
        set
        {
            _value = value;
            if (!Focused) Show();
        }
    }

    public bool Contains(Vector2 screen) => Back.IsPlaced && Back.Layout.ContainsScreenPoint(screen);

    public void Focus()
    {
        if (ReadOnly) return;
        Focused = true;
        _before = _value;
        _caret = _value.Length;
        _allSelected = true;
        Show();
    }

    /// <summary>Ends the editing; with <paramref name="keep"/> false the text goes back to what it was.</summary>
    public void Blur(bool keep)
    {
        if (!Focused) return;
        Focused = false;
        if (!keep) _value = _before;
        Back.Color = Ui.FieldColor;
        Show();
    }

    /// <summary>Takes this frame's typing and editing keys (Enter, Tab and Escape are the caller's).</summary>
    public void Type(string typed, bool backspace, bool delete, bool left, bool right)
    {
        if (!Focused) return;
        if (typed.Length > 0)
        {
            if (_allSelected)
            {
                _value = "";
                _caret = 0;
            }
            _value = _value.Insert(_caret, typed);
            _caret += typed.Length;
            _allSelected = false;
        }
        if (backspace)
        {
            if (_allSelected) (_value, _caret) = ("", 0);
            else if (_caret > 0) _value = _value.Remove(--_caret, 1);
            _allSelected = false;
        }
        if (delete)
        {
            if (_allSelected) (_value, _caret) = ("", 0);
            else if (_caret < _value.Length) _value = _value.Remove(_caret, 1);
            _allSelected = false;
        }
        if (left || right)
        {
            if (_allSelected) _caret = left ? 0 : _value.Length;
            else _caret = Math.Clamp(_caret + (left ? -1 : 1), 0, _value.Length);
            _allSelected = false;
        }
        Show();
    }

    /// <summary>How many characters fit across the field (the font is about half as wide as it is tall).</summary>
    int Room
    {
        get
        {
            var width = Back.IsPlaced ? Back.Layout.LocalRect.Width : ((RectTransform)Object.Transform).LayoutRect.Width;
            return width > 0 ? Math.Max(4, (int)((width - 12) / (Label.FontSize * 0.52f))) : 32;
        }
    }

    void Show()
    {
        var room = Room;
        if (!Focused)
        {
            // A long value (a list of references) ends in an ellipsis; the whole of it shows while it is edited.
            Label.Value = _value.Length <= room ? _value : _value[..(room - 1)] + "…";
            Label.Color = ReadOnly ? Ui.Dim : Ui.Ink;
            return;
        }
        Label.Color = Ui.Ink;
        // All selected shows as a lit field: the first key typed replaces the text.
        Back.Color = _allSelected ? Color.FromHex("#2D5A9A") : Color.FromHex("#0E1117");
        var text = _allSelected ? _value : _value.Insert(_caret, "|");
        // The part around the caret, when the text is wider than the field.
        var caret = _allSelected ? text.Length : _caret;
        var start = Math.Clamp(caret - room + 2, 0, Math.Max(0, text.Length - room));
        Label.Value = text.Length <= room ? text : text.Substring(start, Math.Min(room, text.Length - start));
    }
}
