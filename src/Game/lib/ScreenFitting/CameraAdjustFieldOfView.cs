using Engine;
using Engine.Rendering;
using R3;

namespace Pemlib;

/// <summary>
/// Widens the camera of its object so the design area (<see cref="BaseAspectWidth"/> × <see cref="BaseAspectHeight"/>)
/// stays in view on any screen shape. A phone fits once; a desktop window changes shape, so this fits again from the
/// scene's own size and field of view whenever the screen changes.
/// </summary>
public sealed class CameraAdjustFieldOfView : Component
{
    public int BaseAspectWidth = 750;
    public int BaseAspectHeight = 1334;

    Camera? _mCamera;
    float _mBaseOrthographicSize;
    float _mBaseFieldOfView;

    protected override void OnCreate()
    {
        _mCamera = GetComponent<Camera>();
        if (_mCamera is null)
        {
            Log.Warning($"CameraAdjustFieldOfView: {SceneObject.Name} has no camera");
            return;
        }
        _mBaseOrthographicSize = _mCamera.OrthographicSize;
        _mBaseFieldOfView = _mCamera.FieldOfView;
        DisposeOnDestroy(Screen.Changed.Subscribe(_ => Fit()));
        Fit();
    }

    public void Fit()
    {
        if (_mCamera is null) return;
        if (_mCamera.Orthographic)
            _mCamera.OrthographicSize = OrthographicSize(_mBaseOrthographicSize, Screen.Width, Screen.Height, BaseAspectWidth, BaseAspectHeight);
        else
            _mCamera.FieldOfView = FieldOfView(_mBaseFieldOfView, Screen.Width, Screen.Height, BaseAspectWidth, BaseAspectHeight);
    }

    /// <summary>
    /// A screen narrower than the design shows more height and keeps the design's width. A wider one keeps the
    /// size: shrinking it to keep the width, as a phone-only fit would, cut the top and bottom of the stage off in
    /// a landscape window (the glasses at the bottom left the view).
    /// </summary>
    public static float OrthographicSize(float size, int width, int height, int baseWidth, int baseHeight)
    {
        var factor = ((float)baseWidth / baseHeight) / ((float)width / height);
        return factor > 1f ? size * factor : size;
    }

    /// <summary>Only a screen taller than the design widens the vertical field of view, linearly with the ratio.</summary>
    public static float FieldOfView(float fieldOfView, int width, int height, int baseWidth, int baseHeight)
    {
        var screen = (float)height / width;
        var design = (float)baseHeight / baseWidth;
        return screen > design ? fieldOfView * screen / design : fieldOfView;
    }
}
