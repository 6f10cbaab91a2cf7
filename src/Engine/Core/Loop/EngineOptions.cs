namespace Engine;

/// <summary>How one running game is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>The folder with Scenes/, Resources/ and ProjectSettings.json. Found automatically when null.</summary>
    public string? AssetsRoot { get; set; }

    /// <summary>The persistent data folder (preferences, logs, stored downloads).</summary>
    public string DataPath { get; set; } = "";

    /// <summary>The program's names (title, identifier, data folder, environment variables).</summary>
    public ProductInfo Product { get; set; } = new();

    public bool DevelopmentBuild { get; set; }
    /// <summary>Null picks a seed from the clock.</summary>
    public int? RandomSeed { get; set; }
    public IWallClock? Clock { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    public string Version { get; set; } = "1.0.0";

    /// <summary>The address the program was opened with (its URL scheme), or empty.</summary>
    public string LaunchAddress { get; set; } = "";

    /// <summary>Writes the log to data/log.txt in development builds.</summary>
    public bool LogToFile { get; set; } = true;
}
