using System.Globalization;
using App.Tarsk.Verification;
using Engine;

namespace Tarsk.Commands;

/// <summary>
/// `tarsk verify-stages [--seeds N] [--stage K] [--fps F]`: plays every stage headless with its reference solution under
/// several random seeds and prints one line per stage, then `cleared N of M`. Exit code 1 when any is not cleared.
/// </summary>
public static class VerifyStages
{
    public static int Run(IReadOnlyList<string> args, string assets, TextWriter output)
    {
        var seeds = 3;
        int? only = null;
        var frameDelta = 1f / 60f;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Count && int.TryParse(args[i + 1], out var n) && n > 0:
                    seeds = n;
                    i++;
                    break;
                case "--fps" when i + 1 < args.Count && int.TryParse(args[i + 1], out var fps) && fps is > 0 and <= 1000:
                    frameDelta = 1f / fps;
                    i++;
                    break;
                case "--stage" when i + 1 < args.Count && int.TryParse(args[i + 1], out var k) && k > 0:
                    only = k;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"tarsk verify-stages: unexpected \"{args[i]}\" (usage: verify-stages [--seeds N] [--stage K] [--fps F])");
                    return 2;
            }
        }

        var stages = only is { } s ? [s] : StageVerification.StagesIn(assets);
        if (stages.Count == 0)
        {
            Console.Error.WriteLine($"tarsk verify-stages: no stage layouts under {Path.Combine(assets, "Resources", "Stages")}");
            return 2;
        }
        var seedList = Enumerable.Range(1, seeds).ToArray();
        var verdicts = StageVerification.VerifyAll(assets, stages, seedList, frameDelta: frameDelta);
        foreach (var v in verdicts) output.WriteLine(v.Line);
        var cleared = verdicts.Count(v => v.Cleared);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cleared {cleared} of {verdicts.Count}"));
        return cleared == verdicts.Count ? 0 : 1;
    }
}
