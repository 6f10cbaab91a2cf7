using Engine;
using Engine.UI;
using R3;

namespace App.Core;

/// <summary>
/// Two bars beside the design area, shown on screens wider than the design shape. The bars are made as wide as
/// the screen so they always reach its edges. On a screen as tall as the design or taller the letterbox goes; it
/// is only switched off, not destroyed, so a window made wider again brings it back.
/// </summary>
public sealed class UILetterCanvas : Component
{
    public int BaseAspectWidth = 750;
    public int BaseAspectHeight = 1334;
    [SerializeField] RectTransform? _mLeftLetterRect = null;
    [SerializeField] RectTransform? _mRightLetterRect = null;

    protected override void OnCreate()
    {
        DisposeOnDestroy(Screen.Changed.Subscribe(_ => Fit()));
        Fit();
    }

    public void Fit()
    {
        var design = (float)BaseAspectHeight / BaseAspectWidth;
        var screen = (float)Screen.Height / Screen.Width;
        if (design > screen)
        {
            var width = BarWidth(Screen.Width, GetComponent<CanvasScaler>()?.ScaleFor(Screen.Width, Screen.Height) ?? 1f);
            SetWidth(_mLeftLetterRect, width);
            SetWidth(_mRightLetterRect, width);
            SceneObject.SetActive(true);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The screen's width in pixels. On a canvas drawn smaller than its units (a small window) a pixel is less
    /// than a unit, and that many units would stop short of the edge, so the bars take the width in units then.
    /// </summary>
    public static float BarWidth(int screenWidth, float canvasScale) =>
        canvasScale > 0f && canvasScale < 1f ? screenWidth / canvasScale : screenWidth;

    static void SetWidth(RectTransform? rect, float width)
    {
        if (rect is not null) rect.SizeDelta = rect.SizeDelta with { X = width };
    }
}
