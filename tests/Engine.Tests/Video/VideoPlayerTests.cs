/*
 * Drives VideoPlayer frame by frame on a HeadlessHost, using GIF clips that are written to a
 * temporary folder. Clip makes the file and Player puts it on a scene object; after that, stepping
 * the host decodes the clip and moves playback on. Expected positions follow from 0.1 s pictures
 * and 60 steps a second, which is six steps for each picture. The last test leaves the player out
 * and works on VideoClip directly.
 */
using Engine.Testing;
using Engine.Video;
using Xunit;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarsk-video-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host = new(new EngineOptions { LogToFile = false });

    public VideoPlayerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The host ends before the folder is deleted, so no player is still running on a clip
        // whose file disappears.
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>A clip of <paramref name="count"/> frames of 0.1 s, each a different band pattern.</summary>
    VideoClip Clip(int count = 20)
    {
        // The name depends on the count alone, so a second call with the same count in one test
        // overwrites the first file.
        var file = Path.Combine(_dir, $"clip{count}.gif");
        GifWriter.Write(file, 48, 32, Enumerable.Range(0, count).Select(i => GifWriterTests.Frame(48, 32, i, 0.1f)).ToList());
        return VideoClip.FromFile(file);
    }

    VideoPlayer Player(VideoClip? clip, bool playOnAwake)
    {
        // The settings are made after the component is added but before any frame is stepped, so
        // the first step already sees them.
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.PlayOnAwake = playOnAwake;
        player.Clip = clip;
        return player;
    }

    [Fact]
    public void Prepare_decodes_over_several_frames_then_reports_once_and_does_not_start_playback()
    {
        var player = Player(Clip(), playOnAwake: false);
        var reports = 0;
        player.PrepareCompleted += p => { reports++; Assert.Same(player, p); };
        // Without Prepare, Play or PlayOnAwake, stepping alone must not start the decoding.
        _host.Step(3);
        Assert.False(player.IsPrepared);
        player.Prepare();
        _host.Step();
        Assert.False(player.IsPrepared);
        var frames = _host.RunUntil(() => player.IsPrepared, 20, () => player.Clip!.FrameCount, "prepared");
        // Together with the check one step after Prepare, this shows that the decoding of 20
        // pictures is spread over several frames.
        Assert.InRange(frames, 2, 5);
        _host.Step(10);
        Assert.Equal(1, reports);
        Assert.False(player.IsPlaying);
        // Frame stays at -1 until a picture is shown, although the texture already exists with the
        // clip's size.
        Assert.Equal(-1, player.Frame);
        Assert.NotNull(player.TargetTexture);
        Assert.Equal((48, 32), (player.TargetTexture!.Width, player.TargetTexture.Height));
    }

    [Fact]
    public void Playback_follows_the_frame_delays_in_game_time_uploads_each_frame_once_and_loops()
    {
        var player = Player(Clip(), playOnAwake: true);
        _host.RunUntil(() => player.IsPlaying, 20, () => player.IsPrepared, "playing by itself");
        var texture = player.TargetTexture!;
        Assert.Equal(0, player.Frame);
        var pictures = player.Clip!.ReadFrames();
        Assert.Equal(pictures[0].Pixels, texture.Pixels);
        // The revision counts uploads. One more after six steps means that the texture was not
        // written again while the picture stayed the same.
        var revision = texture.Revision;
        // 0.1 s a frame at 60 frames a second: the picture changes every sixth frame
        _host.Step(6);
        Assert.Equal(1, player.Frame);
        Assert.Equal(revision + 1, texture.Revision);
        Assert.Equal(pictures[1].Pixels, texture.Pixels);
        var loops = 0;
        player.LoopPointReached += _ => loops++;
        // 120 steps are 2 s, the full length of the clip. With the 6 steps before, playback stands
        // near 2.1 s, one loop and about one picture in; the range below leaves room for rounding.
        _host.Step(120);
        Assert.Equal(1, loops);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Frame, 1, 3);

        _host.TimeScale = 0f;
        var frozen = player.Frame;
        _host.Step(30);
        Assert.Equal(frozen, player.Frame);
    }

    [Fact]
    public void Two_players_of_one_clip_show_their_own_frames_and_a_loop_starts_the_pictures_again()
    {
        var clip = Clip(8);
        var first = Player(clip, playOnAwake: true);
        _host.RunUntil(() => first.IsPlaying, 20);
        // 18 steps are 0.3 s, so the first player is about three pictures ahead when the second
        // one starts.
        _host.Step(18);
        var second = Player(clip, playOnAwake: true);
        _host.RunUntil(() => second.IsPlaying, 20);
        var pictures = clip.ReadFrames();
        Assert.NotEqual(first.Frame, second.Frame);
        Assert.Equal(pictures[first.Frame].Pixels, first.TargetTexture!.Pixels);
        Assert.Equal(pictures[second.Frame].Pixels, second.TargetTexture!.Pixels);
        // past the end of the eighth frame and round again
        _host.RunUntil(() => first.Frame < 3 && first.PlaybackTime > 0.1f, 60, () => first.Frame, "the first player's next loop");
        Assert.Equal(pictures[first.Frame].Pixels, first.TargetTexture.Pixels);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_on_its_last_frame_and_stop_rewinds()
    {
        var player = Player(Clip(5), playOnAwake: false);
        player.IsLooping = false;
        player.Play();
        _host.RunUntil(() => player.IsPlaying, 20);
        // Five pictures last 30 steps, so 60 steps run well past the end. Frame must hold at 4,
        // the last index.
        _host.Step(60);
        Assert.False(player.IsPlaying);
        Assert.Equal(4, player.Frame);
        player.Stop();
        Assert.Equal(0f, player.PlaybackTime);
        player.Play();
        // No step is needed between Play and this check, because the clip is already prepared and
        // playback restarts at once.
        Assert.Equal(0, player.Frame);
    }

    [Fact]
    public void A_damaged_file_reports_an_error_and_plays_what_came_before_the_damage()
    {
        var good = Clip(8);
        var bytes = File.ReadAllBytes(good.FilePath);
        var file = Path.Combine(_dir, "cut.gif");
        // Keeping the first two thirds leaves the header and some whole pictures intact, so the
        // file opens and the damage appears only during decoding.
        File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]);
        var player = Player(VideoClip.FromFile(file), playOnAwake: true);
        string? error = null;
        player.ErrorReceived += (_, e) => error = e;
        _host.RunUntil(() => error is not null, 30, () => player.Clip!.FrameCount, "decode error");
        Assert.True(player.Clip!.FrameCount is > 0 and < 8, $"{player.Clip.FrameCount} frames");
        Assert.True(player.IsPlaying);

        File.WriteAllText(Path.Combine(_dir, "not.gif"), "<html>not found</html>");
        // Content that is not a GIF at all is refused on opening, not reported later through
        // ErrorReceived.
        Assert.Throws<InvalidDataException>(() => VideoClip.FromFile(Path.Combine(_dir, "not.gif")));
    }

    [Fact]
    public void Destroying_the_player_gives_its_texture_back()
    {
        var player = Player(Clip(3), playOnAwake: true);
        _host.RunUntil(() => player.IsPlaying, 20);
        // The reference is taken now because the player's own property is null after it is
        // destroyed.
        var texture = player.TargetTexture!;
        SceneObject.Destroy(player.SceneObject);
        _host.Step();
        Assert.True(texture.IsReleased);
        Assert.Null(player.TargetTexture);
    }
    [Fact]
    public void A_file_read_through_once_is_ready_at_once_when_opened_again_and_a_rewritten_one_is_read_afresh()
    {
        var first = Clip(12);
        // DecodeMore returns true once the whole file has been read, so the loop runs until then.
        while (!first.DecodeMore(64)) { }
        var again = VideoClip.FromFile(first.FilePath);
        // One call with the smallest amount finishes a 12-picture file, which is possible only if
        // the outcome of the first reading was remembered.
        Assert.True(again.DecodeMore(1));
        Assert.Equal(first.FrameCount, again.FrameCount);
        Assert.Equal(first.Length, again.Length);
        Assert.Null(again.Error);
        // what a new game opened again is still played from the file itself
        Assert.Equal(first.ReadFrames()[11].Pixels, again.ReadFrames()[11].Pixels);

        GifWriter.Write(first.FilePath, 48, 32, Enumerable.Range(0, 4).Select(i => GifWriterTests.Frame(48, 32, i, 0.2f)).ToList());
        // A clearly later write time marks the file as changed even if both writes fall within one
        // tick of the file system's clock.
        File.SetLastWriteTimeUtc(first.FilePath, DateTime.UtcNow.AddMinutes(1));
        var rewritten = VideoClip.FromFile(first.FilePath);
        while (!rewritten.DecodeMore(64)) { }
        Assert.Equal(4, rewritten.FrameCount);
        Assert.Equal(0.8f, rewritten.Length, 3);
    }
}
