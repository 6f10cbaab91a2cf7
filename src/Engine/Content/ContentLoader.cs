/*
 * Turns parsed JSON into a tree of scene objects in two passes. The first walks the entries
 * recursively, creating objects, transforms and components, and queues each component's JSON
 * fields; the second converts the queued values and sets them, so a field can refer to an object
 * that appears later in the file. Entries with a "template" key are cloned from an object held by
 * the resource cache and then adjusted. During the second pass the loader is also the scope
 * through which values look up objects, templates and assets. One loader instance serves one load,
 * and its JSON document must stay open until the second pass ends.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Builds the objects of one scene or template file. Everything is built detached and every field is set
/// before the caller lets the objects join a scene, so hooks see finished objects and a failed load leaves
/// nothing behind. The first problem stops the load with one ContentException.
/// </summary>
internal sealed class ContentLoader : IReferenceScope
{
    /// <summary>
    /// Keys are matched exactly, including case, and anything outside these lists is reported by
    /// CheckKeys as an unknown key.
    /// </summary>
    static readonly string[] ObjectKeys = ["name", "active", "tag", "layer", "transform", "rect", "components", "children"];
    /// <summary>
    /// Allowed for entries that have a "template" key; LoadTemplateText also uses this list to tell
    /// an object template from another JSON file.
    /// </summary>
    static readonly string[] InstanceKeys = ["template", "name", "active", "tag", "layer", "transform", "rect", "overrides", "components", "children"];
    static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    static readonly string[] RectKeys = ["anchorMin", "anchorMax", "pivot", "offsetMin", "offsetMax", "size", "anchoredPosition"];
    /// <summary>
    /// Entries of a component object that are not fields: "type" chose the class and "enabled" is
    /// applied when the component is added.
    /// </summary>
    static readonly string[] ComponentSkip = ["type", "enabled"];
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly ResourceCache _cache;
    readonly string _file;
    /// <summary>
    /// Null while loading a scene. For a template it enables references to itself and paths that
    /// start below its root.
    /// </summary>
    readonly string? _templatePath;
    /// <summary>
    /// Finished top-level objects, searched by FindObject. Roots must be in here before
    /// SetAllFields runs, or object references cannot be resolved.
    /// </summary>
    readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Work left for the second pass, in the order components and overrides were met.
    /// </summary>
    readonly List<PendingFields> _pending = new();

    /// <summary>
    /// Fields is a view into the JsonDocument, not a copy, so an entry is only usable until that
    /// document is disposed. ObjectPath and TypeName are kept for error messages.
    /// </summary>
    readonly record struct PendingFields(Component Target, JsonElement Fields, string ObjectPath, string TypeName, string[] Skip);

    ContentLoader(ResourceCache cache, string file, string? templatePath)
    {
        _cache = cache;
        _file = file;
        _templatePath = templatePath;
    }

    /// <summary>A template file: one object entry. Returns the detached root.</summary>
    public static SceneObject LoadTemplate(ResourceCache cache, string fullPath, string file, string templatePath) =>
        LoadTemplateText(cache, ReadFile(fullPath, file), file, templatePath);

    /// <summary>A template from text that is not (or not yet) in its file, e.g. a stage being edited.</summary>
    public static SceneObject LoadTemplateText(ResourceCache cache, string text, string file, string templatePath)
    {
        // Disposed when the method returns, which is after SetAllFields has read the last queued
        // element.
        using var doc = ParseText(text, file);
        var loader = new ContentLoader(cache, file, templatePath);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, null, null, "a template file is one object: {\"name\": ..., \"components\": [...], \"children\": [...]}");
        // One known key is enough to count as a template. A file such as {"speed": 3} has none and
        // gets this message, while {"name": "A", "speed": 3} passes here and fails later on the
        // unknown key.
        if (!doc.RootElement.EnumerateObject().Any(p => Array.IndexOf(InstanceKeys, p.Name) >= 0))
            throw new ContentException(file, null, null, "not an object template (a data file loads with Resources.Load<TextAsset>)");
        var root = loader.BuildEntry(doc.RootElement, null, null);
        // Registered before the fields are set, so that FindObject and a template's reference to
        // itself can see the root.
        loader._roots.Add(root);
        loader.SetAllFields();
        return root;
    }

    /// <summary>A scene file: {"objects": [...]}. Returns the detached roots in file order.</summary>
    public static List<SceneObject> LoadScene(ResourceCache cache, string fullPath, string file)
    {
        using var doc = Parse(fullPath, file);
        var loader = new ContentLoader(cache, file, null);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, null, null, "a scene file is {\"objects\": [...]}");
        // Extra top-level keys are refused, so a misspelt or misplaced entry is reported instead
        // of silently ignored.
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects") throw new ContentException(file, null, null, $"unknown key \"{p.Name}\" (a scene file has only \"objects\")");
        // All roots are built before any field is set, which lets a component in the first object
        // refer to the last one.
        foreach (var entry in objects.EnumerateArray()) loader._roots.Add(loader.BuildEntry(entry, null, null));
        loader.SetAllFields();
        return loader._roots;
    }

    static JsonDocument Parse(string fullPath, string file) => ParseText(ReadFile(fullPath, file), file);

    /// <summary>
    /// Only I/O and access failures become a ContentException; other exceptions pass through
    /// unchanged.
    /// </summary>
    static string ReadFile(string fullPath, string file)
    {
        try { return File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, null, $"cannot read the file: {e.Message}", e);
        }
    }

    static JsonDocument ParseText(string text, string file)
    {
        try { return JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, $"broken JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {FirstSentence(e.Message)}", e);
        }
    }

    /// <summary>
    /// JsonException messages end with their own zero-based " LineNumber: ..." part. It is cut off
    /// here because it would contradict the one-based position already in the text.
    /// </summary>
    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }

    ContentException Error(string? objectPath, string? field, string reason) => new(_file, objectPath, field, reason);

    /// <summary>
    /// Builds the slash-separated path used in errors: Join("Bar", "Glass") gives "Bar/Glass", and
    /// a root's path is just its name.
    /// </summary>
    static string Join(string? parent, string name) => parent is null ? name : parent + "/" + name;

    // ---- objects --------------------------------------------------------------------------------------

    SceneObject BuildEntry(JsonElement e, Transform? parent, string? parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(parentPath, null, $"an object entry must be a JSON object, got {e.ValueKind}");
        // Decided before the key check, because instances allow a different set of keys.
        if (e.TryGetProperty("template", out _)) return BuildInstance(e, parent, parentPath);

        var name = ReadName(e, parentPath) ?? "SceneObject";
        var path = Join(parentPath, name);
        CheckKeys(e, ObjectKeys, path, null);
        // The mere presence of "rect" selects the kind of transform, and this has to be known at
        // creation; ApplyCommon fills in its values afterwards.
        var obj = SceneObject.CreateDetached(name, rect: e.TryGetProperty("rect", out _));
        // Attached before the transform values are applied, so those are set as local values under
        // the final parent.
        if (parent is not null) obj.Transform.SetParent(parent, false);
        ApplyCommon(obj, e, path);
        AddComponents(obj, e, path);
        AddChildren(obj, e, path);
        return obj;
    }

    /// <summary>{"template": "Glass", "name": ..., "transform": ..., "overrides": {"Child/Path": {"Type": {fields}}}}</summary>
    SceneObject BuildInstance(JsonElement e, Transform? parent, string? parentPath)
    {
        var name = ReadName(e, parentPath);
        var t = e.GetProperty("template");
        if (t.ValueKind != JsonValueKind.String) throw Error(Join(parentPath, name ?? "?"), "template", "expected a template path string");
        var templatePath = t.GetString()!;
        // Provisional path for errors raised before the clone exists: without a name,
        // "Props/Glass" gives "Glass".
        var path = Join(parentPath, name ?? templatePath.Split('/')[^1]);
        CheckKeys(e, InstanceKeys, path, null);

        var proto = TemplateOrError(templatePath, path);
        // The cached template is shared by its users, so changes go to a clone and the template
        // itself stays as loaded.
        var obj = ObjectCloner.Clone(proto);
        if (name is not null) obj.Name = name;
        // Recomputed because an unnamed instance keeps the name of the template's root object,
        // which can differ from the last part of the template path.
        path = Join(parentPath, obj.Name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        ApplyCommon(obj, e, path);

        if (e.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object) throw Error(path, "overrides", "expected {\"Child/Path\": {\"ComponentType\": {\"field\": value}}}");
            // Overrides run before this entry's own components and children are added, so their
            // paths and types can only match what came from the template.
            foreach (var o in overrides.EnumerateObject()) ApplyOverride(obj, o.Name, o.Value, path, templatePath);
        }
        AddComponents(obj, e, path);
        AddChildren(obj, e, path);
        return obj;
    }

    /// <summary>
    /// Checks the path and the file first, so a missing template is reported at the object that
    /// uses it and not from inside the cache.
    /// </summary>
    SceneObject TemplateOrError(string templatePath, string path)
    {
        if (ResourcePaths.Problem(templatePath) is { } problem) throw Error(path, "template", problem);
        var folder = _cache.ResourcesFolder;
        if (folder is null || !File.Exists(Path.Combine(folder, templatePath + ".json")))
            throw Error(path, "template", $"no template \"{templatePath}\" (assets/Resources/{templatePath}.json)");
        try
        {
            return _cache.GetTemplate(templatePath);
        }
        catch (ContentException inner)
        {
            // Keeps the location inside the broken template, which is where the correction
            // belongs, and appends who used it. With nested templates each level adds its own
            // "used by" text.
            throw new ContentException(inner.File, inner.ObjectPath, inner.Field, $"{inner.Reason} (used by {_file}, object \"{path}\")", inner);
        }
    }

    void ApplyOverride(SceneObject instance, string childPath, JsonElement value, string path, string templatePath)
    {
        // An empty path or "." means the instance's root; anything else is looked up below it, as
        // in "Arm/Hand".
        var target = childPath is "" or "." ? instance : instance.Transform.Find(childPath)?.SceneObject;
        var targetPath = childPath is "" or "." ? path : path + "/" + childPath;
        if (target is null) throw Error(path, $"overrides \"{childPath}\"", $"template \"{templatePath}\" has no child \"{childPath}\"");
        if (value.ValueKind != JsonValueKind.Object) throw Error(targetPath, "overrides", "expected {\"ComponentType\": {\"field\": value}}");
        foreach (var p in value.EnumerateObject())
        {
            // "active" is the one key here that is not a component type: it switches the target
            // object itself.
            if (p.Name == "active")
            {
                target.SetActive(ReadBool(p.Value, targetPath, "active"));
                continue;
            }
            var type = ResolveComponent(p.Name, targetPath);
            var component = target.GetComponent(type) ?? throw Error(targetPath, $"overrides \"{p.Name}\"", $"object has no {type.Name} component");
            if (p.Value.ValueKind != JsonValueKind.Object) throw Error(targetPath, $"overrides \"{p.Name}\"", "expected {\"field\": value}");
            // Queued like ordinary component fields, so override values can also refer to objects
            // anywhere in the file. Only "enabled" is skipped: the component type is the key here,
            // so a "type" entry is treated as a field name.
            _pending.Add(new PendingFields(component, p.Value, targetPath, type.Name, ["enabled"]));
            if (EnabledOf(p.Value) is { } en) component.Enabled = ReadBool(en, targetPath, $"{type.Name}.enabled");
        }
    }

    /// <summary>
    /// Returns null only when the key is absent, leaving the fallback to the caller; a present but
    /// empty or non-string name is an error.
    /// </summary>
    string? ReadName(JsonElement e, string? parentPath)
    {
        if (!e.TryGetProperty("name", out var n)) return null;
        if (n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
            throw Error(parentPath, "name", "expected a non-empty string");
        var name = n.GetString()!;
        if (name.Contains('/')) throw Error(Join(parentPath, name), "name", "an object name cannot contain \"/\" (paths use it)");
        return name;
    }

    /// <summary>
    /// A non-null what prefixes the reported field, so an unknown "pos" inside "transform" is shown
    /// as "transform.pos".
    /// </summary>
    void CheckKeys(JsonElement e, string[] allowed, string path, string? what)
    {
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Error(path, what is null ? p.Name : $"{what}.{p.Name}", $"unknown key \"{p.Name}\" (allowed: {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Only the JSON literals count; the string "true" and the number 1 are errors.
    /// </summary>
    bool ReadBool(JsonElement v, string path, string field) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, field, $"expected true or false, got {v.GetRawText()}"),
    };

    /// <summary>
    /// Value readers know nothing about the file, so their ValueException is caught here and
    /// rethrown with the object path and field.
    /// </summary>
    T Value<T>(JsonElement v, string path, string field, Func<JsonElement, T> read)
    {
        try { return read(v); }
        catch (ValueException x) { throw Error(path, field, x.Message); }
    }

    /// <summary>
    /// Keys that are absent leave the object untouched. For an instance this means the template's
    /// tag, layer, transform and active state survive unless the entry names them.
    /// </summary>
    void ApplyCommon(SceneObject obj, JsonElement e, string path)
    {
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(tag.GetString())) throw Error(path, "tag", "expected a tag name");
            obj.Tag = tag.GetString()!;
        }
        if (e.TryGetProperty("layer", out var layer)) obj.Layer = Value(layer, path, "layer", ValueReader.ReadLayer);
        if (e.TryGetProperty("transform", out var tr)) ApplyTransform(obj.Transform, tr, path);
        if (e.TryGetProperty("rect", out var rect))
        {
            // An instance gets its transform kind from the clone, so a "rect" in the entry cannot
            // turn a plain transform into a rect one.
            if (obj.Transform is not RectTransform rt) throw Error(path, "rect", "this object has a plain transform (its template has no \"rect\")");
            ApplyRect(rt, rect, path);
        }
        if (e.TryGetProperty("active", out var active)) obj.SetActive(ReadBool(active, path, "active"));
    }

    /// <summary>
    /// Each key is optional and independent: giving only "position" keeps the rotation and scale
    /// the object already has.
    /// </summary>
    void ApplyTransform(Transform t, JsonElement tr, string path)
    {
        if (tr.ValueKind != JsonValueKind.Object) throw Error(path, "transform", "expected {\"position\": [x, y, z], \"rotation\": z or [x, y, z], \"scale\": s or [x, y, z]}");
        CheckKeys(tr, TransformKeys, path, "transform");
        if (tr.TryGetProperty("position", out var p))
            t.LocalPosition = Value(p, path, "transform.position", v => (Vector3)ValueReader.Read(typeof(Vector3), v, this)!);
        if (tr.TryGetProperty("rotation", out var r))
            t.LocalRotation = Value(r, path, "transform.rotation", ValueReader.ReadRotation);
        if (tr.TryGetProperty("scale", out var s))
            t.LocalScale = Value(s, path, "transform.scale", ReadScale);
    }

    Vector3 ReadScale(JsonElement v)
    {
        // A single number scales all three axes: 2 becomes (2, 2, 2), whereas [2, 3] becomes (2,
        // 3, 1) below.
        if (v.ValueKind == JsonValueKind.Number) return new Vector3((float)v.GetDouble());
        var xy = (Vector3)ValueReader.Read(typeof(Vector3), v, this)!;
        // [x, y] keeps z at 1: a flat object keeps its depth scale.
        return v.GetArrayLength() == 2 ? xy with { Z = 1f } : xy;
    }

    void ApplyRect(RectTransform rt, JsonElement rect, string path)
    {
        if (rect.ValueKind != JsonValueKind.Object) throw Error(path, "rect", "expected {\"anchorMin\": [x, y], \"anchorMax\": ..., \"pivot\": ..., \"anchoredPosition\": ..., \"size\": ...}");
        CheckKeys(rect, RectKeys, path, "rect");
        // Calls GetProperty, which throws on a missing key, so each use below is guarded by
        // TryGetProperty.
        Vector2 V(string key) => Value(rect.GetProperty(key), path, "rect." + key, v => (Vector2)ValueReader.Read(typeof(Vector2), v, this)!);
        // Pivot and anchors first: size and anchored position are measured against them.
        if (rect.TryGetProperty("pivot", out _)) rt.Pivot = V("pivot");
        if (rect.TryGetProperty("anchorMin", out _)) rt.AnchorMin = V("anchorMin");
        if (rect.TryGetProperty("anchorMax", out _)) rt.AnchorMax = V("anchorMax");
        // Values are applied in this fixed order, whatever their order in the file; if offsets and
        // size are both given, size is set after them.
        if (rect.TryGetProperty("offsetMin", out _)) rt.OffsetMin = V("offsetMin");
        if (rect.TryGetProperty("offsetMax", out _)) rt.OffsetMax = V("offsetMax");
        if (rect.TryGetProperty("size", out _)) rt.SizeDelta = V("size");
        if (rect.TryGetProperty("anchoredPosition", out _)) rt.AnchoredPosition = V("anchoredPosition");
    }

    void AddComponents(SceneObject obj, JsonElement e, string path)
    {
        if (!e.TryGetProperty("components", out var list)) return;
        if (list.ValueKind != JsonValueKind.Array) throw Error(path, "components", "expected an array of {\"type\": \"Name\", ...}");
        foreach (var c in list.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw Error(path, "components", "each component is {\"type\": \"Name\", \"field\": value, ...}");
            var type = ResolveComponent(typeName.GetString()!, path);
            Component component;
            // An exception thrown by the component's constructor arrives wrapped, so the inner
            // message is the one shown to the writer.
            try { component = obj.AddComponent(type); }
            catch (TargetInvocationException x)
            {
                throw Error(path, type.Name, $"{type.Name} could not be made: {x.InnerException?.Message ?? x.Message}");
            }
            // The switch is set at once while the other fields wait for the second pass; SetFields
            // skips it there.
            if (EnabledOf(c) is { } en) component.Enabled = ReadBool(en, path, $"{type.Name}.enabled");
            _pending.Add(new PendingFields(component, c, path, type.Name, ComponentSkip));
        }
    }

    /// <summary>
    /// TryGetProperty is case-sensitive, hence the manual search. SetFields ignores the same
    /// spellings, so "Enabled" is handled here and not looked up as a field.
    /// </summary>
    static JsonElement? EnabledOf(JsonElement component)
    {
        foreach (var p in component.EnumerateObject())
            if (string.Equals(p.Name, "enabled", StringComparison.OrdinalIgnoreCase)) return p.Value;
        return null;
    }

    /// <summary>
    /// Transforms are created with their object, and ContentTypes leaves them out of its scan; the
    /// check up front gives a more helpful message than "unknown component type".
    /// </summary>
    Type ResolveComponent(string name, string path)
    {
        if (name is "Transform" or "RectTransform")
            throw Error(path, "components", $"{name} is not listed as a component; use the object's \"transform\" or \"rect\"");
        // Resolve fills in error whenever it returns null, which is why it can be used here
        // without a null check.
        return ContentTypes.Resolve(name, out var error) ?? throw Error(path, "type", error!);
    }

    void AddChildren(SceneObject obj, JsonElement e, string path)
    {
        if (!e.TryGetProperty("children", out var children)) return;
        if (children.ValueKind != JsonValueKind.Array) throw Error(path, "children", "expected an array of object entries");
        // The result is not needed, because BuildEntry attaches the child to the given parent
        // itself.
        foreach (var child in children.EnumerateArray()) BuildEntry(child, obj.Transform, path);
    }

    // ---- fields, once the whole tree exists -----------------------------------------------------------

    void SetAllFields()
    {
        // Runs in build order, so an instance's overrides are set before the fields of components
        // its entry adds.
        foreach (var p in _pending) SetFields(p);
    }

    void SetFields(PendingFields p)
    {
        // Members are looked up on the component's actual class.
        var type = p.Target.GetType();
        foreach (var f in p.Fields.EnumerateObject())
        {
            // "type" is exact (Image has a field "Type"); "enabled" in any case is the component's switch.
            if (Array.IndexOf(p.Skip, f.Name) >= 0 || string.Equals(f.Name, "enabled", StringComparison.OrdinalIgnoreCase)) continue;
            // Names the field for errors, for example "field Camera.Size".
            var field = $"field {p.TypeName}.{f.Name}";
            var member = ContentMembers.Find(type, f.Name) ?? throw Error(p.ObjectPath, field, ValueReader.UnknownField(type, f.Name));
            object? value;
            try { value = ValueReader.Read(member.Type, f.Value, this); }
            catch (ValueException x) { throw Error(p.ObjectPath, field, x.Message); }
            try { member.Set(p.Target, value); }
            catch (Exception x) when (x is TargetInvocationException or ArgumentException)
            {
                // Reflection wraps an exception thrown by a setter; unwrapping it shows the
                // setter's own reason. An ArgumentException raised directly is reported as it is.
                var cause = x is TargetInvocationException { InnerException: { } inner } ? inner : x;
                throw Error(p.ObjectPath, field, $"{p.TypeName} rejected the value: {cause.Message}");
            }
        }
    }

    // ---- what values may point at ---------------------------------------------------------------------

    public SceneObject? FindObject(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // The first segment selects a root and the rest is searched below it: "UI/Menu/Play"
        // splits into "UI" and "Menu/Play".
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        // Root names may repeat. If the first match lacks the rest of the path, the search goes on
        // to the next root with that name.
        foreach (var root in _roots)
        {
            if (root.Name != first) continue;
            if (rest.Length == 0) return root;
            if (root.Transform.Find(rest) is { } t) return t.SceneObject;
        }
        // In a template, paths may also start below the root.
        if (_templatePath is not null && _roots.Count == 1 && _roots[0].Transform.Find(path) is { } below) return below.SceneObject;
        return null;
    }

    /// <summary>
    /// Used for field values, so problems are thrown as ValueException and SetFields adds the
    /// object and field; TemplateOrError does the similar job for "template" entries. The result is
    /// the cached template itself, not a clone.
    /// </summary>
    public SceneObject LoadTemplate(string path)
    {
        // A template may point at itself (a spawner of its own kind): copies then point at themselves.
        if (path == _templatePath && _roots.Count == 1) return _roots[0];
        if (ResourcePaths.Problem(path) is { } problem) throw new ValueException(problem);
        var folder = _cache.ResourcesFolder;
        if (folder is null || !File.Exists(Path.Combine(folder, path + ".json")))
            throw new ValueException($"no template \"{path}\" (assets/Resources/{path}.json)");
        try { return _cache.GetTemplate(path); }
        catch (ContentException inner) { throw new ValueException($"template \"{path}\" does not load: {inner.Message}"); }
    }

    /// <summary>
    /// Failure is reported through error, not by an exception raised here, so the value reader
    /// decides how to present it.
    /// </summary>
    public object? LoadAsset(Type type, string path, out string? error) => _cache.GetAsset(type, path, out error);
}
