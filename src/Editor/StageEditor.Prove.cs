/*
 * Plays the stage's solution under several seeds in the background and shows the progress and
 * verdict in a panel. StartProve ends any open field edit, refuses with a message when the stage
 * or solution cannot be played, and otherwise hands the current layout text and solution to
 * ProveRun.Start. RefreshProvePanel then reads the run's state each time it is called and rewrites
 * the labels made by BuildProvePanel, which has to run first. The run is kept after it finishes,
 * so the panel goes on showing the last result until another proof starts.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Tarsk.Editor.Model;
using Tarsk.Editor.View;

namespace Tarsk.Editor;

// Prove: the solution played headless under several seeds in the background, the check `tarsk verify-stages` makes.
public sealed partial class StageEditor
{
    /// <summary>
    /// Serves as the default seed count, the cap in StartProve and the number of rows built in the
    /// panel, so the three change together.
    /// </summary>
    public const int ProveSeeds = 5;

    ProveRun? _mProveRun;
    /// <summary>
    /// False from the start of a run until its result has been announced; it keeps repeated
    /// refreshes from repeating the message.
    /// </summary>
    bool _mProveTold;
    Text _mProveTitle = null!;
    SceneObject _mProveFill = null!;
    readonly List<Text> _mProveRows = new();
    Text _mProveSummary = null!;

    /// <summary>The proof running or last run, or null.</summary>
    public ProveRun? ProveRun => _mProveRun;

    void BuildProvePanel()
    {
        var panel = _mScreen.Prove;
        _mProveTitle = Ui.Label(Ui.Row(panel, "Title", 8, 22, 8, 8).Transform, "Label", "", 15);
        var bar = Ui.Row(panel, "Bar", 34, 12, 12, 12);
        Ui.Fill(bar, Ui.FieldColor, takesPointer: false);
        // Starts with no width; RefreshProvePanel widens it by moving the right anchor.
        _mProveFill = Ui.Rect(bar.Transform, "Fill", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        Ui.Fill(_mProveFill, Ui.ActiveColor, takesPointer: false);
        // Rows sit 24 apart, at 54, 78, 102, 126 and 150 for five seeds, which puts the summary at
        // 54 + 120 + 4 = 178.
        for (var i = 0; i < ProveSeeds; i++)
        {
            var row = Ui.Label(Ui.Row(panel, "Seed" + i, 54 + i * 24, 22, 10, 10).Transform, "Label", "", 14);
            row.WordWrap = false;
            _mProveRows.Add(row);
        }
        _mProveSummary = Ui.Label(Ui.Row(panel, "Summary", 54 + ProveSeeds * 24 + 4, 44, 10, 10).Transform, "Label", "", 14, align: TextAnchor.UpperLeft);
    }

    /// <summary>Starts proving the layout and solution as they are now; null (and a message) when there is nothing to prove yet.</summary>
    public ProveRun? StartProve(int seeds = ProveSeeds, int? parallel = null)
    {
        // A proof still running is left alone, and the caller gets null without a message.
        if (_mProveRun is { IsDone: false }) return null;
        // Done before the checks and before the text is read, so that an edit kept here is part of
        // what gets proved.
        EndFieldEdit(keep: true);
        if (_mDocument is null || LoadError is not null)
        {
            Say("the stage does not load, so it cannot be proved", error: true);
            return null;
        }
        if (_mSolution is null)
        {
            Say("record a solution first: play-test (P) and clear the stage", error: true);
            return null;
        }
        if (StageFiles.SolutionProblem(_mSolution) is { } problem)
        {
            Say($"the solution cannot be played: {problem}", error: true);
            return null;
        }
        _mProveTold = false;
        // The cap keeps each seed matched to a row: a request for 8 runs 5, a request for 3 runs
        // 3.
        _mProveRun = ProveRun.Start(_mFiles, _mDocument.Text, _mSolution, Math.Min(seeds, ProveSeeds), parallel);
        Say($"proving stage {_mFiles.Stage} under {Math.Min(seeds, ProveSeeds)} seeds in the background");
        return _mProveRun;
    }

    void RefreshProvePanel()
    {
        if (_mProveRun is not { } run)
        {
            _mProveTitle.Value = "Prove";
            Ui.Place(_mProveFill, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
            for (var i = 0; i < _mProveRows.Count; i++) _mProveRows[i].Value = "";
            _mProveSummary.Value = $"Plays the solution headless under {ProveSeeds} seeds, as tarsk verify-stages does, and says per seed whether it clears and in how long.";
            _mProveSummary.Color = Ui.Dim;
            return;
        }
        var seeds = run.Seeds;
        // The run keeps the layout and solution it was started with. A difference from the current
        // ones only marks the title; the rows still report the old run.
        var stale = _mDocument is not null && (run.Layout != _mDocument.Text || run.Solution != _mSolution);
        _mProveTitle.Value = $"Prove: stage {run.Stage}, seeds 1 to {seeds.Count}" + (run.IsDone ? "" : "...") + (stale ? " (before the last changes)" : "");
        Ui.Place(_mProveFill, Vector2.Zero, new Vector2(run.Progress, 1), Vector2.Zero, Vector2.Zero);
        for (var i = 0; i < _mProveRows.Count; i++)
        {
            var row = _mProveRows[i];
            // A run with fewer seeds than rows blanks the rest, which may still hold text from a
            // longer run.
            if (i >= seeds.Count)
            {
                row.Value = "";
                continue;
            }
            // The order of the arms matters: waiting and running are settled first, so the last
            // three describe a finished seed, and the final one catches a seed that neither
            // cleared nor reported an error.
            var s = seeds[i];
            (row.Value, row.Color) = s.State switch
            {
                ProveRun.SeedState.Waiting => ($"seed {s.Number}: waiting", Ui.Dim),
                ProveRun.SeedState.Running => (string.Create(CultureInfo.InvariantCulture, $"seed {s.Number}: playing... {s.Wall.TotalSeconds:0.0} s"), Ui.Ink),
                _ when s.Cleared => (string.Create(CultureInfo.InvariantCulture, $"seed {s.Number}: cleared in {s.Seconds:0.0} s   ({s.Wall.TotalSeconds:0.0} s to play)"), Ui.GoodColor),
                _ when s.Error is not null => ($"seed {s.Number}: {s.Error}", Ui.ErrorColor),
                _ => (string.Create(CultureInfo.InvariantCulture, $"seed {s.Number}: NOT cleared ({s.Outcome} at {s.Seconds:0.0} s)"), Ui.ErrorColor),
            };
        }
        var done = seeds.Count(s => s.State == ProveRun.SeedState.Done);
        var cleared = seeds.Count(s => s.Cleared);
        if (run.IsDone && !_mProveTold)
        {
            _mProveTold = true;
            Say($"proved stage {run.Stage}: cleared under {cleared} of {seeds.Count} seeds", error: cleared < seeds.Count);
        }
        // The verdict colours wait for the end of the run, because until then the cleared count is
        // low merely from seeds not yet played.
        _mProveSummary.Color = !run.IsDone ? Ui.Ink : cleared == seeds.Count ? Ui.GoodColor : Ui.ErrorColor;
        _mProveSummary.Value = !run.IsDone ? $"{done} of {seeds.Count} seeds played"
            : cleared == seeds.Count ? $"cleared under all {seeds.Count} seeds" + (Dirty ? " (not saved yet: Save keeps it)" : "")
            : $"cleared under {cleared} of {seeds.Count} seeds: a solution that needs a lucky seed is not one";
    }
}
