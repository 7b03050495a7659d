using System.Numerics;
using Platform.EventSystems;
using Platform.Scenes;

namespace Platform.UI.Widgets;

/// <summary>Which way a slider or scroll bar grows.</summary>
public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded when <see cref="WholeNumbers"/>),
/// shown by a fill rectangle that grows from the start and a handle at the value. A press sets the value
/// under the pointer (a press on the handle keeps the grip's offset) and a drag follows it, clamped at
/// the ends. <see cref="TrackWidget.OnValueChanged"/> is raised only when the value really changes.
/// </summary>
public class Slider : TrackWidget
{
    [SceneData]
    private RectTransform? _fillRect;

    [SceneData]
    private float _minValue;

    [SceneData]
    private float _maxValue = 1f;

    [SceneData]
    private bool _wholeNumbers;

    [SceneData]
    private float _value;

    private Vector2 _grabOffset;

    public RectTransform? FillRect
    {
        get => WidgetAxes.Alive(_fillRect);
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _minValue;
        set => SetRange(() => _minValue = value);
    }

    public float MaxValue
    {
        get => _maxValue;
        set => SetRange(() => _maxValue = value);
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set => SetRange(() => _wholeNumbers = value);
    }

    /// <summary>Clamped to the range (and rounded for whole numbers); raises the event when it changes.</summary>
    public virtual float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 to 1 across the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_maxValue - _minValue) < 1e-12f ? 0f : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, notify: false);
        UpdateVisuals();
    }

    protected override IEnumerable<RectTransform?> DrivenRects() => [FillRect, HandleRect];

    protected override void Grip(RectTransform? handle, Vector2 local) => _grabOffset = handle is null ? Vector2.Zero : local;

    protected override void UpdateDrag(PointerEventData eventData)
    {
        // The rectangle the handle or the fill moves in: its parent's.
        RectTransform? area = HandleRect?.ParentRectTransform ?? FillRect?.ParentRectTransform;
        if (TryTrackPoint(area, eventData, out float along, out float length))
        {
            float t = Math.Clamp((along - WidgetAxes.Get(_grabOffset, Axis)) / length, 0f, 1f);
            NormalizedValue = Reversed ? 1f - t : t;
        }
    }

    protected override void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is { } fill)
        {
            WidgetAxes.SetAnchors(fill, Axis, Reversed ? 1f - n : 0f, Reversed ? 1f : n);
        }

        if (HandleRect is { } handle)
        {
            float at = Reversed ? 1f - n : n;
            WidgetAxes.SetAnchors(handle, Axis, at, at);
        }
    }

    // A new range or rounding re-clamps the value (raising the event when that moves it).
    private void SetRange(Action change)
    {
        change();
        Set(_value, notify: true);
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        float clamped = Clamp(value);
        if (_value == clamped)
        {
            return;
        }

        _value = clamped;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(clamped);
        }
    }

    private float Clamp(float value)
    {
        if (!float.IsFinite(value))
        {
            value = _minValue;
        }

        float low = MathF.Min(_minValue, _maxValue), high = MathF.Max(_minValue, _maxValue);
        value = Math.Clamp(value, low, high);
        return _wholeNumbers ? MathF.Round(value) : value;
    }
}
