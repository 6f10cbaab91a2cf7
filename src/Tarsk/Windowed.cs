namespace Tarsk;

/// <summary>Plays the game in a window.</summary>
public static class Windowed
{
    public static int Run(CommandLine cl)
    {
        _ = cl;
        Console.Error.WriteLine("tarsk: the window is not built yet");
        return 1;
    }
}
