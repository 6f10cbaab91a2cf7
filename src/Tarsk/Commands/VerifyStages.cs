using System.Globalization;
using App.Tarsk.Verification;

namespace Tarsk.Commands;

/// <summary>
/// `tarsk verify-stages [--seeds N] [--stage K] [--fps F]`: plays every stage headless with its reference solution under
/// several random seeds and prints one line per stage as it finishes, then `cleared N of M`. Exit code 1 when any is
/// not cleared.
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
        var verdicts = StageVerification.VerifyAll(assets, stages, seeds, frameDelta: 1f / cl.Fps, finished: v =>
        {
            output.WriteLine(v.Line);
            output.Flush();
        });
        var cleared = verdicts.Count(v => v.Cleared);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cleared {cleared} of {verdicts.Count}"));
        return cleared == verdicts.Count ? 0 : 1;
    }
}
