/*
 * Converts parsed JSON into typed .NET values by recursion. Read picks a conversion from the
 * target type, and Populate fills an object's members by calling Read for each property; nested
 * plain data leads from Read back into Populate. References to objects, templates and assets are
 * resolved through the scope that is handed down with each nested call. Content that does not fit
 * raises a ValueException, and Items and Populate put the item number or field name in front of it
 * on the way out, so the final message reads as a path from the outermost value inwards.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Engine.Content;

/// <summary>Turns one JSON value into a value of a field's type, or says why it cannot.</summary>
internal static class ValueReader
{
    /// <summary>
    /// The tests run from top to bottom and the first match wins, so special types must stay above
    /// the general plain-data case near the end. The result is null only for a JSON null; a
    /// reference or asset that cannot be found throws instead.
    /// </summary>
    public static object? Read(Type type, JsonElement v, IReferenceScope scope)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Null is settled before the nullable wrapper is removed, because afterwards int? could
        // not be told from int. A null gives null for a float? or a class, and throws for a float.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null) return null;
            throw new ValueException($"null is not a {TypeName(type)}");
        }
        if (underlying is not null) type = underlying;

        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected("a string", v);
        if (type == typeof(bool))
            return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Expected("true or false", v) };
        if (type == typeof(float)) return Single(v);
        if (type == typeof(double)) return Number(v);
        if (type == typeof(decimal)) return (decimal)Number(v);
        if (type == typeof(int)) return (int)Whole(v, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return Whole(v, long.MinValue, long.MaxValue);
        if (type == typeof(short)) return (short)Whole(v, short.MinValue, short.MaxValue);
        // Whole has already checked the limits, so the narrowing casts in this group cannot lose
        // digits: 256 is refused here rather than wrapping to 0.
        if (type == typeof(byte)) return (byte)Whole(v, byte.MinValue, byte.MaxValue);
        if (type == typeof(uint)) return (uint)Whole(v, uint.MinValue, uint.MaxValue);
        if (type.IsEnum) return ReadEnum(type, v);
        if (type == typeof(Vector2)) { var f = Floats(v, 2, 2); return new Vector2(f[0], f[1]); }
        // The third number is optional, so [1, 2] becomes (1, 2, 0).
        if (type == typeof(Vector3)) { var f = Floats(v, 2, 3); return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f); }
        if (type == typeof(Vector4)) { var f = Floats(v, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return ReadRotation(v);
        if (type == typeof(Color)) return ReadColor(v);
        if (type == typeof(Rect)) { var f = Floats(v, 4, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(LayerMask)) return ReadLayerMask(v);

        if (type == typeof(SceneObject)) return ReadObjectRef(v, scope);
        if (typeof(Component).IsAssignableFrom(type)) return ReadComponentRef(type, v, scope);

        // Only one-dimensional arrays match. Jagged ones such as int[][] work because Items calls
        // Read again for the element type.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            var items = Items(v, element, scope);
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        // Matches exactly List<T>; a field declared as an interface or as a class derived from
        // List<T> does not pass this test.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in Items(v, element, scope)) list.Add(item);
            return list;
        }

        // This has to precede the plain-data case, so that an asset type is read as a path string
        // and not as an object with fields. An Asset type without a loader enters too, and then
        // fails with the reason that LoadAsset gives.
        if (Resources.HasLoader(type) || typeof(Asset).IsAssignableFrom(type))
        {
            if (v.ValueKind != JsonValueKind.String) throw Expected($"a resource path of a {TypeName(type)}", v);
            var path = v.GetString()!;
            var asset = scope.LoadAsset(type, path, out var error);
            return asset ?? throw new ValueException(error ?? $"no {TypeName(type)} at resource path \"{path}\"");
        }

        if (IsPlainClass(type) || IsPlainStruct(type)) return ReadPlain(type, v, scope);

        throw new ValueException($"fields of type {TypeName(type)} cannot be set from content");
    }

    // ---- numbers and enums ----------------------------------------------------------------------------

    static double Number(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Expected("a number", v);

    // A number past the float range would turn into infinity without a word.
    static float Single(JsonElement v)
    {
        var f = (float)Number(v);
        return float.IsFinite(f) ? f : throw new ValueException($"{v.GetRawText()} is out of range for a float");
    }

    /// <summary>
    /// Both limits are inclusive. The result is within min..max or the method throws, which callers
    /// rely on when they cast to a smaller type.
    /// </summary>
    static long Whole(JsonElement v, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected("a whole number", v);
        if (!v.TryGetInt64(out var n))
        {
            // TryGetInt64 refuses numbers written with a fraction or exponent even when they are
            // whole. Going through double accepts 3.0 as 3 and 1e3 as 1000, while 2.5 differs from
            // its floor and is refused.
            var d = v.GetDouble();
            if (d != Math.Floor(d) || d < min || d > max) throw new ValueException($"{v.GetRawText()} is not a whole number in {min}..{max}");
            n = (long)d;
        }
        // Numbers that TryGetInt64 read directly have not met the limits yet: 300 for a byte is
        // stopped here.
        if (n < min || n > max) throw new ValueException($"{n} is out of range {min}..{max}");
        return n;
    }

    static object ReadEnum(Type type, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            var n = Whole(v, long.MinValue, long.MaxValue);
            var value = Enum.ToObject(type, n);
            // A flags enum skips the defined-value test because combinations usually have no name
            // of their own: with members 1 and 2, the value 3 is valid yet not defined.
            if (!type.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(type, value))
                throw new ValueException($"{n} is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return value;
        }
        if (v.ValueKind != JsonValueKind.String) throw Expected($"a name of {type.Name}", v);
        var text = v.GetString()!;
        // The exact spelling is tried over the whole list first, so when two names differ only in
        // case, the one written in the content wins.
        foreach (var name in Enum.GetNames(type))
            if (name == text) return Enum.Parse(type, name);
        foreach (var name in Enum.GetNames(type))
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, name);
        // Several flags may be listed in one string, such as "A, B". The comma is required because
        // Enum.TryParse would also take quoted digits like "3", which are refused here.
        if (type.IsDefined(typeof(FlagsAttribute), false) && text.Contains(',') && Enum.TryParse(type, text, true, out var flags))
            return flags!;
        throw new ValueException($"\"{text}\" is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
    }

    // ---- vectors, rotations, colours, layers ----------------------------------------------------------

    static float[] Floats(JsonElement v, int min, int max)
    {
        var what = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (v.ValueKind != JsonValueKind.Array) throw Expected(what, v);
        var n = v.GetArrayLength();
        // The length is settled before any item is read, so callers may index up to min without a
        // check and need to test Length only for the optional last number.
        if (n < min || n > max) throw new ValueException($"expected {what}, got {n}");
        var result = new float[n];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new ValueException($"expected {what}, item {i} is {Describe(e)}");
            var f = (float)e.GetDouble();
            if (!float.IsFinite(f)) throw new ValueException($"expected {what}, item {i} ({e.GetRawText()}) is out of range for a float");
            result[i++] = f;
        }
        return result;
    }

    /// <summary>Euler degrees [x, y, z], or one number: the turn about z (what 2D content needs).</summary>
    public static Quaternion ReadRotation(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return Rotations.Euler(0f, 0f, (float)v.GetDouble());
        var f = Floats(v, 3, 3);
        return Rotations.Euler(f[0], f[1], f[2]);
    }

    /// <summary>
    /// A list may leave out alpha, which then is 1: [1, 0, 0] gives (1, 0, 0, 1). The numbers are
    /// passed on as written, with no 0..1 check here.
    /// </summary>
    public static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            return Color.TryParseHex(text, out var c) ? c : throw new ValueException($"\"{text}\" is not a colour (expected \"#RRGGBB\" or \"#RRGGBBAA\")");
        }
        if (v.ValueKind != JsonValueKind.Array) throw Expected("a colour \"#RRGGBB\" or [r, g, b, a]", v);
        var f = Floats(v, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    /// <summary>A layer number 0..31 or a layer name from the project settings.</summary>
    public static int ReadLayer(JsonElement v)
    {
        // The limit of 31 matters to ReadLayerMask, which shifts 1 by this result: C# uses only
        // the low five bits of the shift count, so layer 32 would set the bit of layer 0.
        if (v.ValueKind == JsonValueKind.Number) return (int)Whole(v, 0, 31);
        if (v.ValueKind != JsonValueKind.String) throw Expected("a layer number or name", v);
        var name = v.GetString()!;
        var layer = EngineContext.Current.Settings.NameToLayer(name);
        return layer >= 0 ? layer : throw new ValueException($"no layer named \"{name}\"");
    }

    static LayerMask ReadLayerMask(JsonElement v)
    {
        // A bare number is the whole mask, not a layer: 3 means layers 0 and 1, while [3] means
        // layer 3, mask 8. The range reaches uint.MaxValue so that the top bit can be written
        // unsigned; with the default unchecked cast, 4294967295 and -1 both set all 32 bits.
        if (v.ValueKind == JsonValueKind.Number) return new LayerMask((int)Whole(v, int.MinValue, uint.MaxValue));
        if (v.ValueKind == JsonValueKind.String) return new LayerMask(1 << ReadLayer(v));
        if (v.ValueKind != JsonValueKind.Array) throw Expected("a mask number or a list of layer names", v);
        // Items may be names or numbers, since ReadLayer takes both. [0, 3] gives 1 | 8 = 9, a
        // repeated layer changes nothing, and an empty list gives mask 0.
        var mask = 0;
        foreach (var e in v.EnumerateArray()) mask |= 1 << ReadLayer(e);
        return new LayerMask(mask);
    }

    // ---- references -----------------------------------------------------------------------------------

    static SceneObject ReadObjectRef(JsonElement v, IReferenceScope scope)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. Once
        // "template" is present this form is chosen, and OnlyKeys then refuses a "ref" beside it.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var t))
        {
            if (t.ValueKind != JsonValueKind.String) throw Expected("a template path", t);
            OnlyKeys(v, "template");
            return scope.LoadTemplate(t.GetString()!);
        }
        var (target, component) = ReadRef(v, scope);
        if (component is not null) throw new ValueException("a field of type SceneObject takes the object, not a component: remove \"component\"");
        return target;
    }

    static Component ReadComponentRef(Type type, JsonElement v, IReferenceScope scope)
    {
        // {"template": "Glass"} in a field of a component type: that component on the template's root.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var t))
        {
            if (t.ValueKind != JsonValueKind.String) throw Expected("a template path", t);
            OnlyKeys(v, "template");
            var template = scope.LoadTemplate(t.GetString()!);
            return template.GetComponent(type) ?? throw new ValueException($"template \"{t.GetString()}\" has no {type.Name} on its root object");
        }
        var (target, componentName) = ReadRef(v, scope);
        // Without a "component" key the field's own type decides what is looked up; a named
        // component replaces it below.
        var wanted = type;
        if (componentName is not null)
        {
            wanted = componentName == "Transform" || componentName == "RectTransform"
                ? (componentName == "Transform" ? typeof(Transform) : typeof(RectTransform))
                : ContentTypes.Resolve(componentName, out var error) ?? throw new ValueException(error!);
            // The named type must be the field's type or derive from it, otherwise the component
            // found could not be stored in the field.
            if (!type.IsAssignableFrom(wanted)) throw new ValueException($"a {wanted.Name} does not fit a field of type {TypeName(type)}");
        }
        return target.GetComponent(wanted)
            ?? throw new ValueException($"object \"{target.Path}\" has no {wanted.Name} component");
    }

    /// <summary>
    /// Gives the component name back as unresolved text, because the callers treat it differently:
    /// ReadObjectRef refuses one, ReadComponentRef turns it into a type. An absent key gives null,
    /// but an explicit JSON null is an error.
    /// </summary>
    static (SceneObject target, string? component) ReadRef(JsonElement v, IReferenceScope scope)
    {
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String)
            throw Expected("a reference {\"ref\": \"Path/To/Object\"}", v);
        OnlyKeys(v, "ref", "component");
        string? component = null;
        if (v.TryGetProperty("component", out var c))
            component = c.ValueKind == JsonValueKind.String ? c.GetString() : throw Expected("a component type name", c);
        var path = r.GetString()!;
        var target = scope.FindObject(path) ?? throw new ValueException($"reference to \"{path}\": no such object in this file");
        return (target, component);
    }

    // ---- lists and plain data -------------------------------------------------------------------------

    static List<object?> Items(JsonElement v, Type element, IReferenceScope scope)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected("an array", v);
        var list = new List<object?>(v.GetArrayLength());
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Nested failures stack up, counting from 0: a bad first number in the second inner
            // array reads "item 1: item 0: expected a number, ...".
            try { list.Add(Read(element, e, scope)); }
            catch (ValueException x) { throw new ValueException($"item {i}: {x.Message}"); }
            i++;
        }
        return list;
    }

    /// <summary>
    /// The public parameterless constructor is required because ReadPlain creates the object with
    /// Activator.CreateInstance.
    /// </summary>
    static bool IsPlainClass(Type t) => ContentMembers.IsPlainData(t) && t.GetConstructor(Type.EmptyTypes) is not null;

    static bool IsPlainStruct(Type t) => ContentMembers.IsPlainStruct(t);

    static object ReadPlain(Type type, JsonElement v, IReferenceScope scope)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected($"an object with the fields of {type.Name}", v);
        // Held as object, so a struct stays in one box that Populate fills and this method
        // returns; unboxing it to a typed local would make a copy. Members that the JSON leaves
        // out keep the values they had after construction.
        var target = Activator.CreateInstance(type)!;
        Populate(target, v, scope);
        return target;
    }

    /// <summary>Sets the content members of <paramref name="target"/> from the properties of a JSON object.</summary>
    public static void Populate(object target, JsonElement fields, IReferenceScope scope, params string[] skip)
    {
        // The run-time type is used, so members of a derived class are found as well.
        var type = target.GetType();
        // Properties are applied in document order: a repeated key is set twice and the last one
        // stays. A failure stops the loop, and members set before it keep their new values.
        foreach (var p in fields.EnumerateObject())
        {
            if (Array.IndexOf(skip, p.Name) >= 0) continue;
            var member = ContentMembers.Find(type, p.Name) ?? throw new ValueException($"field \"{p.Name}\": {UnknownField(type, p.Name)}");
            object? value;
            try { value = Read(member.Type, p.Value, scope); }
            catch (ValueException x) { throw new ValueException($"field \"{p.Name}\": {x.Message}"); }
            // Storing has its own try because a failure here comes from the target refusing a
            // value that was converted correctly. Other exception types pass through unchanged.
            try { member.Set(target, value); }
            catch (Exception x) when (x is System.Reflection.TargetInvocationException or ArgumentException)
            {
                // Reflection wraps what a setter throws in a TargetInvocationException with a
                // general message, so the inner exception is used for its actual reason.
                var cause = x is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : x;
                throw new ValueException($"field \"{p.Name}\": {type.Name} rejected the value: {cause.Message}");
            }
        }
    }

    /// <summary>"_mName": run-time state by the game's naming rule, never set from content even when public.</summary>
    static bool IsRunTimeName(string name) => name.Length >= 3 && name[0] == '_' && name[1] == 'm' && char.IsUpper(name[2]);

    /// <summary>
    /// Only builds the text; the caller throws it. The content-name hint is tried first, as it
    /// tells the writer which key to use instead.
    /// </summary>
    public static string UnknownField(Type type, string name)
    {
        if (ContentMembers.ContentNameOf(type, name) is { } contentName)
            return $"{type.Name}.{name} is set from content as \"{contentName}\"";
        // "_mSpeed" counts as run-time state, while "_max" does not, because its third character
        // is lower case.
        if (IsRunTimeName(name))
            return $"{type.Name}.{name} is run-time state and is never set from content";
        return $"{type.Name} has no field \"{name}\"";
    }

    /// <summary>
    /// Needs a JSON object, since EnumerateObject throws on other kinds, so callers check that
    /// first. Names are compared with case, and a missing key is not reported here.
    /// </summary>
    static void OnlyKeys(JsonElement v, params string[] keys)
    {
        foreach (var p in v.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0) throw new ValueException($"unexpected key \"{p.Name}\" (allowed: {string.Join(", ", keys)})");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Expected(...)"
    /// inside conditional and switch expressions.
    /// </summary>
    static ValueException Expected(string what, JsonElement v) => new($"expected {what}, got {Describe(v)}");

    static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        // 37 characters plus the three dots keep the quoted text at 40, so a large object cannot
        // flood the message.
        if (raw.Length > 40) raw = raw[..37] + "...";
        return v.ValueKind switch
        {
            JsonValueKind.String => $"the string {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.Array => $"an array {raw}",
            JsonValueKind.Object => $"an object {raw}",
            _ => raw,
        };
    }

    /// <summary>
    /// Generic names carry a backtick and an argument count, which is cut off: List`1 of float
    /// becomes "List&lt;Single&gt;". Arguments go through the same method, so nested generics come
    /// out readable too.
    /// </summary>
    static string TypeName(Type t) => t.IsGenericType ? t.Name.Split('`')[0] + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">" : t.Name;
}
