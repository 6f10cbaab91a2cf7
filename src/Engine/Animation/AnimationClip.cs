using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Tweens;

namespace Engine.Animation;

/// <summary>What a curve of a clip drives on its object.</summary>
public enum ClipProperty
{
    /// <summary>Local position (x, y, z).</summary>
    Position,
    /// <summary>Local Euler angles in degrees (x, y, z), taken apart per axis so a curve may spin past 360.</summary>
    Rotation,
    /// <summary>Local scale (x, y, z).</summary>
    Scale,
    /// <summary>The colour of the object's renderer (its own material) or UI graphic (r, g, b, a).</summary>
    Color,
    /// <summary>A float field or property of a component on the object, named "Type.Member".</summary>
    Float,
}

/// <summary>
/// One animated value of a clip: keys at times, straight (or eased) between them, held before the first and
/// after the last. <see cref="Path"/> names the object below the animated one ("" is the object itself).
/// </summary>
public sealed class ClipCurve
{
    public string Path = "";
    public ClipProperty Property;
    /// <summary>For <see cref="ClipProperty.Float"/>: "Component.Member".</summary>
    public string Member = "";
    /// <summary>The ease of every stretch between two keys.</summary>
    public Ease Ease = Ease.Linear;
    public float[] Times = [];
    public Vector4[] Values = [];

    public static int WidthOf(ClipProperty p) => p switch
    {
        ClipProperty.Color => 4,
        ClipProperty.Float => 1,
        _ => 3,
    };

    public Vector4 Evaluate(float time)
    {
        if (Times.Length == 0) return Vector4.Zero;
        if (time <= Times[0]) return Values[0];
        if (time >= Times[^1]) return Values[^1];
        var i = Array.BinarySearch(Times, time);
        if (i >= 0) return Values[i];
        var next = ~i;
        var span = Times[next] - Times[next - 1];
        var k = span > 0f ? (time - Times[next - 1]) / span : 1f;
        return Vector4.Lerp(Values[next - 1], Values[next], Easing.Evaluate(Ease, k));
    }
}

/// <summary>A call a clip makes when its time passes <see cref="Time"/>: a method by name on the animated object.</summary>
public sealed class ClipEvent
{
    public float Time;
    public string Function = "";
    public string Parameter = "";
}

/// <summary>
/// A keyframed animation: curves of transform values and colours on an object and its children, played once
/// (holding the last pose) or in a loop, with events at times. Loaded from a JSON file under Resources:
/// <code>{"length": 1, "loop": false,
///  "curves": [{"path": "Arms", "property": "rotation", "ease": "InOutSine", "keys": [[0, 0, 0, 0], [0.5, 0, 0, 30]]},
///             {"path": "Body", "property": "color", "keys": [[0, "#E8704F"], [1, "#303030"]]},
///             {"property": "float", "member": "HintAnimation.AppealScale", "keys": [[0, 1], [0.2, 1.3]]}],
///  "events": [{"time": 0.5, "function": "Execute", "parameter": ""}]}</code>
/// Each key is the time followed by the values (3 for position, rotation and scale, 4 or a "#RRGGBB(AA)" text for a
/// colour, 1 for a float). Without "length" the clip lasts until its last key or event.
/// </summary>
public sealed class AnimationClip : Asset
{
    static readonly string[] ClipKeys = ["name", "length", "loop", "curves", "events"];
    static readonly string[] CurveKeys = ["path", "property", "member", "ease", "keys"];
    static readonly string[] EventKeys = ["time", "function", "parameter"];

    public float Length;
    public bool Loop;
    public ClipCurve[] Curves = [];
    public ClipEvent[] Events = [];

    /// <summary>The name a player asks for: the file's own name unless the clip gives one.</summary>
    public string ClipName => Name.Contains('/') ? Name[(Name.LastIndexOf('/') + 1)..] : Name;

    public static AnimationClip FromJson(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a clip is a JSON object {\"curves\": [...]}");
        OnlyKeys(root, ClipKeys, "clip");
        var clip = new AnimationClip();
        if (root.TryGetProperty("name", out var name)) clip.Name = Text(name, "name");
        if (root.TryGetProperty("loop", out var loop))
            clip.Loop = loop.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw new FormatException("\"loop\" is true or false") };
        var curves = new List<ClipCurve>();
        if (root.TryGetProperty("curves", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) throw new FormatException("\"curves\" must be a list");
            var n = 0;
            foreach (var c in list.EnumerateArray())
            {
                try { curves.Add(ReadCurve(c)); }
                catch (FormatException e) { throw new FormatException($"curve {n}: {e.Message}"); }
                n++;
            }
        }
        clip.Curves = curves.ToArray();
        var events = new List<ClipEvent>();
        if (root.TryGetProperty("events", out var evs))
        {
            if (evs.ValueKind != JsonValueKind.Array) throw new FormatException("\"events\" must be a list");
            var n = 0;
            foreach (var e in evs.EnumerateArray())
            {
                try { events.Add(ReadEvent(e)); }
                catch (FormatException x) { throw new FormatException($"event {n}: {x.Message}"); }
                n++;
            }
        }
        clip.Events = events.OrderBy(e => e.Time).ToArray();
        var last = Math.Max(clip.Curves.Select(c => c.Times.Length > 0 ? c.Times[^1] : 0f).DefaultIfEmpty(0f).Max(),
            clip.Events.Select(e => e.Time).DefaultIfEmpty(0f).Max());
        clip.Length = root.TryGetProperty("length", out var length) ? Number(length, "length") : last;
        if (clip.Length < 0f) throw new FormatException($"\"length\" is {clip.Length}; a clip lasts 0 seconds or more");
        return clip;
    }

    static ClipCurve ReadCurve(JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new FormatException("a curve is an object {\"property\": ..., \"keys\": [...]}");
        OnlyKeys(c, CurveKeys, "curve");
        var curve = new ClipCurve();
        if (c.TryGetProperty("path", out var path)) curve.Path = Text(path, "path");
        if (!c.TryGetProperty("property", out var property)) throw new FormatException("\"property\" is missing (position, rotation, scale, color or float)");
        curve.Property = Enum.TryParse<ClipProperty>(Text(property, "property"), ignoreCase: true, out var p) && Enum.IsDefined(p)
            ? p : throw new FormatException($"\"{property.GetString()}\" is not a property (position, rotation, scale, color or float)");
        if (c.TryGetProperty("member", out var member)) curve.Member = Text(member, "member");
        if (curve.Property == ClipProperty.Float && curve.Member.Split('.') is not [{ Length: > 0 }, { Length: > 0 }])
            throw new FormatException("a float curve names its \"member\" as \"Component.Member\"");
        if (c.TryGetProperty("ease", out var ease))
            curve.Ease = Enum.TryParse<Ease>(Text(ease, "ease"), ignoreCase: true, out var e) && Enum.IsDefined(e) && e != Ease.Unset
                ? e : throw new FormatException($"\"{ease.GetString()}\" is not an ease");
        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
            throw new FormatException("\"keys\" must be a list of [time, values...] with one key at least");
        var width = ClipCurve.WidthOf(curve.Property);
        var times = new List<float>();
        var values = new List<Vector4>();
        var k = 0;
        foreach (var key in keys.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() == 0) throw new FormatException($"key {k}: expected [time, values...]");
            var items = key.EnumerateArray().ToArray();
            var time = Number(items[0], $"key {k} time");
            if (time < 0f || (times.Count > 0 && time < times[^1])) throw new FormatException($"key {k}: time {time} comes before the key before it (or below 0)");
            times.Add(time);
            values.Add(KeyValue(items, width, curve.Property, k));
            k++;
        }
        curve.Times = times.ToArray();
        curve.Values = values.ToArray();
        return curve;
    }

    static Vector4 KeyValue(JsonElement[] items, int width, ClipProperty property, int k)
    {
        if (property == ClipProperty.Color && items.Length == 2 && items[1].ValueKind == JsonValueKind.String)
        {
            var text = items[1].GetString();
            return Color.TryParseHex(text, out var hex) ? new Vector4(hex.R, hex.G, hex.B, hex.A)
                : throw new FormatException($"key {k}: \"{text}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        var count = items.Length - 1;
        var ok = count == width || (property == ClipProperty.Color && count == 3);
        if (!ok) throw new FormatException($"key {k}: a {property.ToString().ToLowerInvariant()} key has the time and {width} numbers, not {count}");
        var v = new Vector4(0, 0, 0, 1);
        for (var i = 0; i < count; i++) v[i] = Number(items[i + 1], $"key {k} value {i}");
        return v;
    }

    static ClipEvent ReadEvent(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an event is an object {\"time\": ..., \"function\": ...}");
        OnlyKeys(e, EventKeys, "event");
        var ev = new ClipEvent();
        ev.Time = e.TryGetProperty("time", out var time) ? Number(time, "time") : 0f;
        if (ev.Time < 0f) throw new FormatException("an event's time is 0 or more");
        ev.Function = e.TryGetProperty("function", out var f) ? Text(f, "function") : "";
        if (ev.Function.Length == 0) throw new FormatException("an event names its \"function\"");
        if (e.TryGetProperty("parameter", out var p))
            ev.Parameter = p.ValueKind == JsonValueKind.Number ? p.GetRawText() : Text(p, "parameter");
        return ev;
    }

    static void OnlyKeys(JsonElement o, string[] keys, string what)
    {
        foreach (var p in o.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0) throw new FormatException($"unknown {what} key \"{p.Name}\" (allowed: {string.Join(", ", keys)})");
    }

    static string Text(JsonElement v, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{key}\" must be a text");

    static float Number(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"{key} must be a number, not {v.GetRawText()}");
        var f = (float)v.GetDouble();
        return float.IsFinite(f) ? f : throw new FormatException($"{key} ({v.GetRawText()}) is out of range");
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"clip {Name} ({Length} s{(Loop ? ", loop" : "")})");
}
