using System.Numerics;
using App.Core;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Pemlib;
using Xunit;

namespace Game.Tests.Lib.ScreenFitting;

public class ScreenFittingTests
{
    [Theory]
    // Narrower than the design: more height, the design's width kept (5 × 0.5622 / 0.4615).
    [InlineData(1080, 2340, 5f, 6.09f)]
    [InlineData(750, 1334, 5f, 5f)]
    // Wider (a tablet, a landscape window): the size stays, so the stage's top and bottom stay in view.
    [InlineData(1536, 2048, 5f, 5f)]
    [InlineData(1920, 1080, 6.67f, 6.67f)]
    public void An_orthographic_camera_shows_more_height_on_narrower_screens_and_keeps_its_size_on_wider_ones(int w, int h, float size, float expected) =>
        Assert.Equal(expected, CameraAdjustFieldOfView.OrthographicSize(size, w, h, 750, 1334), 2);

    [Theory]
    // H / W = 2.167 > 1.779: 60 × 2.167 / 1.779.
    [InlineData(1080, 2340, 73.09f)]
    // A tablet and a 16:9 phone (1.7778, just below 1334 / 750 = 1.7787) are not taller than the design.
    [InlineData(1536, 2048, 60f)]
    [InlineData(1080, 1920, 60f)]
    [InlineData(1920, 1080, 60f)]
    public void A_perspective_camera_widens_its_field_of_view_only_on_screens_taller_than_the_design(int w, int h, float expected) =>
        Assert.Equal(expected, CameraAdjustFieldOfView.FieldOfView(60f, w, h, 750, 1334), 2);

    [Theory]
    // H / W = 1.33333… is a hair above 1.33333, so a tablet matches the height all but entirely.
    [InlineData(1536, 2048, 0.99999f)]
    // 1.7778 is a hair above 1.77777: the width.
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1125, 1800, 0.39999f)]
    [InlineData(1600, 900, 1f)]
    public void The_canvas_matches_the_width_on_tall_screens_the_height_on_square_ones_and_blends_between(int w, int h, float expected) =>
        Assert.Equal(expected, CanvasScalePresenter.Match(w, h), 5);

    static Camera NewCamera(bool orthographic)
    {
        var camera = new SceneObject(orthographic ? "Ortho" : "Perspective").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 60f;
        camera.SceneObject.AddComponent<CameraAdjustFieldOfView>();
        return camera;
    }

    [Fact]
    public void Cameras_and_canvases_fit_again_from_their_scene_values_whenever_the_window_changes_shape()
    {
        using var host = new HeadlessHost();
        host.Context.Screen.SetSize(1080, 2340);
        var ortho = NewCamera(orthographic: true);
        var perspective = NewCamera(orthographic: false);
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<CanvasScalePresenter>();
        host.Step();
        Assert.Equal((6.09f, 73.09f, 0f), (MathF.Round(ortho.OrthographicSize, 2), MathF.Round(perspective.FieldOfView, 2), scaler.MatchWidthOrHeight));

        host.Context.Screen.SetSize(1536, 2048);
        host.Step();
        Assert.Equal((5f, 60f, 0.99999f), (ortho.OrthographicSize, perspective.FieldOfView, MathF.Round(scaler.MatchWidthOrHeight, 5)));

        // Back to the tall screen: the same values as at first, not a second widening on top of the first.
        host.Context.Screen.SetSize(1080, 2340);
        host.Step();
        Assert.Equal((6.09f, 73.09f, 0f), (MathF.Round(ortho.OrthographicSize, 2), MathF.Round(perspective.FieldOfView, 2), scaler.MatchWidthOrHeight));
    }

    [Theory]
    // The safe area is the whole screen: no notch.
    [InlineData(750, 1334, 1334, 10, 20)]
    // 88 pixels shorter: a notch, held upright.
    [InlineData(750, 1334, 1246, 88, 68)]
    // A notch held sideways.
    [InlineData(1334, 750, 700, 0, 42)]
    public void A_rectangle_shrinks_by_the_margins_of_its_screen_and_takes_new_ones_when_the_screen_changes(int w, int h, int safeHeight, int top, int bottom)
    {
        using var host = new HeadlessHost();
        host.Context.Screen.SetSize(w, h);
        host.Context.Screen.SafeArea = new Rect(0, 0, w, safeHeight);
        var obj = new SceneObject("Bar", null, rect: true);
        var rect = (RectTransform)obj.Transform;
        rect.OffsetMin = new Vector2(-5f, 0f);
        rect.OffsetMax = new Vector2(5f, 0f);
        var adjust = obj.AddComponent<AdjustResolutionRectTransform>();
        adjust.NormalOffset = new ViewAreaOffset(10, 20, 0, 0);
        adjust.iPhoneXPortraitOffset = new ViewAreaOffset(88, 68, 0, 0);
        adjust.iPhoneXLandscapeOffset = new ViewAreaOffset(0, 42, 0, 0);
        host.Step();
        Assert.Equal((new Vector2(-5f, bottom), new Vector2(5f, -top)), (rect.OffsetMin, rect.OffsetMax));

        // The notch goes (the window left the phone's shape): the normal margins replace the others.
        host.Context.Screen.SafeArea = new Rect(0, 0, w, h);
        host.Step();
        Assert.Equal((new Vector2(-5f, 20f), new Vector2(5f, -10f)), (rect.OffsetMin, rect.OffsetMax));
    }

    static HeadlessHost ShippedHost() => new(new EngineOptions { AssetsRoot = AssetLocator.Find(), LogToFile = false });

    static UILetterCanvas ShippedLetterbox() =>
        Component.Instantiate(Resources.Load<SceneObject>("UI/LetterCanvas")!).GetComponent<UILetterCanvas>()!;

    static Image Bar(UILetterCanvas letterbox, string name) => letterbox.Transform.Find(name)!.SceneObject.GetComponent<Image>()!;

    [Theory]
    // A tablet keeps the bars, each as wide as the screen in pixels.
    [InlineData(1536, 2048, true, 1536f)]
    // 1920 / 1080 = 1.7778 is just below 1334 / 750 = 1.7787: still wider than the design.
    [InlineData(1080, 1920, true, 1080f)]
    [InlineData(1125, 2436, false, 0f)]
    // A small landscape window draws the canvas at 0.3 of its units: the bars take the width in units then.
    [InlineData(1200, 400, true, 4002f)]
    public void The_letterbox_stays_on_screens_wider_than_the_design_with_bars_wide_enough_to_reach_the_edges(int w, int h, bool stays, float width)
    {
        using var host = ShippedHost();
        host.Context.Screen.SetSize(w, h);
        var letterbox = ShippedLetterbox();
        host.Step();

        Assert.Equal(stays, letterbox.SceneObject.ActiveSelf);
        if (!stays) return;
        var (left, right) = (Bar(letterbox, "LeftBar"), Bar(letterbox, "RightBar"));
        Assert.Equal(width, left.RectTransform!.SizeDelta.X, 0);
        Assert.Equal(width, right.RectTransform!.SizeDelta.X, 0);
        var column = h * 750f / 1334f;
        if (w - column < 4f) return; // the bars are slivers
        Assert.True(left.HitTest(new Vector2(1f, h / 2f)) && right.HitTest(new Vector2(w - 1f, h / 2f)), "the bars reach the screen's edges");
        Assert.False(left.HitTest(new Vector2(w / 2f, h / 2f)) || right.HitTest(new Vector2(w / 2f, h / 2f)), "the design area stays clear");
    }

    [Fact]
    public void A_window_made_wider_brings_back_the_letterbox_a_tall_one_had_put_away()
    {
        using var host = ShippedHost();
        host.Context.Screen.SetSize(1125, 2436);
        var letterbox = ShippedLetterbox();
        host.Step();
        Assert.False(letterbox.SceneObject.ActiveSelf);

        host.Context.Screen.SetSize(1600, 900);
        host.Step();
        Assert.True(letterbox.SceneObject.ActiveSelf);
        Assert.True(Bar(letterbox, "LeftBar").HitTest(new Vector2(1f, 450f)));
    }

    [Fact]
    public void A_click_detector_draws_nothing_but_still_catches_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var area = new SceneObject("Area", canvas.Transform, rect: true);
        var detector = area.AddComponent<ClickDetector>();
        host.Step();

        var mesh = new UiMesh();
        mesh.AddQuad(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One, Color.White);
        detector.Populate(mesh);
        Assert.Equal(0, mesh.VertexCount);
        Assert.True(EventSystem.Current.IsOverUI(new Vector2(Screen.Width / 2f, Screen.Height / 2f)));
        Assert.False(EventSystem.Current.IsOverUI(new Vector2(5f, 5f)));
    }
}
