using Platform.EventSystems;
using Platform.Scenes;

namespace Platform.UI.Widgets;

/// <summary>
/// An on/off selectable: a click or submit flips <see cref="IsOn"/>, and <see cref="OnValueChanged"/> is
/// raised only when the state really changes. The <see cref="Graphic"/> (a check mark) shows while on.
/// In a <see cref="ToggleGroup"/> at most one toggle is on, and the one on cannot be switched off by a
/// click unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SceneData]
    private bool _isOn;

    [SceneData]
    private Graphic? _graphic;

    [SceneData]
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Setting it raises the value-changed event when the state changes (and tells the group).</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic is { IsDestroyed: false } g ? g : null;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group is { IsDestroyed: false } g ? g : null;
        set
        {
            Group?.UnregisterToggle(this);
            _group = value;
            if (IsActiveAndEnabled && value is not null)
            {
                value.RegisterToggle(this);
                if (_isOn)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            InternalToggle();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (Group is { } group)
        {
            group.RegisterToggle(this);
            if (_isOn)
            {
                group.NotifyToggleOn(this);
            }
        }

        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        Group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // The last toggle on in a group that does not allow switching off stays on.
        if (!value && Group is { AllowSwitchOff: false } group && IsActiveAndEnabled && !group.AnyOtherToggleOn(this))
        {
            return;
        }

        _isOn = value;
        if (value && IsActiveAndEnabled && Group is { } g)
        {
            g.NotifyToggleOn(this, notify);
        }

        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(_isOn);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is { } g)
        {
            g.TintColor = g.TintColor with { A = _isOn ? 1f : 0f };
        }
    }
}
