using Engine;
using Tarsk.Editor.Model;

namespace Tarsk.Editor;

// Saving, the stage list, unsaved work kept across a closed window, and leaving.
public sealed partial class StageEditor
{
    string UnsavedFolder => Path.Combine(Application.PersistentDataPath, "editor");
    string UnsavedLayout => Path.Combine(UnsavedFolder, $"Stage{_mFiles.Stage}.json");
    string UnsavedSolution => Path.Combine(UnsavedFolder, $"Stage{_mFiles.Stage}.solution.json");

    /// <summary>
    /// Writes what changed: the layout (byte for byte as it was, except the parts that changed), the solution, and
    /// the stage's entry at the end of the stage list when asked and missing. True when everything asked is on disk.
    /// </summary>
    public bool Save()
    {
        if (_mDocument is null)
        {
            Say("nothing to save: the layout did not load (mend its file, then Reload)", error: true);
            return false;
        }
        EndFieldEdit(keep: true);
        var wrote = new List<string>();
        try
        {
            var text = _mDocument.Text;
            if (text != _mSavedLayout)
            {
                StageFiles.WriteAtomic(_mFiles.LayoutPath, text);
                _mSavedLayout = text;
                wrote.Add(_mFiles.LayoutLabel);
            }
            if (_mSolution is not null && _mSolution != _mSavedSolution)
            {
                StageFiles.WriteAtomic(_mFiles.SolutionPath, _mSolution);
                _mSavedSolution = _mSolution;
                wrote.Add("its solution");
            }
            if (_mAddToList && _mFiles.ListedAs() is null)
                wrote.Add($"the stage list (played as stage {_mFiles.AppendToList()})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Say($"could not save: {e.Message}", error: true);
            return false;
        }
        KeepUnsaved();
        Say(wrote.Count == 0 ? "nothing to save: the files are as they are here" : "saved " + string.Join(", ", wrote));
        return true;
    }

    /// <summary>Keeps unsaved work in the data folder after each change, so a closed window loses nothing; drops it once saved.</summary>
    void KeepUnsaved()
    {
        try
        {
            if (!Dirty)
            {
                File.Delete(UnsavedLayout);
                File.Delete(UnsavedSolution);
                return;
            }
            Directory.CreateDirectory(UnsavedFolder);
            StageFiles.WriteAtomic(UnsavedLayout, _mDocument!.Text);
            if (_mSolution is not null) StageFiles.WriteAtomic(UnsavedSolution, _mSolution);
            else File.Delete(UnsavedSolution);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"StageEditor: unsaved work not kept: {e.Message}");
        }
    }

    /// <summary>Work left unsaved by an earlier session is offered back, not thrown away.</summary>
    void OfferRecovery()
    {
        if (!File.Exists(UnsavedLayout)) return;
        var layout = File.ReadAllText(UnsavedLayout);
        var solution = File.Exists(UnsavedSolution) ? File.ReadAllText(UnsavedSolution) : _mSavedSolution;
        if (layout == _mSavedLayout && solution == _mSavedSolution) return;
        _mScreen.Ask($"Stage {_mFiles.Stage} has changes that were not saved in an earlier session (kept in {UnsavedFolder}). Bring them back?",
            ("Bring back", () => Recover(layout, solution)),
            ("Throw away", () =>
            {
                File.Delete(UnsavedLayout);
                File.Delete(UnsavedSolution);
                Say("the earlier unsaved changes were thrown away");
            }));
    }

    void Recover(string layout, string? solution)
    {
        StageDocument document;
        try { document = StageDocument.Parse(layout, UnsavedLayout); }
        catch (StageDocumentException e)
        {
            Say(e.Message, error: true);
            return;
        }
        _mHistory.Record(Current("bring back unsaved changes"));
        _mDocument = document;
        _mLoadError = null;
        _mSolution = solution;
        _mSelected = -1;
        Rebuild();
        Say("brought back the unsaved changes of an earlier session (not saved yet)");
    }

    /// <summary>Reads the stage's files again (after mending a broken file by hand, or to drop every change).</summary>
    public void Reload()
    {
        if (Dirty)
        {
            _mScreen.Ask($"Reading stage {_mFiles.Stage} again drops the changes made here.", ("Drop them", LoadFiles), ("Cancel", () => { }));
            return;
        }
        LoadFiles();
    }

    /// <summary>Quit (or back to the game): asks first when there are unsaved changes.</summary>
    public void Leave()
    {
        EndFieldEdit(keep: true);
        var where = _mBackToGame ? "going back" : "quitting";
        if (!Dirty)
        {
            Close();
            return;
        }
        _mScreen.Ask($"Stage {_mFiles.Stage} has unsaved changes.",
            (_mBackToGame ? "Save, go back" : "Save and quit", () => { if (Save()) Close(); }),
            ($"Drop, {(_mBackToGame ? "go back" : "quit")}", () =>
            {
                _mSavedLayout = _mDocument?.Text;
                _mSavedSolution = _mSolution;
                KeepUnsaved();
                Close();
            }),
            ("Cancel", () => Say($"not {where}")));
    }

    void Close()
    {
        if (_mMode == Mode.Play) EndPlayTest();
        EngineContext.Current.Time.TimeScale = 1;
        Window.Title = null;
        if (Window.RequestedSize is not null) Window.RequestedSize = _mWindowBefore;
        Engine.Resources.Forget(_mFiles.LayoutResource);
        if (_mLeave is { } leave)
        {
            SceneObject.Destroy(SceneObject);
            leave();
        }
        else Application.Quit();
    }
}
