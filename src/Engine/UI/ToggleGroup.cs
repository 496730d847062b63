using Engine.Core;

namespace Engine.UI;

/// <summary>Makes its enabled toggles exclusive: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Behaviour
{
    [Serialized]
    private bool allowSwitchOff;

    private readonly List<Toggle> toggles = new();

    /// <summary>When false, the toggle that is on cannot be turned off by itself.</summary>
    public bool AllowSwitchOff
    {
        get => allowSwitchOff;
        set => allowSwitchOff = value;
    }

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn);

    /// <summary>Turns every toggle of the group off, whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var toggle in toggles.ToArray())
        {
            toggle.SwitchOffByGroup(notify);
        }
    }

    internal bool Contains(Toggle toggle) => IsActiveAndEnabled && toggles.Contains(toggle);

    internal void Register(Toggle toggle)
    {
        if (toggles.Contains(toggle))
        {
            return;
        }

        toggles.Add(toggle);
        // A toggle joining while on wins over the one that was on.
        if (toggle.IsOn)
        {
            SwitchOthersOff(toggle, notify: true);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void SwitchOthersOff(Toggle on, bool notify)
    {
        foreach (var toggle in toggles.ToArray())
        {
            if (toggle != on)
            {
                toggle.SwitchOffByGroup(notify);
            }
        }
    }
}
