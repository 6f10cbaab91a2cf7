namespace Engine.Rendering;

/// <summary>
/// Something drawn in the world: it has materials, a sorting order and world bounds, and learns each frame
/// (before drawing, headless too) whether any enabled camera sees it. <see cref="Material"/> gives this renderer
/// its own copy of the shared material on first use, so changing it leaves other renderers alone;
/// <see cref="SharedMaterial"/> never copies.
/// </summary>
public abstract class Renderer : Component
{
    Material?[] _shared = [null];
    bool[] _owned = [false];

    /// <summary>Drawing order among renderers seen by the same camera; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>True when some enabled camera that renders this object's layer sees the bounds (as of the last frame's visibility pass).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Raised when <see cref="IsVisible"/> turns true or false in the visibility pass.</summary>
    public event Action<Renderer>? BecameVisible;
    public event Action<Renderer>? BecameInvisible;

    [SerializeField]
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0)
            {
                _shared = [null];
                _owned = [false];
            }
            _shared[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>This renderer's own material (made from the shared one the first time it is asked for).</summary>
    public Material Material
    {
        get => InstanceAt(0);
        set => SharedMaterial = value;
    }

    [SerializeField]
    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            _shared = value is null ? [] : (Material?[])value.Clone();
            _owned = new bool[_shared.Length];
        }
    }

    /// <summary>Every material as an instance of this renderer (copies made on first use).</summary>
    public Material[] Materials
    {
        get
        {
            var all = new Material[_shared.Length];
            for (int i = 0; i < all.Length; i++)
                all[i] = InstanceAt(i);
            return all;
        }
        set => SharedMaterials = value;
    }

    Material InstanceAt(int index)
    {
        if (_shared.Length == 0)
        {
            _shared = [null];
            _owned = [false];
        }
        if (!_owned[index])
        {
            _shared[index] = _shared[index] is { } shared ? new Material(shared) : new Material(DefaultShader);
            _owned[index] = true;
        }
        return _shared[index]!;
    }

    /// <summary>The shader a renderer without a material draws with.</summary>
    protected virtual string DefaultShader => "Unlit";

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);

    protected internal override void OnDisable()
    {
        RenderWorld.Current.Remove(this);
        SetVisible(false);
    }

    internal void SetVisible(bool visible)
    {
        if (visible == IsVisible)
            return;
        IsVisible = visible;
        try
        {
            if (visible)
                BecameVisible?.Invoke(this);
            else
                BecameInvisible?.Invoke(this);
        }
        catch (Exception e)
        {
            if (EngineContext.CurrentOrNull is { } ctx) ctx.ReportError($"visibility handler of {this}", e);
            else Log.Error($"{this}: visibility handler failed: {e}");
        }
    }
}
