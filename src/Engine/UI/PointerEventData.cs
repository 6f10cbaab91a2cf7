using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is and where it went down.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 PressPosition { get; init; }
    /// <summary>The object that received the press (the click goes to it only if the release is over it too).</summary>
    public SceneObject? PointerPress { get; init; }
    /// <summary>The topmost element under the pointer when the event was made.</summary>
    public Graphic? Hit { get; init; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
