using System.Numerics;
using Engine;

namespace App.Core;

/// <summary>
/// Spins its object about the world axes while switched on. The turn per frame is speed × time scale × frame
/// time, and the frame time is already scaled, so the time scale counts twice: at 0.5 a quarter of the speed.
/// </summary>
public sealed class RotationController : Component
{
    public float SpeedX;
    public float SpeedY;
    public float SpeedZ;
    [SerializeField] bool _mCanMove = false;

    public bool CanMove => _mCanMove;

    public void Play() => _mCanMove = true;

    public void Stop() => _mCanMove = false;

    protected override void OnUpdate()
    {
        if (!_mCanMove) return;
        var step = Time.TimeScale * Time.DeltaTime;
        Transform.EulerAngles += new Vector3(SpeedX, SpeedY, SpeedZ) * step;
    }
}
