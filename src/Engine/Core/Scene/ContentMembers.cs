using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Marks a field (or a property) of any name as set from content and copied by Instantiate. A content name, when
/// given, is the key content uses instead of the field's own name (an editor-set <c>_mOutGameManager</c> reads
/// "OutGameManager").
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute(string? contentName = null) : Attribute
{
    public string? ContentName { get; } = contentName;
}

/// <summary>
/// Shared content (meshes, materials, pictures, sounds, physics materials): Instantiate copies the reference,
/// never the asset.
/// </summary>
public abstract class Asset
{
    /// <summary>The resource path it was loaded from, or a name for assets made in code.</summary>
    public string Name { get; set; } = "";
}

/// <summary>
/// Which members of a component come from content: public fields, non-public fields named "_Name" (an underscore
/// and a capital), fields of any name marked [SerializeField] (an unmarked "_mName" is run-time state), properties
/// marked [SerializeField], and the public auto-properties of the engine's own types. A member is known to content by
/// its [SerializeField] content name when it has one, else by its own name.
/// Fields marked [NonSerialized] and delegate fields never are. The content loader sets these by name and
/// Instantiate copies them.
/// </summary>
public static class ContentMembers
{
    static readonly ConcurrentDictionary<Type, IReadOnlyList<ContentMember>> Cache = new();

    public static IReadOnlyList<ContentMember> For(Type type) => Cache.GetOrAdd(type, Build);

    public static ContentMember? Find(Type type, string name)
    {
        foreach (var m in For(type))
            if (m.Name == name) return m;
        foreach (var m in For(type))
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    /// <summary>The content name of a member that content knows under another name, else null.</summary>
    public static string? ContentNameOf(Type type, string memberName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var member = (MemberInfo?)t.GetField(memberName, flags | BindingFlags.DeclaredOnly) ?? t.GetProperty(memberName, flags | BindingFlags.DeclaredOnly);
            if (member?.GetCustomAttribute<SerializeFieldAttribute>()?.ContentName is { } name && name != memberName) return name;
        }
        return null;
    }

    static IReadOnlyList<ContentMember> Build(Type type)
    {
        var list = new List<ContentMember>();
        var seen = new HashSet<string>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) ||
                    f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                var marked = f.GetCustomAttribute<SerializeFieldAttribute>();
                var include = marked is not null || (f.IsPublic && !IsRunTimeName(f.Name)) || IsEditorName(f.Name);
                var name = marked?.ContentName ?? f.Name;
                if (!include || !seen.Add(name)) continue;
                list.Add(new ContentMember(name, f.FieldType, f.GetValue, f.SetValue));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                var marked = p.GetCustomAttribute<SerializeFieldAttribute>();
                var include = marked is not null || IsEngineAutoProperty(t, p);
                var name = marked?.ContentName ?? p.Name;
                if (!include || !seen.Add(name)) continue;
                list.Add(new ContentMember(name, p.PropertyType, p.GetValue, p.SetValue));
            }
        }
        return list;
    }

    // The engine's own components expose their settings as public auto-properties (Camera.OrthographicSize,
    // Image.Sprite…). Those hold plain values with no side effect on get, so content may set them and copies
    // take them. Computed properties (a renderer's Material makes a copy when read) stay out unless marked.
    static bool IsEngineAutoProperty(Type declaring, PropertyInfo p) =>
        declaring.Assembly == typeof(ContentMembers).Assembly &&
        p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } &&
        declaring.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is not null;

    static bool IsEditorName(string name) =>
        name.Length >= 2 && name[0] == '_' && char.IsUpper(name[1]) && !IsRunTimeName(name);

    static bool IsRunTimeName(string name) => name.Length >= 3 && name[0] == '_' && name[1] == 'm' && char.IsUpper(name[2]);

    /// <summary>Plain data that is copied by value when a component is copied ([Serializable] classes).</summary>
#pragma warning disable SYSLIB0050 // the flag marks plain data here; no formatter is involved
    public static bool IsPlainData(Type t) =>
        t.IsClass && t != typeof(string) && !typeof(Asset).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t) &&
        t != typeof(SceneObject) && (t.Attributes & System.Reflection.TypeAttributes.Serializable) != 0 && !typeof(IEnumerable).IsAssignableFrom(t);

    /// <summary>A [Serializable] struct that content fills field by field and Instantiate copies field by field.</summary>
    public static bool IsPlainStruct(Type t) =>
        t.IsValueType && !t.IsPrimitive && !t.IsEnum && (t.Attributes & System.Reflection.TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050
}

/// <summary>One settable member of a component type.</summary>
public sealed class ContentMember(string name, Type type, Func<object?, object?> get, Action<object?, object?> set)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public object? Get(object owner) => get(owner);
    public void Set(object owner, object? value) => set(owner, value);
}
