using System.Collections;

namespace Engine;

/// <summary>
/// Copies a tree of scene objects with their content members. References to objects and components inside the
/// copied tree are pointed into the copy; references outside it and assets are shared.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original) => Clone(original, out _);

    public static SceneObject Clone(SceneObject original, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        // Copies of plain data join the map as they are made (a snapshot is walked), so data that refers to
        // itself ends instead of recursing without end, and data shared by two fields stays shared in the copy.
        foreach (var (from, to) in map.ToArray())
        {
            if (from is Component src && to is Component dst && src is not Transform) CopyMembers(src, dst, map);
        }
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = SceneObject.CreateDetached(src.Name, src.Transform is RectTransform);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        CopyTransform(src.Transform, dst.Transform);
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.Stage == LifeStage.Destroyed) continue;
            var cc = dst.AddComponent(c.GetType());
            cc.Enabled = c.Enabled;
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            var cd = CopyTree(child.SceneObject, map);
            cd.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }

    static void CopyTransform(Transform src, Transform dst)
    {
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        if (src is RectTransform rs && dst is RectTransform rd)
        {
            rd.AnchorMin = rs.AnchorMin;
            rd.AnchorMax = rs.AnchorMax;
            rd.Pivot = rs.Pivot;
            rd.OffsetMin = rs.OffsetMin;
            rd.OffsetMax = rs.OffsetMax;
        }
    }

    static void CopyMembers(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var m in ContentMembers.For(src.GetType()))
        {
            var value = CopyValue(m.Get(src), map);
            if (!ReferenceEquals(value, KeepOwn)) m.Set(dst, value);
        }
    }

    // Collections the copier cannot copy (dictionaries, sets, queues) are run-time state: the copy keeps the one
    // its own field initialiser made instead of sharing the original's.
    static readonly object KeepOwn = new();

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string or Asset or Delegate: return value;
            case SceneObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var element = array.GetType().GetElementType()!;
                if (element.IsPrimitive || element.IsEnum || (element.IsValueType && !ContainsReferences(element))) return array.Clone();
                var copy = Array.CreateInstance(element, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Item(CopyValue(array.GetValue(i), map)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Item(CopyValue(item, map)));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // A plain struct that holds arrays, lists or tree references would share them: copy its fields.
            // The value is a fresh box, so its fields can be set in place.
            if (!ContentMembers.IsPlainStruct(type) || !ContainsReferences(type)) return value;
            foreach (var f in AllFields(type)) f.SetValue(value, Item(CopyValue(f.GetValue(value), map)));
            return value;
        }
        if (value is IEnumerable) return KeepOwn;
        if (ContentMembers.IsPlainData(type) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            if (map.TryGetValue(value, out var made)) return made;
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (var f in AllFields(type))
            {
                var v = CopyValue(f.GetValue(value), map);
                if (!ReferenceEquals(v, KeepOwn)) f.SetValue(copy, v);
            }
            return copy;
        }
        // Anything else is run-time state or a shared service: keep the reference.
        return value;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo[]> s_fields = new();

    // Every instance field of a plain class, its base classes' private ones included (content sets those too).
    static System.Reflection.FieldInfo[] AllFields(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                     System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        var list = new List<System.Reflection.FieldInfo>();
        for (var b = t; b is not null && b != typeof(object); b = b.BaseType) list.AddRange(b.GetFields(flags));
        return list.ToArray();
    });

    static object? Item(object? copied) => ReferenceEquals(copied, KeepOwn) ? null : copied;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_containsReferences = new();

    static bool ContainsReferences(Type valueType) => s_containsReferences.GetOrAdd(valueType, static t =>
        (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!);
}
