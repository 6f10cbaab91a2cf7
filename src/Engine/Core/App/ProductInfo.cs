namespace Engine;

/// <summary>
/// What the program calls itself: the window title, the identifier, the data folder's name and the environment
/// variables that point at its folders. The program sets it; the engine never assumes a name of its own.
/// </summary>
public sealed record ProductInfo
{
    public string Name { get; init; } = "Game";
    public string Identifier { get; init; } = "app.game";

    /// <summary>The program's command name, which starts every line it prints for the player ("name: …").</summary>
    public string CommandName { get; init; } = "game";

    /// <summary>The folder under `$XDG_DATA_HOME` (or `~/.local/share`) that keeps the player's data.</summary>
    public string DataFolderName { get; init; } = "Game";

    /// <summary>An environment variable naming the data folder; null reads none.</summary>
    public string? DataFolderVariable { get; init; }

    /// <summary>An environment variable naming the assets folder; null reads none.</summary>
    public string? AssetsVariable { get; init; }
}
