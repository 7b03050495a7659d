using System.Numerics;
using Platform.EventSystems;
using Platform.Scenes;

namespace Platform.UI.Widgets;

/// <summary>
/// A handle of <see cref="Size"/> (a fraction of its track) at <see cref="Value"/> (0 to 1) in the handle's
/// parent rectangle. Dragging the handle or pressing the track moves it; <see cref="OnValueChanged"/> is
/// raised only when the value changes. A scroll view sets its size and value as its content moves.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [SceneData]
    private RectTransform? _handleRect;

    [SceneData]
    private SliderDirection _direction;

    [SceneData]
    private float _value;

    [SceneData]
    private float _size = 0.2f;

    private float _grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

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
            WidgetAxes.StretchAcross(HandleRect, Axis);
            }

            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's length as a fraction of the track, 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        _grabOffset = 0f;
        if (HandleRect is { } handle && handle.ContainsScreenPoint(eventData.Position, EventCamera)
            && handle.ScreenPointToLocalPoint(eventData.Position, EventCamera, out Vector2 local))
        {
            _grabOffset = Axis == 0 ? local.X - handle.Rect.Center.X : local.Y - handle.Rect.Center.Y;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private int Axis => WidgetAxes.AxisOf(_direction);

    private bool Reversed => WidgetAxes.IsReversed(_direction);

    private void UpdateDrag(PointerEventData eventData)
    {
        if (HandleRect?.ParentRectTransform is not { } track || !track.ScreenPointToLocalPoint(eventData.Position, EventCamera, out Vector2 local))
        {
            return;
        }

        Geometry.Rect r = track.Rect;
        float length = Axis == 0 ? r.Width : r.Height;
        float handle = length * _size;
        float room = length - handle;
        if (!(room > 0f))
        {
            return;
        }

        float at = (Axis == 0 ? local.X - r.XMin : local.Y - r.YMin) - _grabOffset - handle * 0.5f;
        float t = Math.Clamp(at / room, 0f, 1f);
        Value = Reversed ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        float clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (clamped == _value)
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

    private void UpdateVisuals()
    {
        if (HandleRect is not { } handle)
        {
            return;
        }

        float start = (Reversed ? 1f - _value : _value) * (1f - _size);
        WidgetAxes.SetAnchors(handle, Axis, start, start + _size);
    }
}
