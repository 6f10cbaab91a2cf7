using Tarsk;

CommandLine? cl = null;
try
{
    cl = CommandLine.Parse(args);
    if (cl.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    return cl.Command switch
    {
        "verify-stages" => Tarsk.Commands.VerifyStages.Run(cl.CommandArgs, Composition.FindAssets(cl), Console.Out),
        null => Windowed.Run(cl),
        _ => throw new UsageException($"unknown command \"{cl.Command}\" (see tarsk --help)"),
    };
}
catch (Exception e)
{
    return Failures.Report(e, cl, Console.Error);
}
