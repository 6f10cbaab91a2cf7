using System.Numerics;
using App.Core;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace App.Tarsk.Verification;

/// <summary>
/// Which water sources and glasses of a layout sit, even in part, under the screen's furniture (the shapes marked
/// <see cref="HudArea"/> on the out-game canvas), at the design screen of 750 × 1334 where 100 pixels are one unit.
/// A pipe that runs up behind the top bar counts too: in the gaps between the bar's pieces it looks cut up, and
/// behind a button it reads as part of the button. Only a graze at an edge is let pass.
/// </summary>
public static class HudCheck
{
    public const string CanvasPath = "UI/OutGameCanvas";
    const float DesignWidth = 750f, DesignHeight = 1334f, PixelsPerUnit = 100f;

    /// <summary>Overlaps up to this deep (10 design pixels) are a graze at an edge, not a part hidden under the furniture.</summary>
    public const float Graze = 0.1f;

    /// <summary>A box in world units; a round one is the circle inside it.</summary>
    public readonly record struct Area(string Name, Vector2 Min, Vector2 Max, bool Round = false)
    {
        /// <summary>How far the two reach into each other (0 when apart): how far one would have to move to clear the other.</summary>
        public float Depth(Area o)
        {
            var overlap = Vector2.Min(Max, o.Max) - Vector2.Max(Min, o.Min);
            if (overlap.X <= 0 || overlap.Y <= 0) return 0f;
            if (!Round && !o.Round) return MathF.Min(overlap.X, overlap.Y);
            if (Round && o.Round) return MathF.Max(0f, Radius + o.Radius - Vector2.Distance(Centre, o.Centre));
            var (circle, box) = Round ? (this, o) : (o, this);
            return MathF.Max(0f, circle.Radius - Vector2.Distance(Vector2.Clamp(circle.Centre, box.Min, box.Max), circle.Centre));
        }

        Vector2 Centre => (Min + Max) / 2;

        float Radius => MathF.Min(Max.X - Min.X, Max.Y - Min.Y) / 2;
    }

    /// <summary>"Dokan/Pipe under CoinLabel", one per overlap; empty when every part is in the open.</summary>
    public static List<string> Overlaps(string assetsRoot, int stage)
    {
        using var host = new Engine.Testing.HeadlessHost(new EngineOptions { AssetsRoot = assetsRoot, LogToFile = false });
        host.Context.MakeCurrent();
        var hud = HudAreas();
        var template = Resources.Load<SceneObject>(StageCreator.LayoutPath(stage))
            ?? throw new InvalidOperationException("no layout " + StageCreator.LayoutPath(stage));
        var layout = SceneObject.Instantiate(template);
        var problems = new List<string>();
        foreach (var part in Parts(layout))
            foreach (var area in hud)
                if (part.Depth(area) > Graze) problems.Add($"{part.Name} under {area.Name}");
        return problems;
    }

    /// <summary>The marked rectangles of the out-game canvas in world units.</summary>
    public static List<Area> HudAreas()
    {
        var canvas = Resources.Load<SceneObject>(CanvasPath) ?? throw new InvalidOperationException("no canvas " + CanvasPath);
        var root = UiLayout.RootCanvas(DesignWidth, DesignHeight, 1f);
        var areas = new List<Area>();
        void Walk(Transform parent, UiTransform placed)
        {
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i);
                var mine = child is RectTransform rt ? UiLayout.Child(placed, rt) : placed;
                if (child.SceneObject.GetComponent<HudArea>() is not null)
                {
                    var b = mine.ScreenBounds;
                    areas.Add(new Area(child.SceneObject.Name, ToWorld(new Vector2(b.XMin, b.YMin)), ToWorld(new Vector2(b.XMax, b.YMax)),
                        child.SceneObject.GetComponent<HudArea>()!.Round));
                }
                Walk(child, mine);
            }
        }
        Walk(canvas.Transform, root);
        return areas;
    }

    static Vector2 ToWorld(Vector2 pixel) => new(pixel.X / PixelsPerUnit - DesignWidth / PixelsPerUnit / 2, pixel.Y / PixelsPerUnit - DesignHeight / PixelsPerUnit / 2);

    /// <summary>Every drawn piece of each water source (pipe, rim, nozzle), and the box around each glass.</summary>
    static IEnumerable<Area> Parts(SceneObject layout)
    {
        foreach (var source in layout.GetComponentsInChildren<AbstractWaterGenerator>())
            foreach (var piece in source.GetComponentsInChildren<MeshRenderer>())
                yield return Box(source.Name + "/" + piece.Name, piece.Bounds);
        foreach (var glass in layout.GetComponentsInChildren<Glass>())
        {
            var box = new Bounds(glass.Transform.Position, Vector3.Zero);
            foreach (var renderer in glass.GetComponentsInChildren<MeshRenderer>()) box = box.Encapsulate(renderer.Bounds);
            yield return Box(glass.Name, box);
        }
    }

    static Area Box(string name, Bounds b) => new(name, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
}
