using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Content;
using Engine.Content.Editing;

namespace Tarsk.Editor.Model;

/// <summary>
/// Turns what a designer typed into a field into the JSON content reads, checked by the same value rules the loader
/// uses. Quotes and brackets may be left out where the field's type makes them plain: <c>Tall</c> for an enum,
/// <c>2.4, 0.25</c> for a vector, <c>#4C9A5B</c> for a colour.
/// </summary>
public static class FieldInput
{
    public readonly record struct Result(JsonTreeNode? Value, string? Error);

    public static Result Parse(string typed, Type? type, string label)
    {
        var text = typed.Trim();
        if (text.Length == 0) return new(null, $"{label}: type a value");
        var node = TryJson(text);
        if (node is null && type is not null)
        {
            var plain = Nullable.GetUnderlyingType(type) ?? type;
            if (plain == typeof(string) || plain.IsEnum || plain == typeof(Color) || IsAsset(plain)) node = JsonTreeScalar.String(text);
            else if (IsList(plain)) node = TryJson("[" + text + "]");
        }
        if (node is null) return new(null, $"{label}: \"{text}\" is not {Expected(type)}");
        if (type is null || MentionsReferences(type)) return new(node, null);
        try
        {
            using var doc = JsonDocument.Parse(node.ToText());
            ContentValues.Read(type, doc.RootElement, label);
            return new(node, null);
        }
        catch (FormatException e)
        {
            return new(null, e.Message);
        }
    }

    /// <summary>A position: [x, y] (a z given is ignored, as the editor moves parts on the plane).</summary>
    public static (Vector2? Value, string? Error) Position(string typed)
    {
        var r = Parse(typed, typeof(Vector3), "position");
        if (r.Error is not null) return (null, r.Error);
        var v = Read<Vector3>(r.Value!);
        return (new Vector2(v.X, v.Y), null);
    }

    public static (float? Value, string? Error) Rotation(string typed)
    {
        var r = Parse(typed, typeof(float), "rotation (degrees about z)");
        return r.Error is not null ? (null, r.Error) : (Read<float>(r.Value!), null);
    }

    /// <summary>A scale: one number for both axes, or [x, y].</summary>
    public static (Vector2? Value, string? Error) Scale(string typed)
    {
        var one = Parse(typed, typeof(float), "scale");
        if (one.Error is null)
        {
            var s = Read<float>(one.Value!);
            return (new Vector2(s), null);
        }
        var two = Parse(typed, typeof(Vector2), "scale");
        return two.Error is not null ? (null, "scale: one number or [x, y]") : (Read<Vector2>(two.Value!), null);
    }

    static string Expected(Type? type)
    {
        var t = type is null ? null : Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(Vector2)) return "two numbers such as 2.4, 0.25";
        if (t == typeof(Vector3)) return "two or three numbers such as 1.5, -2";
        if (t == typeof(bool)) return "true or false";
        if (t is not null && (t.IsPrimitive || t == typeof(decimal))) return "a number";
        if (t is not null && IsList(t)) return "a list such as [1, 2]";
        return "a value of the content format (a number, true or false, \"text\", [1, 2])";
    }

    static T Read<T>(JsonTreeNode node)
    {
        using var doc = JsonDocument.Parse(node.ToText());
        return ContentValues.Read<T>(doc.RootElement, typeof(T).Name)!;
    }

    static JsonTreeNode? TryJson(string text)
    {
        try { return JsonTree.ParseValue(text); }
        catch (JsonTreeException) { return null; }
    }

    static bool IsAsset(Type t) => typeof(Asset).IsAssignableFrom(t);

    static bool IsList(Type t) =>
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Rect) || t.IsArray ||
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Values that name objects of the file can only be checked by loading the stage; the editor does that next.</summary>
    static bool MentionsReferences(Type t)
    {
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)) return true;
        if (t.IsArray) return MentionsReferences(t.GetElementType()!);
        if (t.IsGenericType) return t.GetGenericArguments().Any(MentionsReferences);
        if (ContentMembers.IsPlainData(t) || ContentMembers.IsPlainStruct(t))
            return ContentMembers.For(t).Any(m => m.Type != t && MentionsReferences(m.Type));
        return false;
    }
}
