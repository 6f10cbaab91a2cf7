using Tarsk;
using Tarsk.Bench;

CommandLine? cl = null;
try
{
    cl = CommandLine.Parse(args);
    if (cl.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        Console.WriteLine("benchmarks:");
        foreach (var b in Benchmarks.All()) Console.WriteLine($"  {b.Name,-10} {b.Description}");
        return 0;
    }
    return cl.Command switch
    {
        "verify-stages" => Tarsk.Commands.VerifyStages.Run(cl.CommandArgs, Composition.FindAssets(cl), Console.Out),
        "bench" => Benchmarks.Run(cl.CommandArgs, Console.Out),
        null => Windowed.Run(cl),
        _ => throw new UsageException($"unknown command \"{cl.Command}\" (see tarsk --help)"),
    };
}
catch (Exception e)
{
    return Failures.Report(e, cl, Console.Error);
}
