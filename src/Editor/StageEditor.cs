using System.Numerics;
using App.Tarsk.Verification;
using Engine;
using Tarsk.Editor.Model;
using Tarsk.Editor.View;

namespace Tarsk.Editor;

/// <summary>
/// The stage editor: one stage's layout and solution, shown as the game builds it, with a palette to place parts,
/// the pointer to move, turn and scale them, a side panel for their fields, undo and redo for every change, a play-test
/// that records the solution, a background proof under several seeds and a save that keeps the file's own layout.
/// It lives on an object kept across scene changes, so the stage scene can be opened in its place for a play-test.
/// </summary>
public sealed partial class StageEditor : Component
{
    /// <summary>The empty scene the editor works in (the stage scene replaces it while play-testing).</summary>
    public const string SceneName = "Stage Editor";

    enum Mode { Edit, Play }

    StageFiles _mFiles = null!;
    EditorSettings _mSettings = null!;
    StageDocument? _mDocument;
    string? _mLoadError;
    string? _mSolution;
    string? _mSavedLayout;
    string? _mSavedSolution;
    readonly EditHistory _mHistory = new();
    int _mSelected = -1;
    Mode _mMode;
    bool _mSnap = true;
    bool _mBackToGame;
    Action? _mLeave;

    SceneObject _mWorld = null!;
    StageView _mView = null!;
    StagePreview _mPreview = null!;
    Gizmos _mGizmos = null!;
    EditorScreen _mScreen = null!;
    string _mMessage = "";
    bool _mMessageIsError;
    (int Width, int Height) _mWindowBefore;

    /// <summary>The smallest view the panels and the stage fit in, and the size asked for when the window is smaller.</summary>
    const int MinWidth = 1100, MinHeight = 700, WideWidth = 1440, WideHeight = 900;

    /// <summary>The stage being edited.</summary>
    public int StageNumber => _mFiles.Stage;
    public StageDocument? Document => _mDocument;
    public string? SolutionText => _mSolution;
    public int Selected => _mSelected;
    public bool Snap => _mSnap;
    public bool PlayTesting => _mMode == Mode.Play;
    public StageView View => _mView;
    public StagePreview Preview => _mPreview;
    public EditorScreen Screen => _mScreen;
    public EditHistory History => _mHistory;

    /// <summary>The last message of the status line (what was done, or what went wrong).</summary>
    public string Message => _mMessage;

    /// <summary>The content error that keeps the layout from loading, or null.</summary>
    public string? LoadError => _mLoadError ?? _mPreview.Error;

    /// <summary>True when the layout or the solution differs from its file.</summary>
    public bool Dirty => _mDocument is not null && (_mDocument.Text != _mSavedLayout || _mSolution != _mSavedSolution);

    /// <summary>
    /// Opens stage <paramref name="stage"/> (its files, or a new empty layout when it has none) in the running game,
    /// in place of whatever scenes are open. <paramref name="backToGame"/> offers a way back to the play scene instead
    /// of quitting.
    /// </summary>
    public static StageEditor Open(string assetsRoot, int stage, bool backToGame = false, Action? leave = null)
    {
        var ctx = EngineContext.Current;
        if (!ctx.Scenes.Exists(SceneName)) ctx.Scenes.RegisterCode(SceneName, _ => { });
        var settings = EditorSettings.Load(assetsRoot);
        SceneManager.LoadScene(SceneName);
        var root = new SceneObject("Stage Editor");
        SceneManager.DontDestroyOnLoad(root);
        var editor = root.AddComponent<StageEditor>();
        editor.Setup(new StageFiles(assetsRoot, stage), settings, backToGame, leave);
        return editor;
    }

    void Setup(StageFiles files, EditorSettings settings, bool backToGame, Action? leave)
    {
        _mFiles = files;
        _mSettings = settings;
        _mBackToGame = backToGame;
        _mLeave = leave;
        _mWorld = new SceneObject("Editor World", Transform);
        _mView = new StageView(_mWorld.Transform);
        _mPreview = new StagePreview(_mWorld.Transform, files.LayoutResource, files.LayoutLabel);
        _mGizmos = new Gizmos(new SceneObject("Gizmos", _mWorld.Transform).Transform);
        _mScreen = new EditorScreen(Transform);
        BuildToolbar();
        BuildPalette();
        BuildPanel();
        BuildProvePanel();
        BuildPlayBanner();
        EngineContext.Current.Time.TimeScale = 0;
        Window.Title = $"Tarsk stage editor: stage {files.Stage}";
        // Opened from a phone-shaped game window, the editor asks for room for its panels; it gives the size back on leaving.
        _mWindowBefore = (Engine.Screen.Width, Engine.Screen.Height);
        if (Engine.Screen.Width < MinWidth || Engine.Screen.Height < MinHeight)
            Window.RequestedSize = (Math.Max(Engine.Screen.Width, WideWidth), Math.Max(Engine.Screen.Height, WideHeight));
        LoadFiles();
        OfferRecovery();
    }

    /// <summary>Reads the stage's files (a new layout when there is none); a file that cannot be read is shown, not thrown.</summary>
    void LoadFiles()
    {
        _mSavedLayout = _mFiles.ReadLayout();
        _mSavedSolution = _mFiles.ReadSolution();
        _mSolution = _mSavedSolution;
        _mLoadError = null;
        try
        {
            _mDocument = _mSavedLayout is null ? StageDocument.New(_mFiles.Stage) : StageDocument.Parse(_mSavedLayout, _mFiles.LayoutLabel);
        }
        catch (StageDocumentException e)
        {
            _mDocument = null;
            _mLoadError = e.Message;
        }
        _mSelected = -1;
        Rebuild();
        Say(_mLoadError is not null ? "the layout cannot be edited until its file is mended (Reload reads it again)"
            : _mSavedLayout is null ? $"new stage {_mFiles.Stage}: pick a part on the left and click in the frame" : $"opened {_mFiles.LayoutLabel}");
    }

    protected override void OnUpdate()
    {
        if (_mMode == Mode.Play)
        {
            UpdatePlayTest();
            return;
        }
        _mView.Fit(EditorScreen.StageArea(Engine.Screen.Width, Engine.Screen.Height), Engine.Screen.Width, Engine.Screen.Height);
        FollowWindow();
        if (_mScreen.Asking)
        {
            if (Input.GetKeyDown(Key.Escape)) _mScreen.DialogButtons[^1].Clicked?.Invoke();
        }
        else
        {
            if (!TypeIntoField()) Shortcuts();
            Pointer();
        }
        RefreshToolbar();
        RefreshPanelValues();
        RefreshProvePanel();
        DrawGizmos();
        _mScreen.Status.Value = _mMessage;
        _mScreen.Status.Color = _mMessageIsError ? Ui.ErrorColor : Ui.Ink;
    }

    /// <summary>The whole state an undo goes back to.</summary>
    EditHistory.State Current(string what = "") => new(_mDocument?.Text ?? "", _mSolution, _mSelected, what);

    /// <summary>
    /// Makes one change to the layout as one undo step. A change that leaves a layout which loaded before unable to load
    /// is taken back, and the content error says why.
    /// </summary>
    bool Change(string what, Func<StageDocument, int> change)
    {
        if (_mDocument is null) return false;
        var before = Current(what);
        var hadError = _mPreview.Error is not null;
        int selected;
        try
        {
            selected = change(_mDocument);
        }
        catch (InvalidOperationException e)
        {
            Say($"{what}: {e.Message}", error: true);
            return false;
        }
        if (_mDocument.Text == before.Layout && selected == _mSelected) return false;
        _mSelected = selected;
        Rebuild();
        if (!hadError && _mPreview.Error is { } error)
        {
            Restore(before);
            Say($"{what} was not made: {error}", error: true);
            return false;
        }
        _mHistory.Record(before);
        Say(what);
        KeepUnsaved();
        return true;
    }

    void SetSolution(string? text, string what)
    {
        if (text == _mSolution) return;
        _mHistory.Record(Current(what));
        _mSolution = text;
        Say(what);
        KeepUnsaved();
    }

    public void Undo()
    {
        if (_mHistory.Undo(Current()) is { } state)
        {
            Restore(state);
            Say($"undid {state.What}");
            KeepUnsaved();
        }
    }

    public void Redo()
    {
        if (_mHistory.Redo(Current()) is { } state)
        {
            Restore(state);
            Say($"redid {state.What}");
            KeepUnsaved();
        }
    }

    void Restore(EditHistory.State state)
    {
        _mDocument = StageDocument.Parse(state.Layout, _mFiles.LayoutLabel);
        _mSolution = state.Solution;
        _mSelected = state.Selected;
        Rebuild();
    }

    /// <summary>Builds the stage again from the document and shows what it says.</summary>
    void Rebuild()
    {
        if (_mDocument is null) _mPreview.Clear();
        else _mPreview.Build(_mDocument);
        if (_mSelected >= (_mDocument?.PartCount ?? 0)) _mSelected = -1;
        var error = LoadError;
        _mScreen.ErrorBanner.SetActive(error is not null);
        _mScreen.ErrorText.Value = error is null ? "" : "This stage does not load as it is:\n" + error;
        ShowPanel();
    }

    public void Select(int index)
    {
        if (_mFieldFocus is not null) EndFieldEdit(keep: true);
        _mSelected = index >= 0 && index < (_mDocument?.PartCount ?? 0) ? index : -1;
        ShowPanel();
    }

    void Say(string message, bool error = false)
    {
        _mMessage = message;
        _mMessageIsError = error;
    }

    /// <summary>The live object of the selected part, when it loaded.</summary>
    SceneObject? SelectedObject => _mPreview.PartObject(_mSelected);

    Vector2 PositionOf(int index) => _mPreview.PartObject(index) is { } o ? PartShape.Flat(o.Transform.LocalPosition) : Vector2.Zero;

    /// <summary>A world point as the grid takes it (when snapping), else to a thousandth.</summary>
    Vector2 Place(Vector2 world) => _mSnap ? Geometry.Snap(world, _mSettings.Grid) : Geometry.Fine(world);

    public void Delete()
    {
        if (_mSelected < 0 || _mDocument is null) return;
        var name = _mDocument.PartName(_mSelected);
        var index = _mSelected;
        Change($"delete {name}", d =>
        {
            d.RemovePart(index);
            return -1;
        });
    }

    public void Duplicate()
    {
        if (_mSelected < 0 || _mDocument is null) return;
        var index = _mSelected;
        var at = Place(PositionOf(index) + new Vector2(0.3f, -0.3f));
        Change($"duplicate {_mDocument.PartName(index)}", d => d.DuplicatePart(index, at));
    }

    public void ToggleSnap()
    {
        _mSnap = !_mSnap;
        Say(_mSnap ? $"snap to the {_mSettings.Grid} grid (and 5° turns) on" : "snap off");
    }

    /// <summary>The solution the editor holds, if it can be played.</summary>
    StageSolution? SolutionOrNull()
    {
        if (_mSolution is null || StageFiles.SolutionProblem(_mSolution) is not null) return null;
        return StageSolution.Parse(_mSolution);
    }
}
