using System.Numerics;
using Xunit;

namespace Engine.Tests.Physics;

/// <summary>A stage scene that is unloaded is gone: the physics world keeps no reference that holds its objects alive.</summary>
public class PhysicsSceneMemoryTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the balls are a liquid: the liquid's pass has held them too
    public void An_unloaded_stage_with_bodies_and_contacts_can_be_collected(bool liquid)
    {
        using var s = new PhysicsTestScene();
        if (liquid)
        {
            s.Host.Context.Settings.SetLayersCollide2D(9, 9, false);
            s.Host.Context.Settings.Fluid2D = new Fluid2DSettings { Layer = 9 };
        }
        var made = new List<WeakReference>();
        s.Host.Context.Scenes.RegisterCode("Stage", _ =>
        {
            var floor = s.Box(new Vector2(0, -1), new Vector2(4, 0.2f), name: "floor");
            floor.SceneObject.AddComponent<ContactRecorder>();
            made.Add(new WeakReference(floor.SceneObject));
            for (var i = 0; i < 20; i++)
            {
                var ball = s.Ball(new Vector2(-1f + 0.1f * i, 0.5f)).SceneObject;
                ball.Layer = liquid ? 9 : 0;
                made.Add(new WeakReference(ball));
            }
        });
        s.Host.Context.Scenes.RegisterCode("Between", _ => { });
        s.Host.LoadScene("Stage");
        s.Step(60); // the balls land: bodies in the solver's island, contacts reported to the floor
        Assert.Contains(made, w => w.Target is SceneObject { ActiveInHierarchy: true });

        s.Host.LoadScene("Between");
        s.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, made.Count(w => w.IsAlive));
    }
}
