using Game.Tests.Core.Support;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Pemlib;
using Xunit;

namespace Game.Tests.Lib;

public class SoundManagerTests
{
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly SoundManager Sound;
        public readonly AudioSource Bgm;
        public readonly AudioSource Se;

        public Rig(int effects = 4)
        {
            var root = new SceneObject("SoundManager");
            Sound = root.AddComponent<SoundManager>();
            Bgm = new SceneObject("Bgm", root.Transform).AddComponent<AudioSource>();
            Bgm.Clip = new AudioClip("bgm", null, 8f);
            Bgm.Loop = true;
            Se = new SceneObject("Se", root.Transform).AddComponent<AudioSource>();
            // The strings must match the manager's field names, so renaming a field there breaks
            // the rig when it runs, not when it compiles.
            Sound.Set("_mBgmSource", Bgm);
            Sound.Set("_mSeSource", Se);
            Sound.Set("_mClipSoundEffects", Enumerable.Range(0, effects).Select(i => new AudioClip("se" + i, null, 0.5f)).ToArray());
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Before_setup_the_switch_is_off_and_nothing_plays()
    {
        using var rig = new Rig();
        // A toggle before Setup must not turn sound on, so both play calls below meet a closed
        // switch.
        SoundManager.Toggle();
        Assert.False(SoundManager.GetEnable());
        rig.Sound.PlayBgm();
        rig.Sound.PlaySe(0);
        Assert.False(rig.Bgm.IsPlaying);
        Assert.Equal(0, rig.Se.OneShotCount);
    }

    [Fact]
    public void The_music_is_not_restarted_while_it_plays_and_stops_when_sound_is_off()
    {
        using var rig = new Rig();
        rig.Sound.Setup(true);
        rig.Sound.PlayBgm();
        rig.Host.Step(30);
        var time = rig.Bgm.Time;
        Assert.True(time > 0f);
        rig.Sound.PlayBgm();
        Assert.True(rig.Bgm.IsPlaying);
        // An unchanged time is the proof: IsPlaying would also be true after a restart, but the
        // time would be back at 0.
        Assert.Equal(time, rig.Bgm.Time);
        SoundManager.SetEnable(false);
        rig.Sound.PlayBgm();
        // Holds after SetEnable and PlayBgm together; it does not tell which of them stopped the
        // music.
        Assert.False(rig.Bgm.IsPlaying);
    }

    /// <summary>
    /// 1.45 + 0.1 = 1.55 is cut to 1.5, while 1 + 0.1 = 1.1 stays under the maximum. Speed can be
    /// changed without Setup.
    /// </summary>
    [Theory]
    [InlineData(1.45f, 0.1f, 1.5f, 1.5f)]
    [InlineData(1f, 0.1f, 1.5f, 1.1f)]
    public void Speeding_up_the_music_stops_at_the_maximum(float pitch, float add, float max, float expected)
    {
        using var rig = new Rig();
        rig.Sound.SetBgmSpeed(pitch);
        rig.Sound.AddBgmSpeed(add, max);
        Assert.Equal(expected, rig.Bgm.Pitch, 4);
    }

    /// <summary>
    /// Four clips make 0 to 3 valid; 4 and -1 lie just outside and must be ignored without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void Effects_play_only_for_an_index_of_the_clip_list(int index, int played)
    {
        using var rig = new Rig(effects: 4);
        rig.Sound.Setup(true);
        rig.Sound.PlaySe(index);
        Assert.Equal(played, rig.Se.OneShotCount);
    }

    /// <summary>
    /// The two sprites share a texture but are separate objects, so Assert.Same can tell on from
    /// off by reference.
    /// </summary>
    static (BtnSoundView button, Image image) SoundButton()
    {
        var obj = new SceneObject("SoundButton");
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<BtnSoundView>();
        button.SpriteOn = new Sprite(Texture.White);
        button.SpriteOff = new Sprite(Texture.White);
        return (button, image);
    }

    [Fact]
    public void Two_clicks_on_the_sound_button_leave_sound_on_with_the_music_started_again()
    {
        using var rig = new Rig();
        rig.Sound.Setup(true);
        var (button, image) = SoundButton();
        // The first frame starts the button, which shows the current state and starts the music;
        // the test never calls PlayBgm.
        rig.Host.Step();
        Assert.Same(button.SpriteOn, image.Sprite);
        Assert.True(rig.Bgm.IsPlaying);
        // Moves the music away from 0, so that the zero time at the end proves a restart and not a
        // resume.
        rig.Host.Step(30);
        button.Click();
        Assert.Same(button.SpriteOff, image.Sprite);
        Assert.False(rig.Bgm.IsPlaying);
        button.Click();
        Assert.True(SoundManager.GetEnable());
        Assert.Same(button.SpriteOn, image.Sprite);
        Assert.True(rig.Bgm.IsPlaying);
        Assert.Equal(0f, rig.Bgm.Time);
        Assert.NotNull(button.GetComponent<Button>());
    }

    [Fact]
    public void A_sound_button_starting_while_sound_is_off_shows_off_and_stops_the_music()
    {
        using var rig = new Rig();
        rig.Sound.Setup(true);
        rig.Sound.PlayBgm();
        SoundManager.SetEnable(false);
        // Playing the source directly goes round the switch, leaving music on while sound is off
        // for the starting button to correct.
        rig.Bgm.Play();
        var (button, image) = SoundButton();
        rig.Host.Step();
        Assert.Same(button.SpriteOff, image.Sprite);
        Assert.False(rig.Bgm.IsPlaying);
    }
}
