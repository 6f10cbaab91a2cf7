/*
 * Runs lava pools in a headless host and judges them by particle counts, positions and materials.
 * The tests of whole stages go through StagePlayFixture: they load a stage, hand it the stored
 * strokes with Play, then step or wait for a condition. The two that need only a pool build a
 * small scene by hand and step it at 0.02 s a frame. Every test makes and disposes its own fixture
 * or host, and the helpers at the top read the live stage, so their answers hold only for the
 * moment of the call.
 */
using System.Numerics;
using App.Core;
using App.Tarsk;
using Engine;
using Engine.ParticleWater;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Game;

/// <summary>
/// Lava as a stage part: water hardens it into stone that holds water up, molten lava burns the onlooker and
/// loses the stage, lava in a glass is not water, and a seed replays the same.
/// </summary>
public class LavaTests
{
    static LavaPool PoolOf(StagePlayFixture f) => f.Stage.Container.GetComponentInChildren<LavaPool>()!;

    /// <summary>
    /// Takes the pending state as well as the one after it, so a wait still ends if the controller
    /// has already moved on when it is polled.
    /// </summary>
    static bool Lost(StagePlayFixture f) => f.Controller.Status is kInGameStatus.WillGameOver or kInGameStatus.Retry;

    static bool Cleared(StagePlayFixture f) => f.Controller.Status is kInGameStatus.WillClear or kInGameStatus.Clear;

    [Fact]
    public void Water_poured_on_lava_hardens_a_crust_that_carries_it_over_to_the_glass()
    {
        using var f = new StagePlayFixture("Showcase/Lava");
        var pool = PoolOf(f);
        // Kept as the baseline for the last count: hardening turns lava into stone and must
        // neither add nor drop particles.
        var molten = pool.MoltenCount;
        Assert.True(molten >= 30, $"the pit holds {molten} lava particles");
        Assert.Equal(0, pool.StoneCount);
        f.Play(StagePlayFixture.SolutionOf("Showcase/Lava"));
        var steamed = false;
        var steam = pool.GetComponentsInChildren<ParticleSystem>();
        f.Host.RunUntil(() =>
        {
            // Sampled on every poll and latched, because the steam may have stopped again by the
            // time the stage is decided.
            steamed |= steam.Any(s => s.IsPlaying);
            // Stopping on a loss too makes a failed stage fail at the next assertion instead of
            // using up the 1200 steps.
            return Cleared(f) || Lost(f);
        }, 1200, () => (f.Controller.Status, f.Stage.Glasses[0].WaterCount, pool.StoneCount), "the glass filled across the stone");
        Assert.True(Cleared(f));
        Assert.True(steamed, "no steam where water met lava");
        // The crust is stone: frozen, fixed in place and drawn as stone; the lava under it is still molten.
        var stone = pool.Particles.Where(p => p.IsFrozen).ToList();
        Assert.True(stone.Count >= 10, $"{stone.Count} stone particles");
        Assert.All(stone, p => Assert.Equal(RigidbodyType2D.Static, p.GetComponent<Rigidbody2D>()!.BodyType));
        var stoneLook = pool.GetComponentInChildren<LavaEvents>()!.StoneMaterial;
        Assert.NotNull(stoneLook);
        Assert.All(stone, p => Assert.Same(stoneLook, p.GetComponent<Renderer>()!.SharedMaterial));
        // With 30 particles at the start and 10 turned to stone, 20 must still be molten.
        Assert.True(pool.MoltenCount > 0 && pool.MoltenCount + pool.StoneCount == molten);
        // The stone lies on top of the lava, not under it.
        var crust = stone.Average(p => p.Transform.Position.Y);
        var below = pool.Particles.Where(p => !p.IsFrozen).Average(p => p.Transform.Position.Y);
        Assert.True(crust > below, $"stone at {crust}, lava at {below}");
    }

    [Fact]
    public void Stone_is_solid_a_ball_dropped_on_it_rests_on_top()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = AssetLocator.Find(), LogToFile = false }) { FrameDelta = 0.02f };
        host.Context.MakeCurrent();
        host.Step();
        var pool = SceneObject.Instantiate(Resources.Load<SceneObject>("Lava/LavaPool")!).GetComponent<LavaPool>()!;
        var floor = new SceneObject("floor");
        // Half of the 0.5 height above -0.25 puts the floor's upper face at y = 0.
        floor.Transform.Position = new Vector3(0, -0.25f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(6, 0.5f);
        // 30 steps of 0.02 s give the lava 0.6 s to settle, so the top measured next is that of a
        // pool at rest.
        host.Step(30);
        var events = pool.GetComponentInChildren<LavaEvents>()!;
        var top = pool.Particles.Max(p => p.Transform.Position.Y);
        // Hardens only the surface: particles whose centre is within 0.05 of the highest one. The
        // top is measured once before the loop, so the limit stays the same for every particle.
        foreach (var p in pool.Particles)
            if (p.Transform.Position.Y > top - 0.05f) events.Harden(p, p.Transform.Position);
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0.05f, top + 1.5f, 0);
        ball.AddComponent<Rigidbody2D>().Mass = 5f; // far heavier than the lava beneath
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f;
        host.Step(150);
        // The top is a particle's centre, not its surface. The ball's own radius takes 0.1 of the
        // gap, which leaves 0.05 to 0.15 for the stone under it; a ball that sank into the lava
        // would end below the range.
        Assert.InRange(ball.Transform.Position.Y, top + 0.15f, top + 0.25f);
    }

    [Fact]
    public void Lava_reaching_the_onlooker_burns_them_and_the_stage_is_lost()
    {
        using var f = new StagePlayFixture("Showcase/LavaBurn");
        var chara = f.Stage.Chara!;
        var charred = chara.GetComponent<Charred>()!;
        var look = chara.GetComponentsInChildren<Renderer>(); // the faces not shown keep their own look
        f.Play(StagePlayFixture.SolutionOf("Showcase/LavaBurn"));
        // Waits for the burn itself and not for the status, because the checks that follow need
        // the moment between the burn and the miss.
        f.Host.RunUntil(() => PoolOf(f).Burnt.Count > 0, 600, () => PoolOf(f).MoltenCount, "the onlooker burnt");
        Assert.True(charred.IsCharred);
        var burnt = Resources.Load<Material>("Chara/CharredMaterial");
        Assert.NotNull(burnt);
        Assert.All(look, r => Assert.All(r.SharedMaterials, m => Assert.Same(burnt, m)));
        // Still in play a moment, so the burn is seen; then a miss like any other.
        Assert.Equal(kInGameStatus.Playing, f.Controller.Status);
        f.Host.RunUntil(() => Lost(f), 120, () => f.Controller.Status, "the miss");
        f.Host.Step(60);
        // and the figure stays burnt through the miss (the sad clip would paint its body back)
        Assert.Same(burnt, chara.Transform.Find("Body")!.GetComponent<Renderer>()!.SharedMaterial);
        Assert.Equal(0, f.Stage.Glasses[0].WaterCount);
    }

    [Fact]
    public void Lava_in_a_glass_does_not_count_as_water()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsRoot = AssetLocator.Find(), LogToFile = false }) { FrameDelta = 0.02f };
        host.Context.MakeCurrent();
        host.Step();
        var table = new SceneObject("table");
        // The table's upper face is at y = 0 (-0.125 plus half of 0.25), which is the lower bound
        // of the count below.
        table.Transform.Position = new Vector3(0, -0.125f, 0);
        table.AddComponent<BoxCollider2D>().Size = new Vector2(3, 0.25f);
        var glass = SceneObject.Instantiate(Resources.Load<SceneObject>("Glass/Glass")!).GetComponent<Glass>()!;
        var pool = SceneObject.Instantiate(Resources.Load<SceneObject>("Lava/LavaPool")!, new Vector3(0, 0.2f, 0), Quaternion.Identity)
            .GetComponent<LavaPool>()!;
        host.Step(100);
        var inside = pool.Particles.Count(p => MathF.Abs(p.Transform.Position.X) < 0.6f && p.Transform.Position.Y is > 0 and < 1.7f);
        // Without this check the test would also pass if the lava had missed the glass, since an
        // empty glass holds no water either.
        Assert.True(inside >= 8, $"{inside} lava particles in the glass");
        Assert.Equal(0, glass.WaterCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_seed_replays_the_same_lava(int seed)
    {
        (int, int, float) Run()
        {
            // Builds the whole stage anew on each call, so two equal results come from the seed
            // and not from state carried over.
            using var f = new StagePlayFixture("Showcase/Lava", seed);
            f.Play(StagePlayFixture.SolutionOf("Showcase/Lava"));
            f.Host.Step(180);
            var pool = PoolOf(f);
            // Boils all positions down to one number. X weighs three times as much as Y, so a
            // shift of 0.1 right and 0.1 down changes the sum by 0.2 instead of cancelling out.
            // The tuples are compared exactly, with no tolerance.
            return (pool.StoneCount, f.Stage.Glasses[0].WaterCount, pool.Particles.Sum(p => p.Transform.Position.X * 3 + p.Transform.Position.Y));
        }
        var first = Run();
        // Makes sure the water has met the lava by now; two runs in which nothing happened would
        // be equal too.
        Assert.True(first.Item1 > 0);
        Assert.Equal(first, Run());
    }
}
