using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Shaders by name, so content picks them by the material's shader name. "Unlit", "Sprite", "Particles" and
/// unknown names use Raylib's default shader; other names load assets/Shaders/&lt;Name&gt;.fs (a '/' in the name
/// becomes '_') as a GLSL 330 fragment shader over the default vertex shader. A shader that fails to compile is
/// reported once and drawn with the default shader.
/// </summary>
public sealed class ShaderRegistry : IDisposable
{
    static readonly HashSet<string> Builtin = new(StringComparer.Ordinal) { "Unlit", "Sprite", "Particles", "Standard", "Default" };

    readonly string? _shaderFolder;
    readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    readonly Dictionary<(uint, string), int> _locations = new();

    public ShaderRegistry(string? assetsRoot) =>
        _shaderFolder = assetsRoot is null ? null : Path.Combine(assetsRoot, "Shaders");

    /// <summary>Adds a shader from source (replacing one of the same name).</summary>
    public bool Register(string name, string fragmentSource, string? vertexSource = null)
    {
        var shader = RL.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!RL.IsShaderValid(shader))
        {
            Log.Error($"shader '{name}' did not compile; drawing it with the default shader");
            _shaders[name] = null;
            return false;
        }
        _shaders[name] = shader;
        return true;
    }

    /// <summary>The compiled shader for a name, or null for the default shader.</summary>
    public Shader? Get(string name)
    {
        if (Builtin.Contains(name))
            return null;
        if (_shaders.TryGetValue(name, out var s))
            return s;
        string? file = _shaderFolder is null ? null : Path.Combine(_shaderFolder, name.Replace('/', '_') + ".fs");
        if (file is null || !File.Exists(file))
        {
            Log.Warning($"no shader named '{name}' (looked for {file}); drawing with the default shader");
            _shaders[name] = null;
            return null;
        }
        Register(name, File.ReadAllText(file));
        return _shaders[name];
    }

    int Location(Shader shader, string uniform)
    {
        if (!_locations.TryGetValue((shader.Id, uniform), out int loc))
            _locations[(shader.Id, uniform)] = loc = RL.GetShaderLocation(shader, uniform);
        return loc;
    }

    public void SetFloat(Shader shader, string uniform, float value)
    {
        int loc = Location(shader, uniform);
        if (loc >= 0)
            RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
    }

    public void SetVector2(Shader shader, string uniform, Vector2 value)
    {
        int loc = Location(shader, uniform);
        if (loc >= 0)
            RL.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec2);
    }

    public void SetColor(Shader shader, string uniform, Color value)
    {
        int loc = Location(shader, uniform);
        if (loc >= 0)
            RL.SetShaderValue(shader, loc, Convert.ToVector4(value), ShaderUniformDataType.Vec4);
    }

    /// <summary>Feeds a material's values to the uniforms of the same names; an enabled keyword sets a float uniform of its name to 1.</summary>
    public void Apply(Shader shader, Material material) =>
        Apply(shader, material.Floats, material.Colors, material.Keywords);

    public void Apply(Shader shader, IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, Color> colors, IReadOnlyCollection<string>? keywords)
    {
        foreach (var kv in floats)
            SetFloat(shader, kv.Key, kv.Value);
        foreach (var kv in colors)
            SetColor(shader, kv.Key, kv.Value);
        foreach (var k in KnownKeywords)
            SetFloat(shader, k, keywords is not null && keywords.Contains(k) ? 1f : 0f);
        if (keywords is not null)
            foreach (var k in keywords)
                SetFloat(shader, k, 1f);
    }

    /// <summary>Keywords whose uniform must drop back to 0 when they are disabled.</summary>
    static readonly string[] KnownKeywords = ["_EMISSION"];

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
            if (s is { } shader)
                RL.UnloadShader(shader);
        _shaders.Clear();
    }
}
