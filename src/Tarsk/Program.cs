/*
 * Parses the arguments, runs the command they select and returns its exit code; an exception from
 * any step becomes the code Failures.Report picks.
 */
using Tarsk;

// Declared outside the try for the catch; still null there when Parse throws.
CommandLine? cl = null;
try
{
    cl = CommandLine.Parse(args);
    if (cl.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    if (cl.InstallDesktopEntry) return DesktopEntry.Install(cl, Console.Out);
    return cl.Command switch
    {
        CommandLine.VerifyStagesCommand => Tarsk.Commands.VerifyStages.Run(cl, Composition.FindAssets(cl), Console.Out),
        CommandLine.SoakCommand => Tarsk.Commands.Soak.Run(cl, Composition.FindAssets(cl), Console.Out),
        CommandLine.EditCommand => Tarsk.Commands.Edit.Run(cl),
        _ => Windowed.Run(cl),
    };
}
catch (Exception e)
{
    return Failures.Report(e, cl, Console.Error);
}
