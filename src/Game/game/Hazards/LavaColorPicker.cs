using System.Collections;
using Engine;
using Engine.ParticleWater;

/// <summary>Keeps the lava flickering: every 0.1 s the spawner's fill colour becomes one of <see cref="Colors"/> at random.</summary>
public sealed class LavaColorPicker : Component
{
    public const float Period = 0.1f;

    public Color[] Colors = [];
    public WaterSpawner2D? Spawner;

    protected override void OnStart() => StartRoutine(Pick());

    IEnumerator Pick()
    {
        while (true)
        {
            yield return new WaitForSeconds(Period);
            if (Spawner is { IsDestroyed: false } spawner && Colors.Length > 0)
                spawner.FillColor = Colors[Engine.Random.Range(0, Colors.Length)];
        }
    }
}
