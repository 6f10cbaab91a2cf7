using Engine;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>A pipe: a water source that plays its mouth effects while it pours.</summary>
public sealed class Dokan : AbstractWaterGenerator
{
    [SerializeField] ParticleSystem[] _launchParticles = [];

    public override void StartGenerate()
    {
        base.StartGenerate();
        foreach (var p in _launchParticles) p?.Play();
    }

    public override void StopGenerate()
    {
        base.StopGenerate();
        foreach (var p in _launchParticles) p?.Stop();
    }
}
