/*
 * Checks how far a spinning object turns about z in one second of play at several time scales, and
 * that Play and Stop gate the motion. Each test builds its own host and spinner and reads the
 * angle back from the transform after stepping.
 */
using App.Core;
using Engine;
using Engine.Testing;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Core.Movers;

public class RotationControllerTests
{
    /// <summary>
    /// With SpeedZ at 90, a scale of 0.5 gives 90 x 0.5 x 0.5 = 22.5 degrees and a scale of 2 gives
    /// 90 x 2 x 2 = 360, a full turn.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 22.5f)] // the time scale counts twice: a quarter of the set speed
    [InlineData(2f, 360f)]
    [InlineData(0f, 0f)]
    public void The_spin_per_second_of_play_is_speed_times_the_time_scale_squared(float timeScale, float degrees)
    {
        using var host = new HeadlessHost { FrameDelta = 0.01f };
        host.Step();
        var spinner = new SceneObject("blade").AddComponent<RotationController>();
        spinner.SpeedZ = 90f;
        spinner.Set("_mCanMove", true);
        host.TimeScale = timeScale;
        host.Step(100); // one second of unscaled play
        Assert.Equal(degrees % 360f, spinner.Transform.EulerAngles.Z, 0.5f);
        spinner.Stop();
        var held = spinner.Transform.Rotation;
        host.Step(10);
        Assert.Equal(held, spinner.Transform.Rotation);
        spinner.Play();
        host.Step(1);
        // At time scale 0 even a playing spinner must keep its rotation, so the expected answer
        // follows the scale.
        Assert.Equal(timeScale > 0, held != spinner.Transform.Rotation);
    }

    [Fact]
    public void A_new_spinner_stands_still_until_played()
    {
        using var host = new HeadlessHost();
        host.Step();
        var spinner = new SceneObject("blade").AddComponent<RotationController>();
        spinner.SpeedZ = 90f;
        host.Step(10);
        Assert.Equal(0f, spinner.Transform.EulerAngles.Z);
        Assert.False(spinner.CanMove);
    }
}
