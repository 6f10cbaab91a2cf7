using System.Globalization;
using System.Numerics;
using Engine.Content.Editing;

namespace Tarsk.Editor.Model;

/// <summary>
/// A stage layout file being edited: its text held as a <see cref="JsonTree"/>, so a save writes back exactly what was
/// read except where a part was changed. The parts are the entries of the root's "children", in file order.
/// </summary>
public sealed class StageDocument
{
    readonly JsonTree _tree;

    StageDocument(JsonTree tree, JsonTreeObject root)
    {
        _tree = tree;
        Root = root;
    }

    JsonTreeObject Root { get; }

    /// <summary>Reads a layout; throws <see cref="StageDocumentException"/> naming <paramref name="file"/> and what is wrong.</summary>
    public static StageDocument Parse(string text, string file)
    {
        JsonTree tree;
        try { tree = JsonTree.Parse(text); }
        catch (JsonTreeException e) { throw new StageDocumentException($"{file}: {e.Message}"); }
        if (tree.Root is not JsonTreeObject root)
            throw new StageDocumentException($"{file}: a stage layout is one object {{\"name\": ..., \"children\": [...]}}");
        if (root.Get("children") is { } children && children is not JsonTreeArray)
            throw new StageDocumentException($"{file}: \"children\" must be a list of parts");
        if (root.Get("children") is JsonTreeArray list && list.Values.FirstOrDefault(v => v is not JsonTreeObject) is { } odd)
            throw new StageDocumentException($"{file}: every part in \"children\" is an object, not {odd.ToText()}");
        return new StageDocument(tree, root);
    }

    /// <summary>An empty layout as a new stage file starts: one line a part, as the first stages are written.</summary>
    public static StageDocument New(int stage) =>
        Parse($"{{\n  \"name\": \"Stage{stage.ToString(CultureInfo.InvariantCulture)}\",\n  \"children\": [\n  ]\n}}\n", "a new stage");

    public string Text => _tree.ToText();

    /// <summary>The root object's name ("Stage12"); object paths in the file start with it.</summary>
    public string RootName => (Root.Get("name") as JsonTreeScalar)?.AsString ?? "SceneObject";

    JsonTreeArray Children
    {
        get
        {
            if (Root.Get("children") is JsonTreeArray c) return c;
            Root.Set("children", JsonTree.ParseValue("[]"));
            return (JsonTreeArray)Root.Get("children")!;
        }
    }

    public int PartCount => Root.Get("children") is JsonTreeArray c ? c.Count : 0;

    public JsonTreeObject Part(int index) => (JsonTreeObject)Children[index];

    public string PartName(int index) => (Part(index).Get("name") as JsonTreeScalar)?.AsString ?? TemplateOf(index)?.Split('/')[^1] ?? "SceneObject";

    public string? TemplateOf(int index) => (Part(index).Get("template") as JsonTreeScalar)?.AsString;

    public IEnumerable<string> PartNames => Enumerable.Range(0, PartCount).Select(PartName);

    /// <summary>A name no other part has: the wanted one, else with the smallest free number after it ("Glass2").</summary>
    public string FreeName(string wanted, int? except = null)
    {
        var taken = Enumerable.Range(0, PartCount).Where(i => i != except).Select(PartName).ToHashSet(StringComparer.Ordinal);
        if (!taken.Contains(wanted)) return wanted;
        var stem = wanted.TrimEnd("0123456789".ToCharArray());
        if (stem.Length == 0) stem = wanted;
        for (var n = 2; ; n++)
        {
            var name = stem + n.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(name)) return name;
        }
    }

    /// <summary>
    /// Adds a part from a palette entry (an object entry, e.g. {"template": "Glass/Glass"}) at a world point; returns its
    /// index. The entry's own transform values (a launcher's tilt) stay; the position is the one given.
    /// </summary>
    public int AddPart(JsonTreeObject entry, Vector2 position, string wantedName)
    {
        // Template, name, transform first, as the shipped stages write a part.
        var named = new JsonTreeObject();
        if (entry.Get("template") is { } template) named.Set("template", template);
        named.Set("name", JsonTreeScalar.String(FreeName(wantedName)));
        var transform = new JsonTreeObject();
        transform.Set("position", Numbers(position.X, position.Y, 0));
        if (entry.Get("transform") is JsonTreeObject given)
            foreach (var key in given.Keys.Where(k => k != "position")) transform.Set(key, given.Get(key)!);
        named.Set("transform", transform);
        foreach (var key in entry.Keys.Where(k => k is not ("template" or "name" or "transform")))
            named.Set(key, entry.Get(key)!);
        Children.Add(named);
        return Children.Count - 1;
    }

    public void RemovePart(int index) => Children.RemoveAt(index);

    /// <summary>A copy of a part right after it, under a free name, at <paramref name="position"/>; returns its index.</summary>
    public int DuplicatePart(int index, Vector2 position)
    {
        var copy = (JsonTreeObject)Part(index).Clone();
        copy.Set("name", JsonTreeScalar.String(FreeName(PartName(index))));
        Children.Insert(index + 1, copy);
        SetPosition(index + 1, position);
        return index + 1;
    }

    public void SetName(int index, string name) => Part(index).Set("name", JsonTreeScalar.String(name));

    /// <summary>Moves a part: x and y of its position change, z (and the way the file writes it) stays.</summary>
    public void SetPosition(int index, Vector2 position)
    {
        var part = Part(index);
        if (part.GetPath(["transform"])?.Get("position") is JsonTreeArray { Count: >= 2 } p)
        {
            p[0] = JsonTreeScalar.Number(position.X);
            p[1] = JsonTreeScalar.Number(position.Y);
            return;
        }
        // An unwritten position is the origin: putting a part there again writes nothing.
        if (position != Vector2.Zero) part.SetPath(["transform", "position"], Numbers(position.X, position.Y, 0));
    }

    /// <summary>Turns a part about z; a file that writes the rotation as [x, y, z] keeps doing so.</summary>
    public void SetRotation(int index, float degrees)
    {
        var part = Part(index);
        if (part.GetPath(["transform"])?.Get("rotation") is JsonTreeArray { Count: 3 } r)
        {
            r[2] = JsonTreeScalar.Number(degrees);
            return;
        }
        if (degrees != 0 || part.GetPath(["transform"])?.Has("rotation") == true) part.SetPath(["transform", "rotation"], JsonTreeScalar.Number(degrees));
    }

    /// <summary>Scales a part: one number while both axes are equal and the file wrote one, else [x, y] (z kept where written).</summary>
    public void SetScale(int index, Vector2 scale)
    {
        var part = Part(index);
        var existing = part.GetPath(["transform"])?.Get("scale");
        if (existing is JsonTreeArray { Count: >= 2 } a)
        {
            a[0] = JsonTreeScalar.Number(scale.X);
            a[1] = JsonTreeScalar.Number(scale.Y);
            return;
        }
        if (existing is null && scale == Vector2.One) return;
        part.SetPath(["transform", "scale"], scale.X == scale.Y ? JsonTreeScalar.Number(scale.X) : Numbers(scale.X, scale.Y));
    }

    /// <summary>Writes one field's value where content reads it for this part (see <see cref="FieldTarget"/>).</summary>
    public void SetField(int index, FieldTarget target, JsonTreeNode value)
    {
        var part = Part(index);
        switch (target.Kind)
        {
            case FieldTarget.Where.Override:
                part.SetPath(["overrides", target.ChildPath.Length == 0 ? "." : target.ChildPath, target.TypeKey, target.Member], value);
                break;
            case FieldTarget.Where.Entry:
                var entry = EntryAt(part, target.ChildPath) ?? throw new InvalidOperationException($"no object \"{target.ChildPath}\" in part {PartName(index)}");
                var components = entry.Get("components") as JsonTreeArray ?? throw new InvalidOperationException("the object has no components list");
                var matching = components.Values.OfType<JsonTreeObject>().Where(c => (c.Get("type") as JsonTreeScalar)?.AsString == target.TypeKey).ToList();
                if (target.Ordinal >= matching.Count) throw new InvalidOperationException($"no {target.TypeKey} number {target.Ordinal + 1} in the entry");
                matching[target.Ordinal].Set(target.Member, value);
                break;
        }
    }

    /// <summary>The object entry at a child path of a plain part ("" is the part itself), following "children" by name.</summary>
    static JsonTreeObject? EntryAt(JsonTreeObject part, string childPath)
    {
        var entry = part;
        if (childPath.Length == 0) return entry;
        foreach (var name in childPath.Split('/'))
        {
            if (entry.Get("children") is not JsonTreeArray children) return null;
            entry = children.Values.OfType<JsonTreeObject>().FirstOrDefault(c => (c.Get("name") as JsonTreeScalar)?.AsString == name);
            if (entry is null) return null;
        }
        return entry;
    }

    static JsonTreeNode Numbers(params float[] values) =>
        JsonTree.ParseValue("[" + string.Join(", ", values.Select(v => JsonTreeScalar.FormatNumber(v))) + "]");
}

/// <summary>Where content sets a field of a part: an override of its template, or a component entry written out in the part.</summary>
public sealed record FieldTarget(FieldTarget.Where Kind, string ChildPath, string TypeKey, string Member, int Ordinal = 0)
{
    public enum Where
    {
        /// <summary>"overrides": {"Child/Path": {"Type": {"Member": value}}} of a template instance.</summary>
        Override,
        /// <summary>{"type": "Type", "Member": value} in the "components" of the part's own entry (or a child entry).</summary>
        Entry,
    }
}

/// <summary>A layout file that cannot be edited as it is; the message names the file.</summary>
public sealed class StageDocumentException(string message) : Exception(message);
