using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Pictures on the GPU by file, loaded on first use; the white texture for pictures without a file.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Texture2D SoftCircle { get; }

    public TextureCache()
    {
        // white in the middle fading to clear at the rim: particles and water blobs
        var img = RL.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        SoftCircle = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(SoftCircle, TextureFilter.Bilinear);
    }

    /// <summary>The GPU texture id for an engine texture (the default white texture for none or a missing file).</summary>
    public uint IdOf(Texture? texture)
    {
        if (texture?.FilePath is not { } path)
            return Rlgl.GetTextureIdDefault();
        if (!_textures.TryGetValue(path, out var t))
        {
            var loaded = RL.LoadTexture(path);
            if (loaded.Id == 0)
            {
                Log.Error($"picture could not be loaded: {path}");
                t = null;
            }
            else
            {
                RL.SetTextureFilter(loaded, TextureFilter.Bilinear);
                t = loaded;
            }
            _textures[path] = t;
        }
        return t?.Id ?? Rlgl.GetTextureIdDefault();
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex)
                RL.UnloadTexture(tex);
        _textures.Clear();
        RL.UnloadTexture(SoftCircle);
    }
}
