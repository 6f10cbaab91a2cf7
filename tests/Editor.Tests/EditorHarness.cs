using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Testing;
using Engine.UI;
using Tarsk.Editor;
using Tarsk.Editor.Model;

namespace Tarsk.Editor.Tests;

/// <summary>
/// The editor in a headless game over a scratch copy of the assets (saves never touch the real stage files), driven
/// as a person drives it: pointer presses, moves and releases in screen pixels, keys and typed text.
/// </summary>
sealed class EditorHarness : IDisposable
{
    public const int Width = 1440, Height = 900;
    readonly string _scratch;

    public EditorHarness(int? stage = null, Action<string>? prepareAssets = null, string? dataDir = null)
    {
        _scratch = Directory.CreateTempSubdirectory("tarsk-editor-test-").FullName;
        Assets = Path.Combine(_scratch, "assets");
        Copy(AssetLocator.Find(), Assets);
        prepareAssets?.Invoke(Assets);
        Host = new HeadlessHost(new EngineOptions { AssetsRoot = Assets, LogToFile = false, DataPath = dataDir ?? "" });
        Host.Context.MakeCurrent();
        Host.Context.Screen.SetSize(Width, Height);
        ContentTypes.Register(typeof(App.Core.GameManager).Assembly);
        Editor = StageEditor.Open(Assets, stage ?? StageFiles.NextFree(Assets));
        Host.Step(2);
    }

    public string Assets { get; }
    public HeadlessHost Host { get; }
    public StageEditor Editor { get; }

    public StageFiles Files => new(Assets, Editor.StageNumber);

    public Vector2 Screen(Vector2 world) => Editor.View.ToScreen(world);

    public void Click(Vector2 screen)
    {
        Host.PointerDown(screen);
        Host.Step();
        Host.PointerUp(screen);
        Host.Step();
    }

    public void ClickWorld(float x, float y) => Click(Screen(new Vector2(x, y)));

    /// <summary>Press, move in a few steps, release: a drag as a hand makes it.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Host.PointerDown(from);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            Host.PointerMove(Vector2.Lerp(from, to, (float)i / steps));
            Host.Step();
        }
        Host.PointerUp(to);
        Host.Step();
    }

    /// <summary>The middle of the button with this label (tool bar, palette, panel or dialog).</summary>
    public Vector2 Button(string label)
    {
        var button = SceneManager.FindAll<Button>().FirstOrDefault(b => b.GetComponentInChildren<Text>()?.Value == label)
                     ?? throw new InvalidOperationException($"no button \"{label}\" on the screen; there are: " +
                                                            string.Join(", ", SceneManager.FindAll<Button>().Select(b => b.GetComponentInChildren<Text>()?.Value)));
        return button.GetComponent<Image>()!.Layout.ScreenBounds.Center;
    }

    public void ClickButton(string label) => Click(Button(label));

    public void Key(Key key, bool ctrl = false, bool shift = false)
    {
        var input = Host.Context.Input;
        if (ctrl) input.SetKey(Engine.Key.Control, true);
        if (shift) input.SetKey(Engine.Key.Shift, true);
        input.PressKey(key);
        Host.Step();
        input.SetKey(Engine.Key.Control, false);
        input.SetKey(Engine.Key.Shift, false);
        Host.Step();
    }

    public void Type(string text)
    {
        Host.Context.Input.AddTypedText(text);
        Host.Step();
    }

    /// <summary>Clicks a field of the side panel, types a value over it and presses Enter.</summary>
    public void SetField(string label, string value)
    {
        var at = Editor.FieldPoint(label) ?? throw new InvalidOperationException(
            $"no field \"{label}\" shown; the panel has {string.Join(", ", Editor.PanelRows.Select(r => r.Label))}");
        Click(at);
        Type(value);
        Key(Engine.Key.Enter);
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
    }
}
