using System.Numerics;
using App.Core;
using Engine;

namespace App.Tarsk;

/// <summary>
/// Gives the waypoint mover on the same object its route, as offsets from where the object stands, and starts
/// it when the water starts (or at once).
/// </summary>
public sealed class MoverWaypoints : Component
{
    [SerializeField] Vector3[] _Offsets = [];
    [SerializeField] bool _PlayAtOnce = false;
    MoveAlongPositionsController? _mMover;

    public MoveAlongPositionsController? Mover => _mMover;

    protected override void OnStart()
    {
        _mMover = GetComponent<MoveAlongPositionsController>();
        if (_mMover is null)
        {
            Log.Error($"MoverWaypoints: {SceneObject.Name} has no MoveAlongPositionsController");
            return;
        }
        var origin = _mMover.UsesWorld ? Transform.Position : Transform.LocalPosition;
        _mMover.SetPositions(_Offsets.Select(o => origin + o).ToArray());
        if (_PlayAtOnce) _mMover.Play();
        else StagePlay.WhenWaterStarts(this, _mMover.Play);
    }
}
