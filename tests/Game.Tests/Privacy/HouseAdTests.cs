/*
 * Checks the in-house promotion: picking a random clip, showing its title, opening its link and
 * letting go of the player's texture. Most tests build the controller by hand with generated GIF
 * clips and a URL opener that only records. The host must be stepped after the build and before
 * the controller is used, and playback begins some frames after a pick, once the clip is prepared.
 * The last test uses the full play harness with the shipped clips instead.
 */
using Engine;
using Engine.Testing;
using Engine.UI;
using Engine.Video;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Privacy;

public sealed class HouseAdTests : IDisposable
{
    /// <summary>
    /// A fresh random name keeps the clip files of tests running at the same time apart.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarsk-housead-" + Guid.NewGuid().ToString("N"));
    readonly RecordingUrlOpener _urls = new();
    readonly HeadlessHost _host;

    public HouseAdTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new HeadlessHost(new EngineOptions { LogToFile = false, UrlOpener = _urls });
    }

    public void Dispose()
    {
        // The host goes first, so the engine has shut down before the clip files it may have open
        // are deleted.
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    VideoClip Clip(string name)
    {
        var file = Path.Combine(_dir, name + ".gif");
        // An 8 by 8 picture with 4 bytes a pixel needs 256 bytes. The four frames are filled with
        // 0, 60, 120 and 180 and last 0.1 s each, so a clip runs 0.4 s.
        GifWriter.Write(file, 8, 8, Enumerable.Range(0, 4).Select(i => new VideoFrame(Enumerable.Repeat((byte)(60 * i), 256).ToArray(), 0.1f)).ToList());
        return VideoClip.FromFile(file);
    }

    (QVHouseAdController ad, SceneObject contents, Text title, VideoPlayer player) Build(int clips)
    {
        var obj = new SceneObject("HouseAd");
        var player = obj.AddComponent<VideoPlayer>();
        var contents = new SceneObject("Contents", obj.Transform);
        var title = new SceneObject("Title", contents.Transform, rect: true).AddComponent<Text>();
        // The contents start hidden, so that finding them active after a pick proves the
        // controller showed them.
        contents.SetActive(false);
        var ad = obj.AddComponent<QVHouseAdController>();
        // Clips, links and titles are matched by index: picking 2 must give clip c2, "Stage 2" and
        // the address ending in 2.
        ad.VideoClips = Enumerable.Range(0, clips).Select(i => Clip("c" + i)).ToArray();
        ad.Links = Enumerable.Range(0, clips).Select(i => $"https://tarsk.example/{i}").ToArray();
        ad.Titles = Enumerable.Range(0, clips).Select(i => $"Stage {i}").ToArray();
        ad.Set("_mContentsObject", contents).Set("_mTextTitle", title);
        return (ad, contents, title, player);
    }

    [Fact]
    public void With_one_clip_every_pick_plays_clip_zero_and_a_tap_before_any_pick_opens_the_first_link()
    {
        var (ad, _, title, player) = Build(1);
        _host.Step();
        ad.OnClick();
        Assert.Equal([new Uri("https://tarsk.example/0")], _urls.Opened);
        ad.PlayRandom();
        Assert.Equal("Stage 0", title.Value);
        Assert.Same(ad.VideoClips[0], player.Clip);
        Assert.False(player.PlayOnAwake);
    }

    [Fact]
    public void The_title_changes_at_once_and_the_clip_starts_only_once_prepared()
    {
        var (ad, contents, title, player) = Build(3);
        _host.Step();
        ad.PlayRandom();
        Assert.True(contents.ActiveSelf);
        Assert.Equal($"Stage {ad.CurrentVideoIndex}", title.Value);
        // No frame has passed since the pick, so the title is already new while the clip is still
        // being prepared.
        Assert.False(player.IsPlaying);
        _host.RunUntil(() => player.IsPlaying, 10, () => player.IsPrepared, "playing after prepare");
        ad.OnClick();
        Assert.Equal(new Uri($"https://tarsk.example/{ad.CurrentVideoIndex}"), _urls.Opened[^1]);
        // Thirty picks should hit all three clips. If picks are even and independent, the chance
        // of missing one is about 3 × (2/3)^30, roughly 1 in 64,000.
        var picks = Enumerable.Range(0, 30).Select(_ => { ad.PlayRandom(); return ad.CurrentVideoIndex; }).Distinct().Count();
        Assert.Equal(3, picks);
        ad.Stop();
        Assert.False(contents.ActiveSelf);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Destroying_the_promotion_stops_its_player_and_gives_the_picture_back()
    {
        var (ad, _, _, player) = Build(1);
        _host.Step();
        ad.PlayRandom();
        _host.RunUntil(() => player.IsPlaying, 10);
        // The texture is fetched while the player is alive, because the check after destruction
        // needs its own reference to it.
        var texture = player.TargetTexture!;
        SceneObject.Destroy(ad.SceneObject);
        _host.Step();
        Assert.True(texture.IsReleased);
        Assert.True(player.IsDestroyed);
    }

    [Fact]
    public void The_launch_title_plays_a_shipped_clip_and_the_title_between_stages_hides_the_promotion()
    {
        using var h = new PlayHarness();
        h.UntilWaiting();
        var ad = h.Title.Get<QVHouseAdController>("_mHouseAd");
        var player = ad.GetComponent<VideoPlayer>()!;
        h.Host.RunUntil(() => player.IsPlaying, 60, () => player.IsPrepared, "house clip playing");
        Assert.True(ad.SceneObject.ActiveInHierarchy);
        var image = ad.SceneObject.GetComponentsInChildren<Image>().Single(i => i.SceneObject.Name == "Video");
        // One more frame after playback starts gives the image time to take over the player's
        // texture.
        h.Step();
        Assert.Same(player.TargetTexture, image.Sprite?.Texture);
        h.Out.Title(true);
        Assert.False(ad.SceneObject.ActiveInHierarchy);
    }
}
