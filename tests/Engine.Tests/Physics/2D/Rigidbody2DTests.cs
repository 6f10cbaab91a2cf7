/*
 * Checks how bodies, colliders and transforms act on each other over time: falling, mass, type
 * switches, teleports, fast impacts, layers, moved colliders, sleep and spin. Each test sets up a
 * PhysicsTestScene, steps it at 0.02 s a frame and compares the outcome with values worked out by
 * hand. Movement passes both ways: the solver's result is written to the transform, and a
 * transform changed by game code moves the body or collider at the next step.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class Rigidbody2DTests
{
    [Fact]
    public void CircleFallsAndRestsOnRoundedEdge()
    {
        using var s = new PhysicsTestScene();
        var ground = s.Make("ground", Vector2.Zero).AddComponent<EdgeCollider2D>();
        ground.Points = [new(-5, 0), new(0, 0), new(5, 0)];
        ground.EdgeRadius = 0.075f;
        var ball = s.Ball(new Vector2(0.3f, 2f));

        // In 0.2 s the ball falls about 0.2, enough to pass 1.9 and far too little to reach the
        // ground.
        s.Step(10);
        Assert.True(ball.Transform.Position.Y < 1.9f, "gravity moves the ball and its transform");
        s.Step(200);

        // Resting on the edge's rounded surface: ball radius + edge radius above the line (less the solver's slop).
        Assert.InRange(ball.Transform.Position.Y, 0.165f, 0.18f);
        Assert.InRange(ball.Velocity.Length(), 0, 0.01f);
        // Compared without tolerance: the transform must hold the body's own position, not a
        // smoothed one.
        Assert.Equal(ball.Position.Y, ball.Transform.Position.Y);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        using var s = new PhysicsTestScene();
        var ball = s.Ball(new Vector2(0, 100));
        ball.GravityScale = scale;
        // Drag would slow the fall. Without it, 50 steps make one second and the speed is 9.81
        // times the scale, so 24.525 for 2.5.
        ball.Drag = 0;

        s.Step(50);

        Assert.True(MathF.Abs(-9.81f * scale - ball.Velocity.Y) < 0.05f, $"velocity {ball.Velocity.Y}");
    }

    [Fact]
    public void SetMassOverridesDensityAndSurvivesTypeSwitches()
    {
        using var s = new PhysicsTestScene();
        var ball = s.Ball(new Vector2(0, 10), radius: 0.5f);
        Assert.Equal(1f, ball.Mass, 3); // the default mass, not π·0.25·density
        ball.Mass = 5;
        s.Step();
        Assert.Equal(5f, ball.Mass, 3);

        // A step follows each switch, so the set mass must outlast both the change of type and the
        // simulation in each state.
        ball.IsKinematic = true;
        s.Step();
        ball.IsKinematic = false;
        s.Step();

        Assert.Equal(5f, ball.Mass, 3);
        // The ball has been falling, so its velocity and gravity are cleared to leave the impulse
        // alone: 10 / 5 = 2. It is read without a step, so an impulse must change the velocity at
        // once.
        ball.Velocity = Vector2.Zero;
        ball.GravityScale = 0;
        ball.AddForce(new Vector2(10, 0), ForceMode2D.Impulse);
        Assert.Equal(2f, ball.Velocity.X, 3); // impulse / mass
        ball.UseAutoMass = true;
        s.Step();
        // Automatic mass is area times density: π·0.5² at a density of 1, about 0.785. It replaces
        // the 5 set earlier.
        Assert.Equal(MathF.PI * 0.25f, ball.Mass, 3);
    }

    [Fact]
    public void AnImpulseRightAfterTurningDynamicUsesTheRealMass()
    {
        // A pooled water particle: kinematic while waiting, then dynamic and launched in the same frame.
        using var s = new PhysicsTestScene();
        var ball = s.Ball(new Vector2(0, 50), radius: 0.1f);
        ball.Mass = 0.02f;
        ball.GravityScale = 0;
        ball.IsKinematic = true;
        s.Step(2);

        ball.IsKinematic = false;
        // No step separates the switch from the impulse, so the mass must be in force already. 0.1
        // / 0.02 gives 5; with a mass of 1 the ball would reach only 0.1.
        ball.AddForce(new Vector2(0.02f * 5f, 0), ForceMode2D.Impulse);
        s.Step();

        Assert.InRange(ball.Velocity.X, 4.9f, 5.1f);
    }

    [Fact]
    public void KinematicAndDynamicSwitchesKeepThePosition()
    {
        using var s = new PhysicsTestScene();
        var ball = s.Ball(new Vector2(1, 5));
        s.Step(20);
        var before = ball.Transform.Position;

        ball.IsKinematic = true;
        // A kinematic body still moves by its velocity, so the speed left from the fall must be
        // cleared or the ball would drift during the 30 steps.
        ball.Velocity = Vector2.Zero;
        s.Step(30);
        Assert.Equal(before, ball.Transform.Position);

        ball.IsKinematic = false;
        // Read before any step: the switch itself must not move the transform.
        Assert.Equal(before, ball.Transform.Position);
        Assert.Equal(new Vector2(before.X, before.Y), ball.Position);
        s.Step();
        Assert.True(ball.Transform.Position.Y < before.Y, "dynamic again: it falls on from where it was");
        // One step from rest falls about 9.81 · 0.02² ≈ 0.004, so anything near 0.01 would mean
        // leftover speed or a jump.
        Assert.True(before.Y - ball.Transform.Position.Y < 0.01f, "and does not jump");
    }

    [Fact]
    public void KinematicMovePositionPushesDynamicBodies()
    {
        using var s = new PhysicsTestScene();
        var pusher = s.Box(new Vector2(0, 0.5f), Vector2.One).SceneObject.AddComponent<Rigidbody2D>();
        pusher.BodyType = RigidbodyType2D.Kinematic;
        s.Box(new Vector2(0, -0.5f), new Vector2(20, 1), name: "floor");
        var ball = s.Ball(new Vector2(1.2f, 0.3f), radius: 0.3f);
        s.Step(20);

        for (int i = 1; i <= 25; i++)
        {
            // Each step moves the target by 0.04, a speed of 2 units/s, up to x = 1 after 25
            // steps.
            pusher.MovePosition(new Vector2(0.04f * i, 0.5f));
            s.Step();
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        // A move lasts for its own step only and must leave no velocity that would carry the
        // pusher on.
        Assert.Equal(Vector2.Zero, pusher.Velocity);
        // The pusher's right face ends at 1.5, which puts a ball of radius 0.3 at 1.8 or beyond;
        // 1.75 allows for slight overlap.
        Assert.True(ball.Transform.Position.X > 1.75f, $"ball at {ball.Transform.Position.X} was not pushed");
    }

    [Fact]
    public void GameCodeMovingTheTransformTeleportsTheBody()
    {
        using var s = new PhysicsTestScene();
        var ball = s.Ball(new Vector2(0, 0));
        ball.GravityScale = 0;
        s.Step();

        ball.Transform.Position = new Vector3(3, 4, 1);
        // The angle is given here in radians, while Rotation reads in degrees, hence 90 below.
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        s.Step();

        Assert.Equal(new Vector2(3, 4), ball.Position);
        Assert.Equal(90f, ball.Rotation, 2);
        Assert.Equal(1f, ball.Transform.Position.Z); // depth is left alone
    }

    /// <summary>
    /// At 0.02 s a step the ball covers 0.8 or 1.8 units, more than the stroke's 0.4 thickness plus
    /// the ball's 0.2 diameter. Checking for overlap only at the end of each step could miss the
    /// stroke altogether.
    /// </summary>
    [Theory]
    [InlineData(40f)]
    [InlineData(90f)]
    public void FastSmallBodyDoesNotTunnelThroughAThinMovingStroke(float speed)
    {
        using var s = new PhysicsTestScene();
        s.Box(new Vector2(0, -0.5f), new Vector2(20, 1), name: "floor");
        var stroke = s.Box(new Vector2(0, 3), new Vector2(6, 0.4f), name: "stroke").SceneObject.AddComponent<Rigidbody2D>();
        stroke.Mass = 100;
        var ball = s.Ball(new Vector2(0, 12));
        ball.Velocity = new Vector2(0, -speed);

        s.Step(40);

        Assert.True(ball.Transform.Position.Y > stroke.Transform.Position.Y,
            $"ball at {ball.Transform.Position.Y}, stroke at {stroke.Transform.Position.Y}");
    }

    [Fact]
    public void LayerMatrixLetsBodiesPassThrough()
    {
        using var s = new PhysicsTestScene();
        // Turns off only the pair of layers 0 and 9; the ball is on layer 0 and the real floor on
        // 8.
        s.Host.Context.Settings.SetLayersCollide2D(0, 9, false);
        s.Box(new Vector2(0, 0), new Vector2(10, 0.5f), layer: 9, name: "ghost floor");
        s.Box(new Vector2(0, -3), new Vector2(10, 0.5f), layer: 8, name: "real floor");
        var ball = s.Ball(new Vector2(0, 1));

        s.Step(150);

        // The real floor's top is at -2.75, so a ball of radius 0.1 rests near -2.65. The ghost
        // floor would have held it at 0.35.
        Assert.InRange(ball.Transform.Position.Y, -2.8f, -2.6f);
    }
}

public class MovingColliderTests
{
    /// <summary>
    /// The wall advances 0.1 or 0.24 a frame while it is only 0.1 thick, so the faster case steps
    /// clear of its own last position each frame.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(12f)]
    public void ColliderMovedByGameCodePushesBodiesInsteadOfJumpingThroughThem(float speed)
    {
        using var s = new PhysicsTestScene();
        s.Box(new Vector2(0, -0.5f), new Vector2(40, 1), name: "floor");
        var wall = s.Box(new Vector2(-1, 0.5f), new Vector2(0.1f, 1), name: "wall"); // no body: moved like a tweened obstacle
        var ball = s.Ball(new Vector2(0, 0.1f));
        s.Step(10);

        for (int i = 0; i < 40; i++)
        {
            wall.Transform.Position += new Vector3(speed * 0.02f, 0, 0);
            s.Step();
            Assert.True(ball.Transform.Position.X > wall.Transform.Position.X, $"frame {i}: ball at {ball.Transform.Position.X}, wall at {wall.Transform.Position.X}");
        }
        // 40 frames are 0.8 s, so the wall ends at 3 or 8.6. Contact with the ball must not push
        // it off the path set by game code.
        Assert.Equal(-1 + speed * 0.8f, wall.Transform.Position.X, 3);
        // The collider's shape must have followed the transform, not just the drawn object.
        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(wall.Transform.Position.X, 0.5f)));
    }
}

public class SleepAndRotationTests
{
    [Fact]
    public void RestingBodiesSleepAndWakeWhenHitOrMoved()
    {
        using var s = new PhysicsTestScene();
        s.Box(new Vector2(0, -0.5f), new Vector2(10, 1), name: "floor");
        var ball = s.Ball(new Vector2(0, 0.5f));
        s.Host.RunUntil(() => !ball.IsAwake, 200, () => ball.Velocity, "the ball falls asleep");

        var hammer = s.Ball(new Vector2(0, 2), name: "hammer");
        s.Host.RunUntil(() => ball.IsAwake, 100, () => hammer.Transform.Position, "the hit wakes it");

        // The ball has to be asleep again here, or the last assertion would hold without
        // SleepingAllowed having woken it.
        s.Host.RunUntil(() => !ball.IsAwake && !hammer.IsAwake, 300, () => (ball.Velocity, hammer.Velocity), "both rest");
        ball.SleepingAllowed = false;
        s.Step();
        Assert.True(ball.IsAwake);
    }

    [Fact]
    public void FixedRotationIgnoresTorqueWhileOthersSpin()
    {
        using var s = new PhysicsTestScene();
        var fixedBall = s.Ball(new Vector2(0, 0), 0.5f);
        fixedBall.GravityScale = 0;
        fixedBall.FixedRotation = true;
        var free = s.Ball(new Vector2(3, 0), 0.5f);
        free.GravityScale = 0;
        s.Step();

        fixedBall.AddTorque(5, ForceMode2D.Impulse);
        free.AddTorque(5, ForceMode2D.Impulse);
        s.Step(10);

        Assert.Equal(0f, fixedBall.AngularVelocity);
        Assert.Equal(0f, fixedBall.Rotation, 3);
        Assert.True(free.AngularVelocity > 0 && free.Rotation > 0, $"free ball: {free.AngularVelocity} degrees/s");
        var up = Vector3.Transform(Vector3.UnitX, free.Transform.Rotation);
        // The remainder folds whole turns away, since Rotation keeps counting past 360 while Atan2
        // stays within ±180: 370 against 10 differs by 360, which becomes 0. Despite its name,
        // `up` is the turned x axis.
        Assert.Equal(0, Math.IEEERemainder(free.Rotation - MathF.Atan2(up.Y, up.X) * 180 / MathF.PI, 360), 2); // the transform turned with it
    }
}
