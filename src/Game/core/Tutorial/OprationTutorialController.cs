using Engine;

namespace App.Core;

/// <summary>
/// Shows one of six gesture hints, one object per operation type in the order of <see cref="kOperationType"/>.
/// Nothing in the stage loop calls it: a stage's own hint component does (see App.Tarsk.StageHint).
/// </summary>
public sealed class OprationTutorialController : Component
{
    public enum kOperationType
    {
        __START__ = -1,
        TapToStart = 0,
        TapToThrow = 1,
        IO = 2,
        HoldAndRelease = 3,
        SwipeToStart = 4,
        DrawTheFace = 5,
        __END__ = 6,
    }

    [SerializeField] SceneObject[] _mTutorialObjects = [];
    HintAnimation? _mAnimation;
    kOperationType _mType = kOperationType.__START__;

    public kOperationType Type => _mType;

    /// <summary>The animation of the hint shown, or null before <see cref="Setup"/>.</summary>
    public HintAnimation? Animation => _mAnimation;

    protected override void OnCreate()
    {
        var expected = (int)kOperationType.__END__ - (int)kOperationType.TapToStart;
        if (_mTutorialObjects.Length != expected)
            Log.Error($"OprationTutorialController: {SceneObject.Name} has {_mTutorialObjects.Length} hint objects, not {expected}");
    }

    /// <summary>Shows the hint of <paramref name="type"/> and hides the other five.</summary>
    public void Setup(kOperationType type)
    {
        _mType = type;
        _mAnimation = null;
        for (var t = (int)kOperationType.TapToStart; t <= (int)kOperationType.DrawTheFace; t++)
        {
            if (t >= _mTutorialObjects.Length || _mTutorialObjects[t] is not { } hint) continue;
            var shown = t == (int)type;
            hint.SetActive(shown);
            if (shown) _mAnimation = hint.GetComponent<HintAnimation>();
        }
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Appeal() => _mAnimation?.Play(HintAnimation.AppealClip);
}
