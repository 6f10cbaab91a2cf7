using System.Globalization;
using App.Tarsk.Verification;

namespace Tarsk.Commands;

/// <summary>
/// `tarsk verify-stages [--seeds N] [--stage K] [--fps F] [--lint]`: plays every stage headless with its reference
/// solution under several random seeds and prints one line per stage as it finishes, then `cleared N of M`; with
/// --lint, checks each stage is a fair puzzle instead (<see cref="StageLint"/>). Exit code 1 when any stage is not
/// cleared or breaks a rule.
/// </summary>
public static class VerifyStages
{
    public static int Run(CommandLine cl, string assets, TextWriter output)
    {
        if (cl.Stage is { } only) Check.Stage(assets, only, needsSolution: true);
        var stages = cl.Stage is { } s ? [s] : StageVerification.StagesIn(assets);
        if (stages.Count == 0)
            throw new UsageException($"no stage layouts under {Path.Combine(assets, "Resources", "Stages")}");
        var seeds = Enumerable.Range(1, cl.Seeds).ToArray();
        return cl.Lint ? Lint(assets, stages, seeds, cl.Fps, output) : Verify(assets, stages, seeds, cl.Fps, output);
    }

    static int Verify(string assets, List<int> stages, int[] seeds, int fps, TextWriter output)
    {
        var verdicts = StageVerification.VerifyAll(assets, stages, seeds, frameDelta: 1f / fps, finished: v =>
        {
            output.WriteLine(v.Line);
            output.Flush();
        });
        var cleared = verdicts.Count(v => v.Cleared);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cleared {cleared} of {verdicts.Count}"));
        return cleared == verdicts.Count ? 0 : 1;
    }

    static int Lint(string assets, List<int> stages, int[] seeds, int fps, TextWriter output)
    {
        var detail = Environment.GetEnvironmentVariable("TARSK_STAGE_DETAIL") == "1";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lint: {stages.Count} stage(s), seeds {string.Join(",", seeds)}; tolerance floor {StageLint.ToleranceFloor} of {StagePerturbation.Standard.Count}"));
        var reports = StageLint.LintAll(assets, stages, seeds, frameDelta: 1f / fps, finished: r =>
        {
            output.WriteLine(r.Line);
            if (detail && r.Missed.Count > 0) output.WriteLine("    missed: " + string.Join("; ", r.Missed));
            output.Flush();
        });
        var passed = reports.Count(r => r.Passes);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lint passed {passed} of {reports.Count}"));
        return passed == reports.Count ? 0 : 1;
    }
}
