namespace Engine.Storage;

/// <summary>The preferences file cannot be opened or created; <see cref="FilePath"/> names it.</summary>
public sealed class PreferenceStoreException(string message, string filePath, Exception? inner) : IOException(message, inner)
{
    public string FilePath { get; } = filePath;
}
