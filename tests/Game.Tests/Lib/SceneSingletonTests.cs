/*
 * Checks how SceneSingleton finds, keeps and guards its instance, using an empty Manager subclass.
 * NewHost registers two scenes that hold a Manager and one that doesn't; the tests load them in
 * turn and compare Manager.I by reference. The lookup follows the current host, so the order in
 * which hosts are created or made current decides what Manager.I returns.
 */
using Engine;
using Engine.Testing;
using Pemlib;
using Xunit;

namespace Game.Tests.Lib;

public class SceneSingletonTests
{
    public sealed class Manager : SceneSingleton<Manager>
    {
    }

    static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false });
        host.Context.Scenes.RegisterCode("Root", _ => new SceneObject("First").AddComponent<Manager>());
        host.Context.Scenes.RegisterCode("Other", _ => new SceneObject("Second").AddComponent<Manager>());
        host.Context.Scenes.RegisterCode("Empty", _ => new SceneObject("Nothing"));
        return host;
    }

    [Fact]
    public void Found_once_a_scene_holds_it_and_kept_across_scene_changes()
    {
        using var host = NewHost();
        // Reading the instance before a scene holds one gives null and creates nothing.
        Assert.Null(Manager.I);
        host.LoadScene("Root");
        var first = Manager.I;
        Assert.NotNull(first);
        host.LoadScene("Empty");
        Assert.Same(first, Manager.I);
        Assert.False(first!.IsDestroyed);
    }

    [Fact]
    public void A_second_copy_removes_only_its_component_and_logs_one_error()
    {
        using var host = NewHost();
        host.LoadScene("Root");
        var first = Manager.I;
        // Additive loading keeps the first scene, so both copies meet; the step after it gives the
        // removal a frame to take effect.
        host.LoadScene("Other", LoadSceneMode.Additive);
        host.Step();
        Assert.Same(first, Manager.I);
        var second = SceneObject.Find("Second");
        Assert.NotNull(second);
        Assert.False(second!.IsDestroyed);
        Assert.Null(second.GetComponent<Manager>());
        var error = Assert.Single(host.Errors);
        // The message must name the type, say "already" in Japanese and name the object holding
        // the first instance.
        Assert.Contains(typeof(Manager).FullName!, error);
        Assert.Contains("既に", error);
        Assert.Contains("First", error);
    }

    [Fact]
    public void Each_running_game_has_its_own_instance()
    {
        using var a = NewHost();
        a.LoadScene("Root");
        var fromA = Manager.I;
        using var b = NewHost();
        // Creating b made it current, so a's living instance is not visible here.
        Assert.Null(Manager.I);
        b.LoadScene("Root");
        Assert.NotSame(fromA, Manager.I);
        a.Context.MakeCurrent();
        Assert.Same(fromA, Manager.I);
    }
}
