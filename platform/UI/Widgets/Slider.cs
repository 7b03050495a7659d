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
/// the ends. <see cref="OnValueChanged"/> is raised only when the value really changes.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SceneData]
    private RectTransform? _fillRect;

    [SceneData]
    private RectTransform? _handleRect;

    [SceneData]
    private SliderDirection _direction;

    [SceneData]
    private float _minValue;

    [SceneData]
    private float _maxValue = 1f;

    [SceneData]
    private bool _wholeNumbers;

    [SceneData]
    private float _value;

    private Vector2 _grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => WidgetAxes.Alive(_fillRect);
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => WidgetAxes.Alive(_handleRect);
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Changing the axis stretches the driven rectangles across the new one.</summary>
    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            int axis = Axis;
            _direction = value;
            if (axis != Axis)
            {
            WidgetAxes.StretchAcross(FillRect, Axis);
            WidgetAxes.StretchAcross(HandleRect, Axis);
            }

            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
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

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        _grabOffset = Vector2.Zero;
        if (HandleRect is { } handle && handle.ContainsScreenPoint(eventData.Position, EventCamera)
            && handle.ScreenPointToLocalPoint(eventData.Position, EventCamera, out Vector2 local))
        {
            _grabOffset = local;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>A slider follows the pointer from the first pixel.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, notify: false);
        UpdateVisuals();
    }

    private int Axis => WidgetAxes.AxisOf(_direction);

    private bool Reversed => WidgetAxes.IsReversed(_direction);

    // The rectangle the handle or the fill moves in: its parent's.
    private RectTransform? ClickRect => HandleRect?.ParentRectTransform ?? FillRect?.ParentRectTransform;

    private void UpdateDrag(PointerEventData eventData)
    {
        if (ClickRect is not { } area || !area.ScreenPointToLocalPoint(eventData.Position, EventCamera, out Vector2 local))
        {
            return;
        }

        Geometry.Rect r = area.Rect;
        float length = Axis == 0 ? r.Width : r.Height;
        if (!(length > 0f))
        {
            return;
        }

        Vector2 fromCorner = local - r.Position - _grabOffset;
        float t = Math.Clamp((Axis == 0 ? fromCorner.X : fromCorner.Y) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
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

    private void UpdateVisuals()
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

}
