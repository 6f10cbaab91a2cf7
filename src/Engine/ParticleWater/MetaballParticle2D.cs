using Engine.Physics;
using Engine.Rendering;

namespace Engine.ParticleWater;

/// <summary>
/// One particle of a <see cref="WaterSpawner2D"/>: a small body that lives for a while (or for ever), tinted, that
/// can be made heavy, frozen in place, stripped of its glow, and put away. Telling its spawner when it starts
/// touching another particle is what lets content react to two liquids meeting.
/// </summary>
public sealed class MetaballParticle2D : Component
{
    public const float HighDensityFactor = 4f;

    [SerializeField] SceneObject? _Glow = null;
    float _mLifetime;
    float _mBaseMass = -1f;
    Material? _mBaseMaterial;

    public WaterSpawner2D? Spawner { get; internal set; }

    /// <summary>Seconds left to live; 0 or less lives until put away.</summary>
    public float Lifetime => _mLifetime;

    public bool IsHighDensity { get; private set; }

    public bool IsFrozen { get; private set; }

    /// <summary>The halo drawn around the particle, put out by <see cref="RemoveGlow"/>.</summary>
    public SceneObject? Glow { get => _Glow; set => _Glow = value; }

    public bool HasGlow => _Glow is { ActiveSelf: true };

    public Color SpriteColor => Sprite switch
    {
        SpriteRenderer sprite => sprite.Color,
        { } other => other.Material.Color,
        null => Color.White,
    };

    Renderer? Sprite => GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>();

    /// <summary>The particle dies this many seconds from now (0 or less: never by itself).</summary>
    public void SetLifetime(float seconds) => _mLifetime = seconds;

    /// <summary>
    /// A sprite takes the colour as its own tint and keeps sharing its material: a particle with a material of
    /// its own would leave the body of liquid drawn from the shared one. Other renderers tint their own copy.
    /// </summary>
    public void SetSpriteColor(Color color)
    {
        switch (Sprite)
        {
            case SpriteRenderer sprite:
                sprite.Color = color;
                break;
            case { } other:
                other.Material.Color = color;
                break;
        }
    }

    /// <summary>Draws the particle with another shared material (stone instead of lava) until its next use.</summary>
    public void SetSharedMaterial(Material material)
    {
        if (Sprite is not { } sprite) return;
        _mBaseMaterial ??= sprite.SharedMaterial;
        sprite.SharedMaterial = material;
    }

    public void SetHighDensity(bool on)
    {
        IsHighDensity = on;
        if (GetComponent<Rigidbody2D>() is not { } body) return;
        if (_mBaseMass < 0f) _mBaseMass = body.Mass;
        body.Mass = on ? _mBaseMass * HighDensityFactor : _mBaseMass;
    }

    /// <summary>Stops it where it is: it becomes a fixed piece others rest on.</summary>
    public void Freeze()
    {
        IsFrozen = true;
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.Velocity = default;
            body.AngularVelocity = 0f;
            body.BodyType = RigidbodyType2D.Static;
        }
    }

    public void RemoveGlow() => _Glow?.SetActive(false);

    /// <summary>Puts the particle away; its spawner uses it again for a later one.</summary>
    public void Deactivate() => SceneObject.SetActive(false);

    /// <summary>Back to a fresh particle for its next use.</summary>
    internal void Revive(Color color, float lifetime)
    {
        if (IsHighDensity) SetHighDensity(false);
        if (IsFrozen && GetComponent<Rigidbody2D>() is { } body) body.BodyType = RigidbodyType2D.Dynamic;
        IsFrozen = false;
        _Glow?.SetActive(true);
        if (_mBaseMaterial is { } material && Sprite is { } sprite) sprite.SharedMaterial = material;
        _mBaseMaterial = null;
        _mLifetime = lifetime;
        SetSpriteColor(color);
    }

    protected internal override void OnUpdate()
    {
        if (_mLifetime <= 0f) return;
        _mLifetime -= Time.DeltaTime;
        if (_mLifetime <= 0f) Deactivate();
    }

    protected internal override void OnCollisionBegin2D(Collision2D collision)
    {
        if (Spawner is null || collision.OtherCollider?.SceneObject is not { } other) return;
        if (other.GetComponent<MetaballParticle2D>() is null) return;
        Spawner.ReportCollision(SceneObject, other);
    }
}
