using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Content.Editing;

/// <summary>
/// One value of a <see cref="JsonTree"/>. Containers keep the whitespace and comments around each item, so text
/// that nobody edited comes out exactly as it went in.
/// </summary>
public abstract class JsonTreeNode
{
    public abstract JsonValueKind Kind { get; }

    internal abstract void WriteTo(StringBuilder sb);

    public string ToText()
    {
        var sb = new StringBuilder();
        WriteTo(sb);
        return sb.ToString();
    }

    public override string ToString() => ToText();

    /// <summary>A copy with the same text.</summary>
    public JsonTreeNode Clone() => JsonTree.ParseValue(ToText());

    /// <summary>True when the value spans more than one line as written.</summary>
    public bool IsMultiLine => ToText().Contains('\n');

    /// <summary>Same value, whatever the layout: 1.0 equals 1, key order matters only in arrays.</summary>
    public static bool SameValue(JsonTreeNode? a, JsonTreeNode? b) => (a, b) switch
    {
        (null, null) => true,
        (JsonTreeScalar x, JsonTreeScalar y) => x.SameValueAs(y),
        (JsonTreeArray x, JsonTreeArray y) => x.Count == y.Count && Enumerable.Range(0, x.Count).All(i => SameValue(x[i], y[i])),
        (JsonTreeObject x, JsonTreeObject y) => x.Count == y.Count && x.Keys.All(k => SameValue(x.Get(k), y.Get(k))),
        _ => false,
    };
}

/// <summary>A string, number, true, false or null, kept as it was written.</summary>
public sealed class JsonTreeScalar : JsonTreeNode
{
    JsonTreeScalar(string raw, JsonValueKind kind)
    {
        Raw = raw;
        Kind = kind;
    }

    /// <summary>The value's own text: <c>-2.30</c>, <c>"Dokan"</c> with its escapes, <c>true</c>.</summary>
    public string Raw { get; private set; }

    public override JsonValueKind Kind { get; }

    internal static JsonTreeScalar FromRaw(string raw, JsonValueKind kind) => new(raw, kind);

    public static JsonTreeScalar Number(double value) => new(FormatNumber(value), JsonValueKind.Number);

    public static JsonTreeScalar String(string value) => new(Quote(value), JsonValueKind.String);

    static readonly JsonSerializerOptions Readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON string as a person writes one: <c>"say \"hi\""</c>, letters outside ASCII as they are.</summary>
    public static string Quote(string value) => JsonSerializer.Serialize(value, Readable);

    public static JsonTreeScalar Bool(bool value) => new(value ? "true" : "false", value ? JsonValueKind.True : JsonValueKind.False);

    public static JsonTreeScalar Null() => new("null", JsonValueKind.Null);

    public double? AsNumber =>
        Kind == JsonValueKind.Number && double.TryParse(Raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;

    public string? AsString => Kind == JsonValueKind.String ? JsonSerializer.Deserialize<string>(Raw) : null;

    /// <summary>Sets a number; text that already means this number (2.0 for 2) is left as written.</summary>
    public void SetNumber(double value)
    {
        if (Kind != JsonValueKind.Number) throw new InvalidOperationException($"{Raw} is not a number");
        if (AsNumber is { } d && d == value) return;
        Raw = FormatNumber(value);
    }

    /// <summary>The shortest text that reads back as the same number; a value that came from a float is written as that float (0.3, not 0.30000001192092896).</summary>
    public static string FormatNumber(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no such number");
        var f = (float)value;
        var text = (double)f == value ? f.ToString("R", CultureInfo.InvariantCulture) : value.ToString("R", CultureInfo.InvariantCulture);
        return text == "-0" ? "0" : text;
    }

    internal bool SameValueAs(JsonTreeScalar other)
    {
        if (Kind != other.Kind) return false;
        return Kind switch
        {
            JsonValueKind.Number => AsNumber == other.AsNumber,
            JsonValueKind.String => AsString == other.AsString,
            _ => true,
        };
    }

    internal override void WriteTo(StringBuilder sb) => sb.Append(Raw);
}

