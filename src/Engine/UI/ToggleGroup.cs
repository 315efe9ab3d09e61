using Engine.Core;

namespace Engine.UI;

/// <summary>Makes its toggles exclusive: switching one on switches the others off (radio buttons).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether the one toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? FirstActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.IsOn) return t;
            }
            return null;
        }
    }

    public bool AnyTogglesOn() => FirstActiveToggle != null;

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles) t.SwitchOffByGroup(notify);
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles)
        {
            if (t != toggle && t.IsOn) return true;
        }
        return false;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles)
        {
            if (t != on) t.SwitchOffByGroup(notify);
        }
    }
}
