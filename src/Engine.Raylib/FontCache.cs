using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RFont = Raylib_cs.Font;

namespace Engine.Raylib;

/// <summary>
/// Rasterised fonts. Raylib bakes a fixed set of code points into an atlas, so the cache keeps every code point
/// the texts have asked for and rebuilds the atlas when a new one shows up (a few times at start, then never).
/// Large texts (titles, headings) get a second, sharper atlas holding only the characters they use, so they are
/// not a small bitmap blown up.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int BaseSize = 64;
    public const int LargeSize = 160;

    /// <summary>Drawn sizes above this many pixels use the large atlas.</summary>
    const float LargeFrom = BaseSize * 1.5f;

    public static int AtlasSize(float pixelSize) => pixelSize > LargeFrom ? LargeSize : BaseSize;

    sealed class Entry
    {
        public RFont Font;
        public readonly HashSet<int> Codepoints = new();
        public bool Stale;
    }

    readonly Dictionary<string, Entry> _fonts = new(StringComparer.Ordinal);

    static IEnumerable<int> StartSet()
    {
        for (int c = 32; c < 127; c++) yield return c;
        for (int c = 0x3001; c <= 0x3003; c++) yield return c;
        for (int c = 0x3041; c <= 0x30FF; c++) yield return c; // kana
        for (int c = 0xFF01; c <= 0xFF5E; c++) yield return c; // full-width forms
    }

    /// <summary>Makes sure the font's atlas will hold these characters at the next <see cref="Get"/>.</summary>
    public void Require(string fontPath, string text, float pixelSize = 0)
    {
        var e = EntryFor(fontPath, AtlasSize(pixelSize));
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && e.Codepoints.Add(rune.Value))
                e.Stale = true;
    }

    public RFont Get(string fontPath, float pixelSize = 0)
    {
        int size = AtlasSize(pixelSize);
        var e = EntryFor(fontPath, size);
        if (e.Stale)
        {
            if (e.Font.Texture.Id != 0)
                RL.UnloadFont(e.Font);
            var cps = e.Codepoints.ToArray();
            e.Font = RL.LoadFontEx(fontPath, size, cps, cps.Length);
            if (e.Font.Texture.Id == 0)
                Log.Error($"font could not be loaded: {fontPath}");
            else
                RL.SetTextureFilter(e.Font.Texture, TextureFilter.Bilinear);
            e.Stale = false;
        }
        return e.Font;
    }

    Entry EntryFor(string fontPath, int size)
    {
        var key = size == BaseSize ? fontPath : fontPath + "@" + size;
        if (!_fonts.TryGetValue(key, out var e))
        {
            e = new Entry { Stale = true };
            if (size == BaseSize)
                e.Codepoints.UnionWith(StartSet());
            else
                e.Codepoints.UnionWith(Enumerable.Range(32, 95));
            _fonts[key] = e;
        }
        return e;
    }

    public void Dispose()
    {
        foreach (var e in _fonts.Values)
            if (e.Font.Texture.Id != 0)
                RL.UnloadFont(e.Font);
        _fonts.Clear();
    }
}
