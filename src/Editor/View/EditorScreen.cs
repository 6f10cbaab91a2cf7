using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarsk.Editor.View;

/// <summary>
/// The editor's screen around the stage: the tool bar along the top, the palette of parts on the left, the side panel
/// with the selected part's fields and the proof on the right, the status line at the bottom, and a dialog that asks
/// before anything is lost. The stage shows in the space left in the middle.
/// </summary>
public sealed class EditorScreen
{
    public const float ToolbarHeight = 44, StatusHeight = 28, PaletteWidth = 210, PanelWidth = 390, ProveHeight = 236;
    public const float RowHeight = 26, LabelWidth = 150;

    public EditorScreen(Transform root)
    {
        Root = new SceneObject("Editor Canvas", root, rect: true);
        var canvas = Root.AddComponent<Canvas>();
        canvas.SortingOrder = 200;

        var bar = Ui.Rect(Root.Transform, "Toolbar", new Vector2(0, 1), Vector2.One, new Vector2(0, -ToolbarHeight), Vector2.Zero);
        Ui.Fill(bar, Ui.BarColor);
        Toolbar = bar.Transform;
        Title = Ui.Label(Ui.Rect(Toolbar, "Title", new Vector2(0, 0), new Vector2(0, 1), new Vector2(8, 0), new Vector2(PaletteWidth - 4, 0)), "", 17);

        var palette = Ui.Rect(Root.Transform, "Palette", Vector2.Zero, new Vector2(0, 1), new Vector2(0, StatusHeight), new Vector2(PaletteWidth, -ToolbarHeight));
        Ui.Fill(palette, Ui.PanelColor);
        Palette = palette.Transform;

        var panel = Ui.Rect(Root.Transform, "Panel", new Vector2(1, 0), Vector2.One, new Vector2(-PanelWidth, StatusHeight), new Vector2(0, -ToolbarHeight));
        Ui.Fill(panel, Ui.PanelColor);
        Panel = panel.Transform;
        var fields = Ui.Rect(Panel, "Fields", Vector2.Zero, Vector2.One, new Vector2(0, ProveHeight), Vector2.Zero);
        Fields = fields.Transform;
        var prove = Ui.Rect(Panel, "Prove", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, ProveHeight));
        Ui.Fill(prove, Ui.BarColor);
        Prove = prove.Transform;

        var status = Ui.Rect(Root.Transform, "Status", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, StatusHeight));
        Ui.Fill(status, Ui.BarColor);
        Status = Ui.Label(Ui.Rect(status.Transform, "Message", Vector2.Zero, Vector2.One, new Vector2(4, 0), new Vector2(-330, 0)), "", 14);
        Status.WordWrap = false;
        Cursor = Ui.Label(Ui.Rect(status.Transform, "Cursor", new Vector2(1, 0), Vector2.One, new Vector2(-330, 0), new Vector2(-4, 0)), "", 14, Ui.Dim, TextAnchor.MiddleRight);

        // What the lines over the stage are, under it.
        var legend = Ui.Rect(Root.Transform, "Legend", Vector2.Zero, new Vector2(1, 0), new Vector2(PaletteWidth + 10, StatusHeight + 2), new Vector2(-PanelWidth - 10, StatusHeight + 22));
        Ui.Label(legend, "black: the 750 × 1334 design frame    orange: a notched phone's safe area    green: where strokes can be drawn", 12, Ui.Dim, TextAnchor.MiddleCenter);

        var banner = Ui.Rect(Root.Transform, "Error", new Vector2(0, 1), Vector2.One, new Vector2(PaletteWidth + 8, -ToolbarHeight - 110), new Vector2(-PanelWidth - 8, -ToolbarHeight - 8));
        Ui.Fill(banner, new Color(0.35f, 0.08f, 0.07f, 0.94f));
        ErrorText = Ui.Label(Ui.Rect(banner.Transform, "Text", Vector2.Zero, Vector2.One, new Vector2(10, 6), new Vector2(-10, -6)), "", 15, align: TextAnchor.UpperLeft);
        ErrorBanner = banner;
        banner.SetActive(false);

        Dialog = new SceneObject("Dialog", Root.Transform, rect: true);
        Ui.Place(Dialog, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Ui.Fill(Dialog, new Color(0, 0, 0, 0.55f));
        var box = Ui.Rect(Dialog.Transform, "Box", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-260, -90), new Vector2(260, 90));
        Ui.Fill(box, Ui.PanelColor);
        DialogText = Ui.Label(Ui.Rect(box.Transform, "Text", Vector2.Zero, Vector2.One, new Vector2(16, 56), new Vector2(-16, -14)), "", 17, align: TextAnchor.UpperLeft);
        for (var i = 0; i < 3; i++)
        {
            var b = Ui.Rect(box.Transform, "Choice" + i, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16 - (i + 1) * 160 + 8, 12), new Vector2(-16 - i * 160, 46));
            DialogButtons.Add(new UiButton(b, "", () => { }));
        }
        Dialog.SetActive(false);
    }

    public SceneObject Root { get; }
    public Transform Toolbar { get; }
    public Text Title { get; }
    public Transform Palette { get; }
    public Transform Panel { get; }
    public Transform Fields { get; }
    public Transform Prove { get; }
    public Text Status { get; }
    public Text Cursor { get; }
    public SceneObject ErrorBanner { get; }
    public Text ErrorText { get; }
    public SceneObject Dialog { get; }
    public Text DialogText { get; }
    /// <summary>The dialog's buttons, right to left.</summary>
    public List<UiButton> DialogButtons { get; } = new();

    /// <summary>A tool bar button <paramref name="left"/> pixels from the left edge (a negative value counts from the right).</summary>
    public UiButton ToolButton(string label, float left, float width, Action clicked)
    {
        var obj = left >= 0
            ? Ui.Rect(Toolbar, label, Vector2.Zero, new Vector2(0, 1), new Vector2(left, 7), new Vector2(left + width, -7))
            : Ui.Rect(Toolbar, label, new Vector2(1, 0), Vector2.One, new Vector2(left - width, 7), new Vector2(left, -7));
        return new UiButton(obj, label, clicked);
    }

    /// <summary>Shows the dialog with a message and up to three choices (the first is the rightmost, the usual one).</summary>
    public void Ask(string message, params (string Label, Action Chosen)[] choices)
    {
        DialogText.Value = message;
        for (var i = 0; i < DialogButtons.Count; i++)
        {
            var button = DialogButtons[i];
            button.Object.SetActive(i < choices.Length);
            if (i >= choices.Length) continue;
            var chosen = choices[i].Chosen;
            button.Text = choices[i].Label;
            button.Lit = i == 0;
            button.Clicked = () =>
            {
                Dialog.SetActive(false);
                chosen();
            };
        }
        Dialog.SetActive(true);
    }

    public bool Asking => Dialog.ActiveSelf;

    /// <summary>The part of the screen (pixels, origin bottom-left) where the stage shows, between the panels.</summary>
    public static Rect StageArea(float screenWidth, float screenHeight) =>
        new(PaletteWidth, StatusHeight, Math.Max(1, screenWidth - PaletteWidth - PanelWidth), Math.Max(1, screenHeight - StatusHeight - ToolbarHeight));
}
