/*
 * Checks that JSON text can be parsed, edited and written back while the text an edit does not
 * touch stays as it was. The first tests change nothing and demand the input back, or demand the
 * line and column of a syntax error. The editing tests then parse a text, change nodes reached
 * from Root, and compare ToText with the exact result, so spacing and line breaks count as much as
 * values. OneLineParts and SpreadParts give two layouts of the same kind of data, since a new
 * value has to take its layout from its surroundings.
 */
using Engine.Content.Editing;
using Xunit;

namespace Engine.Tests.Content.Editing;

public class JsonTreeTests
{
    /// <summary>
    /// The search runs again at each access, so listing the files and reading one of them both
    /// resolve the root for themselves.
    /// </summary>
    static string AssetsRoot => Engine.AssetLocator.Find(null, "TARSK_ASSETS");

    public static TheoryData<string> AssetFiles()
    {
        // Rows hold paths relative to the root, so a test case has the same name wherever the
        // assets lie. Order is needed because the file system promises no order of its own.
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(AssetsRoot, "*.json", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(AssetsRoot, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(AssetFiles))]
    public void Every_asset_file_reads_and_writes_back_byte_for_byte(string file)
    {
        var text = File.ReadAllText(Path.Combine(AssetsRoot, file));
        Assert.Equal(text, JsonTree.Parse(text).ToText());
    }

    [Theory]
    [InlineData("\uFEFF{\"a\": 1}\n")]
    [InlineData("// head\n{ /* in */ \"a\" : [1, 2, ], \"b\": {\"c\": null,},\n}\r\n")]
    [InlineData("{\r\n  \"s\": \"quote \\\" and \\u00e9\",\r\n  \"e\": [],\r\n  \"o\": { }\r\n}")]
    [InlineData("[-0.0, 1e3, 2E-2, true, false, null]")]
    public void Odd_but_valid_text_comes_back_as_it_was(string text) => Assert.Equal(text, JsonTree.Parse(text).ToText());

    /// <summary>
    /// Line and column count from 1. Text that ends too soon is reported one past its end: {"a": 1
    /// has 7 characters, so column 8. A bad word or an unclosed string is reported where it starts,
    /// here column 7, not where reading stopped.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1", 1, 8)]
    [InlineData("{\"a\": 1,\n \"b\" 2}", 2, 6)]
    [InlineData("[1, 2] 3", 1, 8)]
    [InlineData("{\"a\": tru}", 1, 7)]
    [InlineData("{\"a\": \"open\n}", 1, 7)]
    public void Broken_text_says_where(string text, int line, int column)
    {
        var e = Assert.Throws<JsonTreeException>(() => JsonTree.Parse(text));
        Assert.Equal((line, column), (e.Line, e.Column));
    }

    // A part as the shipped stages write it: one line a part, or every value on its own line.
    const string OneLineParts = """
        {
          "name": "S",
          "children": [
            {"template": "Dokan/Dokan", "name": "Dokan", "transform": {"position": [-2.3, 4.2, 0]}},
            {"template": "Glass/Glass", "name": "Glass", "transform": {"position": [2.6, -2.475, 0]}}
          ]
        }

        """;

    /// <summary>
    /// One space of indent a level, with each array item on its own line. The blank last line of
    /// the literal makes the text end in a newline, which has to survive edits too.
    /// </summary>
    const string SpreadParts = """
        {
         "name": "S",
         "children": [
          {
           "template": "Glass/Glass",
           "name": "Glass",
           "transform": {
            "position": [
             -1.95,
             -3.6,
             0
            ]
           }
          }
         ]
        }

        """;

    /// <summary>
    /// The casts double as checks: a root that is not an object, or children that are not an array,
    /// fails the test at once.
    /// </summary>
    static JsonTreeObject Part(JsonTree tree, int i) => (JsonTreeObject)((JsonTreeArray)((JsonTreeObject)tree.Root).Get("children")!)[i];

    static JsonTreeArray Children(JsonTree tree) => (JsonTreeArray)((JsonTreeObject)tree.Root).Get("children")!;

    /// <summary>
    /// Compares by line index, so it needs equal line counts; the first assert stops an added or
    /// removed line from shifting the rest. Returns the new form of the lines that differ.
    /// </summary>
    static string[] ChangedLines(string before, string after)
    {
        var a = before.Split('\n');
        var b = after.Split('\n');
        Assert.Equal(a.Length, b.Length);
        return Enumerable.Range(0, a.Length).Where(i => a[i] != b[i]).Select(i => b[i]).ToArray();
    }

    /// <summary>
    /// In the first row the whole part shares one line, so that line is the change, with only 2.6
    /// turned into 1.5. In the second, x has a line to itself and nothing else may differ.
    /// </summary>
    [Theory]
    [InlineData(OneLineParts, 1, new[] { """    {"template": "Glass/Glass", "name": "Glass", "transform": {"position": [1.5, -2.475, 0]}}""" })]
    [InlineData(SpreadParts, 0, new[] { "     1.5," })]
    public void Moving_a_part_changes_only_the_lines_of_its_position(string text, int part, string[] changed)
    {
        var tree = JsonTree.Parse(text);
        var position = (JsonTreeArray)((JsonTreeObject)Part(tree, part).Get("transform")!).Get("position")!;
        // The y is written again with the value it has: its text stays.
        position[0] = JsonTreeScalar.Number(1.5);
        // The cast sends y through float, and the float nearest to -2.475 is not the same number
        // as the double. Its text must stay all the same, so equality has to allow for float
        // rounding.
        position[1] = JsonTreeScalar.Number(position[1] is JsonTreeScalar { AsNumber: { } y } ? (float)y : 0);
        Assert.Equal(changed, ChangedLines(text, tree.ToText()));
    }

    /// <summary>
    /// 0 equals 0.0 and 2.5 equals 2.50, so neither spelling changes. The second case replaces a
    /// whole array, which shows that the comparison reaches the items inside it.
    /// </summary>
    [Fact]
    public void Writing_an_equal_number_keeps_its_text()
    {
        var tree = JsonTree.Parse("{\"x\": 0.0, \"y\": [2.50]}");
        var root = (JsonTreeObject)tree.Root;
        root.Set("x", JsonTreeScalar.Number(0));
        root.Set("y", JsonTree.ParseValue("[2.5]"));
        Assert.Equal("{\"x\": 0.0, \"y\": [2.50]}", tree.ToText());
    }

    /// <summary>
    /// The new value is parsed from oddly spaced text, and none of that spacing may survive.
    /// Padding inside braces, line breaks and indent come from the document: in the last row the
    /// neighbour "a" is spread over lines with one space a level, so "b" is spread too, while in
    /// the row before it "b" stays on one line.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1}", "{\"a\": 1, \"b\": [1, {\"c\": 2}]}")]
    [InlineData("{ \"a\": 1 }", "{ \"a\": 1, \"b\": [1, { \"c\": 2 }] }")]
    [InlineData("{}", "{\"b\": [1, {\"c\": 2}]}")]
    [InlineData("{\n  \"a\": 1\n}", "{\n  \"a\": 1,\n  \"b\": [1, {\"c\": 2}]\n}")]
    [InlineData("{\n \"a\": {\n  \"x\": 1\n }\n}", "{\n \"a\": {\n  \"x\": 1\n },\n \"b\": [\n  1,\n  {\n   \"c\": 2\n  }\n ]\n}")]
    public void A_new_member_is_laid_out_like_its_neighbours(string text, string expected)
    {
        var tree = JsonTree.Parse(text);
        ((JsonTreeObject)tree.Root).Set("b", JsonTree.ParseValue("[ 1,{ \"c\" :2 } ]"));
        Assert.Equal(expected, tree.ToText());
    }

    [Fact]
    public void A_new_part_goes_on_its_own_line_in_a_list_of_one_line_parts()
    {
        var tree = JsonTree.Parse(OneLineParts);
        Children(tree).Add(JsonTree.ParseValue("""{ "template": "Obstacles/Peg", "name": "Peg", "transform": { "position": [0, 1, 0] } }"""));
        // The replaced text starts at the Glass position, which occurs once, and runs through its
        // line end. The edit may therefore add just a comma there and one new line below.
        Assert.Equal(OneLineParts.Replace("""
            "position": [2.6, -2.475, 0]}}

            """, """
            "position": [2.6, -2.475, 0]}},
                {"template": "Obstacles/Peg", "name": "Peg", "transform": {"position": [0, 1, 0]}}

            """), tree.ToText());
    }

    [Fact]
    public void A_new_part_is_spread_over_lines_in_a_file_that_spreads_them()
    {
        var tree = JsonTree.Parse(SpreadParts);
        Children(tree).Add(JsonTree.ParseValue("""{"name": "Peg", "transform": {"position": [0, 1]}}"""));
        // Compares the tail only. It opens with the closing brace of the Glass part, so the comma
        // added after that brace is checked as well.
        Assert.EndsWith("""
              },
              {
               "name": "Peg",
               "transform": {
                "position": [
                 0,
                 1
                ]
               }
              }
             ]
            }

            """, tree.ToText());
    }

    /// <summary>
    /// An empty list has no item to imitate, so its brackets decide: on separate lines, the item
    /// gets its own line one step deeper (2 spaces become 4); as [], it stays inline.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"children\": [\n  ]\n}", "{\n  \"children\": [\n    {\"a\": 1}\n  ]\n}")]
    [InlineData("{\"children\": []}", "{\"children\": [{\"a\": 1}]}")]
    public void A_first_item_follows_the_shape_of_the_empty_list(string text, string expected)
    {
        var tree = JsonTree.Parse(text);
        Children(tree).Add(JsonTree.ParseValue("{\"a\": 1}"));
        Assert.Equal(expected, tree.ToText());
    }

    /// <summary>
    /// Index 2 is the special case: the last item has no comma after it, so the one before it must
    /// go, or {"b": 2} would keep a trailing comma.
    /// </summary>
    [Theory]
    [InlineData(0, "[\n  {\"b\": 2},\n  {\"c\": 3}\n]")]
    [InlineData(1, "[\n  {\"a\": 1},\n  {\"c\": 3}\n]")]
    [InlineData(2, "[\n  {\"a\": 1},\n  {\"b\": 2}\n]")]
    public void Removing_an_item_takes_out_its_line(int index, string expected)
    {
        var tree = JsonTree.Parse("[\n  {\"a\": 1},\n  {\"b\": 2},\n  {\"c\": 3}\n]");
        ((JsonTreeArray)tree.Root).RemoveAt(index);
        Assert.Equal(expected, tree.ToText());
    }

    /// <summary>
    /// The emptied list must leave its brackets on separate lines. That is all the next Add has to
    /// go by when it chooses between a line of its own and an inline item.
    /// </summary>
    [Fact]
    public void Removing_every_item_and_adding_one_again_keeps_a_list_of_lines()
    {
        var tree = JsonTree.Parse("{\n  \"children\": [\n    {\"a\": 1}\n  ]\n}");
        Children(tree).RemoveAt(0);
        Assert.Equal("{\n  \"children\": [\n  ]\n}", tree.ToText());
        Children(tree).Add(JsonTree.ParseValue("{\"b\": 2}"));
        Assert.Equal("{\n  \"children\": [\n    {\"b\": 2}\n  ]\n}", tree.ToText());
    }

    /// <summary>
    /// The path is a list of keys, so "." is an ordinary member name and not a separator. The rows
    /// cover a path missing from its first key, one missing only its last key, and one that exists
    /// in full and gets its value replaced.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "P"}""", """{"name": "P", "overrides": {".": {"Block": {"_Size": [2, 0.25]}}}}""")]
    [InlineData("""{"overrides": {".": {"Block": {"_Color": "#FFFFFF"}}}}""", """{"overrides": {".": {"Block": {"_Color": "#FFFFFF", "_Size": [2, 0.25]}}}}""")]
    [InlineData("""{"overrides": {".": {"Block": {"_Size": [1, 0.25]}}}}""", """{"overrides": {".": {"Block": {"_Size": [2, 0.25]}}}}""")]
    public void Setting_a_path_adds_only_what_is_missing(string text, string expected)
    {
        var tree = JsonTree.Parse(text);
        ((JsonTreeObject)tree.Root).SetPath(["overrides", ".", "Block", "_Size"], JsonTree.ParseValue("[2, 0.25]"));
        Assert.Equal(expected, tree.ToText());
    }

    /// <summary>
    /// 0.3f reaches the method as the double 0.30000001192092896 and must still print as 0.3, while
    /// 0.1 + 0.2 is no widened float and keeps its 17 digits. Negative zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "0.3")]
    [InlineData(-2.475f, "-2.475")]
    [InlineData(2.0, "2")]
    [InlineData(-0.0, "0")]
    [InlineData(0.1 + 0.2, "0.30000000000000004")]
    public void Numbers_are_written_short(double value, string text) => Assert.Equal(text, JsonTreeScalar.FormatNumber(value));
}
