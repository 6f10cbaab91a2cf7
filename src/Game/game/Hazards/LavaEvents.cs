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
    // Kept for the templates that set it; stone is made by freezing the particle, not by a material.
    public PhysicsMaterial2D? solidLavaMaterial;

    /// <summary>Grey × 0.6: (0.3, 0.3, 0.3) at alpha 0.6.</summary>
    public static readonly Color StoneColor = Color.Gray * 0.6f;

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
        if (feverMode) lava.SetLifetime(FeverLifetime);
        lava.SetSpriteColor(StoneColor);
        lava.SetHighDensity(true);
        lava.Freeze();
        lava.RemoveGlow();
        var steam = steamP.FirstOrDefault(s => s is { IsDestroyed: false, IsPlaying: false });
        if (steam is null) return;
        steam.Transform.Position = p1.Transform.Position;
        steam.Play();
    }
}
