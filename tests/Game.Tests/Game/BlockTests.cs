using App.Tarsk;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Game.Tests.Core.Support;
using Xunit;

namespace Game.Tests.Game;

public class BlockTests
{
    // What a part wears says whether it moves: every fixed part one shade, a part on a moving body or marked
    // movable another; a colour of its own (a pipe) wins.
    [Theory]
    [InlineData(null, false, false, "#5F5249")]
    [InlineData(RigidbodyType2D.Static, false, false, "#5F5249")]
    [InlineData(RigidbodyType2D.Kinematic, false, false, "#D08A2E")]
    [InlineData(RigidbodyType2D.Dynamic, false, false, "#D08A2E")]
    [InlineData(null, true, false, "#D08A2E")]
    [InlineData(RigidbodyType2D.Dynamic, false, true, "#4C9A5B")]
    public void A_block_wears_the_colour_of_its_kind(RigidbodyType2D? body, bool markedMovable, bool ownColour, string expected)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToFile = false });
        host.Context.MakeCurrent();
        var parent = new SceneObject("Mover");
        if (body is { } type) parent.AddComponent<Rigidbody2D>().BodyType = type;
        var part = new SceneObject("Part", parent.Transform);
        part.SetActive(false);
        var block = part.AddComponent<Block>();
        EditorFields.Set(block, "_Movable", markedMovable);
        if (ownColour) EditorFields.Set(block, "_Color", (Color?)Color.FromHex("#4C9A5B"));
        part.SetActive(true);

        Assert.Equal(Color.FromHex(expected), part.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }
}
