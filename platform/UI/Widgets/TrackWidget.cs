using System.Numerics;
using Platform.EventSystems;
using Platform.Scenes;

namespace Platform.UI.Widgets;

/// <summary>
/// A selectable whose value follows the pointer along a track: the slider and the scroll bar. A left press
/// on the handle grips it where it was pressed; a press elsewhere on the track jumps there; a drag follows
/// the pointer from the first pixel. <see cref="OnValueChanged"/> is raised only when the value changes.
/// </summary>
public abstract class TrackWidget : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SceneData]
    private RectTransform? _handleRect;

    [SceneData]
    private SliderDirection _direction;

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
                foreach (RectTransform? driven in DrivenRects())
                {
                    WidgetAxes.StretchAcross(driven, Axis);
                }
            }

            UpdateVisuals();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        if (HandleRect is { } handle && handle.ContainsScreenPoint(eventData.Position, EventCamera)
            && handle.ScreenPointToLocalPoint(eventData.Position, EventCamera, out Vector2 local))
        {
            Grip(handle, local);
        }
        else
        {
            Grip(null, Vector2.Zero);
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

    /// <summary>The handle follows the pointer from the first pixel.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected int Axis => WidgetAxes.AxisOf(_direction);

    protected bool Reversed => WidgetAxes.IsReversed(_direction);

    /// <summary>The rectangles the widget drives, stretched across a new axis.</summary>
    protected abstract IEnumerable<RectTransform?> DrivenRects();

    /// <summary>
    /// Keeps where the handle was gripped: <paramref name="handle"/> and the press in its local space, or
    /// none when the press was on the track.
    /// </summary>
    protected abstract void Grip(RectTransform? handle, Vector2 local);

    /// <summary>Sets the value from the pointer's place on the track.</summary>
    protected abstract void UpdateDrag(PointerEventData eventData);

    /// <summary>Places the driven rectangles for the current value.</summary>
    protected abstract void UpdateVisuals();

    /// <summary>
    /// The pointer's distance from the track's start corner along the axis and the track's length, or
    /// false when the pointer is not over the track's plane or the track has no length.
    /// </summary>
    protected bool TryTrackPoint(RectTransform? track, PointerEventData eventData, out float along, out float length)
    {
        along = length = 0f;
        if (track is null || !track.ScreenPointToLocalPoint(eventData.Position, EventCamera, out Vector2 local))
        {
            return false;
        }

        Geometry.Rect r = track.Rect;
        length = Axis == 0 ? r.Width : r.Height;
        along = WidgetAxes.Get(local - r.Position, Axis);
        return length > 0f;
    }
}
