using Tarsk;
using Tarsk.Bench;

CommandLine cl;
try
{
    cl = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"tarsk: {e.Message}");
    return 2;
}

if (cl.Help)
{
    Console.WriteLine(CommandLine.Usage);
    Console.WriteLine("benchmarks:");
    foreach (var b in Benchmarks.All()) Console.WriteLine($"  {b.Name,-10} {b.Description}");
    return 0;
}

switch (cl.Command)
{
    case "verify-stages": return Tarsk.Commands.VerifyStages.Run(cl.CommandArgs, cl.AssetsDir, Console.Out);
    case "bench":
        return Benchmarks.Run(cl.CommandArgs, Console.Out);
    case null:
        return Windowed.Run(cl);
    default:
        Console.Error.WriteLine($"tarsk: unknown command \"{cl.Command}\" (see tarsk --help)");
        return 2;
}
