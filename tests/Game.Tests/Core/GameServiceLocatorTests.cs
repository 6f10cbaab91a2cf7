/*
 * Checks how a stage controller registers itself with the static locator, publishes its status and
 * gets started when its scene is opened alone. Adding the nested controller to a scene object is
 * enough to register it, so no test registers it by hand. Each test opens its own headless host
 * first and disposes it at the end, and time passes only when the host is stepped.
 */
using Game.Tests.Core.Support;
using System.Collections;
using App.Core;
using Engine;
using Engine.Testing;
using R3;
using Xunit;

namespace Game.Tests.Core;

public class GameServiceLocatorTests
{
    /// <summary>
    /// The smallest concrete controller: it records what the base class asks of it and does no
    /// stage work, so the tests observe the base class alone.
    /// </summary>
    public sealed class Controller : AbstractGameController
    {
        /// <summary>
        /// Starts at int.MinValue to mean "not prepared yet", because -1 is a stage number the base
        /// class really passes.
        /// </summary>
        public int Prepared = int.MinValue;
        public int PlayStarts;

        public void SetStatus(kInGameStatus status) => _mStatus.Value = status;

        /// <summary>
        /// Yields one frame before recording, so the caller has to run it as a coroutine and wait
        /// for the callback.
        /// </summary>
        public override IEnumerator Prepare(int stageNo, Action callback)
        {
            yield return null;
            Prepared = stageNo;
            callback();
        }

        public override void PlayStart() => PlayStarts++;

        public override void Reset() { }

        public override void GameOverForce_Debug() { }
    }

    [Fact]
    public void A_later_registration_replaces_the_earlier_and_raises_the_event_again()
    {
        using var host = new HeadlessHost();
        var raised = 0;
        Action handler = () => raised++;
        GameServiceLocator.OnLocatedGameController += handler;
        var first = new SceneObject("A").AddComponent<Controller>();
        Assert.Same(first, GameServiceLocator.GetGameController());
        var second = new SceneObject("B").AddComponent<Controller>();
        Assert.Same(second, GameServiceLocator.GetGameController());
        // One raise for each of the two components added; the third, added after the handler is
        // removed, leaves the count at 2.
        Assert.Equal(2, raised);
        GameServiceLocator.OnLocatedGameController -= handler;
        new SceneObject("C").AddComponent<Controller>();
        Assert.Equal(2, raised);
    }

    [Fact]
    public void The_same_status_twice_is_heard_once()
    {
        using var host = new HeadlessHost();
        var controller = new SceneObject("A").AddComponent<Controller>();
        var seen = new List<kInGameStatus>();
        using var sub = controller.ObservableStatus.Subscribe(seen.Add);
        controller.SetStatus(kInGameStatus.Playing);
        controller.SetStatus(kInGameStatus.Playing);
        controller.SetStatus(kInGameStatus.WillClear);
        // None comes first because subscribing delivers the current value; the second Playing
        // changes nothing and is not delivered.
        Assert.Equal(new[] { kInGameStatus.None, kInGameStatus.Playing, kInGameStatus.WillClear }, seen);
    }

    [Fact]
    public void A_stage_scene_opened_alone_prepares_its_debug_stage_and_starts_half_a_second_later()
    {
        using var host = new HeadlessHost();
        host.Context.Scenes.RegisterCode("Alone", _ => new SceneObject("Controller").AddComponent<Controller>());
        host.LoadScene("Alone");
        var controller = SceneManager.FindFirst<Controller>()!;
        host.RunUntil(() => controller.Prepared != int.MinValue, 10);
        Assert.Equal(-1, controller.Prepared);
        // At 60 frames a second 25 frames are about 0.42 s, still short of the half second; the 10
        // frames allowed next reach about 0.58 s.
        host.Step(25);
        Assert.Equal(0, controller.PlayStarts);
        host.RunUntil(() => controller.PlayStarts == 1, 10);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void Clear_particles_without_effects_still_play_the_clear_sound()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Sound");
        var sound = root.AddComponent<Pemlib.SoundManager>();
        var se = root.AddComponent<Engine.Audio.AudioSource>();
        var clear = new Engine.Audio.AudioClip("clear", null, 0.5f);
        sound.Set("_mSeSource", se);
        sound.Set("_mClipSoundEffects", new[] { clear });
        sound.Setup(true);
        var controller = new SceneObject("A").AddComponent<Controller>();
        // No particle effects were assigned to this controller, so only the sound can show that
        // the call ran through.
        controller.ShowClearParticles();
        Assert.Equal(1, se.OneShotCount);
    }
}
