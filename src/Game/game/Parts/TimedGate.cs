using System.Collections;
using Engine;
using Pemlib;

namespace App.Tarsk;

/// <summary>
/// A gate on a timer: counted from the start of the water, it opens (pose 1) after a while, and, when it is
/// given a time to stay open, closes again (pose 0); with repeat it keeps doing so.
/// </summary>
public sealed class TimedGate : Component
{
    [SerializeField] MultipleTransformController? _Gate = null;
    [SerializeField] float _OpenAfter = 2f;
    [SerializeField] float _OpenFor = 0f;
    [SerializeField] bool _Repeat = false;
    [SerializeField] float _Seconds = 0.4f;

    public bool IsOpen { get; private set; }

    protected override void OnStart()
    {
        if (_Gate is null)
        {
            Log.Error($"TimedGate: {SceneObject.Name} has no gate to move");
            return;
        }
        StagePlay.WhenWaterStarts(this, () => StartRoutine(Run(_Gate)));
    }

    IEnumerator Run(MultipleTransformController gate)
    {
        do
        {
            yield return new WaitForSeconds(_OpenAfter);
            IsOpen = true;
            gate.All(1, _Seconds);
            // Open for good unless told how long to stay open.
            if (_OpenFor <= 0f) yield break;
            yield return new WaitForSeconds(_Seconds + _OpenFor);
            IsOpen = false;
            gate.All(0, _Seconds);
            yield return new WaitForSeconds(_Seconds);
        } while (_Repeat);
    }
}
