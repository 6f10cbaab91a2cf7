namespace Engine.Rendering;

/// <summary>
/// A shader chosen by name plus the values it reads: a main colour, float and colour properties, a texture and
/// keywords. The backend looks the shader up in its registry ("Unlit", "Sprite", "Curtain", "Blur", "Emission",
/// ...) and feeds the properties to uniforms of the same names. An unknown shader name draws as "Unlit".
/// <see cref="Pass"/> says whether its renderers are drawn one by one or merged into one body of liquid.
/// <see cref="Version"/> changes on every edit so the backend can skip unchanged uniforms.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    string _shaderName;
    Texture? _mainTexture;
    RenderPass _pass;

    public int Version { get; private set; }
    public int RenderQueue { get; set; }

    public Material(string shaderName = "Unlit", string? name = null)
    {
        _shaderName = string.IsNullOrWhiteSpace(shaderName) ? "Unlit" : shaderName;
        Name = name ?? _shaderName;
        _colors[ColorProperty] = Color.White;
    }

    /// <summary>A copy with the same shader and values: what a renderer makes when code asks for its own material.</summary>
    public Material(Material source)
    {
        _shaderName = source._shaderName;
        Name = source.Name + " (Instance)";
        RenderQueue = source.RenderQueue;
        _pass = source._pass;
        _mainTexture = source._mainTexture;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        _keywords.UnionWith(source._keywords);
    }

    public string ShaderName
    {
        get => _shaderName;
        set { _shaderName = string.IsNullOrWhiteSpace(value) ? "Unlit" : value; Version++; }
    }

    public RenderPass Pass
    {
        get => _pass;
        set { _pass = value; Version++; }
    }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Version++; }
    }

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out float old) && old.Equals(value))
            return;
        _floats[name] = value;
        Version++;
    }

    /// <summary>The property's value, or 0 when it was never set (as a shader's default uniform would be).</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old == value)
            return;
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
            Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyCollection<string> Keywords => _keywords;

    public override string ToString() => $"{Name} ({_shaderName})";
}
