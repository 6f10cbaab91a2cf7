using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The content value rules (colours, vectors, enums, asset paths…) for code that reads its own JSON, such as
/// a loader of a JSON-described asset. References to objects are not available outside a scene or template.
/// </summary>
public static class ContentValues
{
    /// <summary>Reads <paramref name="value"/> as a <typeparamref name="T"/>; throws FormatException naming <paramref name="what"/>.</summary>
    public static T? Read<T>(JsonElement value, string what) => (T?)Read(typeof(T), value, what);

    public static object? Read(Type type, JsonElement value, string what)
    {
        try { return ValueReader.Read(type, value, new AssetsOnly()); }
        catch (ValueException e) { throw new FormatException($"{what}: {e.Message}"); }
    }

    /// <summary>Sets the content members of <paramref name="target"/> from a JSON object's properties.</summary>
    public static void Populate(object target, JsonElement fields)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw new FormatException($"expected a JSON object with the fields of {target.GetType().Name}");
        try { ValueReader.Populate(target, fields, new AssetsOnly()); }
        catch (ValueException e) { throw new FormatException(e.Message); }
    }

    sealed class AssetsOnly : IReferenceScope
    {
        public SceneObject? FindObject(string path) => null;

        public SceneObject LoadTemplate(string path)
        {
            try { return ResourceCache.For(EngineContext.Current).GetTemplate(path); }
            catch (ContentException e) { throw new ValueException(e.Message); }
        }

        public object? LoadAsset(Type type, string path, out string? error) =>
            ResourceCache.For(EngineContext.Current).GetAsset(type, path, out error);
    }
}
