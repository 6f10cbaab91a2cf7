/*
 * Checks that scenes load and unload on a later frame, in a fixed order, and that failing handlers
 * or systems do not stop them. NewHost registers scenes A, B and C as code that builds one root
 * object with a Marker, and subscribes to the load and unload events. Object hooks and scene
 * events go to the same static list, so their order relative to each other can be compared.
 * SceneManager.LoadScene returns an operation that completes in a later Step, while the host's
 * LoadScene hands back the finished scene.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class SceneTests
{
    sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it outlives the host of a test; NewHost empties it before it registers
        /// anything.
        /// </summary>
        public static readonly List<string> Events = new();
        protected internal override void OnCreate() => Events.Add($"create {SceneObject.Scene}");
        protected internal override void OnDestroy() => Events.Add($"destroy {Name}");
    }

    static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        Marker.Events.Clear();
        foreach (var name in new[] { "A", "B", "C" })
            host.Context.Scenes.RegisterCode(name, s => new SceneObject(name + "-root").AddComponent<Marker>());
        SceneManager.SceneLoaded += (s, m) => Marker.Events.Add($"loaded {s} {m}");
        SceneManager.SceneUnloaded += s => Marker.Events.Add($"unloaded {s}");
        return host;
    }

    [Fact]
    public void Loads_complete_on_a_later_frame_with_objects_created_before_the_notification()
    {
        using var host = NewHost();
        var op = SceneManager.LoadScene("A");
        // The call only queues the load: no object is created and no event is raised until the
        // next step.
        Assert.False(op.IsDone);
        Assert.Empty(Marker.Events);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "create A", "loaded A Single" }, Marker.Events);
        Assert.Equal("A", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void Additive_loads_and_unloads_keep_the_count_and_single_replaces_all_but_kept_objects()
    {
        using var host = NewHost();
        host.LoadScene("A");
        var kept = new SceneObject("kept");
        // Moves the object out of scene A, so loading C in Single mode later does not destroy it.
        // The scene counts below do not include the place where it is kept.
        SceneManager.DontDestroyOnLoad(kept);
        var b = host.LoadScene("B", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("A", SceneManager.ActiveScene!.Name);

        SceneManager.UnloadScene(b);
        Assert.Equal(2, SceneManager.SceneCount); // not inside the call
        host.Step();
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Contains("unloaded B", Marker.Events);

        Marker.Events.Clear();
        host.LoadScene("C");
        // The old scene is gone, with its hooks run and its event raised, before the first object
        // of the new one is created.
        Assert.Equal(new[] { "destroy A-root", "unloaded A", "create C", "loaded C Single" }, Marker.Events);
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.ActiveInHierarchy);
    }

    [Fact]
    public void An_unknown_scene_fails_with_a_clear_error_and_nothing_changes()
    {
        using var host = NewHost();
        host.LoadScene("A");
        var op = SceneManager.LoadScene("Nope");
        host.Step();
        // A failed load also counts as done. The failure shows in op.Error and in the host's error
        // list, not as an exception from Step, and A stays active.
        Assert.True(op.IsDone);
        Assert.Contains("Nope", op.Error);
        Assert.Equal("A", SceneManager.ActiveScene!.Name);
        Assert.Contains(host.Errors, e => e.Contains("Nope"));
    }

    sealed class Ticker : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    sealed class SpawnOnDestroy : Component
    {
        /// <summary>
        /// Static, so the test can reach the new object after the component that made it has been
        /// destroyed.
        /// </summary>
        public static Ticker? Spawned;
        protected internal override void OnDestroy() => Spawned = new SceneObject("spawned").AddComponent<Ticker>();
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_do_not_outlive_it()
    {
        using var host = NewHost();
        host.Context.Scenes.RegisterCode("Spawner", s => new SceneObject("spawner").AddComponent<SpawnOnDestroy>());
        host.LoadScene("Spawner");
        // Loading B in Single mode unloads Spawner, whose destroy hook makes one more object in
        // the middle of the unload.
        host.LoadScene("B");
        var spawned = SpawnOnDestroy.Spawned!;
        Assert.NotNull(spawned);
        var before = spawned.Updates;
        host.Step(3);
        Assert.True(spawned.IsDestroyed);
        // The late object must go with the scene, without getting a single update in the frames
        // that follow.
        Assert.Equal(before, spawned.Updates);
        Assert.DoesNotContain(host.Context.Scenes.Loaded, s => s.Name == "Spawner");
    }

    [Fact]
    public void A_throwing_scene_handler_is_reported_and_the_other_handlers_and_loads_still_complete()
    {
        using var host = NewHost();
        // Lets exceptions collect in host.Errors, where they are counted below, instead of coming
        // out of Step.
        host.RethrowErrors = false;
        host.LoadScene("A");
        var heard = new List<string>();
        // The throwing handlers are added before the listening ones. A plain multicast call would
        // stop at the first exception and leave heard empty, so handlers have to be called one by
        // one.
        SceneManager.SceneUnloaded += _ => throw new InvalidOperationException("unloaded handler");
        SceneManager.SceneUnloaded += s => heard.Add($"unloaded {s}");
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("loaded handler");
        SceneManager.SceneLoaded += (s, _) => heard.Add($"loaded {s}");

        var first = SceneManager.LoadScene("B");
        first.Completed += _ => throw new InvalidOperationException("completed handler");
        // Both loads are queued before one step: B replaces A first, then C is added beside it, so
        // the loaded list is B, C.
        var second = SceneManager.LoadScene("C", LoadSceneMode.Additive);
        host.Step();

        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Null(first.Error);
        Assert.Null(second.Error);
        Assert.Equal(new[] { "unloaded A", "loaded B", "loaded C" }, heard);
        Assert.Equal(new[] { "B", "C" }, host.Context.Scenes.Loaded.Select(s => s.Name));
        // unloading A, loading B and C (the loaded handler throws twice), B's completion
        Assert.Equal(4, host.Errors.Count(e => e.Contains("handler")));
    }

    sealed class LateSystem : IEngineSystem;

    sealed class UnloadMeddler(EngineContext ctx) : IEngineSystem
    {
        public void OnSceneUnloaded(Scene scene)
        {
            // Adds to the systems while they are being told of the unload. A plain foreach over a
            // list would throw once the list had changed.
            ctx.GetOrAddSystem(() => new LateSystem()); // e.g. a tween's kill callback touching a feature for the first time
            throw new InvalidOperationException("system failed on unload");
        }
    }

    [Fact]
    public void A_system_that_adds_a_system_or_throws_on_unload_does_not_break_the_unload()
    {
        using var host = NewHost();
        host.RethrowErrors = false;
        host.LoadScene("A");
        host.Context.AddSystem(new UnloadMeddler(host.Context));

        var op = SceneManager.LoadScene("B");
        host.Step();

        Assert.Null(op.Error);
        Assert.Equal("B", SceneManager.ActiveScene!.Name);
        Assert.Contains("unloaded A", Marker.Events);
        Assert.NotNull(host.Context.GetSystem<LateSystem>());
        Assert.Contains(host.Errors, e => e.Contains("system failed on unload"));
    }
}
