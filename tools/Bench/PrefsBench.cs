using System.Diagnostics;
using System.Globalization;
using Engine.Storage;

namespace Bench;

/// <summary>`tarsk-bench prefs`: what one stored-preference write costs the game, durable save included.</summary>
public sealed class PrefsBench : IBenchmark
{
    const int Runs = 200;

    public string Name => "prefs";

    public string Description => "mean time of one preference Set + Save in a temporary folder";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"prefs_set_save: {MeasureSetSaveMs():F3} ms"));
        return 0;
    }

    /// <summary>Mean milliseconds of SetInt + Save over a fresh store in a temporary folder.</summary>
    public static double MeasureSetSaveMs()
    {
        var folder = Directory.CreateTempSubdirectory("tarsk-prefs-bench-");
        try
        {
            string? error = null;
            using var store = new PreferenceStore(folder.FullName, e => error ??= e);
            // The first saves create the table pages and the log; they are not what a player pays later.
            for (var i = 0; i < 10; i++)
            {
                store.SetInt("warm", i);
                store.Save();
            }

            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Runs; i++)
            {
                store.SetInt("coins", i);
                store.Save();
            }
            clock.Stop();
            if (error is not null)
                throw new InvalidOperationException(error);
            return clock.Elapsed.TotalMilliseconds / Runs;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
