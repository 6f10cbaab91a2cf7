using Engine;

namespace App.Core;

/// <summary>
/// Marks a piece of the screen's furniture (top bar, coin plate, buttons) that covers the stage. The stage lint
/// keeps every water source and glass out from under each shape marked so: its rectangle, or for a round button
/// the circle inside it.
/// </summary>
public sealed class HudArea : Component
{
    [SerializeField] bool _Round = false;

    public bool Round => _Round;
}
