using System.Numerics;
using Engine;
using R3;

namespace Pemlib;

/// <summary>
/// Shrinks its rectangle from the top and bottom by fixed margins: larger ones on a screen with a notch (its safe
/// area is shorter than the screen), chosen by orientation. Only <c>top</c> and <c>bottom</c> are used. The margins
/// are applied to the rectangle as the scene set it, again whenever the screen changes, so they never add up.
/// </summary>
public sealed class AdjustResolutionRectTransform : Component
{
    public ViewAreaOffset NormalOffset;
    public ViewAreaOffset iPhoneXPortraitOffset;
    public ViewAreaOffset iPhoneXLandscapeOffset;

    RectTransform? _mRect;
    Vector2 _mOriginalOffsetMax;
    Vector2 _mOriginalOffsetMin;

    protected override void OnStart()
    {
        _mRect = Transform as RectTransform;
        if (_mRect is null)
        {
            Log.Warning($"AdjustResolutionRectTransform: {SceneObject.Name} is not a UI rectangle");
            return;
        }
        _mOriginalOffsetMax = _mRect.OffsetMax;
        _mOriginalOffsetMin = _mRect.OffsetMin;
        DisposeOnDestroy(Screen.Changed.Subscribe(_ => Fit()));
        Fit();
    }

    public void Fit()
    {
        if (_mRect is null) return;
        var offset = OffsetFor(Screen.Height, Screen.SafeArea, Screen.Orientation);
        _mRect.OffsetMax = _mOriginalOffsetMax with { Y = _mOriginalOffsetMax.Y - offset.top };
        _mRect.OffsetMin = _mOriginalOffsetMin with { Y = _mOriginalOffsetMin.Y + offset.bottom };
    }

    public ViewAreaOffset OffsetFor(int screenHeight, Rect safeArea, ScreenOrientation orientation)
    {
        if (screenHeight == (int)safeArea.Height) return NormalOffset;
        return orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight
            ? iPhoneXLandscapeOffset
            : iPhoneXPortraitOffset;
    }
}
