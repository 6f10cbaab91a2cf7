using Engine.UI.Typography;

namespace Engine.UI;

/// <summary>
/// A TrueType font file. Layout uses its metrics headless; the backend rasterises the same file. The default
/// font is assets/Fonts/VL-PGothic-Regular.ttf, which covers Latin and Japanese.
/// </summary>
public sealed class Font : Asset
{
    public const string DefaultPath = "Fonts/VL-PGothic-Regular.ttf";

    static readonly Dictionary<string, Font> Cache = new(StringComparer.Ordinal);
    static readonly object CacheLock = new();

    public string FilePath { get; }
    public FontMetrics Metrics { get; }

    Font(string filePath, FontMetrics metrics)
    {
        FilePath = filePath;
        Name = Path.GetFileNameWithoutExtension(filePath);
        Metrics = metrics;
    }

    /// <summary>Loads a font by path relative to the assets folder (or an absolute path); loaded once per file.</summary>
    public static Font Load(string path)
    {
        string full = Path.IsPathRooted(path) ? path : Path.Combine(EngineContext.CurrentOrNull?.AssetsRoot ?? AssetLocator.Find(), path);
        full = Path.GetFullPath(full);
        lock (CacheLock)
        {
            if (Cache.TryGetValue(full, out var font))
                return font;
        }
        if (!File.Exists(full))
            throw new FileNotFoundException($"font not found: {full}", full);
        var loaded = new Font(full, FontMetrics.Load(full));
        lock (CacheLock)
            Cache[full] = loaded;
        return loaded;
    }

    /// <summary>
    /// The bundled font: from the game's assets folder, or, when that folder has no fonts (a test's own
    /// content folder), from the program's assets.
    /// </summary>
    public static Font Default
    {
        get
        {
            var root = EngineContext.CurrentOrNull?.AssetsRoot;
            if (root is not null && File.Exists(Path.Combine(root, DefaultPath)))
                return Load(Path.Combine(root, DefaultPath));
            var shipped = AssetLocator.TryFind();
            if (shipped is not null && File.Exists(Path.Combine(shipped, DefaultPath)))
                return Load(Path.Combine(shipped, DefaultPath));
            throw new FileNotFoundException($"the default font {DefaultPath} is in no assets folder (looked in {root ?? "-"} and {shipped ?? "-"})");
        }
    }

    public override string ToString() => Name;
}
