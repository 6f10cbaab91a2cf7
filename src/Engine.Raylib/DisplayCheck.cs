using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Raylib crashes the whole process inside InitWindow when it cannot reach a display, before it can report
/// anything, so the runner first opens a connection to the X server itself (raylib's window library speaks X11 only
/// here). A set DISPLAY is not enough: ":55" with no server behind it, or "garbage", crash the same way.
/// </summary>
public static unsafe class DisplayCheck
{
    public const string NoDisplayMessage = "no display: run under xvfb-run, or use a headless command";
    public const int NoDisplayExitCode = 2;

    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? Problem(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        var display = getEnv("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return NoDisplayMessage;
        return CanConnect(display) switch
        {
            true => null,
            false => $"no display (cannot connect to the X server \"{display}\"): run under xvfb-run, or use a headless command",
            null => "no display (the X11 library libX11.so.6 is missing): install it, or use a headless command",
        };
    }

    /// <summary>True when an X server answers at <paramref name="display"/>; null when X11 itself is missing.</summary>
    static bool? CanConnect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged<nint, nint>)open)(name);
                if (connection == 0)
                    return false;
                ((delegate* unmanaged<nint, int>)close)(connection);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
