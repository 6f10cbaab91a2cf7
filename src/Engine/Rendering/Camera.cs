using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A view into the world. It looks along its transform's forward axis (+z), x to the right, y up (left-handed).
/// Screen points are in game-view pixels with the origin at the bottom left; their z is the distance in front of
/// the camera along its forward axis. Perspective cameras use a vertical field of view; orthographic cameras
/// show 2 × <see cref="OrthographicSize"/> world units from bottom to top.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Cameras draw in increasing depth; a higher one draws over a lower one.</summary>
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Layers this camera draws (bit i = layer i).</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Part of the screen drawn into, in fractions of the screen (0..1).</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>When set, the camera draws into this target instead of the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => RenderWorld.Current.MainCamera();

    /// <summary>Enabled cameras in drawing order (depth, then the order they were enabled in).</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.CamerasInDrawOrder();

    /// <summary>Pixel rectangle on the screen (or on the target texture).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Screen.Width;
            float h = TargetTexture?.Height ?? Screen.Height;
            var v = ViewportRect;
            return new Rect(v.X * w, v.Y * h, v.Width * w, v.Height * h);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;
    public float Aspect => PixelRect.Height > 0 ? PixelRect.Width / PixelRect.Height : 1f;

    /// <summary>World to camera space (x right, y up, z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var camToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(camToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    public Vector3 FromCameraSpace(Vector3 cam) => Transform.Position + Vector3.Transform(cam, Transform.Rotation);

    /// <summary>Half width and half height of the view at distance 1 (perspective) or in units (orthographic).</summary>
    Vector2 HalfExtent()
    {
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector2(halfH * Aspect, halfH);
    }

    /// <summary>Viewport point (0..1 across the camera's rectangle, z = distance) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = ToCameraSpace(world);
        var half = HalfExtent();
        float k = Orthographic ? 1f : (MathF.Abs(c.Z) > 1e-12f ? c.Z : 1e-12f);
        return new Vector3((c.X / (half.X * k) + 1) / 2, (c.Y / (half.Y * k) + 1) / 2, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtent();
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1;
        float k = Orthographic ? 1f : viewport.Z;
        return FromCameraSpace(new Vector3(nx * half.X * k, ny * half.Y * k, viewport.Z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float vx = r.Width > 0 ? (screen.X - r.X) / r.Width : 0;
        float vy = r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel, into the world.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane));
        if (Orthographic)
            return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f + NearClipPlane));
        return new Ray(near, far - near);
    }

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var r = PixelRect;
        return ScreenPointToRay(new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, 0));
    }

    /// <summary>Whether any part of a world box lies inside this camera's view volume.</summary>
    public bool Sees(Bounds bounds)
    {
        var half = HalfExtent();
        Span<Vector3> corners = stackalloc Vector3[8];
        var min = bounds.Min;
        var max = bounds.Max;
        var origin = Transform.Position;
        var inverse = Quaternion.Conjugate(Transform.Rotation);
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - origin, inverse);
        // the box is outside when all eight corners are outside the same plane of the view volume
        for (int plane = 0; plane < 6; plane++)
        {
            bool allOut = true;
            foreach (var c in corners)
            {
                float s = plane switch
                {
                    0 => c.X + half.X * (Orthographic ? 1 : c.Z),
                    1 => half.X * (Orthographic ? 1 : c.Z) - c.X,
                    2 => c.Y + half.Y * (Orthographic ? 1 : c.Z),
                    3 => half.Y * (Orthographic ? 1 : c.Z) - c.Y,
                    4 => c.Z - NearClipPlane,
                    _ => FarClipPlane - c.Z,
                };
                if (s >= 0)
                {
                    allOut = false;
                    break;
                }
            }
            if (allOut)
                return false;
        }
        return true;
    }

    /// <summary>Whether this camera draws objects on the given layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}
