using System.Numerics;
using Engine;

namespace App.Tarsk;

/// <summary>Grows a water mesh on screens taller than the 750 × 1334 design, so it still reaches the edges.</summary>
public sealed class MeshWaterView : Component
{
    public int BaseAspectWidth = 750;
    public int BaseAspectHeight = 1334;

    protected override void OnCreate()
    {
        var designShape = (float)BaseAspectHeight / BaseAspectWidth;
        var screenShape = (float)Screen.Height / Screen.Width;
        if (designShape > screenShape) return;
        var s = Transform.LocalScale.X * screenShape / designShape;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
