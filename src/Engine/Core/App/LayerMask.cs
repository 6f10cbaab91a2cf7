namespace Engine;

/// <summary>A set of layers as bits (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>Every layer but "Ignore Raycast": what queries use when no mask is given.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << ProjectSettings.IgnoreRaycastLayer));

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static int NameToLayer(string name) => EngineContext.Current.Settings.NameToLayer(name);
    public static string LayerToName(int layer) => EngineContext.Current.Settings.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
