namespace Engine.UI;

/// <summary>
/// Raises <see cref="OnClick"/> when the pointer goes down and up over it (or over its children) while it is
/// interactable. Its target graphic (the <see cref="Graphic"/> on the same object unless set) is tinted while
/// pressed and while not interactable.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    bool _pressed;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public ButtonClickedEvent OnClick { get; } = new();

    public R3.Observable<R3.Unit> OnClickAsObservable() => OnClick.AsObservable();

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnUpdate()
    {
        if (TargetGraphic is { } g)
            g.Tint = !Interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }

    protected internal override void OnDisable() => _pressed = false;

    public void OnPointerDown(PointerEventData eventData) => _pressed = Interactable;

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }
}
