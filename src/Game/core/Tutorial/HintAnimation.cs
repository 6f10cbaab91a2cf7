using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace App.Core;

/// <summary>
/// The motion of one operation hint: a hand that taps, flicks, holds, strokes along a line or traces a circle,
/// looping while the hint is shown (made of tweens), and clips played by name from the clip player on the same
/// object, such as "Appeal", a short bounce of the hand that draws the eye. Positions are canvas units from the
/// centre of the hint, which covers its whole canvas.
/// </summary>
public sealed class HintAnimation : Component
{
    public enum kMotion
    {
        Tap = 0,
        DoubleTap = 1,
        Flick = 2,
        Hold = 3,
        Stroke = 4,
        Circle = 5,
    }

    public const string AppealClip = "Appeal";

    [SerializeField] kMotion _Motion = kMotion.Tap;
    /// <summary>The hand picture; its pivot is the fingertip.</summary>
    [SerializeField] RectTransform? _Hand = null;
    /// <summary>What the finger leaves: a bar filled along a stroke, or a radial fill round a circle or a hold.</summary>
    [SerializeField] Image? _Trail = null;
    /// <summary>The ripple of a tap.</summary>
    [SerializeField] Image? _Ring = null;
    [SerializeField] Vector2 _From = new(-150f, 0f);
    [SerializeField] Vector2 _To = new(150f, 0f);
    [SerializeField] float _Radius = 110f;
    /// <summary>Seconds of the main part of one pass (the stroke, the hold, the circle).</summary>
    [SerializeField] float _Duration = 1.2f;

    Sequence? _mLoop;
    LegacyAnimation? _mClips;
    float _mProgress;
    float _mPress;
    float _mRipple;
    float _mAlpha;
    float _mAppealScale = 1f;
    (Vector3 From, Vector3 To, Camera Camera)? _mWorldStroke;
    // The alphas the scene gave the pictures (the trail is see-through); the tweened fade scales them.
    float _mHandAlpha = 1f;
    float _mTrailAlpha = 1f;
    float _mRingAlpha = 1f;

    public kMotion Motion => _Motion;

    /// <summary>How far the current pass has come, 0 to 1.</summary>
    public float Progress => _mProgress;

    /// <summary>How much bigger the "Appeal" clip makes the hand right now (1 when it is not playing); the clip drives it.</summary>
    public float AppealScale
    {
        get => _mAppealScale;
        set => _mAppealScale = value;
    }

    public RectTransform? Hand => _Hand;

    /// <summary>Where the fingertip is, in canvas units from the hint's centre.</summary>
    public Vector2 FingerPosition { get; private set; }

    /// <summary>A stroke between two world points, seen through <paramref name="camera"/>; followed as the camera changes.</summary>
    public void SetWorldStroke(Vector3 from, Vector3 to, Camera camera) => _mWorldStroke = (from, to, camera);

    public bool Play(string clip)
    {
        if (_mClips is null)
        {
            Log.Warning($"HintAnimation: {SceneObject.Name} has no clips to play \"{clip}\"");
            return false;
        }
        return _mClips.Play(clip);
    }

    public bool IsPlaying(string clip) => _mClips?.IsPlaying(clip) ?? false;

    protected override void OnCreate()
    {
        _mClips = GetComponent<LegacyAnimation>();
        _mHandAlpha = HandImage?.Color.A ?? 1f;
        _mTrailAlpha = _Trail?.Color.A ?? 1f;
        _mRingAlpha = _Ring?.Color.A ?? 1f;
    }

    Image? HandImage => _Hand?.SceneObject.GetComponent<Image>();

    protected override void OnEnable()
    {
        _mLoop = Loop();
        Apply();
    }

    protected override void OnDisable()
    {
        _mLoop?.Kill();
        _mClips?.Stop();
        _mLoop = null;
        _mAppealScale = 1f;
        _mWorldStroke = null;
    }

    protected override void OnLateUpdate() => Apply();

    Sequence Loop()
    {
        var seq = Tween.Sequence().SetTarget(this);
        seq.AppendCallback(() => _mProgress = _mRipple = _mPress = 0f);
        seq.Append(Fade(0f, 1f, 0.2f));
        switch (_Motion)
        {
            case kMotion.Tap:
            case kMotion.DoubleTap:
                seq.Append(Tap());
                if (_Motion == kMotion.DoubleTap) seq.Append(Tap());
                seq.AppendInterval(0.3f);
                break;
            case kMotion.Flick:
                seq.Append(Press(0f, 1f, 0.12f));
                seq.Append(Move(0.3f, Ease.InQuad));
                seq.Join(Press(1f, 0f, 0.3f));
                break;
            case kMotion.Hold:
                seq.Append(Press(0f, 1f, 0.12f));
                seq.Append(Move(_Duration, Ease.Linear));
                seq.Append(Press(1f, 0f, 0.12f));
                break;
            case kMotion.Stroke:
            case kMotion.Circle:
                seq.Append(Press(0f, 1f, 0.12f));
                seq.Append(Move(_Duration, Ease.InOutSine));
                seq.AppendInterval(0.25f);
                seq.Append(Press(1f, 0f, 0.12f));
                break;
        }
        seq.Append(Fade(1f, 0f, 0.3f));
        seq.AppendInterval(0.4f);
        seq.SetLoops(-1);
        return seq;
    }

    Sequence Tap()
    {
        var seq = Tween.Sequence();
        seq.Append(Press(0f, 1f, 0.12f));
        seq.Append(Press(1f, 0f, 0.12f));
        seq.Join(Tween.Float(0f, 1f, 0.45f, v => _mRipple = v).SetEase(Ease.OutQuad));
        return seq;
    }

    Tween Press(float from, float to, float seconds) => Tween.Float(from, to, seconds, v => _mPress = v).SetEase(Ease.OutQuad);

    Tween Move(float seconds, Ease ease) => Tween.Float(0f, 1f, seconds, v => _mProgress = v).SetEase(ease);

    Tween Fade(float from, float to, float seconds) => Tween.Float(from, to, seconds, v => _mAlpha = v);

    /// <summary>Puts the hand, the trail and the ripple where the tweened values say.</summary>
    void Apply()
    {
        var (from, to) = StrokeEnds();
        FingerPosition = _Motion switch
        {
            kMotion.Flick or kMotion.Stroke => Vector2.Lerp(from, to, _mProgress),
            kMotion.Circle => from + _Radius * new Vector2(MathF.Sin(_mProgress * MathF.Tau), MathF.Cos(_mProgress * MathF.Tau)),
            _ => from,
        };
        if (_Hand is not null)
        {
            _Hand.AnchoredPosition = FingerPosition;
            _Hand.LocalScale = new Vector3((1f - 0.15f * _mPress) * _mAppealScale);
            SetAlpha(HandImage, _mHandAlpha * _mAlpha);
        }
        if (_Trail is not null) PlaceTrail(_Trail, from, to);
        if (_Ring?.RectTransform is { } ring)
        {
            ring.AnchoredPosition = from;
            ring.LocalScale = new Vector3(0.4f + _mRipple);
            SetAlpha(_Ring, _mRipple > 0f ? _mRingAlpha * _mAlpha * (1f - _mRipple) : 0f);
        }
    }

    void PlaceTrail(Image trail, Vector2 from, Vector2 to)
    {
        trail.FillAmount = _mProgress;
        SetAlpha(trail, _mTrailAlpha * _mAlpha);
        if (trail.RectTransform is not { } rect) return;
        if (_Motion is kMotion.Stroke or kMotion.Flick)
        {
            // A bar from the start towards the end, filled as far as the finger has come.
            var delta = to - from;
            rect.AnchoredPosition = from;
            rect.SizeDelta = rect.SizeDelta with { X = delta.Length() };
            rect.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(delta.Y, delta.X) * 180f / MathF.PI);
        }
        else
        {
            rect.AnchoredPosition = from;
        }
    }

    /// <summary>The stroke's ends in canvas units: the world stroke seen through its camera, else the scene's values.</summary>
    (Vector2 From, Vector2 To) StrokeEnds()
    {
        if (_mWorldStroke is not { } world || world.Camera.IsDestroyed) return (_From, _To);
        var scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var centre = new Vector2(Screen.Width, Screen.Height) / 2f;
        Vector2 ToCanvas(Vector3 p)
        {
            var s = world.Camera.WorldToScreenPoint(p);
            return (new Vector2(s.X, s.Y) - centre) / scale;
        }
        return (ToCanvas(world.From), ToCanvas(world.To));
    }

    static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null) graphic.Color = graphic.Color.WithAlpha(alpha);
    }
}
