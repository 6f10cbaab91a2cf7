using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>Which component types override OnIKPass, so the pass calls only those.</summary>
internal static class IKHooks
{
    static readonly ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Overrides(Type t) => Cache.GetOrAdd(t, static x =>
    {
        var m = x.GetMethod("OnIKPass", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Component);
    });
}
