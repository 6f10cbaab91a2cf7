using System.Reflection;

namespace Engine.Rendering;

/// <summary>
/// What one game draws: its enabled cameras and renderers, pending full-screen copies, screenshots and released
/// targets. Before each draw it works out which renderers some camera sees, so visibility is known headless
/// too. The backend reads it; game code reaches it through <see cref="Camera"/>, <see cref="Renderer"/> and
/// <see cref="Graphics"/>.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    readonly List<Camera> _cameras = new();
    readonly List<Renderer> _renderers = new();
    readonly HashSet<Renderer> _rendererSet = new();
    readonly List<Camera> _drawOrder = new();
    readonly List<Renderer> _scratch = new();

    public int Order => 900;

    public static RenderWorld Current => EngineContext.Current.GetOrAddSystem(() => new RenderWorld());

    public IReadOnlyList<Renderer> Renderers => _renderers;
    internal RenderTargetPool TargetPool { get; } = new();
    internal List<BlitCommand> Blits { get; } = new();
    public List<CaptureRequest> Captures { get; } = new();
    public List<RenderTarget> ReleasedTargets { get; } = new();
    public List<Texture> ReleasedTextures { get; } = new();

    /// <summary>Draw calls the backend issued for the last frame it drew (0 headless).</summary>
    public int DrawCalls { get; set; }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Remove(Camera camera)
    {
        _cameras.Remove(camera);
    }

    internal void Add(Renderer renderer)
    {
        if (_rendererSet.Add(renderer))
            _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        if (_rendererSet.Remove(renderer))
            _renderers.Remove(renderer);
    }

    public Camera? MainCamera()
    {
        foreach (var c in _cameras)
            if (c.IsActiveAndEnabled && c.SceneObject.Tag == Camera.MainCameraTag)
                return c;
        return null;
    }

    /// <summary>Enabled cameras sorted by depth; equal depths keep the order they were enabled in.</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        // depths may change at any time and there are only a few cameras: sort (stably) on each call
        _drawOrder.Clear();
        _drawOrder.AddRange(_cameras);
        for (int i = 1; i < _drawOrder.Count; i++)
        {
            var c = _drawOrder[i];
            int j = i - 1;
            while (j >= 0 && _drawOrder[j].Depth > c.Depth)
            {
                _drawOrder[j + 1] = _drawOrder[j];
                j--;
            }
            _drawOrder[j + 1] = c;
        }
        return _drawOrder;
    }

    void IEngineSystem.BeforeDraw() => UpdateVisibility();

    /// <summary>Marks each renderer visible when an enabled camera that draws its layer sees its bounds.</summary>
    public void UpdateVisibility()
    {
        var cameras = CamerasInDrawOrder();
        // handlers may disable renderers; work on a copy (kept between frames, and indexed: no garbage per frame)
        _scratch.Clear();
        _scratch.AddRange(_renderers);
        foreach (var r in _scratch)
        {
            if (r.IsDestroyed || !r.IsActiveAndEnabled)
            {
                r.SetVisible(false);
                if (r.IsDestroyed)
                    Remove(r);
                continue;
            }
            bool seen = false;
            if (cameras.Count > 0)
            {
                var bounds = r.Bounds;
                int layer = r.SceneObject.Layer;
                for (int i = 0; i < cameras.Count; i++)
                {
                    var cam = cameras[i];
                    if (cam.IsActiveAndEnabled && cam.DrawsLayer(layer) && cam.Sees(bounds))
                    {
                        seen = true;
                        break;
                    }
                }
            }
            r.SetVisible(seen);
        }
        _scratch.Clear(); // kept, a renderer would hold its unloaded scene alive
    }

    void IEngineSystem.EndFrame()
    {
        // a headless game has no one to take screenshots; drop the requests so they do not pile up
        if (Captures.Count > 0 && !BackendTakesCaptures)
        {
            foreach (var c in Captures)
                Log.Info($"screenshot skipped (nothing is drawn): {c.Path}");
            Captures.Clear();
        }
        if (!BackendTakesCaptures)
        {
            ReleasedTargets.Clear();
            ReleasedTextures.Clear();
        }
    }

    /// <summary>Set by a drawing backend; it then empties <see cref="Captures"/> and <see cref="ReleasedTargets"/> itself.</summary>
    public bool BackendTakesCaptures { get; set; }

    /// <summary>
    /// Runs the full-screen passes of a camera: every enabled component on the camera's object that overrides
    /// OnRenderImage, in component order, each reading the previous one's output. Returns the copies to execute;
    /// an empty list when no component has such a pass (the camera's image goes straight to
    /// <paramref name="destination"/>). A pass that throws is logged and skipped.
    /// </summary>
    public IReadOnlyList<BlitCommand> RunPostPasses(Camera camera, RenderTarget source, RenderTarget destination)
    {
        var passes = camera.SceneObject.Components.Where(c => c.IsActiveAndEnabled && HasRenderImage(c.GetType())).ToList();
        Blits.Clear();
        if (passes.Count == 0)
            return [];
        var input = source;
        var temporaries = new List<RenderTarget>();
        for (int i = 0; i < passes.Count; i++)
        {
            bool last = i == passes.Count - 1;
            var output = last ? destination : TargetPool.Rent(source.Width, source.Height, 0);
            if (!last)
                temporaries.Add(output);
            try
            {
                passes[i].OnRenderImage(input, output);
            }
            catch (Exception e)
            {
                if (EngineContext.CurrentOrNull is { } ctx) ctx.ReportError($"OnRenderImage of {passes[i]}", e);
                else Log.Error($"{passes[i]}: OnRenderImage failed: {e}");
            }
            input = output;
        }
        foreach (var t in temporaries)
            TargetPool.Return(t);
        var result = Blits.ToList();
        Blits.Clear();
        return result;
    }

    /// <summary>Whether an enabled component on the camera's object has a full-screen pass.</summary>
    public bool HasPostPasses(Camera camera)
    {
        foreach (var c in camera.SceneObject.Components)
            if (c.IsActiveAndEnabled && HasRenderImage(c.GetType()))
                return true;
        return false;
    }

    static readonly Dictionary<Type, bool> RenderImageOverrides = new();

    static bool HasRenderImage(Type type)
    {
        lock (RenderImageOverrides)
        {
            if (!RenderImageOverrides.TryGetValue(type, out bool has))
            {
                var m = type.GetMethod("OnRenderImage", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    [typeof(RenderTarget), typeof(RenderTarget)]);
                RenderImageOverrides[type] = has = m is not null && m.DeclaringType != typeof(Component);
            }
            return has;
        }
    }
}
