using Engine;
using Engine.UI;
using R3;

/// <summary>
/// Blends the canvas scaler between matching the width (screens as tall as 16:9 or taller) and matching the height
/// (4:3 or squarer), linearly in between. Fits again whenever the screen changes shape.
/// </summary>
public sealed class CanvasScalePresenter : Component
{
    // Five-decimal values, so a 16:9 screen (1.77778) matches the width and a 4:3 tablet lands a hair short of 1.
    const float TallRatio = 1.77777f;
    const float SquareRatio = 1.33333f;

    [SerializeField] CanvasScaler? _canvasScaler = null;

    protected override void OnCreate()
    {
        _canvasScaler ??= GetComponent<CanvasScaler>();
        if (_canvasScaler is null)
        {
            Log.Warning($"CanvasScalePresenter: {SceneObject.Name} has no canvas scaler");
            return;
        }
        DisposeOnDestroy(Screen.Changed.Subscribe(_ => Fit()));
        Fit();
    }

    public void Fit()
    {
        if (_canvasScaler is not null) _canvasScaler.MatchWidthOrHeight = Match(Screen.Width, Screen.Height);
    }

    public static float Match(int width, int height) => Mathf.InverseLerp(TallRatio, SquareRatio, (float)height / width);
}
