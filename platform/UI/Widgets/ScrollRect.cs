/*
 * Scrolls a content rectangle inside a viewport. The pointer handlers move the content at once and
 * leave flags and a velocity behind; LateUpdate then coasts or springs the content, measures the
 * speed of a drag, updates the scroll bars and raises the value-changed event. Both rest on two
 * rectangles in the viewport's local space, which UpdateBounds must refresh before CalculateOffset
 * can tell how far the content is out of place. Scroll bars are tied in both directions: their
 * events set the normalised position, and LateUpdate writes size and value back without raising
 * those events.
 */
using System.Numerics;
using Platform.EventSystems;
using Platform.Geometry;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI.Layout;

namespace Platform.UI.Widgets;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum MovementType
{
    /// <summary>The content goes anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past an edge with growing resistance and springs back.</summary>
    Elastic = 1,

    /// <summary>The content stops at the edges.</summary>
    Clamped = 2,
}

/// <summary>
/// Moves a content rectangle inside a viewport (its own rectangle when none is set) by drags and the wheel,
/// horizontally, vertically or both. Once let go, the content keeps moving with its release velocity,
/// slowed by <see cref="DecelerationRate"/> per second, and an elastic view springs back inside its edges
/// in about <see cref="Elasticity"/> seconds. Normalised positions run from 0 (left, bottom) to 1 (right,
/// top). The begin-drag, drag and end-drag handlers may be called from outside with another object's
/// pointer data, so list items can pass their drags on. Time is the unscaled frame time.
/// </summary>
[RequiresTransform(typeof(RectTransform))]
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SceneData]
    private RectTransform? _content;

    [SceneData]
    private bool _horizontal = true;

    [SceneData]
    private bool _vertical = true;

    [SceneData]
    private MovementType _movementType = MovementType.Elastic;

    [SceneData]
    private float _elasticity = 0.1f;

    [SceneData]
    private bool _inertia = true;

    [SceneData]
    private float _decelerationRate = 0.135f;

    [SceneData]
    private float _scrollSensitivity = 500f;

    [SceneData]
    private RectTransform? _viewport;

    [SceneData]
    private Scrollbar? _horizontalScrollbar;

    [SceneData]
    private Scrollbar? _verticalScrollbar;

    /// <summary>
    /// Cursor in the viewport's local space when the drag began; OnDrag measures the whole movement
    /// from here.
    /// </summary>
    private Vector2 _pointerStartLocalCursor;
    /// <summary>
    /// The content's anchored position at the start of the drag, before any resistance is applied.
    /// </summary>
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Both bounds are in the viewport's local space and only as fresh as the last UpdateBounds
    /// call.
    /// </summary>
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by the wheel and cleared at the end of LateUpdate, so it softens the spring only in the
    /// frame of the wheel event.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// The state last reported by LateUpdate; a difference from it triggers the scroll bar update
    /// and the event, and the position also serves to measure drag speed.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    /// <summary>
    /// False until the first LateUpdate after enabling, which syncs the scroll bars but raises no
    /// event.
    /// </summary>
    private bool _hasPrev;
    /// <summary>
    /// The bars that hold our listeners, kept apart from the configured ones so that the listeners
    /// come off the right bar after a bar is replaced.
    /// </summary>
    private Scrollbar? _hookedHorizontal;
    private Scrollbar? _hookedVertical;

    /// <summary>
    /// Raised from LateUpdate at most once a frame with the normalised position, also when only the
    /// size of the view or content changed.
    /// </summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content
    {
        get => WidgetAxes.Alive(_content);
        set => _content = value;
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType MovementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Seconds an elastic view takes to spring back, roughly.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    /// <summary>
    /// Without inertia the velocity is dropped once the content is let go, but an elastic view
    /// still springs back.
    /// </summary>
    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The fraction of its velocity the content keeps after one second of coasting.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Content units moved per unit of wheel (a notch is 0.1, so 50 units by default).</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? Viewport
    {
        get => WidgetAxes.Alive(_viewport);
        set => _viewport = value;
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar is { IsDestroyed: false } s ? s : null;
        set
        {
            _horizontalScrollbar = value;
            HookScrollbars();
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar is { IsDestroyed: false } s ? s : null;
        set
        {
            _verticalScrollbar = value;
            HookScrollbars();
        }
    }

    /// <summary>Content units per second the content coasts at.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Whether a drag moves the content now.</summary>
    public bool IsDragging => _dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis is set in turn with freshly read bounds; values outside 0 to 1 are not clamped
        // and place the content past its edge.
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's, 1 with its right edge there.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom edge at the viewport's, 1 with its top edge there.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The visible area's rectangle transform.</summary>
    protected RectTransform? ViewRect => Viewport ?? RectTransform;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            // A press catches coasting content, even if no drag follows.
            _velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is not { } content || ViewRect is not { } view)
        {
            return;
        }

        UpdateBounds();
        // The drag starts only if the pointer maps onto the viewport's plane; otherwise _dragging
        // stays as it was and OnDrag has no new start point to work from.
        if (!view.ScreenPointToLocalPoint(eventData.Position, EventCamera, out _pointerStartLocalCursor))
        {
            return;
        }

        _contentStartPosition = content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content is not { } content || ViewRect is not { } view)
        {
            return;
        }

        if (!view.ScreenPointToLocalPoint(eventData.Position, EventCamera, out Vector2 cursor))
        {
            return;
        }

        UpdateBounds();
        // Counted from the start of the drag rather than added to the current position, so the
        // resistance applied in earlier events does not build up.
        Vector2 position = _contentStartPosition + (cursor - _pointerStartLocalCursor);
        // The bounds belong to the current position, so the proposed move is passed as a
        // difference. Adding the offset puts the content exactly at the edge, which is the final
        // result for a clamped view.
        Vector2 offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                // The offset points back inside, so subtracting the damped part lets the content
                // out again in the direction of the pull. Pulled 100 units past the edge of a 200
                // unit view, it shows about 43.
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            // The velocity is left alone here: LateUpdate coasts on with what it measured during
            // the drag.
            _dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsActiveAndEnabled || Content is not { } content)
        {
            return;
        }

        UpdateBounds();
        Vector2 delta = eventData.ScrollDelta;

        // Wheel up shows what lies above: the content goes down.
        delta.Y *= -1f;
        // A view that scrolls one way takes the stronger of the two wheel components, so a
        // sideways wheel also moves a vertical list. With X 0.2 and Y -0.1, Y becomes 0.2 and X 0.
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }

        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        Vector2 position = content.AnchoredPosition + delta * _scrollSensitivity;
        // Only a clamped view is corrected here; an elastic one may pass its edge and is pulled
        // back by LateUpdate.
        if (_movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        _scrolling = true;
    }

    /// <summary>Stops the content's coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void OnEnable()
    {
        // Listeners are attached only while the view is active and enabled; OnDisable takes them
        // off again.
        HookScrollbars();
        _hasPrev = false;
    }

    protected internal override void OnDisable()
    {
        UnhookScrollbars();
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>Coasting, springing back, the scroll bars and the value-changed event, once a frame.</summary>
    protected internal override void LateUpdate()
    {
        if (Content is not { } content)
        {
            return;
        }

        // Layout comes first, then bounds, then the offset: each step reads what the one before it
        // wrote.
        RebuildPendingLayout(content);
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position, so neither spring nor coasting runs during it; a zero frame
        // time is left out because the spring divides by it.
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            Vector2 position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = WidgetAxes.Get(offset, axis), v = WidgetAxes.Get(_velocity, axis), p = WidgetAxes.Get(position, axis);
                // Content past its edge springs back, with its current velocity as the starting
                // speed, so coasting into an edge turns smoothly into the spring. The target p +
                // off is the anchored position at the edge.
                if (_movementType == MovementType.Elastic && off != 0f)
                {
                    float speed = v;
                    float smooth = _scrolling ? _elasticity * 3f : _elasticity;
                    p = SmoothDamp(p, p + off, ref speed, smooth, dt);
                    // Speeds under one unit per second count as rest, so the movement ends instead
                    // of creeping on.
                    v = MathF.Abs(speed) < 1f ? 0f : speed;
                }
                else if (_inertia)
                {
                    // The power of the frame time makes the slowing independent of the frame rate:
                    // at 0.135, a speed of 1000 falls to 135 after one second, whether in 30 steps
                    // or 60.
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                WidgetAxes.Set(ref _velocity, axis, v);
                WidgetAxes.Set(ref position, axis, p);
            }

            if (_movementType == MovementType.Clamped)
            {
                // Coasting may have carried the content past an edge within this frame; this
                // brings it back before it is shown.
                position += CalculateOffset(position - content.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        if (_dragging && _inertia && dt > 0f)
        {
            Vector2 newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
            // Blends the measured speed in over several frames, so one jerky frame does not decide
            // the release velocity. A 0.02 second frame counts for a fifth; from 0.1 seconds on,
            // the new speed replaces the old.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        UpdateBounds();
        // Compares bounds as well as position, because content that grows or a resized view
        // changes the bars and the normalised position without any scrolling.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(CalculateOffset(Vector2.Zero));
            if (_hasPrev)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }

            _prevPosition = content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrev = true;
        }

        _scrolling = false;
    }

    /// <summary>
    /// Drags, the wheel and LateUpdate move the content through here, which holds a switched-off
    /// axis in place and refreshes the bounds. SetNormalizedPosition writes the position directly
    /// and so ignores those switches.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { } content)
        {
            return;
        }

        if (!_horizontal)
        {
            position.X = content.AnchoredPosition.X;
        }

        if (!_vertical)
        {
            position.Y = content.AnchoredPosition.Y;
        }

        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private Rendering.Camera? EventCamera => OwnerOrNull?.GetComponentInParent<Canvas>()?.EventCamera;

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        // Content no larger than the view has no range to divide by, so the result is only 0 or 1,
        // depending on whether it starts before the view does.
        if (contentSize <= viewSize + 1e-4f)
        {
            return viewMin > contentMin + 1e-4f ? 1f : 0f;
        }

        // With a view from 0 to 400 and content from -150 to 850, this is 150 / 600 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { } content)
        {
            return;
        }

        RebuildPendingLayout(content);
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Width - _viewBounds.Width : _contentBounds.Height - _viewBounds.Height;
        // The reverse of GetNormalizedPosition: for 0.25 with 600 units hidden and the view
        // starting at 0, the content must start at -150.
        float targetMin = (axis == 0 ? _viewBounds.XMin : _viewBounds.YMin) - value * hidden;
        float move = targetMin - (axis == 0 ? _contentBounds.XMin : _contentBounds.YMin);
        Vector2 anchored = content.AnchoredPosition;
        // Tiny moves are skipped and leave the velocity untouched; a real one stops the coasting
        // on this axis, which would otherwise carry the content away from the requested place.
        if (MathF.Abs(move) > 0.01f)
        {
            WidgetAxes.Set(ref anchored, axis, WidgetAxes.Get(anchored, axis) + move);
            content.AnchoredPosition = anchored;
            WidgetAxes.Set(ref _velocity, axis, 0f);
            UpdateBounds();
        }
    }

    // A content laid out by groups and fitters must be placed before its bounds are read.
    private static void RebuildPendingLayout(RectTransform content)
    {
        // The rebuild is forced only when some layout is pending and the content itself has a
        // layout controller.
        if (LayoutRebuilder.HasPendingLayouts && content.SceneObject.GetComponent<ILayoutController>() is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
    }

    private void UpdateBounds()
    {
        if (ViewRect is not { } view)
        {
            return;
        }

        _viewBounds = view.Rect;
        if (Content is not { } content)
        {
            _contentBounds = default;
            return;
        }

        var corners = (Span<Vector3>)stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        Matrix4x4 toView = view.WorldToLocalMatrix;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        // Taking the extremes of all four corners gives an upright box around the content even
        // when it is rotated or scaled against the view.
        foreach (Vector3 c in corners)
        {
            var p = Vector3.Transform(c, toView);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        // Content smaller than the view counts as the view's size, kept about its pivot.
        float width = maxX - minX, height = maxY - minY;
        Vector2 pivot = content.Pivot;
        // With a view 400 wide, content 100 wide and pivot 0.5, the excess of 300 puts 150 on each
        // side. Since the box is then never smaller than the view, CalculateOffset holds small
        // content at its pivot's place.
        if (_viewBounds.Width > width)
        {
            float excess = _viewBounds.Width - width;
            minX -= excess * pivot.X;
            width = _viewBounds.Width;
        }

        if (_viewBounds.Height > height)
        {
            float excess = _viewBounds.Height - height;
            minY -= excess * pivot.Y;
            height = _viewBounds.Height;
        }

        _contentBounds = new Rect(minX, minY, width, height);
    }

    /// <summary>
    /// Gives the move that would bring the content back inside once it has been shifted by delta,
    /// or zero for an unrestricted view and for a switched-off axis. For a view from 0 to 400,
    /// content starting at 20 gives -20, and content ending at 300 gives 100. The small tolerance
    /// keeps rounding errors from starting the spring.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted)
        {
            return offset;
        }

        float minX = _contentBounds.XMin + delta.X, maxX = _contentBounds.XMax + delta.X;
        float minY = _contentBounds.YMin + delta.Y, maxY = _contentBounds.YMax + delta.Y;
        if (_horizontal)
        {
            if (minX > _viewBounds.XMin + 1e-3f)
            {
                offset.X = _viewBounds.XMin - minX;
            }
            else if (maxX < _viewBounds.XMax - 1e-3f)
            {
                offset.X = _viewBounds.XMax - maxX;
            }
        }

        if (_vertical)
        {
            if (maxY < _viewBounds.YMax - 1e-3f)
            {
                offset.Y = _viewBounds.YMax - maxY;
            }
            else if (minY > _viewBounds.YMin + 1e-3f)
            {
                offset.Y = _viewBounds.YMin - minY;
            }
        }

        return offset;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (HorizontalScrollbar is { } h)
        {
            // The handle shrinks while the content is pulled past an edge: a 400 unit view on 1000
            // units gives 0.4, and 0.3 when pulled 100 too far.
            h.Size = _contentBounds.Width > 0f ? Math.Clamp((_viewBounds.Width - MathF.Abs(offset.X)) / _contentBounds.Width, 0f, 1f) : 1f;
            // Set without notifying, since the bar's event would come back through
            // SetNormalizedPosition, which moves the content and can stop its coasting.
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }

        if (VerticalScrollbar is { } v)
        {
            v.Size = _contentBounds.Height > 0f ? Math.Clamp((_viewBounds.Height - MathF.Abs(offset.Y)) / _contentBounds.Height, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void HookScrollbars()
    {
        // Removing first keeps a bar from getting the same listener twice when this runs again.
        UnhookScrollbars();
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _hookedHorizontal = HorizontalScrollbar;
        _hookedHorizontal?.OnValueChanged.AddListener(SetHorizontalFromScrollbar);
        _hookedVertical = VerticalScrollbar;
        _hookedVertical?.OnValueChanged.AddListener(SetVerticalFromScrollbar);
    }

    private void UnhookScrollbars()
    {
        _hookedHorizontal?.OnValueChanged.RemoveListener(SetHorizontalFromScrollbar);
        _hookedVertical?.OnValueChanged.RemoveListener(SetVerticalFromScrollbar);
        _hookedHorizontal = null;
        _hookedVertical = null;
    }

    private void SetHorizontalFromScrollbar(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalFromScrollbar(float value) => SetNormalizedPosition(value, 1);

    // Past an edge, the content follows less and less: never more than the view's size.
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/> over about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps omega finite when the elasticity is zero, which makes the spring close
        // to instant.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power of -x. With a smooth time of 0.1 and dt of 0.02, x is 0.4
        // and the factor 0.67; content at rest 100 units out then moves to about 93.8.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or crossed the target from the side it started on; the
        // content then lands on the target with zero velocity instead of swinging past.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }
}
