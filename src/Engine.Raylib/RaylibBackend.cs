using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The desktop window. The game view takes the resizable window's shape (between 9:32 and 32:9; bars beyond),
/// and the game fits its cameras and canvases to it. The backend feeds the mouse (and touch points where the system
/// reports them) to the engine in game-view pixels, draws every camera and then the canvases straight into the
/// window (into an off-screen game view, shown afterwards, when a screenshot or post pass needs the picture), and applies what the game asks of the window (title, cursor); it reports focus changes, which
/// pause the game. F11 switches to a borderless full screen; F12 saves a screenshot into the data folder.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    readonly RaylibRunOptions _options;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    double _lastFrame;
    bool _open;
    EngineContext? _context;
    ShaderRegistry? _shaders;
    TextureCache? _textures;
    FontCache? _fonts;
    TargetCache? _targets;
    WorldDrawer? _world;
    UiDrawer? _ui;
    AudioPlayer? _audio;
    readonly DeviceInput _input = new();
    Letterbox _box;
    ViewTargets? _atViewSize;
    ViewTargets? _fitted; // a held view larger than its place in the window is drawn at that place's size
    ViewTargets? _drawing; // the set this frame draws into
    WindowPlacement? _windowed;
    bool _focused = true;
    string? _title;
    CursorShape _cursor;
    (int, int)? _requestedSize;

    /// <summary>The narrowest and widest view shapes (width / height); a window beyond them gets bars.</summary>
    const float MinViewAspect = 9f / 32f, MaxViewAspect = 32f / 9f;

    public RaylibBackend(RaylibRunOptions options) => _options = options;

    /// <summary>Raylib's own messages: its warnings (a shader that does not compile) and errors.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    public bool CloseRequested { get; private set; }

    /// <summary>The game view's size in pixels (what the engine's Screen reports).</summary>
    public (int width, int height) ViewSize => _view;

    (int width, int height) _view;

    public void Attach(EngineContext context)
    {
        if (_open)
            return;
        if (DisplayCheck.Problem() is { } noDisplay)
            throw new InvalidOperationException(noDisplay);
        _context = context;
        RL.SetTraceLogLevel(TraceLevel);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        int w = _options.WindowWidth, h = _options.WindowHeight;
        RL.InitWindow(Math.Max(w, 200), Math.Max(h, 356), _options.Title ?? _options.Engine.Product.Name);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened");
        _open = true;
        if ((w <= 0 || h <= 0) && WindowPlacement.Load(context.App.PersistentDataPath) is { } last && last.IsOnAny(Monitors()))
        {
            RL.SetWindowSize(last.Width, last.Height);
            RL.SetWindowPosition(last.X, last.Y);
            if (last.FullScreen) RL.ToggleBorderlessWindowed();
            _windowed = last with { FullScreen = false };
        }
        else if (w <= 0 || h <= 0)
        {
            int monitor = RL.GetCurrentMonitor();
            (w, h) = Letterbox.DefaultWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            RL.SetWindowSize(w, h);
            int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
            if (mw > w && mh > h)
                RL.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
        }
        RL.SetWindowMinSize(200, 356);
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        _shaders = new ShaderRegistry(context.AssetsRoot);
        _textures = new TextureCache();
        _fonts = new FontCache();
        _targets = new TargetCache();
        _world = new WorldDrawer(_shaders, _textures);
        _ui = new UiDrawer(_shaders, _textures, _fonts);
        _audio = new AudioPlayer(_options.Report);
        int current = RL.GetCurrentMonitor();
        context.Screen.CurrentResolution = new Resolution(RL.GetMonitorWidth(current), RL.GetMonitorHeight(current));
        var render = context.GetOrAddSystem(() => new RenderWorld());
        render.BackendTakesCaptures = true;
        context.GetOrAddSystem(() => new AudioSystem()).BackendTakesCommands = true;
        UpdateView(context, RL.GetScreenWidth(), RL.GetScreenHeight());
        _lastFrame = _clock.Elapsed.TotalSeconds;
    }

    void UpdateView(EngineContext context, int windowWidth, int windowHeight)
    {
        // A held view keeps its size and shape and is scaled into the window between bars; otherwise it takes the
        // window's shape (within limits) and has as many pixels as it shows.
        var screen = context.Screen;
        var box = screen.IsHeld
            ? Letterbox.Fit(windowWidth, windowHeight, screen.Width, screen.Height)
            : Letterbox.Fit(windowWidth, windowHeight, MinViewAspect, MaxViewAspect);
        if (box.PixelWidth <= 0 || box.PixelHeight <= 0)
            return; // minimised: keep the last size
        _box = box;
        screen.SetSize(box.PixelWidth, box.PixelHeight);
        (int width, int height) view = (screen.Width, screen.Height);
        bool resized = view != _view;
        _view = view;
        (int width, int height) world = (Math.Max(1, (int)(view.width * screen.RenderScale)), Math.Max(1, (int)(view.height * screen.RenderScale)));
        // A held view shrunk into a smaller window is drawn at the size it is shown at: the window shows the same
        // picture, without filling more than twice the pixels to scale them down again. Screenshots keep the
        // held size (the frame that takes one draws at it).
        (int width, int height)? fitted = screen.IsHeld && box.PixelWidth < view.width && box.PixelHeight < view.height
            ? (box.PixelWidth, box.PixelHeight) : null;
        if (resized || _atViewSize is null || !_atViewSize.Is(view, world))
        {
            _atViewSize?.Release(_targets!);
            _atViewSize = new ViewTargets(view, world);
        }
        var fittedWorld = fitted is var (fw, fh) ? (Math.Min(fw, world.width), Math.Min(fh, world.height)) : world;
        if (fitted is null || _fitted is null || !_fitted.Is(fitted.Value, fittedWorld))
        {
            _fitted?.Release(_targets!);
            _fitted = fitted is { } size ? new ViewTargets(size, fittedWorld) : null;
        }
        _drawing = _fitted ?? _atViewSize;
    }

    /// <summary>The off-screen pictures of one size: the game view, the world (smaller at a render scale) and a camera's image for its post passes.</summary>
    sealed class ViewTargets
    {
        public ViewTargets((int width, int height) game, (int width, int height) world)
        {
            Game = new RenderTarget(game.width, game.height, 0, "Game view");
            // the game view itself unless the world is drawn at a lower resolution
            World = world == game ? Game : new RenderTarget(world.width, world.height, 0, "World view");
            Image = new RenderTarget(world.width, world.height, 24, "Camera image");
        }

        public RenderTarget Game { get; }
        public RenderTarget World { get; }
        public RenderTarget Image { get; }

        public bool Is((int width, int height) game, (int width, int height) world) =>
            Game.Width == game.width && Game.Height == game.height && Image.Width == world.width && Image.Height == world.height;

        public void Release(TargetCache targets)
        {
            if (World != Game) targets.Release(World);
            targets.Release(Game);
            targets.Release(Image);
        }
    }

    public void PollInput(EngineContext context)
    {
        if (RL.WindowShouldClose())
            CloseRequested = true;
        UpdateView(context, RL.GetScreenWidth(), RL.GetScreenHeight());

        var input = context.Input;
        _input.Poll(input, _box, new Vector2(_view.width / _box.ViewWidth, _view.height / _box.ViewHeight));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0)
            input.AddScroll(wheel);
        if (!RL.IsWindowFocused() && input.MouseDown)
            input.CancelPointer();
        ReportFocus(context);
        if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode) && !RL.IsWindowMinimized())
        {
            var at = RL.GetWindowPosition();
            _windowed = new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
        }
        if (_input.PressedKeys.Contains(KeyboardKey.F11))
            RL.ToggleBorderlessWindowed();
        if (_input.PressedKeys.Contains(KeyboardKey.F12))
            ScreenCapture.CaptureScreenshot($"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    void ReportFocus(EngineContext context)
    {
        bool focused = RL.IsWindowFocused();
        if (focused == _focused)
            return;
        _focused = focused;
        context.App.ReportFocus(focused);
    }

    public void Draw(EngineContext context)
    {
        var render = RenderWorld.Current;
        foreach (var t in render.ReleasedTargets)
            _targets!.Release(t);
        render.ReleasedTargets.Clear();
        _textures!.Release(render.ReleasedTextures);
        render.ReleasedTextures.Clear();

        // a frame that takes a screenshot draws at the view's own size
        var set = _drawing = render.Captures.Count > 0 ? _atViewSize! : _fitted ?? _atViewSize!;
        RenderTarget gameView = set.Game, worldView = set.World, cameraImage = set.Image;
        var cameras = render.CamerasInDrawOrder().ToArray();
        // The view goes straight into the window when it is shown pixel for pixel; a screenshot, a world drawn
        // smaller, a camera with post passes or a caller that reads the game view afterwards needs the picture.
        bool straight = render.Captures.Count == 0 && _options.BeforeExit is null && worldView == gameView
            && gameView.Width == _box.PixelWidth && gameView.Height == _box.PixelHeight
            && !cameras.Any(c => c.IsActiveAndEnabled && c.TargetTexture is null && render.HasPostPasses(c));
        var game = straight ? default : _targets!.Get(gameView);
        var world = straight ? DrawDestination.Window(_box) : DrawDestination.Of(_targets!.Get(worldView));
        if (straight)
        {
            RL.BeginDrawing();
            DrawBars();
        }
        int drawCalls = 0;
        // the first camera usually clears the whole view itself; clearing before it would be wasted fill
        if (!(cameras.FirstOrDefault(c => c.IsActiveAndEnabled) is { ClearFlags: CameraClearFlags.SolidColor, TargetTexture: null } first
              && first.ViewportRect == new Rect(0, 0, 1, 1) && !render.HasPostPasses(first)))
        {
            world.Begin();
            RL.ClearBackground(new RColor(0, 0, 0, 255));
            world.End();
        }

        foreach (var cam in cameras)
        {
            if (!cam.IsActiveAndEnabled)
                continue;
            if (cam.TargetTexture is { } own)
            {
                _world!.DrawCamera(cam, DrawDestination.Of(_targets!.Get(own)));
                drawCalls += _world.DrawnRenderers;
                continue;
            }
            if (!render.HasPostPasses(cam))
            {
                _world!.DrawCamera(cam, world);
                drawCalls += _world.DrawnRenderers;
                continue;
            }
            var image = _targets!.Get(cameraImage);
            _world!.DrawCamera(cam, DrawDestination.Of(image));
            drawCalls += _world.DrawnRenderers;
            var blits = render.RunPostPasses(cam, cameraImage, worldView);
            drawCalls += blits.Count;
            bool wroteView = false;
            foreach (var b in blits)
            {
                Blit(b);
                wroteView |= (b.Destination ?? gameView) == worldView;
            }
            // a pass that drew nothing would blank the picture; show the camera's image as it is instead
            if (!wroteView)
                Blit(new BlitCommand(cameraImage, worldView, null, -1, new Dictionary<string, float>(), new Dictionary<string, Color>()));
        }
        if (worldView != gameView)
        {
            Blit(new BlitCommand(worldView, gameView, null, -1, new Dictionary<string, float>(), new Dictionary<string, Color>()));
            drawCalls++;
        }

        var canvases = straight ? world : DrawDestination.Of(game);
        canvases.Begin();
        _ui!.Draw(_view.height, new Vector2((float)gameView.Width / _view.width, (float)gameView.Height / _view.height));
        canvases.End();
        // each renderer, UI element and full-screen copy is one submission, and the view onto the window one more
        render.DrawCalls = drawCalls + _ui.DrawnGraphics + (straight ? 0 : 1);

        foreach (var c in render.Captures)
            Save(c.Path, c.SuperSize);
        render.Captures.Clear();

        if (!straight)
        {
            RL.BeginDrawing();
            DrawBars();
            var src = new Rectangle(0, 0, game.Texture.Width, -game.Texture.Height);
            RL.DrawTexturePro(game.Texture, src, new Rectangle(_box.ViewX, _box.ViewY, _box.ViewWidth, _box.ViewHeight), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        }
        var strayCaptures = RL.IsKeyPressed(KeyboardKey.F12) ? LibraryCaptures.Before() : null;
        RL.EndDrawing();
        strayCaptures?.RemoveNew();

        _audio!.Update(AudioSystem.Current);
        ApplyWindowRequests(context);
    }

    /// <summary>The title and cursor the game asked for, set only when they change.</summary>
    void ApplyWindowRequests(EngineContext context)
    {
        var window = context.GetService(static _ => new WindowState());
        // Null is the title the window opened with (raylib cannot take a null title).
        var title = window.Title ?? _options.Title ?? _options.Engine.Product.Name;
        if (title != _title)
        {
            _title = title;
            RL.SetWindowTitle(title);
        }
        if (window.RequestedSize != _requestedSize)
        {
            _requestedSize = window.RequestedSize;
            if (_requestedSize is var (w, h) && w >= 200 && h >= 356 && !RL.IsWindowFullscreen())
            {
                int monitor = RL.GetCurrentMonitor();
                int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
                RL.SetWindowSize(mw > 0 ? Math.Min(w, mw) : w, mh > 0 ? Math.Min(h, mh) : h);
            }
        }
        if (window.Cursor == _cursor)
            return;
        _cursor = window.Cursor;
        if (_cursor == CursorShape.Hidden)
        {
            RL.HideCursor();
            return;
        }
        if (RL.IsCursorHidden())
            RL.ShowCursor();
        RL.SetMouseCursor(_cursor switch
        {
            CursorShape.Arrow => MouseCursor.Arrow,
            CursorShape.Crosshair => MouseCursor.Crosshair,
            CursorShape.PointingHand => MouseCursor.PointingHand,
            _ => MouseCursor.Default,
        });
    }

    /// <summary>Black bars beside or above the game view (the view itself is drawn over in full).</summary>
    void DrawBars()
    {
        var black = new RColor(0, 0, 0, 255);
        int ww = _box.WindowWidth, wh = _box.WindowHeight;
        int x0 = (int)_box.ViewX, y0 = (int)_box.ViewY, x1 = (int)(_box.ViewX + _box.ViewWidth), y1 = (int)(_box.ViewY + _box.ViewHeight);
        if (x0 > 0) RL.DrawRectangle(0, 0, x0, wh, black);
        if (x1 < ww) RL.DrawRectangle(x1, 0, ww - x1, wh, black);
        if (y0 > 0) RL.DrawRectangle(0, 0, ww, y0, black);
        if (y1 < wh) RL.DrawRectangle(0, y1, ww, wh - y1, black);
    }

    void Blit(BlitCommand b)
    {
        var src = _targets!.Get(b.Source ?? _drawing!.Image);
        var dst = _targets.Get(b.Destination ?? _drawing!.Game);
        RL.BeginTextureMode(dst);
        RL.ClearBackground(new RColor(0, 0, 0, 0));
        Shader? shader = b.Material is { } m ? _shaders!.Get(m.ShaderName) : null;
        if (shader is { } s)
        {
            RL.BeginShaderMode(s);
            _shaders!.Apply(s, b.Floats, b.Colors, b.Material!.Keywords);
            _shaders.SetVector2(s, "_TexelSize", new Vector2(1f / src.Texture.Width, 1f / src.Texture.Height));
        }
        RL.DrawTexturePro(src.Texture, new Rectangle(0, 0, src.Texture.Width, -src.Texture.Height),
            new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height), Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        if (shader is not null)
            RL.EndShaderMode();
        RL.EndTextureMode();
    }

    /// <summary>Writes the current game view (without the bars) to a PNG file.</summary>
    public void Save(string path, int superSize = 1)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromTexture(_targets!.Get(_drawing!.Game).Texture);
            RL.ImageFlipVertical(ref img);
            if (superSize > 1)
                RL.ImageResize(ref img, img.Width * superSize, img.Height * superSize);
            bool ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            if (ok)
                Log.Info($"screenshot saved: {path}");
            else
                ScreenshotFailed($"could not write the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ScreenshotFailed($"could not write the screenshot {path}: {e.Message}");
        }
    }

    /// <summary>Screenshots that could not be written (each one also said on the terminal).</summary>
    public int FailedScreenshots { get; private set; }

    void ScreenshotFailed(string message)
    {
        FailedScreenshots++;
        _options.Report(message);
    }

    /// <summary>Colour statistics of the current game view, for checks that the picture is not blank.</summary>
    public unsafe PictureStats MeasureGameView()
    {
        var img = RL.LoadImageFromTexture(_targets!.Get(_drawing!.Game).Texture);
        var colors = RL.LoadImageColors(img);
        int n = img.Width * img.Height;
        var counts = new Dictionary<uint, int>();
        for (int i = 0; i < n; i++)
        {
            var c = colors[i];
            uint key = (uint)(c.R >> 3 << 10 | c.G >> 3 << 5 | c.B >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        RL.UnloadImageColors(colors);
        RL.UnloadImage(img);
        return new PictureStats(img.Width, img.Height, counts.Count, n == 0 ? 1 : (float)counts.Values.Max() / n);
    }

    public float WaitNextFrame(int targetFrameRate)
    {
        int fps = _options.FrameRate ?? targetFrameRate;
        if (fps > 0)
        {
            double next = _lastFrame + 1.0 / fps;
            double wait = next - _clock.Elapsed.TotalSeconds;
            if (wait > 0.002)
                Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
            while (_clock.Elapsed.TotalSeconds < next)
                Thread.SpinWait(50);
        }
        double now = _clock.Elapsed.TotalSeconds;
        float dt = (float)(now - _lastFrame);
        _lastFrame = now;
        return dt;
    }

    /// <summary>The monitors' bounds on the desktop (x, y, width, height).</summary>
    static IEnumerable<(int, int, int, int)> Monitors()
    {
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        if (_context is not null && _windowed is not null)
            (_windowed with { FullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) }).Save(_context.App.PersistentDataPath);
        _audio?.Dispose();
        _input.Dispose();
        _world?.Dispose();
        _targets?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _shaders?.Dispose();
        RL.CloseWindow();
        _open = false;
    }
}

/// <summary>How varied a picture is: distinct colours (5 bits a channel) and the share of the commonest one.</summary>
public readonly record struct PictureStats(int Width, int Height, int DistinctColors, float DominantShare)
{
    /// <summary>A picture of one flat colour (or nearly) counts as blank.</summary>
    public bool LooksBlank => Width == 0 || DistinctColors < 8 || DominantShare > 0.97f;
}
