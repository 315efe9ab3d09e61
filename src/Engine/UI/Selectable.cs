using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The base of widgets the player operates (button, slider, toggle, scroll bar): whether it is interactable, its
/// state (normal, highlighted under the mouse, pressed, disabled) and the tint that state gives its target graphic.
/// A widget that is not interactable refuses every pointer event and draws dimmed. Navigable widgets also take the
/// keyboard and pad focus (see <see cref="UiFocusNavigator"/>).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    [NotCloned] private int _pointersDown;

    public Graphic? TargetGraphic { get; set; }
    public ColourBlock Colours { get; set; } = ColourBlock.Default;

    /// <summary>Whether Tab, the arrows and the pad's D-pad can move the focus here.</summary>
    public bool Navigable { get; set; } = true;

    public bool IsFocused => World.GetSystem<UiSystem>()?.Focused == this;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) CancelPress();
        }
    }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    public bool IsPressed => _pointersDown > 0;

    public bool IsHovered => World.GetSystem<UiSystem>()?.IsHovered(SceneObject) ?? false;

    /// <summary>Under the mouse, or holding the focus ring: either lights the widget up.</summary>
    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered || HasFocusRing ? SelectionState.Highlighted
        : SelectionState.Normal;

    private bool HasFocusRing => World.GetSystem<UiSystem>() is { FocusVisible: true } ui && ui.Focused == this;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        _pointersDown++;
        if (_pointersDown == 1) OnPressStarted(e);
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (_pointersDown == 0) return;
        _pointersDown--;
        if (_pointersDown == 0) OnPressEnded();
    }

    /// <summary>Enter, Space or the pad's A on the focused widget: what a click does.</summary>
    internal virtual void Submit() { }

    /// <summary>Left (−1) or Right (+1) on the focused widget; false when the widget has no use for it (focus moves on).</summary>
    internal virtual bool Adjust(int direction) => false;

    /// <summary>The first pointer went down on the widget.</summary>
    protected virtual void OnPressStarted(PointerEvent e) { }

    /// <summary>The last pointer came up, or the widget was switched off or made non-interactable while held.</summary>
    protected virtual void OnPressEnded() { }

    internal void UpdateTint()
    {
        if (TargetGraphic != null) TargetGraphic.Tint = Colours.For(State);
    }

    protected internal override void OnDisable()
    {
        CancelPress();
        UpdateTint();
    }

    // A held widget that disappears must still let go, or a held gas button would stay on.
    private void CancelPress()
    {
        if (_pointersDown == 0) return;
        _pointersDown = 0;
        OnPressEnded();
    }
}
