/*
 * Turns the pointer and keyboard into edits of the stage, and keeps the tool bar, palette and
 * selection handles up to date. A press decides what the gesture means, Hold shows it by moving
 * only the preview object, and Release writes the outcome to the document through a single Change.
 * The drag fields keep the part's transform from the moment of the press, and Hold works from
 * those values on each call, so rounding does not pile up. Palette cells are created once by
 * BuildPalette and only moved or hidden afterwards by LayPalette.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Content.Editing;
using Engine.UI;
using Tarsk.Editor.Model;
using Tarsk.Editor.View;

namespace Tarsk.Editor;

// The tool bar, the palette, the pointer over the stage and the keyboard.
public sealed partial class StageEditor
{
    /// <summary>
    /// Pending is a press on a part that has not yet travelled past DragThreshold; it turns into
    /// Move beyond that, so a plain click selects without shifting the part.
    /// </summary>
    enum Drag { None, Pending, Move, Rotate, Scale, Pan }

    /// <summary>
    /// All three are screen distances, so the handles keep their size and reach at any zoom.
    /// </summary>
    const float DragThreshold = 3f, HandlePixels = 9f, RotateHandleDistance = 28f;

    readonly List<(UiButton Button, PaletteItem Item)> _mPaletteButtons = new();
    UiButton _mUndo = null!, _mRedo = null!, _mSnapButton = null!, _mPlay = null!, _mProve = null!, _mSave = null!, _mList = null!;
    /// <summary>
    /// Matters to the tool bar only while the stage is not listed; once it is, the button shows its
    /// place in the list and is disabled.
    /// </summary>
    bool _mAddToList = true;
    PaletteItem? _mPlacing;
    /// <summary>
    /// The palette item under the pointer at the press, kept until release so that a part can be
    /// dragged straight into the frame.
    /// </summary>
    PaletteItem? _mPalettePress;
    /// <summary>
    /// Preview of the part being placed; it belongs to _mWorld and is destroyed by CancelPlacing.
    /// </summary>
    SceneObject? _mGhost;
    Drag _mDrag;
    /// <summary>
    /// Where the press happened on screen, except while panning, when it follows the pointer from
    /// call to call.
    /// </summary>
    Vector2 _mDragScreen;
    Vector2 _mDragWorld;
    Vector3 _mDragPosition;
    float _mDragRotation;
    Vector3 _mDragScale;

    void BuildToolbar()
    {
        var x = EditorScreen.PaletteWidth + 4;
        // Each call advances the shared x, so the order of the calls is the order on the bar: Redo
        // starts 64 + 6 = 70 after Undo.
        UiButton Tool(string label, float width, Action clicked)
        {
            var b = _mScreen.ToolButton(label, x, width, clicked);
            x += width + 6;
            return b;
        }
        _mUndo = Tool("Undo", 64, Undo);
        _mRedo = Tool("Redo", 64, Redo);
        _mSnapButton = Tool("Snap (G)", 86, ToggleSnap);
        _mPlay = Tool("Play (P)", 86, StartPlayTest);
        _mProve = Tool("Prove", 70, () => StartProve());
        _mSave = Tool("Save", 64, () => Save());
        Tool("Reload", 70, Reload);
        _mList = Tool("In stage list", 126, () => _mAddToList = !_mAddToList);
        _mScreen.ToolButton(_mBackToGame ? "Back to game" : "Quit", -6, _mBackToGame ? 120 : 64, Leave);
    }

    void RefreshToolbar()
    {
        var dirty = Dirty ? " *" : "";
        _mScreen.Title.Value = $"Stage {_mFiles.Stage}{dirty}";
        _mUndo.Interactable = _mHistory.CanUndo;
        _mRedo.Interactable = _mHistory.CanRedo;
        _mSnapButton.Lit = _mSnap;
        _mSave.Interactable = _mDocument is not null;
        _mSave.Lit = Dirty;
        _mPlay.Interactable = _mDocument is not null && LoadError is null;
        // Mirrors the check at the top of StartProve, which ignores a request while a proof is
        // running.
        _mProve.Interactable = _mProveRun is null || _mProveRun.IsDone;
        var listed = _mFiles.ListedAs();
        _mList.Text = listed is { } n ? $"Listed as {n}" : _mAddToList ? "Add to list: on" : "Add to list: off";
        _mList.Lit = listed is null && _mAddToList;
        _mList.Interactable = listed is null;
    }

    const float PaletteTop = 38, PaletteRow = 30, HelpHeight = 118;

    /// <summary>What the palette holds, top to bottom in two columns: group headings and part buttons, at their offsets.</summary>
    readonly List<(SceneObject Object, float Top, int Column, bool Heading)> _mPaletteCells = new();
    float _mPaletteScroll;
    /// <summary>
    /// Starts at a value no real height has, so the first FollowWindow call lays everything out.
    /// </summary>
    float _mLaidHeight = -1;

    /// <summary>Lays the palette and the panel out again when the window's height changed.</summary>
    void FollowWindow()
    {
        var height = ((RectTransform)_mScreen.Palette).LayoutRect.Height;
        if (height == _mLaidHeight) return;
        _mLaidHeight = height;
        LayPalette();
        LayRows();
    }

    void BuildPalette()
    {
        Ui.Label(Ui.Row(_mScreen.Palette, "Heading", 10, 24, 8, 8).Transform, "Label", "Parts", 17);
        var top = 0f;
        var column = 0;
        string? group = null;
        foreach (var item in _mSettings.Palette)
        {
            // A heading starts whenever the group differs from the previous item's, so items of
            // one group must be adjacent in the settings or the heading repeats. A half-filled row
            // is closed first. With three items in the first group, the heading is at 4 and the
            // items at 24, 24 and 54; the next group then starts from 84, with its heading at 88.
            if (item.Group != group)
            {
                if (column == 1) top += PaletteRow;
                group = item.Group;
                column = 0;
                var heading = Ui.Row(_mScreen.Palette, "Group", 0, 20, 8, 8);
                Ui.Label(heading.Transform, "Label", group, 13, Ui.Dim);
                _mPaletteCells.Add((heading, top + 4, 0, true));
                top += 24;
            }
            var cell = Ui.Row(_mScreen.Palette, item.Label, 0, PaletteRow - 4);
            var button = new UiButton(cell, item.Label, () => StartPlacing(item), 13);
            _mPaletteButtons.Add((button, item));
            _mPaletteCells.Add((cell, top, column, false));
            if (column == 1) top += PaletteRow;
            column = 1 - column;
        }
        var help = Ui.Rect(_mScreen.Palette, "Help", Vector2.Zero, new Vector2(1, 0), new Vector2(8, 6), new Vector2(-8, HelpHeight));
        Ui.Fill(help, Ui.PanelColor, takesPointer: false);
        Ui.Label(help, "Click a part, then click in the frame, or drag it there. Drag a part to move it; the round handle turns it, the square one scales it. Del deletes, Ctrl+D copies, Ctrl+Z / Ctrl+Y undo and redo, arrows nudge, Q / E turn, the wheel zooms, dragging empty space pans.",
            12, Ui.Dim, TextAnchor.LowerLeft);
        LayPalette();
    }

    /// <summary>Places the palette's cells under its scroll offset; those outside its room are hidden.</summary>
    void LayPalette()
    {
        var height = ((RectTransform)_mScreen.Palette).LayoutRect.Height;
        // What is left between the heading and the help text. A height of zero, before any layout,
        // counts as 600, which gives 600 - 38 - 118 - 4 = 440.
        var room = (height > 0 ? height : 600) - PaletteTop - HelpHeight - 4;
        var content = _mPaletteCells.Count == 0 ? 0 : _mPaletteCells.Max(c => c.Top) + PaletteRow;
        // With 700 of content and 440 of room the offset stops at 260; content that fits is held
        // at 0. Clamping here lets callers change the offset freely and also corrects it after the
        // window grows.
        _mPaletteScroll = Math.Clamp(_mPaletteScroll, 0, Math.Max(0, content - room));
        const float half = EditorScreen.PaletteWidth / 2;
        foreach (var (obj, top, column, heading) in _mPaletteCells)
        {
            var y = PaletteTop + top - _mPaletteScroll;
            // A cell shows only when it fits whole, give or take one unit, so none is drawn over
            // the heading or the help text.
            var visible = y >= PaletteTop - 1 && y + (heading ? 20 : PaletteRow - 4) <= PaletteTop + room + 1;
            obj.SetActive(visible);
            if (!visible) continue;
            if (heading) Ui.PlaceRow(obj, y, 20, 8, 8);
            else Ui.Place(obj, new Vector2(0, 1), new Vector2(0, 1), new Vector2(column == 0 ? 8 : half + 3, -y - (PaletteRow - 4)),
                new Vector2(column == 0 ? half - 3 : EditorScreen.PaletteWidth - 8, -y));
        }
    }

    public void StartPlacing(PaletteItem item)
    {
        if (_mDocument is null) return;
        // Drops the previous ghost and unlights its button before another item takes over.
        CancelPlacing();
        _mPlacing = item;
        try
        {
            // The item's entry becomes the child of an outer object, and Pointer moves that outer
            // object.
            var proto = Resources.LoadTemplateText("Editor/Ghost", $"{{\"name\": \"Ghost\", \"children\": [{item.Entry.ToText()}]}}");
            _mGhost = SceneObject.Instantiate(proto, _mWorld.Transform);
            // Hidden until Pointer finds the mouse over the stage.
            _mGhost.SetActive(false);
        }
        catch (ContentException e)
        {
            // CancelPlacing has already cleared the ghost and the lit button, and a throw leaves
            // _mGhost unassigned, so only _mPlacing needs resetting.
            Say($"{item.Label} cannot be placed: {e.Message}", error: true);
            _mPlacing = null;
            return;
        }
        foreach (var (button, it) in _mPaletteButtons) button.Lit = it == item;
        Say($"click in the frame to place a {item.Label} (Esc stops)");
    }

    void CancelPlacing()
    {
        _mPlacing = null;
        if (_mGhost is not null) SceneObject.Destroy(_mGhost);
        _mGhost = null;
        foreach (var (button, _) in _mPaletteButtons) button.Lit = false;
    }

    /// <summary>Adds a part from the palette at a world point and selects it.</summary>
    public void PlacePart(PaletteItem item, Vector2 world)
    {
        // The ghost's position goes through the same Place call, so the part lands where the ghost
        // was shown.
        var at = Place(world);
        Change($"add {item.Label}", d => d.AddPart(item.Entry, at, item.PartName));
    }

    void Pointer()
    {
        var p = Input.MousePosition;
        var world = _mView.ToWorld(p);
        // A panel lying over the stage area blocks it, so clicks and the wheel there do not reach
        // the stage.
        var inStage = _mView.InArea(p) && !EventSystem.Current.IsOverUI(p);
        _mScreen.Cursor.Value = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"x {world.X:0.00}  y {world.Y:0.00}   zoom {_mView.Zoom * 100:0}%   {(_mSnap ? "snap" : "free")}");
        if (_mGhost is not null)
        {
            _mGhost.SetActive(inStage);
            _mGhost.Transform.LocalPosition = new Vector3(Place(world), 0);
        }
        // Zoom grows by powers: a scroll of 2 multiplies it by about 1.32, a scroll of -1 by about
        // 0.87.
        if (inStage && Input.ScrollDelta != 0) _mView.ZoomAt(p, MathF.Pow(1.15f, Input.ScrollDelta));
        if (Input.ScrollDelta != 0 && p.X < EditorScreen.PaletteWidth)
        {
            // One unit of scroll moves the palette by one row; LayPalette clamps the result.
            _mPaletteScroll -= Input.ScrollDelta * PaletteRow;
            LayPalette();
        }

        // The frame of the press runs Press without Hold. Release is tested separately, so a press
        // and release within one frame are both handled.
        if (Input.GetMouseButtonDown(0)) Press(p, world, inStage);
        else if (Input.GetMouseButton(0)) Hold(p, world);
        if (Input.GetMouseButtonUp(0)) Release(p, world, inStage);
    }

    void Press(Vector2 p, Vector2 world, bool inStage)
    {
        // A press taken by a field goes no further, so it neither changes the selection nor starts
        // a drag.
        if (ClickField(p)) return;
        // When no button is hit, the default tuple has a null Item, which reads as no palette
        // press.
        _mPalettePress = _mPaletteButtons.FirstOrDefault(b => b.Button.Contains(p)).Item;
        _mDragScreen = p;
        _mDragWorld = world;
        _mDrag = Drag.None;
        if (!inStage) return;
        if (_mPlacing is { } placing)
        {
            PlacePart(placing, world);
            // Holding Shift keeps the item armed, so several copies can be placed in a row.
            if (!Input.GetKey(Key.Shift)) CancelPlacing();
            return;
        }
        // Handles come before parts: they sit at or beyond the edge of the box, where the press
        // could otherwise select another part or start a pan.
        if (SelectedObject is { } selected && HandleAt(selected, p) is { } handle)
        {
            StartDrag(selected, handle);
            return;
        }
        var hit = _mPreview.PartAt(world);
        // A miss gives a negative index, which clears the selection before the pan begins.
        Select(hit);
        if (hit >= 0) StartDrag(_mPreview.PartObject(hit)!, Drag.Pending);
        else _mDrag = Drag.Pan;
    }

    /// <summary>
    /// Records the state that Hold computes from and that Release compares with to see whether
    /// anything changed.
    /// </summary>
    void StartDrag(SceneObject part, Drag kind)
    {
        _mDrag = kind;
        _mDragPosition = part.Transform.LocalPosition;
        _mDragRotation = Rotations.ToEuler(part.Transform.LocalRotation).Z;
        _mDragScale = part.Transform.LocalScale;
    }

    void Hold(Vector2 p, Vector2 world)
    {
        if (_mDrag == Drag.Pan)
        {
            // Panning works in steps: each call moves the view by the distance since the last one,
            // then takes the current point as the new start.
            _mView.PanBy(p - _mDragScreen);
            _mDragScreen = p;
            return;
        }
        if (SelectedObject is not { } part) return;
        // The change is one way: once past the threshold, the drag stays a move even if the
        // pointer comes back.
        if (_mDrag == Drag.Pending && Vector2.Distance(p, _mDragScreen) > DragThreshold) _mDrag = Drag.Move;
        var t = part.Transform;
        var origin = PartShape.Flat(_mDragPosition);
        switch (_mDrag)
        {
            case Drag.Move:
                // Keeps the offset between pointer and part: a part at x 2 grabbed at 2.1 goes to
                // 3 when the pointer reaches 3.1, before Place is applied. Z stays as it was.
                t.LocalPosition = new Vector3(Place(origin + world - _mDragWorld), _mDragPosition.Z);
                break;
            case Drag.Rotate:
                // The part turns by the change in the pointer's angle about its origin. Crossing
                // the half turn makes the difference jump, for example from 170 to -170 gives
                // -340, which is the same turn as 20; WrapDegrees takes care of the extra circle.
                var turn = Angle(world - origin) - Angle(_mDragWorld - origin);
                var degrees = Geometry.WrapDegrees(_mDragRotation + turn);
                t.LocalRotation = Rotations.Euler(0, 0, _mSnap ? Geometry.Snap(degrees, 5) : MathF.Round(degrees * 10) / 10);
                break;
            case Drag.Scale:
                var from = Vector2.Distance(_mDragWorld, origin);
                // The factor is the ratio of distances from the origin: pressed at 2 and now at 3
                // gives 1.5 on both axes. A press practically on the origin keeps the scale
                // instead of dividing by almost zero.
                var factor = from < 1e-4f ? 1 : Vector2.Distance(world, origin) / from;
                var s = new Vector2(_mDragScale.X, _mDragScale.Y) * Math.Max(0.05f, factor);
                s = _mSnap ? Geometry.Snap(s, 0.05f) : Geometry.Snap(s, 0.01f);
                // The lower limit is applied again per axis, because a small scale can fall below
                // it after the factor or be snapped to zero.
                t.LocalScale = new Vector3(Vector2.Max(s, new Vector2(0.05f)), _mDragScale.Z);
                break;
        }
    }

    /// <summary>
    /// Degrees from the positive X axis, counter-clockwise positive, between -180 and 180.
    /// </summary>
    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    void Release(Vector2 p, Vector2 world, bool inStage)
    {
        var drag = _mDrag;
        // Cleared before any return, so no path out of here leaves a drag running.
        _mDrag = Drag.None;
        // A drag out of the palette: pressed on a part button, released over the stage, with no
        // item already armed.
        if (_mPalettePress is { } fromPalette && inStage && _mPlacing is null)
        {
            PlacePart(fromPalette, world);
            _mPalettePress = null;
            return;
        }
        _mPalettePress = null;
        if (SelectedObject is not { } part || _mDocument is null) return;
        // Copied to a local because the edits below capture it, and they must keep naming this
        // part whatever is selected later.
        var index = _mSelected;
        var name = _mDocument.PartName(index);
        var t = part.Transform;
        switch (drag)
        {
            // A part brought back to where it started makes no edit. Pending and Pan match no
            // case, so a click or a pan changes nothing in the document.
            case Drag.Move when PartShape.Flat(t.LocalPosition) != PartShape.Flat(_mDragPosition):
                var to = PartShape.Flat(t.LocalPosition);
                Change($"move {name}", d => { d.SetPosition(index, to); return index; });
                break;
            case Drag.Rotate:
                var degrees = Geometry.WrapDegrees(Rotations.ToEuler(t.LocalRotation).Z);
                // The angle comes back from a stored rotation with small rounding errors, so it is
                // compared with a tolerance rather than exactly.
                if (MathF.Abs(degrees - Geometry.WrapDegrees(_mDragRotation)) > 1e-3f)
                    Change($"turn {name}", d => { d.SetRotation(index, MathF.Round(degrees * 10) / 10); return index; });
                break;
            case Drag.Scale when t.LocalScale != _mDragScale:
                var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
                Change($"scale {name}", d => { d.SetScale(index, scale); return index; });
                break;
        }
    }

    /// <summary>The turning handle above the selection's box and the scaling handle at its top right corner.</summary>
    (Vector2 Rotate, Vector2 Scale) Handles(SceneObject part)
    {
        // Corners are used here as 0 bottom left, 2 top right and 3 top left in the part's own
        // frame, so the handles turn with the part.
        var c = PartShape.WorldCorners(part);
        var topMid = (c[2] + c[3]) / 2;
        var up = c[3] - c[0];
        // A box without height has no up direction, and normalising a zero vector would give NaN;
        // the world's up is used instead.
        up = up.LengthSquared() < 1e-10f ? Vector2.UnitY : Vector2.Normalize(up);
        // Dividing by the pixels per unit keeps the handle 28 pixels away: at 100 pixels per unit
        // that is 0.28 world units.
        return (topMid + up * RotateHandleDistance / _mView.PixelsPerUnit, c[2]);
    }

    /// <summary>
    /// Measured on screen, so the reach does not depend on zoom. Where both handles are in reach,
    /// turning wins; null means neither is.
    /// </summary>
    Drag? HandleAt(SceneObject part, Vector2 screen)
    {
        var (rotate, scale) = Handles(part);
        if (Vector2.Distance(_mView.ToScreen(rotate), screen) <= HandlePixels) return Drag.Rotate;
        if (Vector2.Distance(_mView.ToScreen(scale), screen) <= HandlePixels) return Drag.Scale;
        return null;
    }

    void Shortcuts()
    {
        // Ctrl is sorted out first: once it is held, any key other than Z, Y, S or D stops here,
        // so Ctrl+P does not start a play-test and Ctrl with an arrow does not nudge.
        var ctrl = Input.GetKey(Key.Control);
        if (ctrl && Input.GetKeyDown(Key.Z)) { if (Input.GetKey(Key.Shift)) Redo(); else Undo(); }
        else if (ctrl && Input.GetKeyDown(Key.Y)) Redo();
        else if (ctrl && Input.GetKeyDown(Key.S)) Save();
        else if (ctrl && Input.GetKeyDown(Key.D)) Duplicate();
        else if (ctrl) return;
        else if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace)) Delete();
        else if (Input.GetKeyDown(Key.G)) ToggleSnap();
        else if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.F5)) StartPlayTest();
        else if (Input.GetKeyDown(Key.Escape))
        {
            // Escape undoes one state at a time: the first press stops placing, the next clears
            // the selection.
            if (_mPlacing is not null) CancelPlacing();
            else if (_mSelected >= 0) Select(-1);
        }
        else if (Input.GetKeyDown(Key.Q)) Turn(15);
        else if (Input.GetKeyDown(Key.E)) Turn(-15);
        else
        {
            // Without snap a nudge is 0.01, or 0.1 with Shift; with snap it is one grid step, or
            // ten.
            var step = (_mSnap ? _mSettings.Grid : 0.01f) * (Input.GetKey(Key.Shift) ? 10 : 1);
            var nudge = Vector2.Zero;
            if (Input.GetKeyDown(Key.Left)) nudge.X -= step;
            if (Input.GetKeyDown(Key.Right)) nudge.X += step;
            if (Input.GetKeyDown(Key.Up)) nudge.Y += step;
            if (Input.GetKeyDown(Key.Down)) nudge.Y -= step;
            // Arrows pressed in the same frame combine into one diagonal edit, and opposite ones
            // cancel out to none.
            if (nudge != Vector2.Zero) Nudge(nudge);
        }
    }

    void Nudge(Vector2 by)
    {
        if (_mSelected < 0 || _mDocument is null) return;
        var index = _mSelected;
        // Goes through Fine rather than Place, unlike a dragged part.
        var to = Geometry.Fine(PositionOf(index) + by);
        Change($"nudge {_mDocument.PartName(index)}", d => { d.SetPosition(index, to); return index; });
    }

    void Turn(float degrees)
    {
        if (SelectedObject is not { } part || _mDocument is null) return;
        var index = _mSelected;
        // Adds to the part's current angle without snapping it to a multiple of 15: 10 turned by
        // 15 becomes 25.
        var to = Geometry.WrapDegrees(Rotations.ToEuler(part.Transform.LocalRotation).Z + degrees);
        Change($"turn {_mDocument.PartName(index)}", d => { d.SetRotation(index, MathF.Round(to * 10) / 10); return index; });
    }

    void DrawGizmos()
    {
        _mGizmos.Begin();
        _mView.DrawFrame(_mGizmos, _mSettings, _mSnap);
        for (var i = 0; i < _mPreview.Count; i++)
        {
            if (_mPreview.PartObject(i) is not { } part) continue;
            // Parts that draw nothing get a circle, since they could not otherwise be seen in the
            // editor.
            if (PartShape.DrawsNothing(part))
                _mGizmos.Circle(new Color(0.5f, 0.3f, 0.8f, 0.9f), 2, PartShape.Flat(part.Transform.Position), PartShape.MarkerRadius * _mView.PixelsPerUnit);
            foreach (var launcher in part.GetComponentsInChildren<App.Tarsk.WaterLauncher>())
                DrawLaunch(launcher);
        }
        if (SelectedObject is { } selected)
        {
            var blue = new Color(0.2f, 0.5f, 0.95f, 1f);
            _mGizmos.Line(blue, 2, true, PartShape.WorldCorners(selected));
            // The same Handles call serves HandleAt, so what is drawn and what can be grabbed stay
            // together. The turning circle is drawn at radius 7 and reacts within 9.
            var (rotate, scale) = Handles(selected);
            var c = PartShape.WorldCorners(selected);
            _mGizmos.Line(blue, 1.5f, false, (c[2] + c[3]) / 2, rotate);
            _mGizmos.Circle(blue, 2.5f, rotate, HandlePixels - 2);
            _mGizmos.Square(blue, scale, HandlePixels * 1.4f);
        }
        _mGizmos.End();
    }

    /// <summary>A launcher's aim: along its down axis, as long as a quarter second of flight at its launch speed.</summary>
    void DrawLaunch(App.Tarsk.WaterLauncher launcher)
    {
        var t = launcher.Transform;
        var from = PartShape.Flat(t.Position);
        var down = -PartShape.Flat(t.Up);
        // An axis with no length in the stage plane has no direction to draw, and normalising it
        // would be meaningless.
        if (down.LengthSquared() < 1e-8f) return;
        var speed = launcher.LaunchPower / 10f;
        // The floor of 0.3 keeps weak launchers visible: a power of 40 gives speed 4 and length 1,
        // while a power of 5 gives 0.125 and is drawn at 0.3.
        _mGizmos.Arrow(new Color(0.15f, 0.55f, 0.9f, 0.85f), 2, from, from + Vector2.Normalize(down) * Math.Max(0.3f, speed * 0.25f));
    }
}
