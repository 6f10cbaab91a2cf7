/*
 * Pins down which component hooks run, in what order and when, as objects are added, switched on
 * and off, and destroyed. Recorder writes each hook call to one static list, prefixed with its
 * label, and the tests compare that list with the expected sequence. NewHost must come before
 * objects are made, because it creates the host and empties the list. Physics calls are filtered
 * out where frames are 1/60 s long, since such a frame may or may not hold a 0.02 s step.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by the recorders in a test, so calls from several components would keep their
        /// true order. xUnit runs the tests of one class in turn, so their calls do not mix.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        /// <summary>
        /// The label is read at the time of the call, so a hook that runs inside AddComponent sees
        /// the empty default.
        /// </summary>
        void Note(string what) => Calls.Add($"{Label}.{what}");
        protected internal override void OnCreate() => Note("create");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void OnStart() => Note("start");
        protected internal override void OnPhysicsStep() => Note("physics");
        protected internal override void OnUpdate() => Note("update");
        protected internal override void OnLateUpdate() => Note("late");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
    }

    static (HeadlessHost host, List<string> calls) NewHost()
    {
        var host = new HeadlessHost();
        Recorder.Calls.Clear();
        return (host, Recorder.Calls);
    }

    [Fact]
    public void Hooks_run_in_order_and_physics_steps_follow_scaled_time()
    {
        var (host, calls) = NewHost();
        using var _ = host;
        // As long as one physics step, so a frame holds exactly one at normal speed. At scale 2 it
        // covers 0.04 s and holds two, and at scale 0 none, though updates go on.
        host.FrameDelta = 0.02f;
        var o = new SceneObject("a");
        o.AddComponent<Recorder>().Label = "a";
        // Added to an active object: create and enable at once, in that order. The label is set after
        // AddComponent, so these two carry an empty label.
        Assert.Equal(new[] { ".create", ".enable" }, calls);
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a.start", "a.physics", "a.update", "a.late" }, calls);
        calls.Clear();

        host.TimeScale = 2f;
        host.Step();
        Assert.Equal(new[] { "a.physics", "a.physics", "a.update", "a.late" }, calls);
        calls.Clear();

        host.TimeScale = 0f;
        host.Step(3);
        Assert.DoesNotContain("a.physics", calls);
        Assert.Equal(3, calls.Count(c => c == "a.update"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_runs_disable_then_destroy_once()
    {
        var (host, calls) = NewHost();
        using var _ = host;
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>().Label = "c";
        host.Step();
        calls.Clear();

        SceneObject.Destroy(parent);
        // A second request for the same object must not run the hooks twice.
        SceneObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Same(child, SceneObject.Find("c")); // still counts until the frame ends
        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("c"));
        // The child goes with its parent. It still gets update and late in its last frame, and
        // only then disable and destroy.
        Assert.Equal(new[] { "c.update", "c.late", "c.disable", "c.destroy" }, calls.Where(c => !c.EndsWith("physics")));
    }

    [Fact]
    public void Inactive_objects_get_no_callbacks_and_create_runs_on_first_activation()
    {
        var (host, calls) = NewHost();
        using var _ = host;
        var o = new SceneObject("o");
        o.SetActive(false);
        // On an inactive object nothing runs inside AddComponent, so the label is set in time for
        // create, unlike on an active one.
        o.AddComponent<Recorder>().Label = "o";
        host.Step(2);
        Assert.Empty(calls);

        o.SetActive(true);
        Assert.Equal(new[] { "o.create", "o.enable" }, calls);
        host.Step();
        // Switching off and on between frames runs disable and enable at once, but create and
        // start do not run a second time.
        o.SetActive(false);
        o.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "o.create", "o.enable", "o.start", "o.update", "o.late", "o.disable", "o.enable", "o.update", "o.late" },
            calls.Where(c => !c.EndsWith("physics")));
    }

    [Fact]
    public void Finds_walk_the_hierarchy_depth_first_parent_before_children()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1", a.Transform);
        var a1x = new SceneObject("a1x", a1.Transform);
        var a2 = new SceneObject("a2", a.Transform);
        var b = new SceneObject("b");
        var names = new List<string>();
        foreach (var o in new[] { a, a1, a1x, a2, b }) o.AddComponent<Recorder>().Label = o.Name;
        names.AddRange(SceneManager.FindAll<Recorder>().Select(r => r.Label));
        Assert.Equal(new[] { "a", "a1", "a1x", "a2", "b" }, names);
        a1.SetActive(false);
        // The inactive a1 hides its child a1x too, although a1x was not switched off itself. With
        // inactive ones included the count is four: a, a1, a1x and a2, as b lies outside a.
        Assert.Equal(new[] { "a", "a2" }, a.GetComponentsInChildren<Recorder>().Select(r => r.Label));
        Assert.Equal(4, a.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_destroyed_before_it_was_ever_created_gets_no_hooks(bool activateSameFrame)
    {
        var (host, calls) = NewHost();
        using var _ = host;
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Label = "a";
        Component.Destroy(r);
        // The component is still queued for destruction here, so activating its object must not
        // create it, and the later destroy must not run hooks for something never created.
        if (activateSameFrame) o.SetActive(true);
        host.Step(2);
        Assert.Empty(calls);
        Assert.Null(o.GetComponent<Recorder>());
    }
}
