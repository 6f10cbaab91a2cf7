using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays out every canvas and routes the pointer to UI elements. At the start of each frame (before components
/// update) it places all elements for the current screen size, finds what lies under each touch, and delivers
/// pointer-down, pointer-up and click to the topmost element hit (or the nearest parent that handles the event).
/// A click needs the release over the object that took the press. Before drawing it lays out again so the
/// picture shows this frame's changes.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly List<Graphic> _drawOrder = new();
    readonly Dictionary<Canvas, (int start, int count)> _canvasRanges = new();
    readonly Dictionary<int, Press> _presses = new();
    readonly List<Graphic> _hits = new();

    sealed record Press(SceneObject? DownTarget, SceneObject? ClickTarget, Vector2 Position);

    public int Order => 100;

    public static EventSystem Current => EngineContext.Current.GetOrAddSystem(() => new EventSystem());

    /// <summary>Root canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>Placed, active graphics of a canvas in drawing order (later ones on top).</summary>
    public IEnumerable<Graphic> GraphicsOf(Canvas canvas) =>
        _canvasRanges.TryGetValue(canvas, out var r) ? _drawOrder.Skip(r.start).Take(r.count) : [];

    /// <summary>All placed graphics in drawing order.</summary>
    public IReadOnlyList<Graphic> DrawOrder => _drawOrder;

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    void IEngineSystem.BeginFrame()
    {
        Layout();
        Route();
    }

    void IEngineSystem.BeforeDraw() => Layout();

    /// <summary>Places every element of every enabled root canvas for the current screen size.</summary>
    public void Layout()
    {
        foreach (var g in _drawOrder)
            g.IsPlaced = false;
        _drawOrder.Clear();
        _canvasRanges.Clear();
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
                _sorted.Add(c);
        // by sorting order, equal orders as they were added (a stable insertion sort: no garbage, few canvases)
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            for (; j >= 0 && _sorted[j].SortingOrder > c.SortingOrder; j--)
                _sorted[j + 1] = _sorted[j];
            _sorted[j + 1] = c;
        }
        float w = Screen.Width, h = Screen.Height;
        foreach (var canvas in _sorted)
        {
            var scaler = canvas.GetComponent<CanvasScaler>();
            canvas.ScaleFactor = scaler is { IsActiveAndEnabled: true } ? scaler.ScaleFor(w, h) : 1f;
            var root = UiLayout.RootCanvas(w, h, canvas.ScaleFactor);
            if (canvas.Transform is RectTransform rootRt)
                rootRt.LayoutRect = root.LocalRect;
            int start = _drawOrder.Count;
            PlaceChildren(canvas, canvas.Transform, root);
            PlaceGraphics(canvas, canvas.Transform, root);
            _canvasRanges[canvas] = (start, _drawOrder.Count - start);
        }
    }

    void PlaceGraphics(Canvas canvas, Transform t, UiTransform placed)
    {
        foreach (var c in t.SceneObject.Components)
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                g.Layout = placed;
                g.Canvas = canvas;
                g.IsPlaced = true;
                _drawOrder.Add(g);
            }
    }

    void PlaceChildren(Canvas canvas, Transform parent, UiTransform parentPlaced)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy)
                continue;
            UiTransform placed;
            if (child is RectTransform rt)
            {
                placed = UiLayout.Child(parentPlaced, rt);
                rt.LayoutRect = placed.LocalRect;
            }
            else
            {
                placed = parentPlaced; // a plain transform under a canvas shares its parent's rectangle
            }
            PlaceGraphics(canvas, child, placed);
            PlaceChildren(canvas, child, placed);
        }
    }

    /// <summary>Raycast-target graphics under a screen point, topmost first.</summary>
    public IReadOnlyList<Graphic> RaycastAll(Vector2 screenPoint)
    {
        _hits.Clear();
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var g = _drawOrder[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.HitTest(screenPoint))
                _hits.Add(g);
        }
        return _hits.ToArray();
    }

    /// <summary>
    /// Whether the pointer is over a UI element that takes the pointer: with a touch id, that touch; otherwise the
    /// first touch, or the mouse when nothing touches.
    /// </summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        Vector2? pos = null;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (pointerId < 0 || t.FingerId == pointerId)
            {
                pos = t.Position;
                break;
            }
        }
        if (pos is null && pointerId < 0)
            pos = Input.MousePosition;
        return pos is { } p && IsOverUI(p);
    }

    public bool IsOverUI(Vector2 screenPoint)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var g = _drawOrder[i];
            if (g.RaycastTarget && g.IsActiveAndEnabled && g.HitTest(screenPoint))
                return true;
        }
        return false;
    }

    void Route()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Down(touch.FingerId, touch.Position);
                    break;
                case TouchPhase.Ended:
                    Up(touch.FingerId, touch.Position, click: true);
                    break;
                case TouchPhase.Canceled:
                    Up(touch.FingerId, touch.Position, click: false);
                    break;
            }
        }
    }

    void Down(int id, Vector2 pos)
    {
        var hits = RaycastAll(pos);
        var top = hits.Count > 0 ? hits[0] : null;
        var downTarget = FindHandler<IPointerDownHandler>(top?.SceneObject);
        var clickTarget = FindHandler<IPointerClickHandler>(top?.SceneObject);
        _presses[id] = new Press(downTarget, clickTarget, pos);
        if (downTarget is not null)
        {
            var data = new PointerEventData { PointerId = id, Position = pos, PressPosition = pos, PointerPress = clickTarget ?? downTarget, Hit = top };
            Deliver<IPointerDownHandler>(downTarget, h => h.OnPointerDown(data));
        }
    }

    void Up(int id, Vector2 pos, bool click)
    {
        if (!_presses.Remove(id, out var press))
            return;
        var hits = RaycastAll(pos);
        var top = hits.Count > 0 ? hits[0] : null;
        var data = new PointerEventData { PointerId = id, Position = pos, PressPosition = press.Position, PointerPress = press.ClickTarget ?? press.DownTarget, Hit = top };
        if (press.DownTarget is { IsDestroyed: false } down)
            Deliver<IPointerUpHandler>(down, h => h.OnPointerUp(data));
        if (click && press.ClickTarget is { IsDestroyed: false } target && FindHandler<IPointerClickHandler>(top?.SceneObject) == target)
            Deliver<IPointerClickHandler>(target, h => h.OnPointerClick(data));
    }

    /// <summary>The object itself or the nearest parent with an enabled component handling the event.</summary>
    static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled)
                    return t.SceneObject;
        return null;
    }

    static void Deliver<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    EngineContext.Current.ReportError($"pointer handler of {c}", e);
                }
            }
    }

    void IEngineSystem.OnSceneUnloaded(Scene scene)
    {
        foreach (var id in _presses.Where(p => p.Value.DownTarget?.IsDestroyed == true || p.Value.ClickTarget?.IsDestroyed == true).Select(p => p.Key).ToList())
            _presses.Remove(id);
    }
}
