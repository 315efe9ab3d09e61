using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An on/off switch: a click flips it. In a <see cref="ToggleGroup"/> at most one is on, and unless the group allows
/// switching off, the one that is on stays on when clicked. <see cref="ValueChanged"/> fires on every change.
/// The graphic shows while on; the optional off graphic while off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> ValueChanged { get; private set; } = new();

    public Graphic? Graphic { get; set; }
    public Graphic? OffGraphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group == null) return;
            _group.Register(this);
            if (_isOn) _group.NotifyToggleOn(this, notify: true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) IsOn = !_isOn;
    }

    internal override void Submit()
    {
        if (IsInteractable) IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (!value && _isOn && _group != null && !_group.AllowSwitchOff && _group.IsActiveAndEnabled)
        {
            // The group keeps one on: switching off its only one is refused.
            if (!_group.AnyOtherOn(this)) return;
        }
        if (value == _isOn) { UpdateGraphics(); return; }
        _isOn = value;
        UpdateGraphics();
        if (_isOn && _group != null) _group.NotifyToggleOn(this, notify);
        if (notify) ValueChanged.Invoke(_isOn);
    }

    internal void SwitchOffByGroup(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        UpdateGraphics();
        if (notify) ValueChanged.Invoke(false);
    }

    public void UpdateGraphics()
    {
        Show(Graphic, _isOn);
        Show(OffGraphic, !_isOn);
    }

    // A graphic on its own object comes and goes with its object (and its children); one on the toggle's object by itself.
    private void Show(Graphic? graphic, bool visible)
    {
        if (graphic == null) return;
        if (graphic.SceneObject == SceneObject) graphic.Enabled = visible;
        else graphic.SceneObject.SetActive(visible);
    }

    protected internal override void OnCreate()
    {
        // A clone put into a group outside its own tree joins that group.
        _group?.Register(this);
        UpdateGraphics();
    }

    protected internal override void OnRemove() => _group?.Unregister(this);
}
