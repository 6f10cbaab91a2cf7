namespace Engine.Content;

/// <summary>What a value in a content file can point at: objects of the same file, templates and assets.</summary>
internal interface IReferenceScope
{
    /// <summary>An object of the file by path ("Glass/Faces/Normal"), or null.</summary>
    SceneObject? FindObject(string path);

    /// <summary>The prototype of a template; throws a ContentException when it cannot be loaded.</summary>
    SceneObject LoadTemplate(string path);

    /// <summary>An asset by resource path, or null with the reason.</summary>
    object? LoadAsset(Type type, string path, out string? error);
}
