using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Writes a live value in the content format, the way a person would type it into a file: the reverse of what the
/// loader reads, so a tool can show a component's fields and write them back. References to objects and components
/// have no text of their own; the caller says how to name them in its file (or that it cannot).
/// </summary>
public static class ContentValueWriter
{
    /// <summary>
    /// The JSON text of <paramref name="value"/> as a field of <paramref name="type"/>, or null when content cannot
    /// say it (a reference <paramref name="reference"/> does not name, a dictionary). Numbers are written short
    /// (0.3, not 0.30000001).
    /// </summary>
    public static string? Write(object? value, Type type, Func<object, string?>? reference = null)
    {
        var sb = new StringBuilder();
        return Append(sb, value, type, reference) ? sb.ToString() : null;
    }

    static bool Append(StringBuilder sb, object? value, Type type, Func<object, string?>? reference)
    {
        if (value is null)
        {
            sb.Append("null");
            return true;
        }
        type = Nullable.GetUnderlyingType(type) ?? type;
        switch (value)
        {
            case string s: sb.Append(Editing.JsonTreeScalar.Quote(s)); return true;
            case bool b: sb.Append(b ? "true" : "false"); return true;
            case float f when float.IsFinite(f): sb.Append(Number(f)); return true;
            case double d when double.IsFinite(d): sb.Append(Number(d)); return true;
            case float or double: return false;
            case decimal m: sb.Append(m.ToString(CultureInfo.InvariantCulture)); return true;
            case Enum e: sb.Append(Editing.JsonTreeScalar.Quote(e.ToString())); return true;
            case int or long or short or byte or uint or ushort or sbyte or ulong:
                sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                return true;
            case Vector2 v: return Floats(sb, v.X, v.Y);
            case Vector3 v: return Floats(sb, v.X, v.Y, v.Z);
            case Vector4 v: return Floats(sb, v.X, v.Y, v.Z, v.W);
            case Rect r: return Floats(sb, r.X, r.Y, r.Width, r.Height);
            case Quaternion q:
                var e3 = Rotations.ToEuler(q);
                if (!float.IsFinite(e3.Z)) return false;
                if (e3.X == 0 && e3.Y == 0)
                {
                    sb.Append(Number(Degrees(e3.Z)));
                    return true;
                }
                return Floats(sb, Degrees(e3.X), Degrees(e3.Y), Degrees(e3.Z));
            case Color c: sb.Append(Editing.JsonTreeScalar.Quote(c.ToHex())); return true;
            case LayerMask mask: sb.Append(mask.Value.ToString(CultureInfo.InvariantCulture)); return true;
            case SceneObject or Component:
                if (reference?.Invoke(value) is not { } named) return false;
                sb.Append(named);
                return true;
            case Asset asset:
                if (asset.Name.Length == 0) return false;
                sb.Append(Editing.JsonTreeScalar.Quote(asset.Name));
                return true;
            case IDictionary:
                return false;
            case IList list:
                var element = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
                sb.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    if (!Append(sb, list[i], list[i]?.GetType() ?? element, reference)) return false;
                }
                sb.Append(']');
                return true;
        }
        var t = value.GetType();
        if (ContentMembers.IsPlainData(t) || ContentMembers.IsPlainStruct(t))
        {
            sb.Append('{');
            var first = true;
            foreach (var m in ContentMembers.For(t))
            {
                if (!first) sb.Append(", ");
                first = false;
                sb.Append(Editing.JsonTreeScalar.Quote(m.Name)).Append(": ");
                if (!Append(sb, m.Get(value), m.Type, reference)) return false;
            }
            sb.Append('}');
            return true;
        }
        return false;
    }

    /// <summary>Degrees in (-180, 180]: a tilt of -20 reads as -20, not 340.</summary>
    static float Degrees(float d)
    {
        var w = d % 360f;
        if (w > 180f) w -= 360f;
        else if (w <= -180f) w += 360f;
        // The Euler round trip leaves a few millionths of a degree on whole angles.
        var whole = MathF.Round(w);
        return MathF.Abs(w - whole) < 1e-3f ? whole : w;
    }

    static string Number(double value) => Editing.JsonTreeScalar.FormatNumber(value);

    static bool Floats(StringBuilder sb, params float[] values)
    {
        if (!values.All(float.IsFinite)) return false;
        sb.Append('[');
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(Number(values[i]));
        }
        sb.Append(']');
        return true;
    }
}
