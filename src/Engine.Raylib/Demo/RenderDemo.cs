/*
 * Builds the demo scene from code, with DemoSettings choosing the counts, the blur and the
 * curtain. Register hands the scene list a callback that runs Build, which creates the camera, the
 * world objects and the particle effect, then calls BuildUi for the two canvases. Build also fills
 * the lists of one DemoMotion component, which from then on moves the water and redraws the
 * strokes. The checker picture comes from a file in the temp folder, made on first use.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using RL = Raylib_cs.Raylib;
using UiImage = Engine.UI.Image;
using UiText = Engine.UI.Text;

namespace Engine.Raylib.Demo;

/// <summary>
/// A scene built in code that exercises every drawing path: a stroke mesh, sprites (a picture and flat quads),
/// a line, particles, liquid made of soft particles, and a UI panel with Latin and Japanese text, a link, a
/// button, a gauge and the curtain. The window check and the render benchmark open it.
/// </summary>
public static class RenderDemo
{
    public const string SceneName = "RenderDemo";

    /// <summary>
    /// Builds nothing itself: the callback captures the settings, so each run of it builds the same
    /// scene. Null settings mean the defaults.
    /// </summary>
    public static void Register(EngineContext context, DemoSettings? settings = null)
    {
        var s = settings ?? new DemoSettings();
        context.Scenes.RegisterCode(SceneName, _ => Build(s));
    }

    public static void Build(DemoSettings s)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // Half the visible height in world units: 6.67 shows 13.34 units from top to bottom, which
        // is 1334 design pixels at 100 per unit.
        cam.OrthographicSize = 6.67f;
        cam.BackgroundColor = Color.FromHex("#BFE3F2");
        // The component is added only for a positive size, so at 0 there is no blur pass to pay
        // for.
        if (s.Blur > 0)
            camObj.AddComponent<DemoBlur>().BlurSize = s.Blur;

        // back wall: a flat quad sprite, and a picture made on the fly
        var wall = new SceneObject("Wall").AddComponent<SpriteRenderer>();
        // No sprite is set, so Size alone gives the quad its extent. It lies at z 1, farther from
        // the camera than the parts at z 0, and sorts behind them too.
        wall.Size = new Vector2(7.5f, 4f);
        wall.Transform.Position = new Vector3(0, -4.6f, 1);
        wall.Color = Color.FromHex("#E8D8B0");
        wall.SortingOrder = -10;

        var picture = new SceneObject("Picture").AddComponent<SpriteRenderer>();
        // The picture is 64 pixels wide, so at 64 pixels per unit it covers one world unit.
        picture.Sprite = new Sprite(Texture.FromFile(CheckerPicture()), pixelsPerUnit: 64);
        picture.Transform.Position = new Vector3(2.2f, 3.2f, 0);
        picture.Transform.LocalEulerAngles = new Vector3(0, 0, 15);

        // a glass: two walls and a floor, its outline material tinted
        // the glass glows a little, as a cleared glass does
        var glassMat = new Material("Emission") { Color = Color.FromHex("#3A7BD5") };
        glassMat.EnableKeyword("_EMISSION");
        glassMat.SetColor("_EmissionColor", new Color(0.3f, 0.3f, 0.3f, 1f));
        // Each entry is a centre and a size. The floor is 1.32 wide so that it ends flush with the
        // outer faces of the walls: both span x from -1.36 to -0.04.
        foreach (var (x, y, w, h) in new[] { (-1.3f, -3.6f, 0.12f, 1.6f), (-0.1f, -3.6f, 0.12f, 1.6f), (-0.7f, -4.35f, 1.32f, 0.12f) })
        {
            var part = new SceneObject("Glass").AddComponent<SpriteRenderer>();
            part.Size = new Vector2(w, h);
            part.Transform.Position = new Vector3(x, y, 0);
            part.SharedMaterial = glassMat;
        }

        var motion = new SceneObject("Motion").AddComponent<DemoMotion>();
        motion.StrokePoints = s.StrokePoints;
        motion.AnimateStrokes = s.AnimateStrokes;
        var strokeMat = new Material("Unlit") { Color = Color.FromHex("#333333") };
        for (int i = 0; i < s.Strokes; i++)
        {
            var o = new SceneObject($"Stroke{i}");
            var mesh = new Mesh { Name = o.Name };
            mesh.MarkDynamic();
            // Spreads the strokes evenly over 5 units: two lie at y 1.5 and -3.5, three at 1.5, -1
            // and -3.5. The check for a single stroke avoids 0 times infinity, which would make y
            // NaN.
            var origin = new Vector2(0, 1.5f - i * (s.Strokes > 1 ? 5f / (s.Strokes - 1) : 0));
            // Uses the same origin, point count and phase that DemoMotion gets, so an animated
            // stroke carries on from this shape as time is added to the phase.
            StrokeMeshes.Fill(mesh, DemoMotion.Curve(origin, s.StrokePoints, i), 0.4f);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = strokeMat;
            motion.Strokes.Add((mesh, origin, i));
        }

        var line = new SceneObject("Guide").AddComponent<LineRenderer>();
        line.Positions = [new(-3f, 5.5f, 0), new(-1.5f, 4.6f, 0), new(0f, 5.3f, 0), new(1.2f, 4.4f, 0)];
        line.StartWidth = 0.12f;
        line.EndWidth = 0.04f;
        line.StartColor = Color.FromHex("#D33C3C");
        line.EndColor = Color.FromHex("#F2A541");

        var waterMat = new Material("WaterThreshold") { Pass = RenderPass.MergedLiquid, Color = Color.FromHex("#2E86DE") };
        waterMat.SetColor("_EdgeColor", Color.FromHex("#9AD0FF"));
        for (int i = 0; i < s.WaterParticles; i++)
        {
            var o = new SceneObject("Water") { Tag = "Untagged" };
            var r = o.AddComponent<SpriteRenderer>();
            r.Size = new Vector2(0.2f, 0.2f);
            r.SharedMaterial = waterMat;
            // No position is set here: DemoMotion places each particle from its index in this
            // list, so both the order and the count shape the water.
            motion.Water.Add(o.Transform);
        }

        var fxObj = new SceneObject("Clear effect");
        fxObj.Transform.Position = new Vector3(-1.8f, 2.8f, 0);
        // Forward points straight up, so the up hint has to be another axis; one parallel to
        // forward would leave the roll undefined.
        fxObj.Transform.Rotation = Rotations.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        var fx = fxObj.AddComponent<ParticleSystem>();
        fx.Looping = true;
        fx.Duration = 1f;
        fx.EmissionRate = 60;
        fx.ConeAngle = 35;
        fx.StartSpeed = 3f;
        fx.StartSize = 0.35f;
        fx.StartLifetime = 1.2f;
        fx.GravityModifier = 0.3f;
        fx.StartColor = Color.FromHex("#FFD23F");
        fx.Seed = 11;

        BuildUi(s.Curtain);
    }

    /// <summary>
    /// Makes two canvases: the panel with its texts, button and gauge, and a curtain whose sorting
    /// order of 100 puts it above the panel. The curtain value goes straight to the cover
    /// material's threshold.
    /// </summary>
    static void BuildUi(float curtain)
    {
        var canvasObj = new SceneObject("Canvas", null, rect: true);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();

        var panel = Rect(canvasObj.Transform, "Panel", new Vector2(0.08f, 0.62f), new Vector2(0.92f, 0.95f));
        var panelImage = panel.SceneObject.AddComponent<UiImage>();
        panelImage.Color = new Color(1, 1, 1, 0.85f);

        var title = Rect(panel, "Title", new Vector2(0.05f, 0.62f), new Vector2(0.95f, 0.95f));
        var titleText = title.SceneObject.AddComponent<UiText>();
        // The second line is sized relative to FontSize: 70% of 52 is 36.4.
        titleText.Value = "<b>STAGE 12</b> <#D33C3C>クリア！</color>\n<size=70%>次のステージへ進もう · Next stage</size>";
        titleText.FontSize = 52;
        titleText.Alignment = TextAnchor.UpperCenter;

        var links = Rect(panel, "Links", new Vector2(0.05f, 0.36f), new Vector2(0.95f, 0.6f));
        var linkText = links.SceneObject.AddComponent<UiText>();
        linkText.Value = "<line-height=110%><b>Rendering demo</b><size=80%>\n<link=https://example.com/terms><#0000FF><u>Terms of Service</u></link>";
        linkText.FontSize = 36;
        linkText.Alignment = TextAnchor.UpperCenter;

        var button = Rect(panel, "Next", new Vector2(0.3f, 0.06f), new Vector2(0.7f, 0.32f));
        var buttonImage = button.SceneObject.AddComponent<UiImage>();
        buttonImage.Color = Color.FromHex("#00B711");
        button.SceneObject.AddComponent<Button>();
        var label = Rect(button, "Label", Vector2.Zero, Vector2.One);
        var labelText = label.SceneObject.AddComponent<UiText>();
        labelText.Value = "つぎへ NEXT";
        labelText.FontSize = 40;
        labelText.Color = Color.White;
        labelText.Alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it must not take the pointer, or it would stand
        // between the click and the button's image.
        labelText.RaycastTarget = false;

        var gauge = Rect(panel, "Gauge", new Vector2(0.78f, 0.06f), new Vector2(0.95f, 0.32f));
        var gaugeImage = gauge.SceneObject.AddComponent<UiImage>();
        gaugeImage.Type = ImageType.Filled;
        gaugeImage.FillMethod = FillMethod.Radial360;
        gaugeImage.FillOrigin = 2;
        // With a radial fill over 360 degrees, 0.65 shows 234 degrees of the gauge.
        gaugeImage.FillAmount = 0.65f;
        gaugeImage.Color = Color.FromHex("#F2A541");
        gaugeImage.PreserveAspect = true;

        var curtainCanvas = new SceneObject("Curtain", null, rect: true);
        curtainCanvas.AddComponent<Canvas>().SortingOrder = 100;
        curtainCanvas.AddComponent<CanvasScaler>();
        var cover = Rect(curtainCanvas.Transform, "Cover", Vector2.Zero, Vector2.One);
        var coverImage = cover.SceneObject.AddComponent<UiImage>();
        coverImage.Color = Color.FromHex("#1B1B3A");
        coverImage.Material = new Material("Curtain");
        coverImage.Material.SetFloat("_Threshold", curtain);
        // The cover fills the screen above everything else, so as a pointer target it would keep
        // clicks from the button and the link.
        coverImage.RaycastTarget = false;
    }

    /// <summary>
    /// Zero offsets make the rectangle exactly its anchor fractions of the parent, and nesting
    /// multiplies them: Title takes 0.9 of a Panel that is 0.84 of the canvas wide, so 0.756 of the
    /// canvas.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var o = new SceneObject(name, parent, rect: true);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>A small chequered PNG written once to the temp folder (the demo ships no pictures of its own).</summary>
    static string CheckerPicture()
    {
        string path = Path.Combine(Path.GetTempPath(), "tarsk-demo-checker.png");
        // An existing file is reused as it is, so a change to the pattern below shows only once
        // the old file is deleted.
        if (!File.Exists(path))
        {
            var img = RL.GenImageChecked(64, 64, 16, 16, new Raylib_cs.Color(230, 80, 80, 255), new Raylib_cs.Color(255, 255, 255, 255));
            RL.ExportImage(img, path);
            // Raylib holds the pixels in native memory that the garbage collector does not free.
            RL.UnloadImage(img);
        }
        return path;
    }
}
