using System.Numerics;
using Engine;
using Engine.ParticleWater;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Where water meets lava: the lava particle touched turns to grey stone (heavy, frozen, without glow; in fever
/// mode it crumbles away after 0.2 s) and a puff of steam rises where the water was, if a steam effect is free.
/// </summary>
public sealed class LavaEvents : Component
{
    public const string WaterTag = "Metaball_liquid";
    public const string LavaTag = "Player";
    public const float FeverLifetime = 0.2f;

    public bool feverMode;
    public ParticleSystem?[] steamP = [];
    // Kept for the templates that set it; stone is made by freezing the particle, not by a physics material.
    public PhysicsMaterial2D? solidLavaMaterial;
    /// <summary>Optional: stone drawn as a body of its own (grey, no glow) instead of lava tinted grey.</summary>
    [SerializeField] Material? _StoneMaterial = null;

    /// <summary>Grey × 0.6: (0.3, 0.3, 0.3) at alpha 0.6.</summary>
    public static readonly Color StoneColor = Color.Gray * 0.6f;

    public Material? StoneMaterial { get => _StoneMaterial; set => _StoneMaterial = value; }

    protected override void OnStart()
    {
        if (steamP.Length < 2 || steamP[0] is not { } first) return;
        for (var i = 1; i < steamP.Length; i++)
            steamP[i] = Instantiate(first.SceneObject, first.Transform.Parent).GetComponent<ParticleSystem>();
    }

    /// <summary>Wired to a spawner's particle collisions; acts only for water (p1) touching lava (p2), in that order.</summary>
    public void OnCollideLava(SceneObject p1, SceneObject p2)
    {
        if (p1.Tag == p2.Tag || p1.Tag != WaterTag || p2.Tag != LavaTag) return;
        if (p2.GetComponent<MetaballParticle2D>() is not { } lava) return;
        Harden(lava, p1.Transform.Position);
    }

    /// <summary>Turns one lava particle to stone, with a puff of steam at <paramref name="steamAt"/> if one is free.</summary>
    public void Harden(MetaballParticle2D lava, Vector3 steamAt)
    {
        if (feverMode) lava.SetLifetime(FeverLifetime);
        lava.SetSpriteColor(StoneColor);
        if (_StoneMaterial is { } stone) lava.SetSharedMaterial(stone);
        lava.SetHighDensity(true);
        lava.Freeze();
        lava.RemoveGlow();
        Puff(steamAt);
    }

    /// <summary>Plays the first steam effect that is not playing at <paramref name="at"/>; none when all are busy.</summary>
    public void Puff(Vector3 at)
    {
        // A loop, not LINQ: this runs for every particle water touches.
        foreach (var steam in steamP)
        {
            if (steam is not { IsDestroyed: false, IsPlaying: false }) continue;
            steam.Transform.Position = at;
            steam.Play();
            return;
        }
    }
}
