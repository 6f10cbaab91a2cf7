/*
 * Times one water-into-cup scene in two simulations, one stepped directly on Aether and one
 * through the engine's 2D components. Run warms up both, alternates RunRaw and RunOurs for each
 * Setup, prints the fastest Result of each side, then picks the cheapest setup whose water passes
 * the quality limits and times it again with contact listeners. The scenes share constants,
 * geometry helpers and the spawn schedule, but friction, mass and velocity are written out in
 * both, so a change to one must be repeated in the other.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Testing;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Bench;

/// <summary>
/// Water pouring into a cup over a drawn stroke, built once through our physics layer and once straight on Aether,
/// stepped the same way. Prints the mean step cost of both, their ratio, and how believable the water stayed, for
/// the default solver settings and for the chosen ones.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public string Description => "600 water particles poured into a cup over a stroke: our 2D layer against raw Aether";

    public const int Particles = 600;
    /// <summary>
    /// SpawnStep releases two particles a step, so all 600 are out after step 299 and the last 200
    /// steps only let the water settle. Fewer than 300 steps would end the run mid-pour, and
    /// particles not yet released are left out of the quality figures.
    /// </summary>
    public const int Steps = 500;
    /// <summary>
    /// Both scenes step by this many seconds. RunOurs also uses it as the frame time and throws
    /// when a frame does not hold exactly one physics step.
    /// </summary>
    public const float Dt = 0.02f;
    public const float ParticleRadius = 0.1f;
    public const float CupHalfWidth = 3f;
    public const float CupFloor = -3f;
    public const float CupTop = 2.5f;
    public const float SpoutY = 4f;
    public const float PourSpeed = 6f;
    public const float StrokeEdgeRadius = 0.075f;

    /// <summary>Solver settings under test.</summary>
    public readonly record struct Setup(string Label, int VelocityIterations, int PositionIterations, bool Sleep, bool AdaptiveBullets);

    public static readonly Setup Default = new("default", 8, 3, true, false);

    /// <summary>
    /// Fewer iterations can make a step cheaper but leave more overlap unresolved, so Run checks
    /// these against the water of Default. The labels become output keys, with underscores for
    /// spaces, and identify the chosen setup, so they must be unique.
    /// </summary>
    public static readonly Setup[] Candidates =
    [
        new("vel6 pos2 bullets", 6, 2, true, true),
        new("vel4 pos2 bullets", 4, 2, true, true),
        new("vel3 pos1 bullets", 3, 1, true, true),
    ];

    /// <summary>What a run measured.</summary>
    public readonly record struct Result(double MeanStepMs, double MedianStepMs, double LastHundredMs, int Escaped, int Embedded, int Sleeping, float MeanOverlap, float MaxOverlap);

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        // A positive number as first argument sets the rounds per setup; no argument, text, 0 or a
        // negative number gives 3.
        int rounds = args.Count > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3;
        output.WriteLine($"physics.particles: {Particles} count");
        output.WriteLine($"physics.steps: {Steps} count");
        output.WriteLine($"physics.clock: {(ThreadClock.IsCpuTime ? "thread cpu time" : "wall clock")}");
        // Warm the JIT on both paths so the first measured run is not penalised.
        RunRaw(Default, 60);
        RunOurs(Default, 60);
        RunOurs(Default, 60, listen: true);

        var results = new List<(Setup Setup, Result Raw, Result Ours)>();
        foreach (var setup in new[] { Default }.Concat(Candidates))
        {
            // Interleaved rounds, best of each, so a noisy moment hurts neither side alone.
            Result raw = default, ours = default;
            for (int i = 0; i < rounds; i++)
            {
                var r = RunRaw(setup, Steps);
                var o = RunOurs(setup, Steps);
                // The first round must be taken unconditionally, because a default Result has a
                // mean of 0 that no real run could beat. The whole Result is kept, so the overlap
                // and escape figures come from the fastest round too.
                if (i == 0 || r.MeanStepMs < raw.MeanStepMs)
                    raw = r;
                if (i == 0 || o.MeanStepMs < ours.MeanStepMs)
                    ours = o;
            }
            results.Add((setup, raw, ours));
            string key = setup.Label.Replace(' ', '_');
            output.WriteLine($"physics.{key}.raw_mean_step: {raw.MeanStepMs:F3} ms");
            output.WriteLine($"physics.{key}.ours_mean_step: {ours.MeanStepMs:F3} ms");
            output.WriteLine($"physics.{key}.ratio: {ours.MeanStepMs / raw.MeanStepMs:F3} x");
            output.WriteLine($"physics.{key}.median_step: {ours.MedianStepMs:F3} (raw {raw.MedianStepMs:F3}) ms");
            output.WriteLine($"physics.{key}.median_ratio: {ours.MedianStepMs / raw.MedianStepMs:F3} x");
            output.WriteLine($"physics.{key}.ours_last100_step: {ours.LastHundredMs:F3} (raw {raw.LastHundredMs:F3}) ms");
            output.WriteLine($"physics.{key}.escaped: {ours.Escaped} (raw {raw.Escaped}) count");
            output.WriteLine($"physics.{key}.embedded_in_stroke: {ours.Embedded} (raw {raw.Embedded}) count");
            output.WriteLine($"physics.{key}.sleeping_at_end: {ours.Sleeping} (raw {raw.Sleeping}) count");
            output.WriteLine($"physics.{key}.mean_overlap: {ours.MeanOverlap:F3} (raw {raw.MeanOverlap:F3}) radii");
            output.WriteLine($"physics.{key}.max_overlap: {ours.MaxOverlap:F3} (raw {raw.MaxOverlap:F3}) radii");
        }
        // Believable: nothing escapes or sinks into the stroke, and the water is squeezed at most a little more
        // than with the default settings. The cheapest such setup wins.
        var reference = results[0].Ours;
        // For a reference mean of 0.04 radii the limit is 0.04 * 1.5 + 0.01 = 0.07. The 0.25 floor
        // keeps a small reference maximum from being too strict: 0.1 * 1.6 is only 0.16. The
        // default setup passes its own overlap limits, so it can win as well.
        var chosen = results
            .Where(r => r.Ours.Escaped == 0 && r.Ours.Embedded == 0 && r.Ours.MeanOverlap <= reference.MeanOverlap * 1.5f + 0.01f
                && r.Ours.MaxOverlap <= MathF.Max(reference.MaxOverlap * 1.6f, 0.25f))
            .OrderBy(r => r.Ours.MeanStepMs)
            .Select(r => r.Setup.Label)
            .FirstOrDefault();
        // Without a winner the search below matches no label and yields a tuple whose Label is
        // null, which skips the listener runs.
        output.WriteLine($"physics.chosen: {chosen ?? "none"}");
        // What the game pays on top: every particle listens for its first hit, as the water does.
        if (results.FirstOrDefault(r => r.Setup.Label == chosen) is { Setup.Label: not null } pick)
        {
            Result heard = default;
            for (int i = 0; i < rounds; i++)
            {
                var o = RunOurs(pick.Setup, Steps, listen: true);
                if (i == 0 || o.MeanStepMs < heard.MeanStepMs)
                    heard = o;
            }
            output.WriteLine($"physics.chosen_with_listeners.ours_mean_step: {heard.MeanStepMs:F3} ms");
            // The raw mean was measured without listeners, so this ratio holds the cost of the
            // layer and of the callbacks together.
            output.WriteLine($"physics.chosen_with_listeners.ratio_to_raw: {heard.MeanStepMs / pick.Raw.MeanStepMs:F3} x");
        }
        return 0;
    }

    /// <summary>Centre line of the stroke lying in the cup: a wave drawn across it.</summary>
    public static List<Vector2> StrokeCentre()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 36; i++)
        {
            // Gives 37 points 0.15 apart, with the ends 0.3 short of the walls. At i = 18, x is 0
            // and y is -3 + 0.9 = -2.1; the wave shifts y by at most 0.35, so the stroke starts
            // clear of the floor and drops onto it.
            float x = -2.7f + 5.4f * i / 36;
            pts.Add(new Vector2(x, CupFloor + 0.9f + 0.35f * MathF.Sin(x * 1.6f)));
        }
        return pts;
    }

    /// <summary>The stroke's outline, 0.4 wide: one side forward, the other back (the shape a drawn line gives).</summary>
    public static List<Vector2> StrokeOutline()
    {
        var centre = StrokeCentre();
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i < centre.Count; i++)
        {
            // The direction runs from the previous point to the next, clamped at the ends where
            // one neighbour is missing. A quarter turn to the left gives the offset: d = (1, 0)
            // becomes n = (0, 0.2), so the left side is the upper one.
            var d = Vector2.Normalize(centre[Math.Min(i + 1, centre.Count - 1)] - centre[Math.Max(i - 1, 0)]);
            var n = new Vector2(-d.Y, d.X) * 0.2f;
            left.Add(centre[i] + n);
            right.Add(centre[i] - n);
        }
        // Going back along the second side closes the loop without crossing it: 37 points out and
        // 37 back.
        right.Reverse();
        return [.. left, .. right];
    }

    /// <summary>Where particle i starts: it appears at the spout on step i / 2, alternating sides.</summary>
    public static Vector2 SpawnPoint(int i) => new(i % 2 == 0 ? 0.1f : -0.1f, SpoutY);

    /// <summary>
    /// Integer division releases pairs: 0 and 1 on step 0, 598 and 599 on step 299. A pair starts
    /// 0.2 apart, exactly two radii, so it does not overlap. The result must not fall as i grows,
    /// because the spawn loops stop at the first particle that is not yet due.
    /// </summary>
    public static int SpawnStep(int i) => i / 2;

    /// <summary>
    /// The outer wall faces are at 3.2 and the underside of the floor at -3.2, so a particle counts
    /// only when its centre is clearly beyond them.
    /// </summary>
    static bool Escaped(Vector2 p) => MathF.Abs(p.X) > CupHalfWidth + 0.3f || p.Y < CupFloor - 0.5f;

    /// <summary>
    /// The stroke moves during a run, so each particle is taken into the stroke's own frame, where
    /// the pieces still have their starting coordinates. Asking for half a radius of depth (0.05)
    /// keeps mere contact with the surface from counting.
    /// </summary>
    static int CountEmbedded(IEnumerable<Vector2> particles, List<Vector2[]> strokePieces, Func<Vector2, Vector2> toStrokeLocal)
    {
        int embedded = 0;
        foreach (var p in particles)
        {
            var local = toStrokeLocal(p);
            if (strokePieces.Any(piece => InsideDeep(piece, local, ParticleRadius * 0.5f)))
                embedded++;
        }
        return embedded;
    }

    /// <summary>
    /// The cross product over the edge length is the signed distance from that edge, positive on
    /// its left, so the corners must run counter-clockwise. For the edge (0, 0) to (2, 0) and p =
    /// (1, 0.3) it is 2 * 0.3 / 2 = 0.3.
    /// </summary>
    static bool InsideDeep(Vector2[] convex, Vector2 p, float depth)
    {
        for (int i = 0; i < convex.Length; i++)
        {
            var a = convex[i];
            var e = convex[(i + 1) % convex.Length] - a;
            float dist = (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) / e.Length();
            if (dist < depth)
                return false;
        }
        return true;
    }

    // ---- raw Aether ----

    static Result RunRaw(Setup setup, int steps)
    {
        // This setting is static and outlives the world, so it is set before the world is built
        // and turned on again after the loop.
        AetherSettings.AllowSleep = setup.Sleep;
        var world = new World(new AVector2(0, -9.81f));
        // Setups differ only in the velocity and position counts; the time-of-impact counts stay
        // at the library's values.
        var iterations = new SolverIterations
        {
            VelocityIterations = setup.VelocityIterations,
            PositionIterations = setup.PositionIterations,
            TOIVelocityIterations = AetherSettings.TOIVelocityIterations,
            TOIPositionIterations = AetherSettings.TOIPositionIterations,
            AutoClearForces = true,
        };

        // Each box is 0.2 thick and moved outward by half of that, which puts the inner faces at x
        // = -3 and 3 and the floor's top at -3. RunOurs builds the same three boxes.
        var cup = world.CreateBody(default, 0, BodyType.Static);
        cup.CreateRectangle(CupHalfWidth * 2 + 0.4f, 0.2f, 1, new AVector2(0, CupFloor - 0.1f));
        cup.CreateRectangle(0.2f, CupTop - CupFloor, 1, new AVector2(-CupHalfWidth - 0.1f, (CupTop + CupFloor) / 2));
        cup.CreateRectangle(0.2f, CupTop - CupFloor, 1, new AVector2(CupHalfWidth + 0.1f, (CupTop + CupFloor) / 2));

        // Aether polygons must be convex and the wavy outline is not, so it is cut up. The same
        // pieces serve the embedded count at the end.
        var pieces = PolygonDecomposer.Decompose(StrokeOutline());
        var stroke = world.CreateBody(default, 0, BodyType.Dynamic);
        foreach (var piece in pieces)
        {
            var f = stroke.CreatePolygon(new Vertices(piece.Select(p => new AVector2(p.X, p.Y))), 1);
            f.Friction = 0.4f;
        }
        // The edge as the engine's own capsules, so the two scenes cannot drift apart.
        var capsules = new List<LineCapsules.Capsule>();
        LineCapsules.Build(StrokeCentre(), Matrix3x2.Identity, StrokeEdgeRadius, capsules);
        foreach (var c in capsules)
        {
            var f = stroke.CreateFixture(LineCapsules.ToShape(c));
            f.Friction = 0.4f;
        }
        // This has to follow the last fixture, since it scales the ones already there. A particle
        // weighs about 3.14 * 0.1 * 0.1 = 0.031, so at 100 the stroke outweighs all 600, which
        // come to about 19.
        ScaleMass(stroke, 100);

        var particles = new Body[Particles];
        for (int i = 0; i < Particles; i++)
        {
            var b = world.CreateBody(SpawnPoint(i).ToAetherPublic(), 0, BodyType.Dynamic);
            var f = b.CreateCircle(ParticleRadius, 1);
            f.Friction = 0.3f;
            f.Restitution = 0.1f;
            // Disabled bodies keep creation out of the timed loop and stop the waiting particles
            // from colliding at the two spawn points.
            b.Enabled = false;
            particles[i] = b;
        }

        var times = new double[steps];
        int spawned = 0;
        for (int s = 0; s < steps; s++)
        {
            double start = ThreadClock.NowMs();
            while (spawned < Particles && SpawnStep(spawned) <= s)
            {
                var b = particles[spawned++];
                b.Enabled = true;
                b.LinearVelocity = new AVector2(0, -PourSpeed);
            }
            // A particle gets swept tests only while it covers more than its diameter in a step:
            // speed * 0.02 > 0.2, so above 10. It leaves the spout at 6 and has to fall some way
            // first. The check lies inside the timed span.
            if (setup.AdaptiveBullets)
                foreach (var b in particles)
                    if (b.Enabled)
                        b.IsBullet = b.LinearVelocity.Length() * Dt > ParticleRadius * 2;
            world.Step(Dt, ref iterations);
            times[s] = ThreadClock.NowMs() - start;
        }

        var positions = particles.Where(b => b.Enabled).Select(b => new Vector2(b.Position.X, b.Position.Y)).ToList();
        var strokePos = new Vector2(stroke.Position.X, stroke.Position.Y);
        float angle = stroke.Rotation;
        AetherSettings.AllowSleep = true;
        var overlap = Overlap(positions);
        return new Result(
            times.Average(),
            Median(times),
            times.Skip(Math.Max(0, steps - 100)).Average(),
            positions.Count(Escaped),
            CountEmbedded(positions, pieces, p => Rotate(p - strokePos, -angle)),
            particles.Count(b => b.Enabled && !b.Awake),
            overlap.Mean,
            overlap.Max);
    }

    /// <summary>Gives the body the wanted mass by scaling every fixture's density, so inertia stays consistent.</summary>
    static void ScaleMass(Body body, float mass)
    {
        // Read once, so that all fixtures get the same factor: going from mass 4 to 100 multiplies
        // each density by 25. The body takes on the new mass and inertia only at ResetMassData.
        float current = body.Mass;
        foreach (var f in body.FixtureList)
            f.Shape.Density *= mass / current;
        body.ResetMassData();
    }

    /// <summary>Mean and largest overlap of touching particles, in radii: how much the water is squeezed.</summary>
    static (float Mean, float Max) Overlap(List<Vector2> particles)
    {
        float sum = 0, max = 0;
        int pairs = 0;
        // With the particles sorted by x, the inner loop can stop at the first one a diameter or
        // more to the right, as later ones are no nearer. This avoids testing all 179,700 pairs.
        var sorted = particles.OrderBy(p => p.X).ToList();
        for (int i = 0; i < sorted.Count; i++)
            for (int j = i + 1; j < sorted.Count && sorted[j].X - sorted[i].X < ParticleRadius * 2; j++)
            {
                float d = Vector2.Distance(sorted[i], sorted[j]);
                if (d >= ParticleRadius * 2)
                    continue;
                // Centres 0.15 apart give (0.2 - 0.15) / 0.1 = 0.5 radii; coinciding centres give
                // the maximum, 2.
                float o = (ParticleRadius * 2 - d) / ParticleRadius;
                sum += o;
                max = MathF.Max(max, o);
                pairs++;
            }
        return (pairs == 0 ? 0 : sum / pairs, max);
    }

    /// <summary>
    /// Sorts a copy, because the caller still needs the step order for the mean of the last
    /// hundred. An even count takes the upper middle value: index 250 of 500.
    /// </summary>
    static double Median(double[] times)
    {
        var sorted = times.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Turns counter-clockwise for a positive angle in radians, so (1, 0) by pi / 2 gives (0, 1).
    /// Callers pass -angle to undo the stroke's rotation.
    /// </summary>
    static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // ---- our layer ----

    static Result RunOurs(Setup setup, int steps, bool listen = false)
    {
        using var host = new HeadlessHost();
        host.FrameDelta = Dt; // one fixed step a frame
        host.Step();
        var timer = new StepTimer();
        host.Context.AddSystem(timer.Before);
        host.Context.AddSystem(timer.After);
        Physics2D.VelocityIterations = setup.VelocityIterations;
        Physics2D.PositionIterations = setup.PositionIterations;
        Physics2D.AllowSleep = setup.Sleep;
        var detection = setup.AdaptiveBullets ? CollisionDetectionMode2D.Continuous : CollisionDetectionMode2D.Discrete;

        var cupMaterial = new PhysicsMaterial2D(0.2f, 0);
        Box(new Vector2(0, CupFloor - 0.1f), new Vector2(CupHalfWidth * 2 + 0.4f, 0.2f), cupMaterial);
        Box(new Vector2(-CupHalfWidth - 0.1f, (CupTop + CupFloor) / 2), new Vector2(0.2f, CupTop - CupFloor), cupMaterial);
        Box(new Vector2(CupHalfWidth + 0.1f, (CupTop + CupFloor) / 2), new Vector2(0.2f, CupTop - CupFloor), cupMaterial);

        var strokeMaterial = new PhysicsMaterial2D(0.4f, 0);
        var mesh = new SceneObject("Mesh");
        var edge = mesh.AddComponent<EdgeCollider2D>();
        edge.Points = StrokeCentre().ToArray();
        edge.EdgeRadius = StrokeEdgeRadius;
        var polygon = mesh.AddComponent<PolygonCollider2D>();
        polygon.SetPath(0, StrokeOutline());
        var stroke = mesh.AddComponent<Rigidbody2D>();
        stroke.SharedMaterial = strokeMaterial;
        stroke.Mass = 100;
        stroke.CollisionDetection = CollisionDetectionMode2D.Discrete; // as in the raw scene: only the water gets swept tests

        var waterMaterial = new PhysicsMaterial2D(0.3f, 0.1f);
        var particles = new Rigidbody2D[Particles];
        for (int i = 0; i < Particles; i++)
        {
            var o = new SceneObject("water") { Tag = "Water" };
            o.Transform.Position = new System.Numerics.Vector3(SpawnPoint(i), 0);
            // Deactivated before its components are added, so a waiting particle stays out of the
            // simulation until the spawn loop, like the disabled bodies in RunRaw.
            o.SetActive(false);
            var c = o.AddComponent<CircleCollider2D>();
            c.Radius = ParticleRadius;
            c.SharedMaterial = waterMaterial;
            var rb = o.AddComponent<Rigidbody2D>();
            if (listen)
                o.AddComponent<FirstHit>();
            rb.UseAutoMass = true;
            rb.AngularDrag = 0;
            rb.CollisionDetection = detection;
            particles[i] = rb;
        }

        var times = new double[steps];
        int spawned = 0;
        for (int s = 0; s < steps; s++)
        {
            // Activation happens outside the physics step, so it is timed here and added to
            // LastMs. That matches the span RunRaw measures and leaves out the rest of the
            // engine's frame.
            double start = ThreadClock.NowMs();
            while (spawned < Particles && SpawnStep(spawned) <= s)
            {
                var rb = particles[spawned++];
                rb.SceneObject.SetActive(true);
                rb.Velocity = new Vector2(0, -PourSpeed);
            }
            double spawnMs = ThreadClock.NowMs() - start;
            timer.Reset();
            host.Step();
            // LastMs holds only the latest step: two steps in a frame would lose the first one's
            // cost, and none would leave the previous frame's value in place.
            if (timer.Steps != 1)
                throw new InvalidOperationException($"expected one physics step a frame, got {timer.Steps}");
            times[s] = spawnMs + timer.LastMs;
        }

        var positions = particles.Where(p => p.SceneObject.ActiveSelf).Select(p => p.Position).ToList();
        var pieces = PolygonDecomposer.Decompose(StrokeOutline());
        var strokePos = stroke.Position;
        // The layer's rotation is in degrees, unlike the raw body's, and Rotate takes radians.
        float angle = stroke.Rotation * MathF.PI / 180;
        Physics2D.AllowSleep = true;
        var overlap = Overlap(positions);
        return new Result(
            times.Average(),
            Median(times),
            times.Skip(Math.Max(0, steps - 100)).Average(),
            positions.Count(Escaped),
            CountEmbedded(positions, pieces, p => Rotate(p - strokePos, -angle)),
            particles.Count(p => p.SceneObject.ActiveSelf && !p.IsAwake),
            overlap.Mean,
            overlap.Max);
    }

    /// <summary>Notes the first thing a particle touches, the way the water's splash does.</summary>
    sealed class FirstHit : Component
    {
        public bool Hit;

        protected override void OnCollisionBegin2D(Collision2D collision)
        {
            // Water touching water is ignored, so a particle keeps looking until it meets
            // something else. A missing collider counts as a hit, since null does not equal the
            // tag.
            if (Hit || collision.OtherCollider?.SceneObject.Tag == "Water")
                return;
            Hit = true;
        }
    }

    static void Box(Vector2 centre, Vector2 size, PhysicsMaterial2D material)
    {
        var o = new SceneObject("cup");
        o.Transform.Position = new System.Numerics.Vector3(centre, 0);
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = size;
        b.SharedMaterial = material;
    }

    /// <summary>Two systems around the 2D world (which runs at order -100) that time its fixed step.</summary>
    sealed class StepTimer
    {
        double _start;

        public int Steps { get; private set; }
        public double LastMs { get; private set; }
        public IEngineSystem Before { get; }
        public IEngineSystem After { get; }

        public StepTimer()
        {
            // The orders -101 and -99 leave just the world's step between the two clock reads, as
            // long as no other system runs at an order from -101 to -99.
            Before = new Hook(-101, () => _start = ThreadClock.NowMs());
            After = new Hook(-99, () =>
            {
                LastMs = ThreadClock.NowMs() - _start;
                Steps++;
            });
        }

        /// <summary>
        /// Called before each frame so that Steps counts that frame alone; LastMs stays until the
        /// next step overwrites it.
        /// </summary>
        public void Reset() => Steps = 0;

        sealed class Hook(int order, Action onStep) : IEngineSystem
        {
            public int Order => order;

            public void FixedStep(float dt) => onStep();
        }
    }
}

/// <summary>
/// Both libraries have a Vector2 and the bare name here means the System.Numerics one, so spawn
/// points are converted before Aether takes them. File scope keeps the extension out of the other
/// benchmarks.
/// </summary>
file static class BenchVectors
{
    public static AVector2 ToAetherPublic(this Vector2 v) => new(v.X, v.Y);
}
