using System.Numerics;
using App.Core;
using Engine;
using Engine.Testing;
using Engine.UI;
using Pemlib;
using QV.QVL;

namespace Game.Tests.Privacy;

/// <summary>A launch's consent scene against a services address, and the taps a player gives its dialog.</summary>
static class ConsentSupport
{
    public static HeadlessHost Host(string? dataDir = null, SystemLanguage language = SystemLanguage.English)
    {
        var host = new HeadlessHost(new EngineOptions { DevelopmentBuild = true, LogToFile = false, DataPath = dataDir ?? "" });
        host.Context.App.SystemLanguage = language;
        return host;
    }

    /// <summary>Opens the consent scene with the services at <paramref name="servicesUrl"/>.</summary>
    public static void StartConsent(HeadlessHost host, string servicesUrl)
    {
        AppConfigReader.OverrideServicesUrl(servicesUrl);
        host.Context.SetService(new Services.Attribution.AttributionOptions { ServicesUrl = new Uri(servicesUrl), DataFolder = host.Context.App.PersistentDataPath });
        host.LoadScene(SceneNames.Consent);
    }

    public static DefaultDialog? Dialog => SceneManager.FindFirst<DefaultDialog>();

    public static bool ConsentDone => SceneManager.GetSceneByName(SceneNames.Root) is not null;

    /// <summary>Steps until the dialog shows or the consent scene has handed over.</summary>
    public static DefaultDialog? RunToDialog(HeadlessHost host)
    {
        host.RunUntilAnswered(() => Dialog is not null || ConsentDone, 400, "the dialog or the root scene");
        host.Step(2); // laid out
        return Dialog;
    }

    /// <summary>The middle of the element at <paramref name="path"/> under <paramref name="root"/>, in screen pixels.</summary>
    public static Vector2 PointOf(Component root, string path)
    {
        var t = root.Transform.Find(path) ?? throw new InvalidOperationException($"no {path}");
        return t.SceneObject.GetComponent<Graphic>() is { IsPlaced: true } g && t.SceneObject.ActiveInHierarchy
            ? g.Layout.ScreenBounds.Center
            : throw new InvalidOperationException($"{path} is not on screen");
    }

    /// <summary>Taps agree or disagree and steps until the consent scene has handed over (tools started).</summary>
    public static void Answer(HeadlessHost host, DefaultDialog dialog, bool agree)
    {
        host.Tap(PointOf(dialog, agree ? "Panel/AgreeButton" : "Panel/DisagreeButton"));
        host.RunUntilAnswered(() => ConsentDone, 120, "root scene after the answer");
    }

    /// <summary>The middle of a link of a text, in screen pixels.</summary>
    public static Vector2 LinkPoint(Text text, int index)
    {
        var box = text.Links[index].Boxes[0];
        var bounds = text.Layout.ScreenBounds;
        var scale = text.Canvas!.ScaleFactor;
        return new Vector2(bounds.XMin + box.Center.X * scale, bounds.YMax - box.Center.Y * scale);
    }

    public static IEnumerable<string> Qvl(HeadlessHost host) => host.Logs.Select(l => l.Message).Where(m => m.StartsWith("#QVL", StringComparison.Ordinal));
}
