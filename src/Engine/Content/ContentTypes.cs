using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The component types content may name, by short name ("Camera") or full name ("Game.Stage.Glass"). By default
/// every loaded assembly that references the engine is searched; a program that loads game assemblies late can
/// register them explicitly.
/// </summary>
public static class ContentTypes
{
    static readonly object Gate = new();
    static readonly HashSet<Assembly> Registered = new();
    static Dictionary<string, List<Type>>? s_byShortName;
    static Dictionary<string, Type>? s_byFullName;
    static int s_scannedAssemblyCount = -1;

    /// <summary>Makes the component types of <paramref name="assembly"/> nameable in content.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (Registered.Add(assembly)) s_byShortName = null;
        }
    }

    /// <summary>The component type named <paramref name="name"/>, or an error text saying why there is none.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        lock (Gate)
        {
            if (TryFind(name, out var type, out error)) return type;
            // A game assembly may have been loaded since the last scan.
            if (AppDomain.CurrentDomain.GetAssemblies().Length != s_scannedAssemblyCount)
            {
                s_byShortName = null;
                if (TryFind(name, out type, out error)) return type;
            }
            return null;
        }
    }

    static bool TryFind(string name, out Type? type, out string? error)
    {
        EnsureScanned();
        error = null;
        if (s_byFullName!.TryGetValue(name, out type)) return true;
        if (s_byShortName!.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            error = $"component type \"{name}\" is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); write the full name";
            return false;
        }
        error = $"unknown component type \"{name}\"";
        return false;
    }

    static void EnsureScanned()
    {
        if (s_byShortName is not null) return;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        s_scannedAssemblyCount = assemblies.Length;
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        var search = new HashSet<Assembly>(Registered) { engine };
        foreach (var a in assemblies)
        {
            if (a.IsDynamic) continue;
            if (a.GetReferencedAssemblies().Any(r => r.Name == engineName)) search.Add(a);
        }
        var byShort = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var a in search)
        {
            foreach (var t in TypesOf(a))
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
                if (typeof(Transform).IsAssignableFrom(t)) continue;
                byFull[t.FullName!] = t;
                if (!byShort.TryGetValue(t.Name, out var list)) byShort[t.Name] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
            }
        }
        s_byShortName = byShort;
        s_byFullName = byFull;
    }

    static IEnumerable<Type> TypesOf(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
