/*
 * Pins down when collision and trigger callbacks fire and that each begin is matched by one end.
 * Tests place boxes and balls in a PhysicsTestScene, attach a ContactRecorder to the objects of
 * interest, step the world and then compare the recorded events. The harder cases change the world
 * while contacts are open, by pooling, destroying, switching body types or loading another scene.
 * Contacts are noticed during steps, so changes are followed by a few steps before the log is
 * read.
 */
using System.Numerics;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class ContactCallbackTests
{
    [Fact]
    public void CollisionBeginAndEndReachBothObjectsWithContactPoints()
    {
        using var s = new PhysicsTestScene();
        var floor = s.Box(new Vector2(0, -0.5f), new Vector2(10, 1), name: "floor");
        var floorLog = floor.SceneObject.AddComponent<ContactRecorder>();
        var ball = s.Ball(new Vector2(0.5f, 1f));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();

        s.Step(60);

        // One event in sixty steps: a contact that goes on is not reported again. Each side is
        // told about the other's collider, the ball about the floor and the floor about the ball.
        Assert.Equal([("collision+", (Collider2D)floor)], ballLog.Events);
        Assert.Equal([("collision+", ball.GetComponent<Collider2D>()!)], floorLog.Events);
        var hit = ballLog.Collisions[0];
        Assert.Same(ball.GetComponent<Collider2D>(), hit.Collider);
        Assert.Same(floor.SceneObject, hit.SceneObject);
        Assert.True(hit.ContactCount >= 1);
        Assert.Equal(0.5f, hit.GetContact(0).Point.X, 2);
        Assert.Equal(0f, hit.GetContact(0).Point.Y, 1);
        Assert.Equal(1f, hit.GetContact(0).Normal.Y, 3); // from the floor towards the ball
        // The same contact seen from the floor has its normal turned round, since the normal
        // points towards the object that receives the callback.
        Assert.Equal(-1f, floorLog.Collisions[0].GetContact(0).Normal.Y, 3);
        Assert.True(hit.RelativeVelocity.Y < -1, "it was falling onto the floor");

        // Moving the ball through its transform breaks the contact, and the following steps report
        // the end to both sides.
        ball.Transform.Position = new Vector3(0.5f, 3, 0);
        s.Step(2);

        Assert.Equal(("collision-", (Collider2D)floor), ballLog.Events[^1]);
        Assert.Equal(2, floorLog.Events.Count);
    }

    [Fact]
    public void CallbacksMayCreateAndDestroyBodies()
    {
        using var s = new PhysicsTestScene();
        var zone = s.Box(new Vector2(0, 0), new Vector2(4, 1), name: "zone");
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<ContactRecorder>();
        var spawned = new List<Rigidbody2D>();
        // Runs inside the trigger's begin callback, so a body is destroyed and another one created
        // while contacts are being reported.
        log.OnEnter = other =>
        {
            // The replacements are named "spawned", so this guard keeps one from being replaced in
            // turn should it reach the zone.
            if (other.SceneObject.Name != "ball")
                return;
            SceneObject.Destroy(other.SceneObject);
            // The zone ends at x = 2, so a ball made at x = 3 starts outside it and adds no
            // trigger events.
            var b = s.Ball(new Vector2(3, 0), name: "spawned");
            b.Velocity = new Vector2(0, 5);
            spawned.Add(b);
        };
        for (int i = 0; i < 5; i++)
            s.Ball(new Vector2(-1.5f + 0.7f * i, 1 + i * 0.5f));

        s.Step(100);

        Assert.Equal(5, spawned.Count);
        // They start at 5 upwards, so a speed below 4.5 shows that gravity has acted on them.
        Assert.All(spawned, b => Assert.True(b.Velocity.Y < 4.5f, "spawned bodies simulate"));
        Assert.Equal(5, log.Events.Count(e => e.Kind == "trigger+"));
        // The balls were destroyed while inside the zone, yet each one still gets its end, which
        // brings every balance to 0.
        Assert.Equal(5, log.Events.Count(e => e.Kind == "trigger-"));
        Assert.All(log.Balance("trigger").Values, v => Assert.Equal(0, v));
    }

    [Fact]
    public void PoolingInsideACallbackAndLateListenersKeepBeginsAndEndsPaired()
    {
        using var s = new PhysicsTestScene();
        var zone = s.Box(new Vector2(0, 0), new Vector2(4, 2), name: "zone");
        zone.IsTrigger = true;
        var catcher = s.Box(new Vector2(0, -0.5f), new Vector2(4, 0.2f), name: "catcher");
        var catcherLog = catcher.SceneObject.AddComponent<ContactRecorder>();
        var balls = Enumerable.Range(0, 6).Select(i => s.Ball(new Vector2(-1.5f + 0.6f * i, 0.5f), name: $"ball{i}")).ToList();
        s.Step(30); // resting on the catcher inside the zone; nobody listens on the zone yet

        // A listener that arrives late hears no end for contacts that began before it.
        var late = zone.SceneObject.AddComponent<ContactRecorder>();
        // This contact began before the recorder was added, so its end must stay unheard; a lone
        // end would leave the balance at -1.
        balls[0].Transform.Position = new Vector3(10, 0, 0);
        s.Step(3);
        Assert.True(late.Events.Count == 0, string.Join("; ", late.Events.Select(e => e.Kind + " " + e.Other.Name)));

        // Returning a ball to the pool from inside its own collision callback ends its contact exactly once.
        balls[2].SceneObject.AddComponent<PoolOnHit>();
        balls[2].Transform.Position = new Vector3(0f, 1.2f, 0); // drops into the gap between two resting balls
        s.Step(2);
        // The two steps let the end caused by lifting the ball off the catcher reach the log
        // first. Clearing it then leaves only the events of the new landing.
        catcherLog.Events.Clear();
        s.Step(60);

        Assert.False(balls[2].SceneObject.ActiveSelf);
        var own = balls[2].GetComponent<Collider2D>()!;
        Assert.Equal([("collision+", own), ("collision-", own)], catcherLog.Events.Where(e => e.Other == own));
        Assert.All(catcherLog.Balance("collision").Values, v => Assert.InRange(v, 0, 1));
    }

    /// <summary>Deactivates its object as soon as it hits something, as a pooled particle returning itself would.</summary>
    sealed class PoolOnHit : Component
    {
        protected internal override void OnCollisionBegin2D(Collision2D collision) => SceneObject.SetActive(false);
    }

    /// <summary>
    /// Listens for triggers only. Placed on a solid floor it gives the world no reason to track
    /// collisions there.
    /// </summary>
    sealed class TriggerCounter : Component
    {
        public int Count;

        protected internal override void OnTriggerBegin2D(Collider2D other) => Count++;
    }

    [Fact]
    public void Touches_are_tracked_only_for_enabled_listeners_of_their_kind()
    {
        using var s = new PhysicsTestScene();
        var world = PhysicsWorld2D.For(s.Host.Context);
        var floor = s.Box(new Vector2(0, -0.5f), new Vector2(10, 1), name: "floor");
        floor.SceneObject.AddComponent<TriggerCounter>(); // a glass's counter on its solid walls
        var ball = s.Ball(new Vector2(0, 0.5f));
        var recorder = ball.SceneObject.AddComponent<ContactRecorder>();
        recorder.Enabled = false;
        s.Step(60);
        // The ball rests on the floor, but no pair is kept: the floor's listener wants triggers,
        // and the ball's recorder is disabled.
        Assert.Equal(0, world.ContactPairCount);
        Assert.Empty(recorder.Events);

        // Switched on while resting: it hears the next touch, the landing after a hop.
        recorder.Enabled = true;
        ball.Velocity = new Vector2(0, 3);
        s.Step(60);
        // The hop ends a touch that was never tracked, so no end is reported and the landing is
        // the single event.
        Assert.Equal(["collision+"], recorder.Events.Select(e => e.Kind));
        Assert.Equal(1, world.ContactPairCount);
    }

    [Fact]
    public void TriggerBeginAndEndPairUpExactlyUnderPooling()
    {
        using var s = new PhysicsTestScene();
        // A kinematic glass with a trigger inside and a floor to hold the water.
        var glass = s.Box(new Vector2(0, 0), new Vector2(2, 2), name: "glass");
        glass.IsTrigger = true;
        glass.SceneObject.AddComponent<Rigidbody2D>().IsKinematic = true;
        var count = glass.SceneObject.AddComponent<ContactRecorder>();
        s.Box(new Vector2(0, -1.1f), new Vector2(3, 0.2f), name: "bottom");
        s.Box(new Vector2(-1.1f, 0), new Vector2(0.2f, 3), name: "left");
        s.Box(new Vector2(1.1f, 0), new Vector2(0.2f, 3), name: "right");
        var particles = new List<Rigidbody2D>();
        // Rows of six, from x = -0.6 to 0.6 and from y = 1.6 upwards, so all forty start above the
        // trigger and fall into it.
        for (int i = 0; i < 40; i++)
            particles.Add(s.Ball(new Vector2(-0.6f + (i % 6) * 0.24f, 1.6f + (i / 6) * 0.25f), name: $"water{i}"));
        var colliders = particles.Select(p => p.GetComponent<Collider2D>()!).ToList();
        s.Step(100);
        Assert.Equal(40, count.Events.Count(e => e.Kind == "trigger+"));

        for (int round = 0; round < 12; round++)
        {
            // Each round handles one quarter of the particles, those with i % 4 equal to round %
            // 4. Over twelve rounds every quarter gets three turns and always meets the same case
            // below.
            for (int i = round % 4; i < particles.Count; i += 4)
            {
                var p = particles[i];
                if (p.IsDestroyed || !p.SceneObject.ActiveSelf)
                    continue;
                switch (i % 4)
                {
                    case 0: // returned to the pool and rented again at once, in place
                        p.SceneObject.SetActive(false);
                        p.SceneObject.SetActive(true);
                        break;
                    case 1: // returned to the pool; rented again above the glass a few frames later
                        p.SceneObject.SetActive(false);
                        p.Transform.Position = new Vector3(0, 1.8f, 0);
                        break;
                    case 2:
                        // This quarter comes up in rounds 2, 6 and 10, so its ten particles stay
                        // untouched until round 10 and are then all destroyed.
                        if (round >= 8)
                            SceneObject.Destroy(p.SceneObject);
                        break;
                    case 3: // stopped and simulated again within the frame: no end, no new begin
                        p.IsKinematic = true;
                        p.Velocity = Vector2.Zero;
                        p.IsKinematic = false;
                        break;
                }
            }
            s.Step(3);
            // Particles switched off in an odd round return here, three steps after they left. The
            // destroyed check comes first so that the object of a destroyed body is not asked for
            // its state.
            foreach (var p in particles.Where(p => !p.IsDestroyed && !p.SceneObject.ActiveSelf && round % 2 == 1))
                p.SceneObject.SetActive(true);
            s.Step(20);
        }
        foreach (var p in particles.Where(p => !p.IsDestroyed && !p.SceneObject.ActiveSelf))
            p.SceneObject.SetActive(true);
        s.Step(60);

        // The glass starts to play (turns dynamic) while it holds water: nothing leaves, nothing enters.
        int Water() => count.Events.Count(e => colliders.Contains(e.Other));
        int before = Water();
        var glassBody = glass.GetComponent<Rigidbody2D>()!;
        // Without gravity the glass stays in place once it is dynamic, so a new event could only
        // come from the change of body type.
        glassBody.GravityScale = 0;
        glassBody.IsKinematic = false;
        s.Step(10);
        Assert.Equal(before, Water());

        var balance = count.Balance("trigger");
        foreach (var (p, collider) in particles.Zip(colliders))
        {
            bool inside = !p.IsDestroyed && p.SceneObject.ActiveInHierarchy && glass.OverlapPoint(p.Position);
            // A particle inside the glass must have exactly one open begin. One that is outside or
            // destroyed must have as many ends as begins.
            Assert.True(balance.GetValueOrDefault(collider) == (inside ? 1 : 0), $"{p.Name}: balance {balance.GetValueOrDefault(collider)}, inside {inside}");
        }
        Assert.Equal(30, colliders.Sum(c => balance.GetValueOrDefault(c))); // ten destroyed, the rest back in the glass
        foreach (var c in colliders.Where((_, i) => i % 4 == 3))
            Assert.Single(count.Events, e => e.Other == c);
    }
}

/// <summary>
/// Loads one stage over another and checks that the physics world keeps nothing of the first: no
/// colliders at the old spot, no contact pairs and no bodies. It then drops a ball to show that the
/// new stage simulates.
/// </summary>
public class PhysicsSceneChangeTests
{
    [Fact]
    public void LoadingAnotherStageLeavesNoBodiesOrContactsBehind()
    {
        using var s = new PhysicsTestScene();
        s.Host.Context.Scenes.RegisterCode("StageA", _ =>
        {
            var glass = s.Box(new Vector2(0, 0), new Vector2(2, 2), name: "glass");
            glass.IsTrigger = true;
            glass.SceneObject.AddComponent<ContactRecorder>();
            for (int i = 0; i < 10; i++)
                s.Ball(new Vector2(-0.5f + 0.1f * i, 0.5f));
        });
        s.Host.Context.Scenes.RegisterCode("StageB", _ => s.Box(new Vector2(0, -1), new Vector2(4, 0.2f), name: "floor"));
        s.Host.LoadScene("StageA");
        s.Step(5);
        Assert.True(Physics2D.OverlapPointAll(new Vector2(0, 0.5f)).Length > 1);
        var world = PhysicsWorld2D.For(s.Host.Context);
        // Each of the ten balls lies in the trigger, and the glass has a listener, so there is at
        // least one pair per ball.
        Assert.True(world.ContactPairCount >= 10);

        s.Host.LoadScene("StageB");
        s.Step(5);

        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(0, 0.5f)));
        Assert.Equal(0, world.ContactPairCount);
        // The floor of the new stage has a collider but no Rigidbody2D, so it does not count as a
        // body.
        Assert.Equal(0, world.BodyCount);
        // The ray comes down from y = 5 and would meet a leftover glass, whose top is at y = 1,
        // before the floor.
        Assert.Equal("floor", Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY).Collider!.Name);
        var ball = s.Ball(new Vector2(0, 0));
        s.Step(60);
        // The floor's top is at -1 + 0.1 = -0.9, and the ball comes to rest with its centre about
        // 0.1 above that, near -0.8.
        Assert.InRange(ball.Transform.Position.Y, -0.85f, -0.75f);
    }
}
