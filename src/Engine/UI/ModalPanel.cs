using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Marks a panel that takes the keyboard and pad focus when it is shown (onto <see cref="FirstFocus"/> or its first
/// widget) and gives it back to where it came from when it hides. A window that traps the focus (a message box, a
/// question) also keeps Tab and the arrows among its own widgets while it is open; the one shown last is on top.
/// </summary>
public sealed class ModalPanel : Component
{
    public bool IsOpen => IsActiveAndEnabled;

    /// <summary>Whether the focus stays inside while the panel is open (a modal window), or may leave it (a side panel).</summary>
    public bool TrapsFocus { get; set; } = true;

    /// <summary>Where the focus goes back to when the panel hides.</summary>
    [NotCloned] internal Selectable? ReturnFocus;

    /// <summary>Where the focus lands when the window opens; the first widget in reading order when not set (or not available).</summary>
    public Selectable? FirstFocus { get; set; }

    protected internal override void OnEnable() => World.GetSystem<UiSystem>()?.Navigator.ModalOpened(this);

    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.Navigator.ModalClosed(this);
}
