using System.Numerics;
using Engine;
using Engine.ParticleWater;
using Engine.Rendering;

/// <summary>
/// Aims the particle spawner on its object at the pointer and sprays while the pointer is down, faster the farther
/// the pointer is (3 × the distance, held to 7..25).
/// </summary>
public sealed class TransformToMouseDirection : Component
{
    public const float MinSpeed = 7f;
    public const float MaxSpeed = 25f;

    WaterSpawner2D? w2;
    public Vector3 dir;

    protected override void OnStart()
    {
        w2 = GetComponent<WaterSpawner2D>();
        if (w2 is null)
        {
            Log.Error($"TransformToMouseDirection: {SceneObject.Name} needs a WaterSpawner2D");
            return;
        }
        w2.BreakLoop = true;
        w2.IsSpawning = false;
    }

    protected override void OnUpdate()
    {
        if (w2 is null || Camera.Main is not { } camera) return;
        // The pointer is taken at the object's own depth: with a perspective camera a point at depth 0 would be
        // the camera itself, whatever the pointer did.
        var p = Transform.Position;
        var screen = Input.MousePosition;
        var depth = camera.ToCameraSpace(p).Z;
        var m = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
        dir = new Vector3(p.X - m.X, p.Y - m.Y, 0f);
        if (dir.LengthSquared() > 0f) Transform.Rotation = Rotations.FromToRotation(Vector3.UnitY, -dir);
        w2.Speed = Math.Clamp(dir.Length() * 3f, MinSpeed, MaxSpeed);
        if (Input.GetMouseButton(0))
        {
            if (!w2.IsSpawning) w2.StartSpawning(w2.DefaultCount);
        }
        else if (w2.IsSpawning)
        {
            w2.BreakLoop = true;
            w2.IsSpawning = false;
        }
    }
}
