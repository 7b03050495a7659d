/*
 * Steps a slider's value from two optional buttons and forwards the base slider's value changes
 * with the slider itself as argument. Assigning a button property moves the click handler from the
 * old button to the new one. Start runs the same setters on the buttons already held in the fields
 * and begins listening for value changes; OnDestroy detaches both.
 */
using Platform.Scenes;
using Platform.UI.Widgets;

namespace Ky.Client.Framework;

/// <summary>A slider with optional plus and minus buttons that step the value by <see cref="buttonStepValue"/> within its bounds.</summary>
public class GuiSlider : Slider
{
    public float buttonStepValue = 1f;

    [SceneData]
    private GuiButton? _addButtonComponent;

    [SceneData]
    private GuiButton? _subButtonComponent;

    [SceneData]
    private GuiAction<GuiSlider> _onValueChanged = new();

    public GuiAction<GuiSlider> onValueChanged { get => _onValueChanged; set => _onValueChanged = value; }

    public GuiButton? addButtonComponent
    {
        get => _addButtonComponent;
        set => _addButtonComponent = Rebind(_addButtonComponent, value, b => b.onClick -= OnClickAdd, b => b.onClick += OnClickAdd);
    }

    public GuiButton? subButtonComponent
    {
        get => _subButtonComponent;
        set => _subButtonComponent = Rebind(_subButtonComponent, value, b => b.onClick -= OnClickSub, b => b.onClick += OnClickSub);
    }

    /// <summary>One step up, to the maximum at most; nothing when the value is there already.</summary>
    public void OnClickAdd(GuiButton button_)
    {
        // With Value 9.5, a step of 1 and MaxValue 10 this gives 10; the next click gives 10
        // again, so Value is not assigned.
        float v = MathF.Min(Value + buttonStepValue, MaxValue);
        if (v != Value)
        {
            Value = v;
        }
    }

    /// <summary>One step down, to the minimum at least.</summary>
    public void OnClickSub()
    {
        float v = MathF.Max(Value - buttonStepValue, MinValue);
        if (v != Value)
        {
            Value = v;
        }
    }

    protected override void Start()
    {
        base.Start();
        // Passes the field through its own setter, which binds a button that came from scene data.
        // For one bound earlier by code, Rebind removes the handler before adding it, so a click
        // still steps once.
        addButtonComponent = _addButtonComponent;
        subButtonComponent = _subButtonComponent;
        OnValueChanged.AddListener(HandleValueChanged);
    }

    protected override void OnDestroy()
    {
        _addButtonComponent?.onClick -= OnClickAdd;
        _subButtonComponent?.onClick -= OnClickSub;
        OnValueChanged.RemoveListener(HandleValueChanged);
        base.OnDestroy();
    }

    private static GuiButton? Rebind(GuiButton? old, GuiButton? value, Action<GuiButton> unbind, Action<GuiButton> bind)
    {
        if (old is not null)
        {
            unbind(old);
        }

        if (value is not null)
        {
            bind(value);
        }

        return value;
    }

    /// <summary>
    /// Reads the property at each change, so an action assigned after Start is used without
    /// registering the listener again.
    /// </summary>
    private void HandleValueChanged(float value) => onValueChanged.Invoke(this);
}
