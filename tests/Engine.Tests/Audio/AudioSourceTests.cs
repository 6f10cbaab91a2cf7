/*
 * Tests loading WAV files and how long an AudioSource counts as playing. WriteWav makes silent
 * clips of a known length in a temporary folder, and the tests step a headless host to see when
 * playback ends. Nothing is heard; only the reported state is checked. xUnit creates the class
 * anew for each test, so each has its own folder, removed by Dispose.
 */
using Engine.Audio;
using Engine.Testing;
using Engine.Tests.Storage;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly TempFolder _folder = new("tarsk-sounds-");

    public void Dispose() => _folder.Dispose();

    // a mono 16-bit WAV of the given length at 8 kHz
    string WriteWav(float seconds)
    {
        // For 0.5 s this gives 4000 samples, written below as 8000 bytes of zeros.
        int samples = (int)(8000 * seconds);
        var path = _folder.File($"clip-{Guid.NewGuid():N}.wav");
        // Closed when the method returns, so the caller can open the finished file at once.
        // BinaryWriter writes little-endian as WAV needs, and the casts to short below keep the
        // two-byte fields at two bytes.
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("LIST"u8); w.Write(4); w.Write("INFO"u8); // a chunk before the data that the reader must skip
        w.Write("data"u8); w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return path;
    }

    [Fact]
    public void Playing_ends_after_the_clip_length_in_real_time()
    {
        using var host = new HeadlessHost();
        var clip = AudioClip.FromFile(WriteWav(0.5f));
        Assert.Equal(0.5f, clip.Length, 3);
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = clip;
        host.TimeScale = 0.5f; // sound does not slow with the game

        source.Play();
        host.Step(20);
        Assert.True(source.IsPlaying);
        // The clip must end between step 20 and step 32. If the halved TimeScale slowed it, it
        // would need twice as many steps and still be playing here.
        host.Step(12);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        host.Step(90);
        Assert.True(source.IsPlaying);
        // After many laps the time must be the position within the clip, not the total time
        // played.
        Assert.InRange(source.Time, 0f, 0.5f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_fade_out_on_their_own()
    {
        using var host = new HeadlessHost();
        var clip = AudioClip.FromFile(WriteWav(0.25f));
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.PlayOneShot(clip);
        host.Step(6);
        source.PlayOneShot(clip);
        Assert.Equal(2, source.OneShotCount);
        // One-shots are counted apart from the source's own clip, so IsPlaying stays false.
        Assert.False(source.IsPlaying);
        // The first shot is now 18 steps old and gone; the second, 12 steps old, is still
        // sounding.
        host.Step(12);
        Assert.Equal(1, source.OneShotCount);
        host.Step(6);
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void A_file_that_is_not_a_wav_is_refused_with_its_name()
    {
        var path = _folder.File("bad.wav");
        File.WriteAllText(path, "not a sound");
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_template_names_its_clip_by_resource_path()
    {
        using var f = new Engine.Tests.Content.ContentFolder()
            .Resource("Se.json", """{ "name": "Se", "components": [ { "type": "AudioSource", "Clip": "Sounds/clear", "Volume": 0.5 } ] }""");
        // The folder helper writes only text, so the binary WAV is copied in by hand. It must be
        // there before the template is loaded, because that resolves the clip's path.
        var sounds = Path.Combine(f.Host.Context.AssetsRoot!, "Resources", "Sounds");
        Directory.CreateDirectory(sounds);
        File.Copy(WriteWav(0.3f), Path.Combine(sounds, "clear.wav"));

        var template = Resources.Load("Se");
        Assert.True(template is not null, string.Join("\n", f.Errors));
        var source = template.GetComponent<AudioSource>()!;
        Assert.Equal(0.3f, source.Clip!.Length, 3);
        Assert.Equal(0.5f, source.Volume);
    }
}
