/*
 * Writes GIF files with GifWriter and reads them back through VideoClip, comparing size, delays
 * and pixels with the frames that went in. Frame makes repeatable test pictures and is also used
 * by the video player tests. Decoding problems are kept in the clip's Error instead of being
 * thrown, so each round trip reads the frames first and then checks Error.
 */
using Engine.Video;
using Xunit;

namespace Engine.Tests.Video;

public sealed class GifWriterTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so every test gets a folder of its
    /// own, which Dispose removes.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarsk-gif-" + Guid.NewGuid().ToString("N"));

    public GifWriterTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A frame of flat bands whose colours move with <paramref name="shift"/>, plus a noisy corner.</summary>
    internal static VideoFrame Frame(int w, int h, int shift, float seconds, bool noise = false)
    {
        var px = new byte[w * h * 4];
        // Seeding with the shift makes the noise the same on every run.
        var rng = new System.Random(shift);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                // Bands are 8 pixels wide and cycle through four colours: x = 20 with shift 3
                // gives (2 + 3) % 4 = 1. Shifts that differ by four therefore give the same bands.
                var band = (x / 8 + shift) % 4;
                (byte r, byte g, byte b) = band switch { 0 => ((byte)240, (byte)230, (byte)215), 1 => ((byte)60, (byte)160, (byte)240), 2 => ((byte)70, (byte)150, (byte)90), _ => ((byte)30, (byte)30, (byte)30) };
                if (noise && x < w / 2 && y < h / 2) (r, g, b) = ((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
                px[o] = r; px[o + 1] = g; px[o + 2] = b; px[o + 3] = 255;
            }
        return new VideoFrame(px, seconds);
    }

    /// <summary>
    /// Largest difference in any single byte, 0 for empty input. The second array must be at least
    /// as long as the first.
    /// </summary>
    static int MaxChannelError(byte[] a, byte[] b)
    {
        var worst = 0;
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        return worst;
    }

    [Fact]
    public void Flat_colour_frames_come_back_from_the_decoder_as_written_with_their_delays()
    {
        // The second and third frames are identical on purpose. The delays are whole hundredths of
        // a second, the unit GIF stores, so they can be compared exactly.
        var frames = new[] { Frame(64, 40, 0, 0.1f), Frame(64, 40, 1, 0.25f), Frame(64, 40, 1, 0.05f), Frame(64, 40, 3, 0.5f) };
        var file = Path.Combine(_dir, "bands.gif");
        GifWriter.Write(file, 64, 40, frames);

        var clip = VideoClip.FromFile(file);
        var read = clip.ReadFrames();
        Assert.True(clip.Error is null, clip.Error);
        Assert.Equal((64, 40), (clip.Width, clip.Height));
        Assert.Equal(4, read.Count);
        Assert.Equal(new[] { 0.1f, 0.25f, 0.05f, 0.5f }, read.Select(f => f.Duration));
        Assert.Equal(0.9f, clip.Length, 3);
        // four colours fit the palette, so only the 5-bit rounding of the colour table remains
        for (var i = 0; i < frames.Length; i++)
            Assert.InRange(MaxChannelError(frames[i].Pixels, read[i].Pixels), 0, 7);
        // the unchanged third frame still shows every pixel (see-through onto the second)
        Assert.Equal(read[1].Pixels, read[2].Pixels);
    }

    [Fact]
    public void A_large_noisy_picture_that_fills_the_code_table_many_times_decodes_close_to_the_original()
    {
        // The noise fills the top left quarter, 160 x 90 = 14400 random pixels, far more colours
        // than one palette holds.
        var frames = new[] { Frame(320, 180, 2, 0.1f, noise: true), Frame(320, 180, 5, 0.1f, noise: true) };
        var file = Path.Combine(_dir, "noise.gif");
        GifWriter.Write(file, 320, 180, frames);
        var clip = VideoClip.FromFile(file);
        var read = clip.ReadFrames();
        Assert.True(clip.Error is null, clip.Error);
        Assert.Equal(2, read.Count);
        // the flat half keeps its colours exactly (to the colour table's rounding); the noise is reduced to 255 colours
        for (var i = 0; i < 2; i++)
        {
            var a = frames[i].Pixels;
            var b = read[i].Pixels;
            // Ten pixels (40 bytes) of the bottom row from x = 300, well outside the noisy
            // quarter. The limit of 7 is the most that dropping the low three bits of a channel
            // can lose.
            var flatOffset = (179 * 320 + 300) * 4;
            Assert.InRange(MaxChannelError(a[flatOffset..(flatOffset + 40)], b[flatOffset..(flatOffset + 40)]), 0, 7);
            double sum = 0;
            for (var k = 0; k < a.Length; k++) sum += Math.Abs(a[k] - b[k]);
            // The average runs over all bytes, flat areas and alpha included, so it is much lower
            // than the error within the noise itself.
            Assert.InRange(sum / a.Length, 0, 12);
        }
    }

    [Fact]
    public void Frames_of_the_wrong_size_are_refused_and_leave_no_file()
    {
        var file = Path.Combine(_dir, "bad.gif");
        // The first frame is valid, so the refusal must also hold when only a later frame has the
        // wrong size.
        Assert.Throws<ArgumentException>(() => GifWriter.Write(file, 64, 40, [Frame(64, 40, 0, 0.1f), Frame(32, 40, 0, 0.1f)]));
        Assert.False(File.Exists(file));
        // An empty folder also rules out a leftover temporary file under another name.
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
