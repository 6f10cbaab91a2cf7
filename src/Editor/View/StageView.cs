using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarsk.Editor.Model;

namespace Tarsk.Editor.View;

/// <summary>
/// The editor's look at the stage: an orthographic camera that fits the phone's 750 × 1334 design frame into the space
/// between the panels (the wheel zooms about the pointer, dragging empty space pans), the frame's paper behind the
/// parts, and the frame, safe area, drawable area and grid drawn over them.
/// </summary>
public sealed class StageView
{
    /// <summary>World units around the frame kept in view at zoom 1.</summary>
    const float Margin = 0.5f;

    static readonly float FrameHalfWidth = Letterbox.DesignWidth / 200f;
    static readonly float FrameHalfHeight = Letterbox.DesignHeight / 200f;

    Rect _area = new(0, 0, 1, 1);
    Vector2 _screen = Vector2.One;

    public StageView(Transform root)
    {
        var cam = new SceneObject("Editor Camera", root);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.NearClipPlane = 0.3f;
        Camera.FarClipPlane = 100;
        Camera.BackgroundColor = Color.FromHex("#30343C");

        var paper = new SceneObject("Frame Paper", root);
        paper.AddComponent<MeshFilter>().Mesh = Quad(FrameHalfWidth, FrameHalfHeight);
        var renderer = paper.AddComponent<MeshRenderer>();
        // The stage scene's own background colour, so parts look as they do in play.
        renderer.SharedMaterial = new Material("Unlit", "Frame Paper") { Color = Color.FromHex("#F6F1E7") };
        renderer.SortingOrder = -30000;
        paper.Transform.LocalPosition = new Vector3(0, 0, 1);
    }

    public Camera Camera { get; }

    /// <summary>1 at the fit; above it zooms in.</summary>
    public float Zoom { get; private set; } = 1;

    /// <summary>The world point shown at the middle of the stage area.</summary>
    public Vector2 Center { get; private set; }

    public float PixelsPerUnit { get; private set; } = 50;

    public Rect Area => _area;

    /// <summary>Places the camera for the current screen and stage area.</summary>
    public void Fit(Rect area, float screenWidth, float screenHeight)
    {
        _area = area;
        _screen = new Vector2(screenWidth, screenHeight);
        var fit = Math.Min(area.Width / (2 * (FrameHalfWidth + Margin)), area.Height / (2 * (FrameHalfHeight + Margin)));
        PixelsPerUnit = Math.Max(1e-3f, fit * Zoom);
        Camera.OrthographicSize = screenHeight / 2 / PixelsPerUnit;
        // The camera looks at the screen's middle; shift it so Center sits at the stage area's middle.
        var offset = (new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2) - _screen / 2) / PixelsPerUnit;
        var camera = Center - offset;
        Camera.Transform.LocalPosition = new Vector3(camera, -10);
    }

    public Vector2 ToWorld(Vector2 screen)
    {
        var p = Camera.ScreenToWorldPoint(new Vector3(screen, 10));
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ToScreen(Vector2 world)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public bool InArea(Vector2 screen) => screen.X >= _area.XMin && screen.X <= _area.XMax && screen.Y >= _area.YMin && screen.Y <= _area.YMax;

    /// <summary>Zooms by <paramref name="factor"/> keeping the world point under <paramref name="screen"/> where it is.</summary>
    public void ZoomAt(Vector2 screen, float factor)
    {
        var before = ToWorld(screen);
        Zoom = Math.Clamp(Zoom * factor, 0.25f, 8f);
        Fit(_area, _screen.X, _screen.Y);
        Center += before - ToWorld(screen);
        Fit(_area, _screen.X, _screen.Y);
    }

    public void PanBy(Vector2 screenDelta)
    {
        Center -= screenDelta / PixelsPerUnit;
        Fit(_area, _screen.X, _screen.Y);
    }

    /// <summary>The design frame, the phone's safe area inside it, the drawable area and (with snap on) the grid.</summary>
    public void DrawFrame(Gizmos g, EditorSettings settings, bool grid)
    {
        g.UnitsPerPixel = 1 / PixelsPerUnit;
        var frameMin = new Vector2(-FrameHalfWidth, -FrameHalfHeight);
        var frameMax = -frameMin;
        if (grid)
        {
            // A line every 5 steps: closer lines would turn the paper grey.
            var step = settings.Grid * 5;
            var faint = new Color(0.3f, 0.35f, 0.45f, 0.13f);
            for (var x = MathF.Ceiling(frameMin.X / step) * step; x <= frameMax.X; x += step)
                g.Line(faint, 1, false, new Vector2(x, frameMin.Y), new Vector2(x, frameMax.Y));
            for (var y = MathF.Ceiling(frameMin.Y / step) * step; y <= frameMax.Y; y += step)
                g.Line(faint, 1, false, new Vector2(frameMin.X, y), new Vector2(frameMax.X, y));
        }
        var area = settings.DrawAreaCenter;
        var half = settings.DrawAreaSize / 2;
        g.Box(new Color(0.35f, 0.6f, 0.35f, 0.55f), 1.5f, area - half, area + half);
        var top = frameMax.Y - settings.SafeTop / 100f;
        var bottom = frameMin.Y + settings.SafeBottom / 100f;
        var safe = new Color(0.85f, 0.45f, 0.2f, 0.8f);
        g.Line(safe, 1.5f, false, new Vector2(frameMin.X, top), new Vector2(frameMax.X, top));
        g.Line(safe, 1.5f, false, new Vector2(frameMin.X, bottom), new Vector2(frameMax.X, bottom));
        g.Box(new Color(0.1f, 0.1f, 0.12f, 1f), 2, frameMin, frameMax);
    }

    static Mesh Quad(float hx, float hy)
    {
        var mesh = new Mesh { Name = "Quad" };
        mesh.SetVertices([new Vector3(-hx, -hy, 0), new Vector3(hx, -hy, 0), new Vector3(hx, hy, 0), new Vector3(-hx, hy, 0)]);
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
