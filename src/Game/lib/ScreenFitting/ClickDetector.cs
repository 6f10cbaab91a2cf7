using Engine.UI;

namespace Pemlib;

/// <summary>An invisible UI area that still catches taps: it draws nothing but stays a raycast target.</summary>
public sealed class ClickDetector : Graphic
{
    public override void Populate(UiMesh mesh) => mesh.Clear();
}
