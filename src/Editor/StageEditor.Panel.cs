/*
 * Fills the editor's side panel with the fields of the selected part, and turns typed text back
 * into document changes. ShowPanel flattens the field groups into a list of lines and binds pooled
 * row widgets to them by index, then LayRows positions and hides the rows for the current scroll.
 * ClickField, TypeIntoField and EndFieldEdit pass the keyboard between rows through one shared
 * focus field, and finished text goes to ApplyField, which hands a document edit to Change.
 * BuildPanel has to run first, because it creates the heading and buttons that ShowPanel writes
 * to.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarsk.Editor.Model;
using Tarsk.Editor.View;

namespace Tarsk.Editor;

// The side panel: the selected part's fields, read from its live components, and their editing.
public sealed partial class StageEditor
{
    /// <summary>
    /// Distance from the panel's top to the first row. The Duplicate and Delete buttons end 66
    /// below the top, so a smaller value would slide rows under them.
    /// </summary>
    const float RowsTop = 72;

    /// <summary>
    /// One pooled row that can show either a group header or a field. Both sets of widgets exist
    /// all the time; ShowPanel sets at most one of Group and Row and activates the matching
    /// widgets. A row beyond the last line has both null.
    /// </summary>
    sealed class PanelRow
    {
        public required SceneObject Object;
        public required UiButton Header;
        public required Text Label;
        public required UiField Field;
        public FieldGroup? Group;
        public FieldRow? Row;
    }

    readonly List<PanelRow> _mRows = new();
    /// <summary>
    /// Holds only the groups that have been toggled, by key, so the choice carries over when
    /// another part with the same group key is selected. Groups not in here follow their own
    /// OpenAtFirst.
    /// </summary>
    readonly Dictionary<string, bool> _mOpenGroups = new();
    /// <summary>
    /// The panel's content from top to bottom, with one of the pair set in each entry. Line i is
    /// shown by _mRows[i], so the two lists must be read with the same index.
    /// </summary>
    readonly List<(FieldGroup? Group, FieldRow? Row)> _mLines = new();
    Text _mHeading = null!;
    UiButton _mDuplicate = null!, _mDelete = null!;
    float _mScroll;
    /// <summary>
    /// The row being typed into, or null when the keyboard is free. Clear it before anything that
    /// may call ShowPanel if the typed text matters, since ShowPanel blurs this row without keeping
    /// its text.
    /// </summary>
    PanelRow? _mFieldFocus;
    float _mBackspaceHeld;

    void BuildPanel()
    {
        _mHeading = Ui.Label(Ui.Row(_mScreen.Fields, "Heading", 8, 26, 8, 8).Transform, "Label", "", 16);
        _mHeading.WordWrap = false;
        _mDuplicate = new UiButton(Ui.Rect(_mScreen.Fields, "Duplicate", new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -66), new Vector2(130, -38)), "Duplicate", Duplicate);
        _mDelete = new UiButton(Ui.Rect(_mScreen.Fields, "Delete", new Vector2(0, 1), new Vector2(0, 1), new Vector2(138, -66), new Vector2(238, -38)), "Delete", Delete);
        ShowPanel();
    }

    /// <summary>
    /// Adds one row to the pool, at top 0 until LayRows places it. Rows are not removed again, only
    /// hidden, so the pool stays as long as the longest panel shown so far.
    /// </summary>
    PanelRow NewRow()
    {
        var obj = Ui.Row(_mScreen.Fields, "Row", 0, EditorScreen.RowHeight - 2, 6, 6);
        var header = new UiButton(Ui.Rect(obj.Transform, "Header", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "", () => { }, 14);
        header.Label.Alignment = TextAnchor.MiddleLeft;
        var label = Ui.Label(Ui.Rect(obj.Transform, "Name", Vector2.Zero, new Vector2(0, 1), new Vector2(4, 0), new Vector2(EditorScreen.LabelWidth, 0)), "", 14, Ui.Dim);
        label.WordWrap = false;
        var field = new UiField(Ui.Rect(obj.Transform, "Value", Vector2.Zero, Vector2.One, new Vector2(EditorScreen.LabelWidth + 4, 1), new Vector2(0, -1)));
        var row = new PanelRow { Object = obj, Header = header, Label = label, Field = field };
        _mRows.Add(row);
        return row;
    }

    /// <summary>Fills the panel for the selection as the preview now stands.</summary>
    void ShowPanel()
    {
        // Lets a call that comes before BuildPanel pass harmlessly.
        if (_mRows.Count == 0 && _mHeading is null) return;
        _mLines.Clear();
        var part = SelectedObject;
        if (_mDocument is null || _mSelected < 0)
        {
            _mHeading.Value = _mDocument is null ? "The layout did not load" : "Nothing selected";
        }
        else
        {
            var template = _mDocument.TemplateOf(_mSelected);
            _mHeading.Value = $"{_mDocument.PartName(_mSelected)}{(template is null ? "" : $"   ({template})")}";
            // A part that failed to load is shown as a single group without fields, whose title is
            // the error; having no rows, it also gets no "+" or "-" mark below.
            if (part is null)
                _mLines.Add((new FieldGroup(_mPreview.PartError(_mSelected) ?? "this part did not load", "error", false, []), null));
            else
                foreach (var group in PartFields.For(part, _mDocument.Part(_mSelected), _mDocument.RootName))
                {
                    _mLines.Add((group, null));
                    if (!_mOpenGroups.TryGetValue(group.Key, out var open)) open = group.OpenAtFirst;
                    if (open) foreach (var row in group.Rows) _mLines.Add((null, row));
                }
        }
        _mDuplicate.Object.SetActive(_mSelected >= 0);
        _mDelete.Object.SetActive(_mSelected >= 0);
        while (_mRows.Count < _mLines.Count) NewRow();
        for (var i = 0; i < _mRows.Count; i++)
        {
            var r = _mRows[i];
            // The row may be about to show a different field, so half-typed text is dropped rather
            // than carried over to it.
            if (r == _mFieldFocus) r.Field.Blur(keep: false);
            r.Group = i < _mLines.Count ? _mLines[i].Group : null;
            r.Row = i < _mLines.Count ? _mLines[i].Row : null;
            r.Header.Object.SetActive(r.Group is not null);
            r.Label.SceneObject.SetActive(r.Row is not null);
            r.Field.Object.SetActive(r.Row is not null);
            if (r.Group is { } g)
            {
                var open = _mOpenGroups.TryGetValue(g.Key, out var o) ? o : g.OpenAtFirst;
                r.Header.Text = (g.Rows.Count == 0 ? "" : open ? "-  " : "+  ") + g.Title;
                r.Header.Lit = false;
                var key = g.Key;
                // The handler is replaced on every fill because the row may now head another
                // group. It captures the state drawn here, so a click asks for the opposite of
                // what is visible.
                r.Header.Clicked = () => ToggleGroup(key, !open);
            }
            if (r.Row is { } f)
            {
                r.Label.Value = f.Label;
                r.Field.ReadOnly = !f.Editable;
                r.Field.Value = f.Value;
            }
        }
        _mFieldFocus = null;
        LayRows();
    }

    void ToggleGroup(string key, bool open)
    {
        _mOpenGroups[key] = open;
        ShowPanel();
    }

    /// <summary>Puts the rows at their places under the scroll offset; rows outside the panel are hidden.</summary>
    void LayRows()
    {
        var height = ((RectTransform)_mScreen.Fields).LayoutRect.Height;
        // Before the first layout the height is 0 and 400 stands in, which gives 400 - 72 - 8 =
        // 320 for rows.
        var room = (height > 0 ? height : 400) - RowsTop - 8;
        var content = _mLines.Count * EditorScreen.RowHeight;
        // Content shorter than the room makes the upper limit 0, so a short list snaps back to the
        // top, for instance after a group is closed.
        _mScroll = Math.Clamp(_mScroll, 0, Math.Max(0, content - room));
        for (var i = 0; i < _mRows.Count; i++)
        {
            var r = _mRows[i];
            var top = RowsTop + i * EditorScreen.RowHeight - _mScroll;
            // A row must fit entirely, give or take one unit for rounding; one cut by the top or
            // bottom edge is hidden, not clipped.
            var visible = i < _mLines.Count && top >= RowsTop - 1 && top + EditorScreen.RowHeight <= RowsTop + room + 1;
            r.Object.SetActive(visible);
            if (visible) Ui.PlaceRow(r.Object, top, EditorScreen.RowHeight - 2, 6, 6);
        }
    }

    /// <summary>While a position, turn or scale is dragged, the panel shows it as it goes.</summary>
    void RefreshPanelValues()
    {
        var p = Input.MousePosition;
        var overFields = p.X >= Engine.Screen.Width - EditorScreen.PanelWidth && p.Y > EditorScreen.StatusHeight + EditorScreen.ProveHeight &&
                         p.Y < Engine.Screen.Height - EditorScreen.ToolbarHeight;
        if (Input.ScrollDelta != 0 && overFields)
        {
            _mScroll -= Input.ScrollDelta * EditorScreen.RowHeight * 2;
            LayRows();
        }
        // Scrolling works at any time, but values are refreshed only during a drag that alters the
        // part.
        if (SelectedObject is not { } part || _mDrag is Drag.None or Drag.Pan or Drag.Pending) return;
        var t = part.Transform;
        foreach (var r in _mRows)
        {
            // A focused field is left alone so the drag does not overwrite what is being typed.
            if (r.Row is null || r.Field.Focused) continue;
            r.Field.Value = r.Row.Kind switch
            {
                FieldRow.Kinds.Position => PartFields.Text(PartShape.Flat(t.LocalPosition)),
                FieldRow.Kinds.Rotation => Engine.Content.ContentValueWriter.Write(t.LocalRotation, typeof(System.Numerics.Quaternion))!,
                FieldRow.Kinds.Scale => PartFields.Text(new Vector2(t.LocalScale.X, t.LocalScale.Y)),
                _ => r.Field.Value,
            };
        }
    }

    /// <summary>A click on a field takes the keyboard; returns whether the click was the panel's.</summary>
    bool ClickField(Vector2 screen)
    {
        var hit = _mRows.FirstOrDefault(r => r.Row is not null && r.Object.ActiveInHierarchy && r.Field.Contains(screen));
        // A second click in the focused field keeps the edit going instead of committing it.
        if (hit == _mFieldFocus && hit is not null) return true;
        // Committing can refill the panel. The clicked row is a pooled object and stays usable,
        // but it then shows whatever line has its index.
        if (_mFieldFocus is not null) EndFieldEdit(keep: true);
        // A read-only field still claims the click, yet does not take the keyboard.
        if (hit is null || hit.Field.ReadOnly) return hit is not null;
        _mFieldFocus = hit;
        hit.Field.Focus();
        return true;
    }

    /// <summary>Feeds the keyboard to the focused field; true while a field has it (the editor's shortcuts wait).</summary>
    bool TypeIntoField()
    {
        if (_mFieldFocus is not { } row) return false;
        if (Input.GetKeyDown(Key.Escape))
        {
            row.Field.Blur(keep: false);
            _mFieldFocus = null;
            return true;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            EndFieldEdit(keep: true);
            return true;
        }
        if (Input.GetKeyDown(Key.Tab))
        {
            var next = _mRows.IndexOf(row) + 1;
            EndFieldEdit(keep: true);
            // Searched after the commit, so it sees the refilled rows. There is no wrap-around:
            // past the last visible editable field, the focus is simply released.
            var following = _mRows.Skip(next).FirstOrDefault(r => r.Row is { Editable: true } && r.Object.ActiveInHierarchy);
            if (following is not null)
            {
                _mFieldFocus = following;
                following.Field.Focus();
            }
            return true;
        }
        // Held Backspace repeats after a moment, as in any text box.
        var backspace = Input.GetKeyDown(Key.Backspace);
        if (Input.GetKey(Key.Backspace))
        {
            _mBackspaceHeld += Time.UnscaledDeltaTime;
            // After 0.45 s each repeat takes 0.05 s back off, so the next comes 0.05 s later,
            // about 20 a second; a slow frame still deletes only once.
            if (_mBackspaceHeld > 0.45f)
            {
                backspace = true;
                _mBackspaceHeld -= 0.05f;
            }
        }
        else _mBackspaceHeld = 0;
        row.Field.Type(Input.InputString, backspace, Input.GetKeyDown(Key.Delete), Input.GetKeyDown(Key.Left), Input.GetKeyDown(Key.Right));
        return true;
    }

    /// <summary>Ends the editing of the focused field; with <paramref name="keep"/> its text is written to the part.</summary>
    void EndFieldEdit(bool keep)
    {
        if (_mFieldFocus is not { } focused) return;
        // Cleared first because ApplyField may lead back into ShowPanel, which would otherwise
        // blur this row a second time.
        _mFieldFocus = null;
        var typed = focused.Field.Value;
        focused.Field.Blur(keep);
        // Text equal to what the panel was filled with makes no change, so clicking through fields
        // leaves the document untouched.
        if (!keep || focused.Row is not { } row || typed == row.Value) return;
        ApplyField(row, typed);
    }

    /// <summary>Writes what was typed into a field of the selected part; a value that does not fit says why and changes nothing.</summary>
    public bool ApplyField(FieldRow row, string typed)
    {
        // Each case produces either an error or a change to run on the document; with neither, the
        // input is refused as "nothing to change". The index is copied to a local so the change
        // stays tied to this part even if the selection moves.
        if (_mDocument is null || _mSelected < 0) return false;
        var index = _mSelected;
        var name = _mDocument.PartName(index);
        string? error = null;
        Func<StageDocument, int>? change = null;
        switch (row.Kind)
        {
            case FieldRow.Kinds.Name:
                var wanted = typed.Trim();
                // FreeName returns the wanted name only when no other part has it; the part itself
                // is excepted, so keeping its own name is accepted.
                if (wanted.Length == 0 || wanted.Contains('/')) error = "a name is not empty and has no \"/\"";
                else if (_mDocument.FreeName(wanted, except: index) != wanted) error = $"another part is named {wanted}";
                else change = d => { d.SetName(index, wanted); return index; };
                break;
            case FieldRow.Kinds.Position:
                var (position, pe) = FieldInput.Position(typed);
                error = pe;
                if (position is { } to) change = d => { d.SetPosition(index, to); return index; };
                break;
            case FieldRow.Kinds.Rotation:
                var (rotation, re) = FieldInput.Rotation(typed);
                error = re;
                if (rotation is { } degrees) change = d => { d.SetRotation(index, degrees); return index; };
                break;
            case FieldRow.Kinds.Scale:
                var (scale, se) = FieldInput.Scale(typed);
                error = se;
                if (scale is { } s) change = d => { d.SetScale(index, s); return index; };
                break;
            default:
                // A row without a target has nothing to write to, so this returns without a
                // message or a refill.
                if (row.Target is not { } target) return false;
                var parsed = FieldInput.Parse(typed, row.Type, row.Label);
                error = parsed.Error;
                if (parsed.Value is { } value) change = d => { d.SetField(index, target, value); return index; };
                break;
        }
        if (error is not null || change is null)
        {
            Say(error ?? "nothing to change", error: true);
            // Refilling puts the document's value back in place of the rejected text.
            ShowPanel();
            return false;
        }
        var changed = Change($"set {row.Label} of {name}", change);
        if (!changed) ShowPanel();
        return changed;
    }

    /// <summary>The rows the panel shows now (for a test or a screenshot to find a field).</summary>
    public IReadOnlyList<FieldRow> PanelRows => _mRows.Where(r => r.Row is not null && r.Object.ActiveInHierarchy).Select(r => r.Row!).ToList();

    /// <summary>The screen point in the middle of a field of the panel, or null when it is not shown.</summary>
    public Vector2? FieldPoint(string label)
    {
        // If two groups have a field with the same label, the topmost visible one is used.
        var row = _mRows.FirstOrDefault(r => r.Row?.Label == label && r.Object.ActiveInHierarchy);
        return row is null || !row.Field.Back.IsPlaced ? null : row.Field.Back.Layout.ScreenBounds.Center;
    }
}
