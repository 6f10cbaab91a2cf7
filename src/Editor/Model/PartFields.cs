using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Content.Editing;

namespace Tarsk.Editor.Model;

/// <summary>One line of the side panel: a value of the part and where it is written.</summary>
public sealed record FieldRow(string Label, string Value, FieldRow.Kinds Kind, Type? Type = null, FieldTarget? Target = null)
{
    public enum Kinds { Name, Position, Rotation, Scale, Member }

    /// <summary>Whether typing a value here can change the stage file.</summary>
    public bool Editable => Kind != Kinds.Member || Target is not null;
}

/// <summary>The values of one object's component (or the part's transform), under a heading that folds.</summary>
public sealed record FieldGroup(string Title, string Key, bool OpenAtFirst, IReadOnlyList<FieldRow> Rows);

/// <summary>
/// The side panel's contents for a part: its transform, then every game component in it with the fields content sets
/// (the component's own content members, read from the live object as the game built it). Artwork inside a template
/// (objects that draw) starts folded; the part's own components and inner behaviour (a pipe's launcher) start open.
/// </summary>
public static class PartFields
{
    static readonly System.Reflection.Assembly EngineAssembly = typeof(Component).Assembly;

    public static List<FieldGroup> For(SceneObject part, JsonTreeObject entry, string stageRootName)
    {
        var t = part.Transform;
        var euler = Rotations.ToEuler(t.LocalRotation);
        var groups = new List<FieldGroup>
        {
            new("Part", "", true,
            [
                new("name", part.Name, FieldRow.Kinds.Name),
                new("position", Text(new Vector2(t.LocalPosition.X, t.LocalPosition.Y)), FieldRow.Kinds.Position),
                new("rotation", Text(Rotations.Euler(0, 0, euler.Z)), FieldRow.Kinds.Rotation),
                new("scale", Text(new Vector2(t.LocalScale.X, t.LocalScale.Y)), FieldRow.Kinds.Scale),
            ]),
        };
        var template = (entry.Get("template") as JsonTreeScalar)?.AsString;
        var proto = template is null ? null : Resources.Load(template);
        string? Reference(object value) => ReferenceText(value, part.Transform.Parent, stageRootName);
        foreach (var obj in Hierarchy(part))
        {
            var childPath = RelativePath(part, obj);
            foreach (var group in obj.Components.Where(c => c.GetType().Assembly != EngineAssembly).GroupBy(c => c.GetType()))
            {
                var ordinal = 0;
                foreach (var component in group)
                {
                    var type = component.GetType();
                    var target = Target(entry, proto, childPath, type, ordinal++);
                    var rows = ContentMembers.For(type).Select(m => new FieldRow(m.Name,
                        ContentValueWriter.Write(m.Get(component), m.Type, Reference) ?? Describe(m.Get(component)),
                        FieldRow.Kinds.Member, m.Type, target is null ? null : target with { Member = m.Name })).ToList();
                    if (rows.Count == 0) continue;
                    var title = (childPath.Length == 0 ? "" : childPath + " · ") + type.Name + (ordinal > 1 ? $" ({ordinal})" : "");
                    var draws = obj.Components.Any(c => c is Engine.Rendering.Renderer);
                    groups.Add(new FieldGroup(title, $"{template}|{childPath}|{type.FullName}|{ordinal}", childPath.Length == 0 || !draws, rows));
                }
            }
        }
        return groups;
    }

    /// <summary>The text a position, scale or rotation shows in the panel: what content would read back.</summary>
    public static string Text(Vector2 v) => ContentValueWriter.Write(v, typeof(Vector2))!;
    static string Text(Quaternion q) => ContentValueWriter.Write(q, typeof(Quaternion))!;

    static string Describe(object? value) => value switch
    {
        null => "null",
        SceneObject o => $"→ {o.Name}",
        Component c => $"→ {c.SceneObject.Name} ({c.GetType().Name})",
        _ => value.GetType().Name,
    };

    /// <summary>Where content sets this component's fields for this part; null when no entry of the file can reach it.</summary>
    static FieldTarget? Target(JsonTreeObject entry, SceneObject? proto, string childPath, Type type, int ordinal)
    {
        var key = TypeKey(type);
        if (proto is null) return Reachable(entry, childPath, key, ordinal) ? new FieldTarget(FieldTarget.Where.Entry, childPath, key, "", ordinal) : null;
        var inTemplate = childPath.Length == 0 ? proto : proto.Transform.Find(childPath)?.SceneObject;
        if (inTemplate is null)
            return Reachable(entry, childPath, key, ordinal) ? new FieldTarget(FieldTarget.Where.Entry, childPath, key, "", ordinal) : null;
        var fromTemplate = inTemplate.Components.Count(c => c.GetType() == type);
        // Overrides reach the first component of a type on an object; extra components of the part's own entry come after the template's.
        if (ordinal < fromTemplate) return ordinal == 0 ? new FieldTarget(FieldTarget.Where.Override, childPath, key, "") : null;
        return childPath.Length == 0 && Reachable(entry, "", key, ordinal - fromTemplate)
            ? new FieldTarget(FieldTarget.Where.Entry, "", key, "", ordinal - fromTemplate)
            : null;
    }

    static bool Reachable(JsonTreeObject entry, string childPath, string typeKey, int ordinal)
    {
        var target = entry;
        if (childPath.Length > 0)
            foreach (var name in childPath.Split('/'))
            {
                target = (target.Get("children") as JsonTreeArray)?.Values.OfType<JsonTreeObject>()
                    .FirstOrDefault(c => (c.Get("name") as JsonTreeScalar)?.AsString == name);
                if (target is null) return false;
            }
        return (target.Get("components") as JsonTreeArray)?.Values.OfType<JsonTreeObject>()
            .Count(c => (c.Get("type") as JsonTreeScalar)?.AsString == typeKey) > ordinal;
    }

    /// <summary>The name content uses for a component type: the short one unless another type shares it.</summary>
    public static string TypeKey(Type type) => ContentTypes.Resolve(type.Name, out _) == type ? type.Name : type.FullName!;

    static IEnumerable<SceneObject> Hierarchy(SceneObject root)
    {
        yield return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            foreach (var o in Hierarchy(root.Transform.GetChild(i).SceneObject)) yield return o;
    }

    static string RelativePath(SceneObject root, SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null && t != root.Transform; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>A reference to an object of the stage, by its path in the layout file; null for anything else.</summary>
    static string? ReferenceText(object value, Transform? stageRoot, string stageRootName)
    {
        var obj = value switch { SceneObject o => o, Component c => c.SceneObject, _ => null };
        if (obj is null || stageRoot is null) return null;
        var names = new List<string>();
        var t = obj.Transform;
        for (; t is not null && t != stageRoot; t = t.Parent) names.Add(t.SceneObject.Name);
        if (t is null) return null;
        names.Add(stageRootName);
        names.Reverse();
        var path = JsonTreeScalar.Quote(string.Join('/', names));
        return value is Component component and not Transform
            ? $"{{\"ref\": {path}, \"component\": {JsonTreeScalar.Quote(TypeKey(component.GetType()))}}}"
            : value is Transform ? $"{{\"ref\": {path}, \"component\": \"Transform\"}}" : $"{{\"ref\": {path}}}";
    }
}
