using System.Runtime.CompilerServices;
using Engine;
using Engine.Audio;

namespace Pemlib.Pending;

/// <summary>
/// Lets content fields of type AudioClip take a resource path ("Sounds/se_clear"), as they do for pictures. The
/// engine registers no loader for sounds yet; this goes when it does. Registered when the game assembly loads,
/// which happens before any of its components is read from content.
/// </summary>
static class AudioClipLoader
{
#pragma warning disable CA2255 // the game assembly is the program's own content, not a reusable library
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        Resources.RegisterLoader<AudioClip>(path => Resources.FindFile(path, ".wav", ".ogg") is null ? null : AudioClip.Load(path));
}
