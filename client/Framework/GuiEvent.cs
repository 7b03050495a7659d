using System.Numerics;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.Client.Framework;

/// <summary>
/// Turns the pointer events of any UI object into framework actions: enter, leave, down, up, click, long
/// press, drag start, drag, drag end, drop and scroll. A drag belongs to the object when its direction fits
/// <see cref="dragType"/> within <see cref="dragAngle"/>; one object owns the current drag. Three relays pass
/// drags on (a scroll list gives its items' drags to its scroll view). Nothing fires while a button or toggle
/// on the object is not interactable.
/// </summary>
public class GuiEvent : MonoObject, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>Seconds between two long-press events while the pointer is held.</summary>
    public float pressInter;
    public SceneObject? dragCursor;
    public DragType dragType = DragType.None;

    /// <summary>Degrees: the largest angle between a drag and the allowed axis.</summary>
    public float dragAngle = 70f;

    /// <summary>Whether a click that ends a drag still fires <see cref="onClick"/>.</summary>
    public bool dragAndClick = true;

    [SceneData]
    private GuiAction<GuiEvent> _onEnter = new();

    [SceneData]
    private GuiAction<GuiEvent> _onLeave = new();

    [SceneData]
    private GuiAction<GuiEvent> _onDown = new();

    [SceneData]
    private GuiAction<GuiEvent> _onUp = new();

    [SceneData]
    private GuiAction<GuiEvent> _onClick = new();

    [SceneData]
    private GuiAction<GuiEvent> _onPress = new();

    [SceneData]
    private GuiAction<GuiEvent> _onDragSet = new();

    [SceneData]
    private GuiAction<GuiEvent> _onDragEnd = new();

    [SceneData]
    private GuiAction<GuiEvent> _onDrag = new();

    [SceneData]
    private GuiAction<GuiEvent> _onDrop = new();

    [SceneData]
    private GuiAction<GuiEvent> _onScroll = new();

    private bool _isPointerDown;
    private float _pointerPressTime;
    private Vector2 _dragSetPt;
    private bool _isDragSet;

    /// <summary>The kinds of pointer event, as <see cref="eventType"/> reports them.</summary>
    public enum Event
    {
        Enter = 0,
        Leave = 1,
        Down = 2,
        Up = 3,
        Click = 4,
        Press = 5,
        DragSet = 6,
        Drag = 7,
        DragEnd = 8,
        Drop = 9,
        Scroll = 10,
    }

    /// <summary>Which drags belong to the object.</summary>
    public enum DragType
    {
        None = 0,
        X = 1,
        Y = 2,
        All = 3,
    }

    public GuiAction<GuiEvent> onEnter { get => _onEnter; set => _onEnter = value; }

    public GuiAction<GuiEvent> onLeave { get => _onLeave; set => _onLeave = value; }

    public GuiAction<GuiEvent> onDown { get => _onDown; set => _onDown = value; }

    public GuiAction<GuiEvent> onUp { get => _onUp; set => _onUp = value; }

    public GuiAction<GuiEvent> onClick { get => _onClick; set => _onClick = value; }

    public GuiAction<GuiEvent> onPress { get => _onPress; set => _onPress = value; }

    public GuiAction<GuiEvent> onDragSet { get => _onDragSet; set => _onDragSet = value; }

    public GuiAction<GuiEvent> onDragEnd { get => _onDragEnd; set => _onDragEnd = value; }

    public GuiAction<GuiEvent> onDrag { get => _onDrag; set => _onDrag = value; }

    public GuiAction<GuiEvent> onDrop { get => _onDrop; set => _onDrop = value; }

    public GuiAction<GuiEvent> onScroll { get => _onScroll; set => _onScroll = value; }

    /// <summary>Relays of the drag start, drag and drag end, called before this object's own handling.</summary>
    public Action<GuiEvent, PointerEventData>? onEventDragSet { get; set; }

    public Action<GuiEvent, PointerEventData>? onEventDrag { get; set; }

    public Action<GuiEvent, PointerEventData>? onEventDragEnd { get; set; }

    /// <summary>The kind of the event being fired.</summary>
    public Event eventType { get; set; } = Event.Enter;

    /// <summary>The data of the last event.</summary>
    public BaseEventData? eventData { get; set; }

    public PointerEventData? pointerEventData => eventData as PointerEventData;

    public bool isDragObject => ReferenceEquals(DragOwner.Current, this);

    /// <summary>False while a button or toggle on the same object is not interactable.</summary>
    public bool interactable =>
        !(GetComponent<Button>() is { Interactable: false } || GetComponent<Toggle>() is { Interactable: false });

    private static DragOwnerSlot DragOwner => PlatformRuntime.State.Slot<DragOwnerSlot>();

    public void InvokeEvent(GuiAction<GuiEvent> action_, Event eventType_, BaseEventData? eventData_)
    {
        ArgumentNullException.ThrowIfNull(action_);
        eventData = eventData_;
        eventType = eventType_;
        action_.Invoke(this);
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(_onEnter, Event.Enter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Fire(_onLeave, Event.Leave, eventData);

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!interactable)
        {
            return;
        }

        _isPointerDown = true;
        _isDragSet = false;
        _dragSetPt = eventData.Position;

        // The first long press counts from this press, not from the one before.
        _pointerPressTime = KyTime.realtimeSinceStartup;
        InvokeEvent(_onDown, Event.Down, eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }

        _isPointerDown = false;
        InvokeEvent(_onUp, Event.Up, eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable && (dragAndClick || !_isDragSet))
        {
            InvokeEvent(_onClick, Event.Click, eventData);
        }
    }

    public void OnDrop(PointerEventData eventData)
    {
        if (interactable && DragOwner.Current is not null)
        {
            InvokeEvent(_onDrop, Event.Drop, eventData);
        }
    }

    /// <summary>Scrolls this object's handlers; with none, the scroll goes on to the nearest scroll handler above (a list around the item).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!interactable)
        {
            return;
        }

        if (HasHandlers(_onScroll))
        {
            InvokeEvent(_onScroll, Event.Scroll, eventData);
        }
        else if (Transform.Parent is { } parent)
        {
            ExecuteEvents.ExecuteHierarchy(parent.SceneObject, eventData, ExecuteEvents.Scroll);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!interactable)
        {
            return;
        }

        _isDragSet = true;
        if (Claims(eventData.Position - _dragSetPt))
        {
            DragOwner.Current = this;
        }

        onEventDragSet?.Invoke(this, eventData);
        if (DragOwner.Current is null)
        {
            return;
        }

        if (dragCursor.IsAlive())
        {
            dragCursor.SetActive(true);
            MoveCursor();
        }

        InvokeEvent(_onDragSet, Event.DragSet, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }

        onEventDrag?.Invoke(this, eventData);
        if (DragOwner.Current is null)
        {
            return;
        }

        MoveCursor();
        InvokeEvent(_onDrag, Event.Drag, eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }

        onEventDragEnd?.Invoke(this, eventData);
        if (DragOwner.Current is null)
        {
            return;
        }

        if (dragCursor.IsAlive())
        {
            dragCursor.SetActive(false);
        }

        InvokeEvent(_onDragEnd, Event.DragEnd, eventData);
        DragOwner.Current = null;
    }

    /// <summary>The angle in degrees between a drag and an axis, from the drag's absolute components (0 to 90).</summary>
    public static float DragAngleOf(Vector2 drag_, Vector2 axis_)
    {
        var d = new Vector2(MathF.Abs(drag_.X), MathF.Abs(drag_.Y));
        float s = MathF.Sqrt(d.LengthSquared() * axis_.LengthSquared());
        return s < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(d, axis_) / s, -1f, 1f)) * 57.29578f;
    }

    protected override void Update()
    {
        // A long press fires at most once a frame while held, every pressInter seconds.
        if (_isPointerDown && interactable && KyTime.realtimeSinceStartup - _pointerPressTime >= pressInter)
        {
            InvokeEvent(_onPress, Event.Press, eventData);
            _pointerPressTime = KyTime.realtimeSinceStartup;
        }

        base.Update();
    }

    protected override void OnDisable()
    {
        // A press or a drag that ends while the object is gone would otherwise never end.
        _isPointerDown = false;
        ReleaseDrag();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        ReleaseDrag();
        base.OnDestroy();
    }

    private void Fire(GuiAction<GuiEvent> action, Event kind, PointerEventData data)
    {
        if (interactable)
        {
            InvokeEvent(action, kind, data);
        }
    }

    private bool Claims(Vector2 drag) => dragType switch
    {
        DragType.All => true,
        DragType.X => DragAngleOf(drag, Vector2.UnitX) <= dragAngle,
        DragType.Y => DragAngleOf(drag, Vector2.UnitY) <= dragAngle,
        _ => false,
    };

    /// <summary>The cursor follows the pointer in the local space of the nearest canvas, the same way on the first drag frame and after.</summary>
    private void MoveCursor()
    {
        if (!dragCursor.IsAlive() || dragCursor.Transform is not RectTransform cursor || GetComponentInParent<Canvas>() is not { } canvas
            || canvas.RectTransform is not { } space)
        {
            return;
        }

        if (space.ScreenPointToLocalPoint(Input.MousePosition, canvas.RootCanvas.EventCamera, out Vector2 local))
        {
            cursor.AnchoredPosition = local;
        }
    }

    private void ReleaseDrag()
    {
        if (ReferenceEquals(DragOwner.Current, this))
        {
            DragOwner.Current = null;
        }
    }

    private static bool HasHandlers(GuiAction<GuiEvent> action) => action.trigger is { } t && (t.entryList.Count > 0 || t.HasHandlers);

    private sealed class DragOwnerSlot
    {
        public GuiEvent? Current { get; set; }
    }
}
