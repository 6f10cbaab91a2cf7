using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Pictures on the GPU by file, loaded on first use; pixel textures (video frames) uploaded again whenever their
/// revision moves; the white texture for pictures without a file.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<Texture, (Texture2D gpu, int revision)> _pixels = new(ReferenceEqualityComparer.Instance);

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
        if (texture?.Pixels is { } pixels)
            return texture.IsReleased ? Rlgl.GetTextureIdDefault() : Upload(texture, pixels);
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

    unsafe uint Upload(Texture texture, byte[] pixels)
    {
        if (!_pixels.TryGetValue(texture, out var entry))
        {
            var img = RL.GenImageColor(texture.Width, texture.Height, new Raylib_cs.Color(0, 0, 0, 0));
            var gpu = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
            entry = (gpu, -1);
        }
        if (entry.revision != texture.Revision)
        {
            fixed (byte* p = pixels)
                RL.UpdateTexture(entry.gpu, p);
            entry.revision = texture.Revision;
        }
        _pixels[texture] = entry;
        return entry.gpu.Id;
    }

    /// <summary>Frees the GPU copies of pixel textures the game has given back.</summary>
    public void Release(IEnumerable<Texture> released)
    {
        foreach (var t in released)
            if (_pixels.Remove(t, out var entry))
                RL.UnloadTexture(entry.gpu);
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _pixels.Values)
            RL.UnloadTexture(gpu);
        _pixels.Clear();
        foreach (var t in _textures.Values)
            if (t is { } tex)
                RL.UnloadTexture(tex);
        _textures.Clear();
        RL.UnloadTexture(SoftCircle);
    }
}
