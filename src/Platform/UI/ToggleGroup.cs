/*
 * Tracks registered toggles so that one turning on can switch off the rest. Toggle.Set asks
 * IsOnlyOneOn before going off and calls NotifyToggleOn after going on.
 */
using Platform.EventSystems;

namespace Platform.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool IsOnlyOneOn(Toggle toggle)
    {
        foreach (var t in _toggles)
        {
            if (t != toggle && t.isOn)
                return false;
        }
        return true;
    }

    internal void NotifyToggleOn(Toggle toggle)
    {
        // Switching a toggle off runs its listeners, which may register or unregister toggles, so
        // the loop walks a copy.
        foreach (var t in _toggles.ToArray())
        {
            if (t != toggle && t.isOn)
                t.isOn = false;
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.isOn);

    public void SetAllTogglesOff()
    {
        var allow = allowSwitchOff;
        // Lifted for the loop, as the last toggle on would otherwise refuse to go off.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            t.isOn = false;
        allowSwitchOff = allow;
    }
}
