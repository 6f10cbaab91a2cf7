/*
 * Finds by reflection which contact callbacks a component type overrides, and keeps the answer per
 * type so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Physics;

/// <summary>Which contact hooks a component type overrides, so contacts skip the components that do not care.</summary>
internal sealed class ContactHooks
{
    static readonly ConcurrentDictionary<Type, ContactHooks> Cache = new();

    public readonly bool CollisionBegin, CollisionEnd, TriggerBegin, TriggerEnd;

    public bool Any => AnyCollision || AnyTrigger;

    public bool AnyCollision => CollisionBegin || CollisionEnd;

    public bool AnyTrigger => TriggerBegin || TriggerEnd;

    ContactHooks(Type t)
    {
        CollisionBegin = Overrides(t, "OnCollisionBegin2D");
        CollisionEnd = Overrides(t, "OnCollisionEnd2D");
        TriggerBegin = Overrides(t, "OnTriggerBegin2D");
        TriggerEnd = Overrides(t, "OnTriggerEnd2D");
    }

    /// <summary>
    /// Threads racing on a new type may build duplicates, but all receive the stored one.
    /// </summary>
    public static ContactHooks For(Type t) => Cache.GetOrAdd(t, static x => new ContactHooks(x));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // DeclaringType is the class holding the most derived version, so an override inherited
        // from an intermediate base counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
