/*
 * Exercises tweens that move, rotate, shake and punch-scale a transform, by running them frame by
 * frame in a headless host. Each test creates the host first, then its scene objects, starts a
 * tween, steps the host a counted number of frames and reads the transform back. The frame length
 * is chosen so that the moments of interest fall on known frames: with Frame, one second is 64
 * steps and half a second is 32.
 */
using System.Numerics;
using Engine.Testing;
using Engine.Tweens;
using Xunit;

namespace Engine.Tests.Tweens;

public class TransformTweenTests
{
    const float Frame = 1f / 64f;

    /// <summary>
    /// Compares by distance, so small rounding errors spread over the axes still pass; the message
    /// shows both vectors on failure.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_works_in_world_space_and_local_move_in_the_parent_space()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var world = new SceneObject("world", parent.Transform);
        var local = new SceneObject("local", parent.Transform);
        // The parent sits at x = 10 with scale 2, so both children start at world x 10. The world
        // move is halfway at 12 and ends at local (14 - 10) / 2 = 2; the local move is halfway at
        // 2 and ends at world 10 + 2 * 4 = 18.
        world.Transform.TweenMove(new Vector3(14, 0, 0), 1f).SetEase(Ease.Linear);
        local.Transform.TweenLocalMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        host.Step(32);
        Near(new Vector3(12, 0, 0), world.Transform.Position);
        Near(new Vector3(2, 0, 0), local.Transform.LocalPosition);
        host.Step(32);
        Near(new Vector3(2, 0, 0), world.Transform.LocalPosition);
        Near(new Vector3(18, 0, 0), local.Transform.Position);
    }

    [Theory]
    [InlineData(RotateMode.Fast, 270f, 315f)]           // the short way: back by 90°
    [InlineData(RotateMode.FastBeyond360, 270f, 135f)]  // the given way: forward by 270°
    [InlineData(RotateMode.FastBeyond360, 360f, 180f)]  // a full turn
    public void Rotate_takes_the_short_way_or_the_given_angles(RotateMode mode, float endZ, float halfwayZ)
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var o = new SceneObject("o");
        // From 0 to 270, the short way is -90, so halfway is -45, read back as 315. The other mode
        // keeps the full angle and is halfway at 135.
        o.Transform.TweenRotate(new Vector3(0, 0, endZ), 1f, mode).SetEase(Ease.Linear);
        host.Step(32);
        Assert.Equal(halfwayZ, o.Transform.EulerAngles.Z, 2);
        host.Step(32);
        var expected = Rotations.Euler(0, 0, endZ);
        // The end is compared as an orientation, because 360 and 0 degrees are the same rotation
        // with different Euler numbers.
        Assert.True(Rotations.Angle(expected, o.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_quaternion_rotation_goes_back_to_a_stored_world_rotation()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var parent = new SceneObject("parent");
        parent.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        var eye = new SceneObject("eye", parent.Transform);
        // The parent is turned by 90 degrees, so this world rotation differs from the local one,
        // and a tween that wrote it as local would miss the target.
        var original = eye.Transform.Rotation;
        eye.Transform.Rotation = Rotations.Euler(30, 10, 0);
        eye.Transform.TweenRotate(original, 0.5f);
        host.Step(32);
        Assert.True(Rotations.Angle(original, eye.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_flat_shake_keeps_y_still_stays_within_its_strength_and_ends_where_it_began()
    {
        using var host = new HeadlessHost { FrameDelta = 1f / 256f };
        var cam = new SceneObject("camera");
        var start = new Vector3(1, 5, -10);
        cam.Transform.LocalPosition = start;
        var shake = cam.Transform.TweenShakePosition(0.5f, new Vector3(2, 0, 2), 10, 90f, fadeOut: true);
        var maxOffset = 0f;
        var firstHalf = 0f;
        var secondHalf = 0f;
        // The shake lasts 128 frames of 1/256 s, so 127 steps stop one frame short and the step
        // after the loop ends it.
        for (var i = 0; i < 127; i++)
        {
            host.Step();
            var offset = cam.Transform.LocalPosition - start;
            Assert.Equal(0f, offset.Y);
            var size = MathF.Sqrt(offset.X * offset.X / 4f + offset.Z * offset.Z / 4f);   // in units of the strength
            maxOffset = MathF.Max(maxOffset, size);
            if (i < 64) firstHalf = MathF.Max(firstHalf, size);
            else secondHalf = MathF.Max(secondHalf, size);
        }
        Assert.InRange(maxOffset, 0.3f, 1.0001f);
        Assert.True(secondHalf < firstHalf, $"fading out: {secondHalf} after {firstHalf}");
        // A rate of 10 over 0.5 s gives 5 offsets.
        Assert.Equal(5, shake.Offsets.Count);
        host.Step();
        Assert.Equal(start, cam.Transform.LocalPosition);
        Assert.False(shake.IsActive);
    }

    [Fact]
    public void Shakes_repeat_exactly_with_the_same_seed()
    {
        IReadOnlyList<Vector3> Run()
        {
            using var host = new HeadlessHost(new EngineOptions { RandomSeed = 77 });
            var o = new SceneObject("o");
            var shake = o.Transform.TweenShakePosition(0.5f, 1f);
            host.Step();
            // Copied to an array before the host is disposed on return.
            return shake.Offsets.ToArray();
        }
        var a = Run();
        Assert.Equal(a, Run());
        Assert.True(a.Take(a.Count - 1).All(v => v != Vector3.Zero));
        Assert.Equal(Vector3.Zero, a[^1]);
    }

    [Fact]
    public void Snapping_shake_moves_in_whole_units()
    {
        using var host = new HeadlessHost { FrameDelta = 1f / 100f };
        var o = new SceneObject("o");
        // The start is not whole, so rounding just the offset would leave x at a fraction; the
        // resulting position itself has to be rounded.
        o.Transform.LocalPosition = new Vector3(0.4f, 0, 0);
        o.Transform.TweenShakePosition(0.5f, new Vector3(3, 3, 0), snapping: true);
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            var p = o.Transform.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
    }

    [Fact]
    public void Punch_scale_swings_out_and_springs_back()
    {
        using var host = new HeadlessHost { FrameDelta = Frame };
        var o = new SceneObject("o");
        var punch = o.Transform.TweenPunchScale(new Vector3(0.5f), 0.5f, 4, 1f).SetEase(Ease.Linear);
        host.Step(16);   // 4 swings a second over 0.5 s: out for 0.25 s, back for 0.25 s
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 3);
        host.Step(16);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.False(punch.IsActive);
    }
}
