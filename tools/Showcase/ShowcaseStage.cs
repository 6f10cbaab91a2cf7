/*
 * Builds a small play scene out of coloured quads, with a game controller that needs no stage
 * data. Build sets up the camera, scenery and controller, and puts a ShowcaseDriver on the
 * controller's object to bring about the requested shot. The controller side only writes the
 * inherited status and progress values, so whatever reads those sees play start or advance without
 * any simulation behind it.
 */
using System.Collections;
using System.Numerics;
using App.Core;
using Engine;
using Engine.Rendering;

namespace Showcase;

/// <summary>A stand-in stage: a bright backdrop with a floor, a pipe and a glass, and a controller that is ready at once.</summary>
public sealed class ShowcaseStage : AbstractGameController
{
    public const string SceneName = "ShowcaseStage";

    public static void Build(string shot, float curtain)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 6.67f;
        camera.BackgroundColor = Color.FromHex("#BFE8FF");

        Quad("Sky band", new Vector2(0, 3.5f), new Vector2(8, 4), "#D8F2FF");
        Quad("Floor", new Vector2(0, -5.6f), new Vector2(8, 2.6f), "#8BD17C");
        Quad("Floor edge", new Vector2(0, -4.3f), new Vector2(8, 0.18f), "#5FB55A");
        // a pipe coming in from the left
        Quad("Pipe", new Vector2(-2.6f, 2.2f), new Vector2(2.6f, 0.5f), "#7C8DA6");
        Quad("Pipe mouth", new Vector2(-1.25f, 2.2f), new Vector2(0.25f, 0.75f), "#5D6D85");
        // a glass on the floor
        Quad("Glass left", new Vector2(1.2f, -3.2f), new Vector2(0.12f, 2.1f), "#FFFFFF");
        Quad("Glass right", new Vector2(2.6f, -3.2f), new Vector2(0.12f, 2.1f), "#FFFFFF");
        // The walls stand at x 1.2 and 2.6, so the middle is 1.9. The base is 1.4 + 0.12 = 1.52
        // wide to reach their outer faces, and the water 1.4 - 0.12 = 1.28 to fit between the
        // inner ones. Move these four together.
        Quad("Glass bottom", new Vector2(1.9f, -4.2f), new Vector2(1.52f, 0.12f), "#FFFFFF");
        Quad("Glass water", new Vector2(1.9f, -3.75f), new Vector2(1.28f, 0.8f), "#4AA8FF");

        var controller = new SceneObject("GameController");
        controller.AddComponent<ShowcaseStage>();
        var driver = controller.AddComponent<ShowcaseDriver>();
        // The driver reads both values in its update, once the title is up, so they can be set
        // after AddComponent.
        driver.Shot = shot;
        driver.CurtainThreshold = curtain;
    }

    static void Quad(string name, Vector2 at, Vector2 size, string color)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Size = size;
        r.Color = Color.FromHex(color);
    }

    public override IEnumerator Prepare(int stageNo, Action callback)
    {
        // The callback runs on the second step of the enumerator, not during the first. The stage
        // number plays no part.
        yield return null;
        callback();
    }

    public override void PlayStart() => _mStatus.Value = kInGameStatus.Playing;

    public override void Reset() { }

    public override void GameOverForce_Debug() { }

    public void Report(kInGameStatus status) => _mStatus.Value = status;

    public void Progress(float value) => _mProgress.Value = value;
}
