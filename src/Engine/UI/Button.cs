namespace Engine.UI;

/// <summary>
/// A push button: <see cref="Clicked"/> when a pointer goes down and comes up on it without dragging something else;
/// <see cref="Pressed"/> and <see cref="Released"/> for buttons that act while held (gas, brake, steering).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent Clicked { get; private set; } = new();
    public UiEvent Pressed { get; private set; } = new();
    public UiEvent Released { get; private set; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Clicked.Invoke();
    }

    // A key press is a whole click: down, up, click, as a pointer would send them.
    internal override void Submit()
    {
        if (!IsInteractable) return;
        Pressed.Invoke();
        Released.Invoke();
        if (IsInteractable) Clicked.Invoke();
    }

    protected override void OnPressStarted(PointerEvent e) => Pressed.Invoke();

    protected override void OnPressEnded() => Released.Invoke();
}
