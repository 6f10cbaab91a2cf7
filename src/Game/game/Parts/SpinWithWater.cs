using App.Core;
using Engine;

namespace App.Tarsk;

/// <summary>Starts the spinner on the same object when the water starts.</summary>
public sealed class SpinWithWater : Component
{
    protected override void OnStart()
    {
        if (GetComponent<RotationController>() is { } spinner) StagePlay.WhenWaterStarts(this, spinner.Play);
        else Log.Error($"SpinWithWater: {SceneObject.Name} has no RotationController");
    }
}
