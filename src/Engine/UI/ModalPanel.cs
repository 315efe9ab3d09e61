using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Marks a window that keeps the keyboard and pad focus while it is shown (a message box, a question): Tab and the
/// arrows stay among its widgets, and the focus returns to where it was once it closes. The one shown last is on top.
/// </summary>
public sealed class ModalPanel : Component
{
    public bool IsOpen => IsActiveAndEnabled;

    /// <summary>Where the focus lands when the window opens; the first widget in reading order when not set (or not available).</summary>
    public Selectable? FirstFocus { get; set; }

    protected internal override void OnEnable() => World.GetSystem<UiSystem>()?.Navigator.ModalOpened(this);

    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.Navigator.ModalClosed(this);
}
