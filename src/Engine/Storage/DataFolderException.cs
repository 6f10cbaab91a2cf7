namespace Engine.Storage;

/// <summary>The data folder cannot be used; <see cref="Path"/> says which folder.</summary>
public sealed class DataFolderException(string message, string path, Exception? inner) : IOException(message, inner)
{
    public string Path { get; } = path;
}
