using Platform.Scenes;

namespace Platform.UI.Widgets;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> the one on may be switched off, leaving none.</summary>
public class ToggleGroup : UIBehaviour
{
    [SceneData]
    private bool _allowSwitchOff;

    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff
    {
        get => _allowSwitchOff;
        set => _allowSwitchOff = value;
    }

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    /// <summary>Switches every toggle off, raising their events, whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = _allowSwitchOff;
        _allowSwitchOff = true;
        try
        {
            foreach (Toggle t in _toggles.ToArray())
            {
                if (sendCallback)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            _allowSwitchOff = old;
        }
    }

    /// <summary>Switches the other toggles off because <paramref name="toggle"/> came on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        bool old = _allowSwitchOff;
        _allowSwitchOff = true;
        try
        {
            foreach (Toggle t in _toggles.ToArray())
            {
                if (t == toggle || !t.IsOn)
                {
                    continue;
                }

                if (sendCallback)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            _allowSwitchOff = old;
        }
    }

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherToggleOn(Toggle toggle) => _toggles.Exists(t => t != toggle && t.IsOn);
}
