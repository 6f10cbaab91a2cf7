/*
 * Checks that MeshWaterView takes one uniform scale from the screen's shape; the size is set
 * before the view is added, and a step then lets it take effect.
 */
using App.Tarsk;
using Engine;
using Engine.Testing;
using Xunit;

namespace Game.Tests.Game;

public class MeshWaterViewTests
{
    /// <summary>
    /// The first case is (2436 / 1125) / (1334 / 750) = 1.2174; the second would give 0.75 but
    /// stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1125, 2436, 1.2174f)] // taller than the design: grown
    [InlineData(1536, 2048, 1f)]      // wider: left alone
    [InlineData(750, 1334, 1f)]       // the design itself
    public void Water_meshes_grow_on_screens_taller_than_the_design(int width, int height, float scale)
    {
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        host.Context.Screen.SetSize(width, height);
        host.Step();

        var view = new SceneObject("Water").AddComponent<MeshWaterView>();
        host.Step();

        Assert.Equal(scale, view.Transform.LocalScale.X, 3);
        Assert.Equal(view.Transform.LocalScale.X, view.Transform.LocalScale.Y);
        Assert.Equal(view.Transform.LocalScale.X, view.Transform.LocalScale.Z);
    }
}
