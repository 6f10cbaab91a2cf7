/*
 * Counts water colliders in this object's own trigger, separately from the glass's count. The
 * count sets a show flag through a subscription, and OnUpdate moves the marker's alpha towards 1
 * or 0 accordingly.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using R3;

namespace App.Tarsk;

/// <summary>Fades a marker in while water lies at the bottom of the glass, and out when it is gone.</summary>
public sealed class GlassBottom : Component
{
    [SerializeField] Renderer? _renderer = null;
    readonly ReactiveProperty<int> _waterCount = new(0);
    bool _needShow;

    public int WaterCount => _waterCount.Value;

    public float Alpha => _renderer?.Material.Color.A ?? 0;

    protected override void OnStart()
    {
        SetAlpha(0);
        // Subscribing delivers the current count at once, so water that arrived before the start
        // already counts.
        DisposeOnDestroy(_waterCount.Subscribe(count => _needShow = count > 0));
    }

    protected override void OnTriggerBegin2D(Collider2D other)
    {
        if (other.SceneObject.Tag == InspectorData.Tag.Water) _waterCount.Value++;
    }

    protected override void OnTriggerEnd2D(Collider2D other)
    {
        if (other.SceneObject.Tag == InspectorData.Tag.Water && _waterCount.Value > 0) _waterCount.Value--;
    }

    protected override void OnUpdate()
    {
        if (_renderer is null) return;
        var a = _renderer.Material.Color.A;
        // Alpha changes by 1 per second, so a full fade takes one second. If water leaves at 0.4,
        // fading out starts from 0.4 without a jump.
        var next = Mathf.Clamp(_needShow ? a + Time.DeltaTime : a - Time.DeltaTime, 0, 1);
        // Once alpha rests at 0 or 1 the material is no longer written.
        if (next != a) SetAlpha(next);
    }

    void SetAlpha(float alpha)
    {
        if (_renderer is null) return;
        var c = _renderer.Material.Color;
        _renderer.Material.Color = new Color(c.R, c.G, c.B, alpha);
    }

    protected override void OnDestroy() => _waterCount.Dispose();
}
