using System.Numerics;
using Platform.EventSystems;
using Platform.Scenes;

namespace Platform.UI.Widgets;

/// <summary>
/// A handle of <see cref="Size"/> (a fraction of its track) at <see cref="Value"/> (0 to 1) in the handle's
/// parent rectangle. Dragging the handle or pressing the track moves it; <see cref="TrackWidget.OnValueChanged"/>
/// is raised only when the value changes. A scroll view sets its size and value as its content moves.
/// </summary>
public class Scrollbar : TrackWidget, IBeginDragHandler
{
    [SceneData]
    private float _value;

    [SceneData]
    private float _size = 0.2f;

    private float _grabOffset;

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

    /// <summary>Claims the drag, so that a scroll view around the bar does not take it.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override IEnumerable<RectTransform?> DrivenRects() => [HandleRect];

    // The grip is kept as the offset from the handle's centre along the axis.
    protected override void Grip(RectTransform? handle, Vector2 local) =>
        _grabOffset = handle is null ? 0f : WidgetAxes.Get(local - handle.Rect.Center, Axis);

    protected override void UpdateDrag(PointerEventData eventData)
    {
        if (!TryTrackPoint(HandleRect?.ParentRectTransform, eventData, out float along, out float length))
        {
            return;
        }

        float handle = length * _size;
        float room = length - handle;
        if (room > 0f)
        {
            float t = Math.Clamp((along - _grabOffset - handle * 0.5f) / room, 0f, 1f);
            Value = Reversed ? 1f - t : t;
        }
    }

    protected override void UpdateVisuals()
    {
        if (HandleRect is { } handle)
        {
            float start = (Reversed ? 1f - _value : _value) * (1f - _size);
            WidgetAxes.SetAnchors(handle, Axis, start, start + _size);
        }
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
}
