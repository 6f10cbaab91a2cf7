/*
 * Tests the writer that turns values back into content JSON. A table fixes the exact text for each
 * kind of value, a round trip through ContentValues.Read checks that the text can be read again,
 * and a last test covers references, which need the caller's help.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Xunit;

namespace Engine.Tests.Content;

public class ContentValueWriterTests
{
    /// <summary>
    /// Each row has a value, its declared type and the expected text. An expected null means the
    /// value cannot be written, as with NaN or a dictionary, and differs from the text "null". A
    /// turn about Z alone becomes one number, any other turn three.
    /// </summary>
    public static TheoryData<object?, Type, string?> Values() => new()
    {
        { 0.3f, typeof(float), "0.3" },
        { -2.475f, typeof(float), "-2.475" },
        { 3, typeof(int), "3" },
        { true, typeof(bool), "true" },
        { "say \"hi\"", typeof(string), "\"say \\\"hi\\\"\"" },
        { JarShape.Tall, typeof(JarShape), "\"Tall\"" },
        { new Vector2(1, 2.5f), typeof(Vector2), "[1, 2.5]" },
        { new Vector3(-2.3f, 4.2f, 0), typeof(Vector3), "[-2.3, 4.2, 0]" },
        { Rotations.Euler(0, 0, -20), typeof(Quaternion), "-20" },
        { Rotations.Euler(90, 0, 0), typeof(Quaternion), "[90, 0, 0]" },
        { new Color(1, 0, 0, 0.5f), typeof(Color), "\"#FF000080\"" },
        { new List<Vector2> { new(0, 1), new(2, 3) }, typeof(List<Vector2>), "[[0, 1], [2, 3]]" },
        { new[] { "a", "b" }, typeof(string[]), "[\"a\", \"b\"]" },
        { null, typeof(int?), "null" },
        { new JarLabel { Text = "L", Marks = [4] }, typeof(JarLabel), "{\"Text\": \"L\", \"Ink\": \"#00000000\", \"Marks\": [4], \"Owner\": null, \"_Weight\": 1}" },
        { new Dictionary<string, int>(), typeof(Dictionary<string, int>), null },
        { float.NaN, typeof(float), null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_written_as_a_person_would_type_them(object? value, Type type, string? expected) =>
        Assert.Equal(expected, ContentValueWriter.Write(value, type));

    [Fact]
    public void What_is_written_reads_back_as_the_same_value()
    {
        // Its constructor makes the host's context current before the scene object is created.
        using var folder = new ContentFolder();
        var bag = new SceneObject("Bag").AddComponent<ValueBag>();
        bag.Ratio = 0.1f;
        bag.Turn = Rotations.Euler(0, 0, 35);
        bag.Tint = new Color(0.2f, 0.4f, 0.6f);
        bag.Points = [new(0.25f, -1)];
        bag.Label = new JarLabel { Text = "x", Marks = [1, 2] };
        bag.Mask = new LayerMask(5);
        foreach (var member in ContentMembers.For(typeof(ValueBag)))
        {
            var text = ContentValueWriter.Write(member.Get(bag), member.Type);
            // Members without a written form are passed over, so the round trip says nothing about
            // them.
            if (text is null) continue;
            using var doc = JsonDocument.Parse(text);
            var back = ContentValues.Read(member.Type, doc.RootElement, member.Name);
            // Compares the two texts rather than the values, so types without value equality, such
            // as lists, need no special handling.
            Assert.Equal(text, ContentValueWriter.Write(back, member.Type));
        }
    }

    [Fact]
    public void References_are_named_by_the_caller_or_not_written()
    {
        using var folder = new ContentFolder();
        var target = new SceneObject("Target");
        // An object's path is not something the writer works out itself: without a naming function
        // the result is null, and with one its text is used as it stands.
        Assert.Null(ContentValueWriter.Write(target, typeof(SceneObject)));
        Assert.Equal("{\"ref\": \"Stage/Target\"}", ContentValueWriter.Write(target, typeof(SceneObject), o => $"{{\"ref\": \"Stage/{((SceneObject)o).Name}\"}}"));
    }
}
