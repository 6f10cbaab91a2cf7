using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Where a picture is drawn: a render texture, or the view's box in the window's back buffer. Drawing the view
/// straight into the window spares a full-window copy each frame, which software GL pays for like any other layer.
/// Inside either, 2D coordinates are the destination's pixels from its top left.
/// </summary>
internal readonly struct DrawDestination
{
    readonly RenderTexture2D _texture;
    readonly bool _isWindow;
    readonly int _x, _y;

    DrawDestination(RenderTexture2D texture, bool isWindow, int x, int y, int width, int height)
    {
        _texture = texture;
        _isWindow = isWindow;
        _x = x;
        _y = y;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public static DrawDestination Of(RenderTexture2D texture) => new(texture, false, 0, 0, texture.Texture.Width, texture.Texture.Height);

    /// <summary>The view's box in the window (window pixels from the top left); call between BeginDrawing and EndDrawing.</summary>
    public static DrawDestination Window(Letterbox box) => new(default, true, (int)box.ViewX, (int)box.ViewY, box.PixelWidth, box.PixelHeight);

    public void Begin()
    {
        if (!_isWindow)
        {
            RL.BeginTextureMode(_texture);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // GL counts rows from the bottom; the scissor keeps clears and strays off the bars
        int fromBottom = RL.GetRenderHeight() - _y - Height;
        Rlgl.Viewport(_x, fromBottom, Width, Height);
        Rlgl.Scissor(_x, fromBottom, Width, Height);
        Rlgl.EnableScissorTest();
        Flat(Width, Height);
    }

    public void End()
    {
        if (!_isWindow)
        {
            RL.EndTextureMode();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Flat(w, h);
    }

    /// <summary>Raylib's 3D mode, its projection shaped to this destination (raylib's own takes the whole window's shape).</summary>
    public void Begin3D(Camera3D camera)
    {
        RL.BeginMode3D(camera);
        if (!_isWindow)
            return;
        double aspect = (double)Width / Height, near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (camera.Projection == CameraProjection.Perspective)
        {
            double top = near * Math.Tan(camera.FovY * 0.5 * Math.PI / 180);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        }
        else
        {
            double top = camera.FovY / 2.0;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>2D drawing in pixels from the top left, as raylib sets it up for a render texture or the window.</summary>
    static void Flat(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
