using Engine;
using Engine.Audio;

namespace App.Tarsk;

/// <summary>Loads the sound at a resource path (Sounds/Stage/Splash) into the audio source on this object.</summary>
public sealed class AudioClipBinding : Component
{
    [SerializeField] string _Clip = "";

    protected override void OnCreate()
    {
        if (string.IsNullOrEmpty(_Clip) || GetComponent<AudioSource>() is not { } source) return;
        try
        {
            source.Clip = AudioClip.Load(_Clip);
        }
        catch (FileNotFoundException e)
        {
            Log.Warning("AudioClipBinding: " + e.Message);
        }
    }
}
