using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace App.Tarsk;

/// <summary>
/// Before a launcher fires, a short dotted arc shows where its jet will go (so an upward or sideways jet can be read
/// before the water comes); it goes with the first particle. The arc stops at the first thing in its way.
/// </summary>
public sealed class JetPreview : Component
{
    [SerializeField] float _Seconds = 0.4f;
    [SerializeField] int _Dots = 9;
    [SerializeField] float _DotRadius = 0.055f;
    [SerializeField] Color _Color = new(0.24f, 0.55f, 0.95f, 0.7f);
    [SerializeField] int _SortingOrder = 12;
    WaterLauncher? _mLauncher;
    SceneObject? _mDots;

    public bool IsShown => _mDots is { ActiveSelf: true };

    protected override void OnStart() => _mLauncher = GetComponent<WaterLauncher>();

    protected override void OnUpdate()
    {
        if (_mLauncher is null) return;
        if (_mLauncher.LaunchCount > 0)
        {
            _mDots?.SetActive(false);
            return;
        }
        if (_mDots is not null) return;
        _mDots = new SceneObject("JetPreview", Transform);
        var world = Path(Transform.Position, Transform.Up, _mLauncher.LaunchPower / 10f);
        _mDots.AddComponent<MeshFilter>().Mesh = ShapeMesh.Discs("JetPreview", world.Select(p =>
        {
            var local = Transform.InverseTransformPoint(new Vector3(p, 0));
            return new Vector2(local.X, local.Y);
        }), _DotRadius);
        var renderer = _mDots.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Unlit", "JetPreview") { Color = _Color };
        renderer.SortingOrder = _SortingOrder;
    }

    /// <summary>Where a particle is at even steps of its first <c>_Seconds</c>, along the launcher's down axis, until it meets a solid.</summary>
    public List<Vector2> Path(Vector3 from, Vector3 up, float speed)
    {
        var start = new Vector2(from.X, from.Y);
        var velocity = -new Vector2(up.X, up.Y) * speed;
        var gravity = Physics2D.Gravity;
        var dots = new List<Vector2>();
        var last = start;
        for (var i = 1; i <= _Dots; i++)
        {
            var t = _Seconds * i / _Dots;
            var p = start + velocity * t + 0.5f * gravity * t * t;
            var step = p - last;
            if (step.LengthSquared() > 1e-8f && Physics2D.Raycast(last, Vector2.Normalize(step), step.Length()) is { Collider: { } hit }
                && hit.SceneObject.Tag != InspectorData.Tag.Water)
                break;
            dots.Add(p);
            last = p;
        }
        return dots;
    }
}
