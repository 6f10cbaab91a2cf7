/*
 * Checks how a 2D physics material is read from JSON: omitted properties fall back to friction 0.4
 * and bounciness 0, while an unknown key such as "bounce" or a negative friction must end in a
 * FormatException rather than be ignored.
 */
using System.Text.Json;
using Engine.Physics;
using Xunit;

namespace Engine.Tests.Physics;

public class PhysicsMaterial2DTests
{
    [Theory]
    [InlineData("""{"friction": 0.6, "bounciness": 0.2}""", 0.6f, 0.2f)]
    [InlineData("""{}""", 0.4f, 0f)]
    public void ContentFormGivesFrictionAndBounce(string json, float friction, float bounciness)
    {
        using var doc = JsonDocument.Parse(json);
        var m = PhysicsMaterial2D.FromJson(doc.RootElement);
        Assert.Equal(friction, m.Friction);
        Assert.Equal(bounciness, m.Bounciness);
    }

    [Theory]
    [InlineData("""{"friction": 0.6, "bounce": 0.2}""")]
    [InlineData("""{"friction": -1}""")]
    public void BadContentIsRefusedWithAReason(string json)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.Throws<FormatException>(() => PhysicsMaterial2D.FromJson(doc.RootElement));
    }
}
