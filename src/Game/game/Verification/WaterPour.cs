using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;

namespace App.Tarsk.Verification;

/// <summary>
/// The shipped water poured headless the way a pipe pours it, on parts placed from their templates under the
/// stage camera's view (a particle goes back to its pool when no camera sees it). For the water's checks.
/// </summary>
public sealed class WaterPour : IDisposable
{
    public const float Diameter = 0.16f;

    WaterLauncher? _launcher;

    public WaterPour(int seed, string? assetsRoot = null)
    {
        Host = new HeadlessHost(new EngineOptions { AssetsRoot = assetsRoot ?? AssetLocator.Find(), LogToFile = false, RandomSeed = seed });
        Host.Context.MakeCurrent();
        Host.Step();
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 6.67f;
    }

    public HeadlessHost Host { get; }

    public SceneObject Place(string template, Vector2 at)
    {
        var t = Resources.Load<SceneObject>(template) ?? throw new InvalidOperationException("no template " + template);
        return SceneObject.Instantiate(t, new Vector3(at, 0), Quaternion.Identity);
    }

    /// <summary>A pipe whose mouth is at <paramref name="mouth"/>, pouring <paramref name="count"/> particles one a frame.</summary>
    public void Start(Vector2 mouth, int count)
    {
        var dokan = Place("Dokan/Dokan", mouth);
        var launcher = dokan.GetComponentInChildren<WaterLauncher>() ?? throw new InvalidOperationException("Dokan/Dokan has no launcher");
        launcher.Setup(new WaterPool(dokan.Transform));
        launcher.DelegateOnLaunch += () =>
        {
            if (launcher.LaunchCount + 1 >= count) launcher.StopLaunch();
        };
        launcher.StartLaunch();
        _launcher = launcher;
    }

    public void RunUntilPoured() =>
        Host.RunUntil(() => _launcher is not { IsLaunchStart: true }, 20 * 60, () => _launcher?.LaunchCount, "the pour ends");

    /// <summary>The particles in play (rented, not waiting in the pool).</summary>
    public List<WaterView> Live() => SceneManager.FindAll<WaterView>().Where(w => w.SceneObject.ActiveInHierarchy).ToList();

    public static Vector2 At(WaterView w) => new(w.Transform.Position.X, w.Transform.Position.Y);

    /// <summary>
    /// How uneven the water's surface is in a glass standing at <paramref name="glassFoot"/> (the template's inner
    /// width, 1.04): the highest particle of each particle-wide column across it, highest minus lowest; NaN when
    /// a column is empty.
    /// </summary>
    public float SurfaceSpread(Vector2 glassFoot, out float[] tops, out int inside)
    {
        var water = Live().Select(At).Where(p => MathF.Abs(p.X - glassFoot.X) < 0.52f && p.Y > glassFoot.Y && p.Y < glassFoot.Y + 1.7f).ToList();
        inside = water.Count;
        tops = Enumerable.Range(0, 6).Select(i => glassFoot.X - 0.48f + i * 0.192f)
            .Select(x => water.Where(p => MathF.Abs(p.X - x) < Diameter / 2).Select(p => p.Y).DefaultIfEmpty(float.NaN).Max()).ToArray();
        return tops.Max() - tops.Min();
    }

    public void Dispose() => Host.Dispose();
}
