using System.Numerics;
using Platform.Devices;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.EventSystems;

/// <summary>
/// Turns the frame's pointers into events on the objects under them. Each frame, for the mouse (left,
/// right and middle button) or else every touch: hit-test through the enabled casters, send exit and
/// enter as the pointer moves between objects, down and up at presses and releases, a click when the
/// release lands on the object that took the press, and begin drag, drag, end drag and drop once the
/// pointer moved past the drag threshold. A drag taken by another object than the pressed one releases
/// the press at once, without a click. The wheel scrolls the nearest scroll handler under the pointer;
/// the selected object gets its per-frame update and submit (Return) or cancel (Escape).
/// The most recently enabled event system is the current one; only it sends events.
/// </summary>
public sealed partial class EventSystem : Behaviour
{
    /// <summary>Seconds within which a second click on the same object counts as a double click.</summary>
    public const float MultiClickSeconds = 0.3f;

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<RaycastResult> _results = [];
    private readonly List<int> _ended = [];
    private BaseEventData? _baseData;
    private int? _dragThreshold;
    private bool _selecting;

    /// <summary>The event system that sends events, or none.</summary>
    public static EventSystem? Current
    {
        get
        {
            List<EventSystem> all = Systems;
            return all.Count > 0 ? all[^1] : null;
        }
    }

    /// <summary>Pixels a press moves before a drag starts; the application's setting unless set here.</summary>
    public int PixelDragThreshold
    {
        get => _dragThreshold ?? Application.DragThreshold;
        set => _dragThreshold = Math.Max(0, value);
    }

    /// <summary>Whether the selected object gets submit and cancel from the keyboard.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    public SceneObject? CurrentSelectedObject { get; private set; }

    /// <summary>Whether a selection change is being sent now.</summary>
    public bool AlreadySelecting => _selecting;

    private static List<EventSystem> Systems => PlatformRuntime.State.Slot<EventSystemList>().Systems;

    /// <summary>Whether the pointer (the left mouse button by default, or a finger id) is over an object a caster hits.</summary>
    public bool IsPointerOverUI(int pointerId = PointerEventData.MouseLeftId) =>
        _pointers.TryGetValue(pointerId, out PointerEventData? data) && data.PointerEnter is { IsDestroyed: false };

    /// <summary>The innermost object the pointer is in, or none.</summary>
    public SceneObject? GetHovered(int pointerId = PointerEventData.MouseLeftId) =>
        _pointers.TryGetValue(pointerId, out PointerEventData? data) && data.PointerEnter is { IsDestroyed: false } o ? o : null;

    /// <summary>Every pointer the event system tracks now.</summary>
    public IEnumerable<PointerEventData> Pointers => _pointers.Values;

    /// <summary>The tracked state of a pointer, or none when it is not known.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Makes <paramref name="selected"/> the selected object: deselect goes to the old one, select to the new one.</summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting || selected == CurrentSelectedObject)
        {
            return;
        }

        _selecting = true;
        try
        {
            eventData ??= BaseData();
            ExecuteEvents.Execute(CurrentSelectedObject, eventData, ExecuteEvents.Deselect);
            CurrentSelectedObject = selected;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Everything every enabled caster hits under <paramref name="eventData"/>'s position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (BaseRaycaster caster in BaseRaycaster.Registered.ToArray())
        {
            if (caster.IsActiveAndEnabled && !caster.IsDestroyed)
            {
                caster.Raycast(eventData, results);
            }
        }

        results.Sort(RaycastComparer.Instance);
    }

    /// <summary>Sends this frame's events (the frame loop calls it after reading input).</summary>
    internal static void ProcessFrame()
    {
        if (Current is { IsDestroyed: false } system)
        {
            system.Process();
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Systems.Remove(this);
        Systems.Add(this);
    }

    protected internal override void OnDisable()
    {
        Systems.Remove(this);
        ReleaseAll();
        base.OnDisable();
    }

    private BaseEventData BaseData()
    {
        _baseData ??= new BaseEventData(this);
        _baseData.Reset();
        return _baseData;
    }

    private void Process()
    {
        if (CurrentSelectedObject is { IsDestroyed: true })
        {
            CurrentSelectedObject = null;
        }

        if (CurrentSelectedObject is not null)
        {
            ExecuteEvents.Execute(CurrentSelectedObject, BaseData(), ExecuteEvents.UpdateSelected);
            if (SendNavigationEvents)
            {
                if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
                {
                    ExecuteEvents.Execute(CurrentSelectedObject, BaseData(), ExecuteEvents.Submit);
                }

                if (Input.GetKeyDown(KeyCode.Escape))
                {
                    ExecuteEvents.Execute(CurrentSelectedObject, BaseData(), ExecuteEvents.Cancel);
                }
            }
        }

        if (Input.TouchCount > 0)
        {
            ProcessTouches();
        }
        else
        {
            ProcessMouse();
        }
    }

    private void ProcessTouches()
    {
        // The mouse's pointers leave when fingers take over.
        ReleaseMouse();
        foreach (Touch touch in Input.Touches)
        {
            PointerEventData data = Pointer(touch.FingerId, out bool created);
            data.Button = PointerButton.Left;
            data.Delta = created || touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.ScrollDelta = Vector2.Zero;
            Cast(data);

            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (touch.Phase == TouchPhase.Canceled)
            {
                data.EligibleForClick = false;
            }

            ProcessPress(data, pressed, released, hover: true);
            if (!released)
            {
                ProcessDrag(data);
            }
            else
            {
                HandleEnterExit(data, null);
                _pointers.Remove(touch.FingerId);
            }
        }

        // Fingers that vanished without an end are released where they were.
        _ended.Clear();
        foreach (int id in _pointers.Keys)
        {
            if (id >= 0 && !Input.Touches.Any(t => t.FingerId == id))
            {
                _ended.Add(id);
            }
        }

        foreach (int id in _ended)
        {
            Release(_pointers[id], click: false);
            _pointers.Remove(id);
        }
    }

    private void ProcessMouse()
    {
        ReleaseTouches();
        PointerEventData left = Pointer(PointerEventData.MouseLeftId, out bool created);
        Vector2 position = Input.MousePresent ? Input.MousePosition : new Vector2(float.NaN);
        left.Delta = created || float.IsNaN(left.Position.X) || float.IsNaN(position.X) ? Vector2.Zero : position - left.Position;
        left.Position = position;
        left.ScrollDelta = Input.MouseScrollDelta;
        left.Button = PointerButton.Left;
        if (Input.MousePresent)
        {
            Cast(left);
        }
        else
        {
            left.PointerCurrentRaycast = default;
        }

        // The right and middle buttons share the left one's position and hit.
        for (int button = 0; button < InputState.ButtonCount; button++)
        {
            PointerEventData data = button == 0 ? left : Pointer(-1 - button, out _);
            if (button != 0)
            {
                data.Position = left.Position;
                data.Delta = left.Delta;
                data.ScrollDelta = Vector2.Zero;
                data.Button = (PointerButton)button;
                data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            }

            ProcessPress(data, Input.GetMouseButtonDown(button), Input.GetMouseButtonUp(button), hover: false);
            ProcessDrag(data);
        }

        HandleEnterExit(left, left.PointerCurrentRaycast.SceneObject);
        if (left.ScrollDelta != Vector2.Zero && left.PointerCurrentRaycast.SceneObject is { } over)
        {
            ExecuteEvents.ExecuteHierarchy(over, left, ExecuteEvents.Scroll);
        }
    }

    private void Cast(PointerEventData data)
    {
        RaycastAll(data, _results);
        RaycastResult first = default;
        foreach (RaycastResult r in _results)
        {
            if (r.IsValid)
            {
                first = r;
                break;
            }
        }

        data.PointerCurrentRaycast = first;
        _results.Clear();
    }

    private PointerEventData Pointer(int id, out bool created)
    {
        created = !_pointers.TryGetValue(id, out PointerEventData? data);
        if (data is null)
        {
            data = new PointerEventData(this) { PointerId = id };
            _pointers[id] = data;
        }

        data.Reset();
        return data;
    }

    private void ProcessPress(PointerEventData data, bool pressed, bool released, bool hover)
    {
        SceneObject? over = data.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;

            if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != CurrentSelectedObject)
            {
                SetSelectedObject(null, data);
            }

            if (hover && data.PointerEnter != over)
            {
                HandleEnterExit(data, over);
            }

            SceneObject? press = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDown)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = Time.RealtimeSinceStartup;
            data.ClickCount = press is not null && press == data.LastPress && now - data.ClickTime < MultiClickSeconds ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            data.PointerPress = press;
            data.RawPointerPress = over;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.PointerDrag is not null)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
            }
        }

        if (released)
        {
            Release(data, click: true);
        }
    }

    private static void Release(PointerEventData data, bool click)
    {
        SceneObject? over = data.PointerCurrentRaycast.SceneObject;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        if (click && data.EligibleForClick && data.PointerPress is not null
            && ExecuteEvents.GetEventHandler<IPointerClickHandler>(over) == data.PointerPress)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        }

        if (click && data.Dragging && data.PointerDrag is not null)
        {
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.Drop);
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.Dragging && data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        }

        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.Dragging && (!data.UseDragThreshold
            || Vector2.DistanceSquared(data.PressPosition, data.Position) >= (float)PixelDragThreshold * PixelDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }

        if (!data.Dragging)
        {
            return;
        }

        // A drag taken by another object cancels the press: up at once, and no click.
        if (data.PointerPress != data.PointerDrag && data.PointerPress is not null)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
        }
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it entered, stopping at the parent both share.</summary>
    private static void HandleEnterExit(PointerEventData data, SceneObject? entered)
    {
        if (data.PointerEnter is { IsDestroyed: true })
        {
            data.PointerEnter = null;
        }

        if (entered is null || data.PointerEnter is null)
        {
            foreach (SceneObject o in data.Hovered.ToArray())
            {
                ExecuteEvents.Execute(o, data, ExecuteEvents.PointerExit);
            }

            data.Hovered.Clear();
            if (entered is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == entered)
        {
            return;
        }

        SceneObject? common = CommonRoot(data.PointerEnter, entered);
        for (Transform? t = data.PointerEnter?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExit);
            data.Hovered.Remove(t.SceneObject);
        }

        data.Hovered.RemoveAll(o => o.IsDestroyed);
        data.PointerEnter = entered;
        for (Transform? t = entered.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnter);
            if (!data.Hovered.Contains(t.SceneObject))
            {
                data.Hovered.Add(t.SceneObject);
            }
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (Transform? ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (Transform? tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ta == tb)
                {
                    return ta.SceneObject;
                }
            }
        }

        return null;
    }

    private void ReleaseMouse()
    {
        for (int id = PointerEventData.MouseMiddleId; id <= PointerEventData.MouseLeftId; id++)
        {
            if (_pointers.Remove(id, out PointerEventData? data))
            {
                Release(data, click: false);
                HandleEnterExit(data, null);
            }
        }
    }

    private void ReleaseTouches()
    {
        foreach (int id in _pointers.Keys.Where(k => k >= 0).ToArray())
        {
            Release(_pointers[id], click: false);
            HandleEnterExit(_pointers[id], null);
            _pointers.Remove(id);
        }
    }

    private void ReleaseAll()
    {
        foreach (PointerEventData data in _pointers.Values.ToArray())
        {
            Release(data, click: false);
            HandleEnterExit(data, null);
        }

        _pointers.Clear();
    }

    private sealed class EventSystemList
    {
        public List<EventSystem> Systems { get; } = [];
    }
}
