using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// ALSA prints every failed step of its sound-card search to stderr, dozens of lines on a machine without a sound
/// card, whatever the caller does with the failure. Its error handler is one for the whole process, so a handler that
/// drops the text quiets the calls raylib's audio makes later. A machine without ALSA has nothing to quiet.
/// </summary>
internal static unsafe class AlsaErrors
{
    static bool s_silenced;

    public static void Silence()
    {
        if (s_silenced || !OperatingSystem.IsLinux())
            return;
        // Raylib opens the same library by this name, so both see one handler. It stays loaded for the handler's sake.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Drop);
        s_silenced = true;
    }

    // ALSA calls it as a variadic function; the fixed arguments come first in the same registers, and the rest are never read.
    [UnmanagedCallersOnly]
    static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
