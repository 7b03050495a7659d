using System.Numerics;
using Ky.Engine.Frame;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// Turns touches or the mouse into five gesture callbacks (down, up, move, zoom, roll). With fingers on
/// the screen the touch rules run (one finger drags; a second finger ends the drag and, on the first joint
/// move, starts a horizontal zoom or a vertical roll), otherwise the mouse rules (left drags, right rolls,
/// middle moves, the wheel zooms). While the pointer is over UI and <see cref="ignoreGUI"/> is off, only
/// releases are taken, so a gesture that ends over a button still ends.
/// </summary>
public class KyTouch : MonoObject
{
    private const float MinChange = 9.9999994e-11f;

    public float moveFactor = 1f;
    public float rollFactor = 1f;
    public float zoomFactor = 1f;

    /// <summary>When false, gestures do not start or move while the pointer is over a UI object.</summary>
    public bool ignoreGUI;

    private readonly TouchData[] _touchs = [new(), new(), new()];
    private TouchData? _touchL;
    private TouchData? _touchR;
    private TouchST _touchST = TouchST.None;

    /// <summary>The gesture state of the touch rules.</summary>
    public enum TouchST
    {
        None = 0,
        Down = 1,
        Move = 2,
        Hold = 3,
        Zoom = 4,
        Roll = 5,
    }

    public static Action<EventData>? onDown
    {
        get => Callbacks.Down;
        set => Callbacks.Down = value;
    }

    public static Action<EventData>? onUp
    {
        get => Callbacks.Up;
        set => Callbacks.Up = value;
    }

    public static Action<EventData>? onMove
    {
        get => Callbacks.Move;
        set => Callbacks.Move = value;
    }

    public static Action<EventData>? onZoom
    {
        get => Callbacks.Zoom;
        set => Callbacks.Zoom = value;
    }

    public static Action<EventData>? onRoll
    {
        get => Callbacks.Roll;
        set => Callbacks.Roll = value;
    }

    /// <summary>The component registered last by its creation hook.</summary>
    public static KyTouch? instance
    {
        get => Callbacks.Instance;
        private set => Callbacks.Instance = value;
    }

    public TouchST touchState => _touchST;

    private static TouchSlot Callbacks => PlatformRuntime.State.Slot<TouchSlot>();

    public static KyTouch Init(SceneObject go_)
    {
        ArgumentNullException.ThrowIfNull(go_);
        return go_.AddComponent<KyTouch>();
    }

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void Update()
    {
        bool releasesOnly = !ignoreGUI && EventSystem.Current is { } events && events.IsPointerOverUI();
        if (Input.TouchCount > 0)
        {
            TouchUpdate(releasesOnly);
        }
        else
        {
            MouseUpdate(releasesOnly);
        }

        base.Update();
    }

    private void TouchUpdate(bool releasesOnly)
    {
        TouchData a = _touchs[0], b = _touchs[1];
        for (int i = 0; i < Math.Min(3, Input.TouchCount); i++)
        {
            Touch touch = Input.GetTouch(i);
            TouchData record = _touchs[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began when !releasesOnly:
                    record.startPos = record.lastPos = record.currPos = touch.Position;
                    record.phase = TouchPhase.Began;
                    break;
                case TouchPhase.Moved when !releasesOnly:
                    record.lastPos = record.currPos;
                    record.currPos = touch.Position;
                    record.phase = TouchPhase.Moved;
                    break;
                case TouchPhase.Stationary when !releasesOnly:
                    // A resting finger has no change: the next zoom or roll step is zero, not the last one again.
                    record.lastPos = record.currPos;
                    record.phase = TouchPhase.Stationary;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    record.phase = TouchPhase.Ended;
                    break;
                default:
                    break;
            }
        }

        if (a.phase != TouchPhase.Ended && b.phase == TouchPhase.Began && _touchST != TouchST.Hold)
        {
            _touchST = TouchST.Hold;
            onUp?.Invoke(a.Plain());
        }

        if (a.phase == TouchPhase.Moved && b.phase == TouchPhase.Moved && _touchST == TouchST.Hold)
        {
            Vector2 da = a.currPos - a.lastPos, db = b.currPos - b.lastPos;
            if (da.X != 0 && db.X != 0 && Math.Abs(da.Y / da.X) <= 1 && Math.Abs(db.Y / db.X) <= 1)
            {
                (_touchL, _touchR) = a.currPos.X <= b.currPos.X ? (a, b) : (b, a);
                _touchST = TouchST.Zoom;
            }

            if (da.Y != 0 && db.Y != 0 && Math.Abs(da.X / da.Y) <= 1 && Math.Abs(db.X / db.Y) <= 1)
            {
                (_touchL, _touchR) = a.currPos.Y <= b.currPos.Y ? (a, b) : (b, a);
                _touchST = TouchST.Roll;
            }
        }

        // Only a step in which a finger moved changes the distance; resting or lifted fingers add nothing.
        bool moved = a.phase == TouchPhase.Moved || b.phase == TouchPhase.Moved;
        if (moved && _touchST == TouchST.Zoom && _touchL is not null && _touchR is not null)
        {
            float change = Math.Abs(_touchL.currPos.X - _touchR.currPos.X) - Math.Abs(_touchL.lastPos.X - _touchR.lastPos.X);
            onZoom?.Invoke(new EventData { deltaZoom = zoomFactor * change });
        }
        else if (moved && _touchST == TouchST.Roll && _touchL is not null && _touchR is not null)
        {
            float change = Math.Abs(_touchL.currPos.Y - _touchR.currPos.Y) - Math.Abs(_touchL.lastPos.Y - _touchR.lastPos.Y);
            onRoll?.Invoke(new EventData { deltaRoll = rollFactor * change });
        }

        // A finger leaving ends a two-finger gesture, and a hold too (else it would stay stuck).
        if ((a.phase == TouchPhase.Ended || b.phase == TouchPhase.Ended) && _touchST is TouchST.Zoom or TouchST.Roll or TouchST.Hold)
        {
            _touchST = TouchST.None;
            return;
        }

        if (a.phase == TouchPhase.Began && _touchST == TouchST.None)
        {
            _touchST = TouchST.Down;
            onDown?.Invoke(a.Plain());
        }

        if (a.phase == TouchPhase.Ended && _touchST is TouchST.Down or TouchST.Move)
        {
            _touchST = TouchST.None;
            onUp?.Invoke(a.Plain());
        }

        if (a.phase == TouchPhase.Moved && _touchST is TouchST.Down or TouchST.Move)
        {
            _touchST = TouchST.Move;
            EventData move = a.Plain();
            move.deltaPos *= moveFactor;
            onMove?.Invoke(move);
        }
    }

    private void MouseUpdate(bool releasesOnly)
    {
        Vector2 mouse = Input.MousePosition;
        TouchData left = _touchs[0];
        bool leftHeld = Input.GetMouseButton(Input.LeftButton);
        if (leftHeld && left.phase == TouchPhase.Ended && !releasesOnly)
        {
            left.startPos = left.lastPos = left.currPos = mouse;
            left.phase = TouchPhase.Moved;
            onDown?.Invoke(left.Plain());
        }
        else if (leftHeld && left.phase != TouchPhase.Ended && !releasesOnly)
        {
            left.lastPos = left.currPos;
            left.currPos = mouse;
            if ((left.currPos - left.lastPos).LengthSquared() >= MinChange)
            {
                EventData move = left.Plain();
                move.deltaPos *= moveFactor;
                onMove?.Invoke(move);
            }
        }
        else if (!leftHeld && left.phase != TouchPhase.Ended)
        {
            // A release is taken even over UI, so the gesture always ends.
            EventData up = left.Plain();
            up.deltaPos *= moveFactor;
            onUp?.Invoke(up);
            left.phase = TouchPhase.Ended;
        }

        DragButton(_touchs[1], Input.RightButton, mouse, releasesOnly, e =>
        {
            e.deltaRoll = e.deltaPos.Y * rollFactor;
            e.deltaPos *= moveFactor;
            e.buttonIndex = 1;
            onRoll?.Invoke(e);
        });
        DragButton(_touchs[2], Input.MiddleButton, mouse, releasesOnly, e =>
        {
            e.deltaPos *= moveFactor;
            e.buttonIndex = 2;
            onMove?.Invoke(e);
        });

        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0 && !releasesOnly)
        {
            onZoom?.Invoke(new EventData { deltaZoom = wheel * zoomFactor, buttonIndex = 2 });
        }
    }

    private static void DragButton(TouchData record, int button, Vector2 mouse, bool releasesOnly, Action<EventData> moved)
    {
        if (!Input.GetMouseButton(button))
        {
            record.phase = TouchPhase.Ended;
        }
        else if (releasesOnly)
        {
            return;
        }
        else if (record.phase == TouchPhase.Ended)
        {
            record.startPos = record.lastPos = record.currPos = mouse;
            record.phase = TouchPhase.Moved;
        }
        else
        {
            record.lastPos = record.currPos;
            record.currPos = mouse;
            if ((record.currPos - record.lastPos).LengthSquared() >= MinChange)
            {
                moved(record.Plain());
            }
        }
    }

    /// <summary>One tracked pointer, in screen pixels.</summary>
    public class TouchData
    {
        public Vector2 startPos;
        public Vector2 lastPos;
        public Vector2 currPos;
        public TouchPhase phase = TouchPhase.Ended;

        /// <summary>The pointer's event: its positions and the change since the step before.</summary>
        public EventData Plain() => new() { currPos = currPos, lastPos = lastPos, startPos = startPos, deltaPos = currPos - lastPos };
    }

    /// <summary>What every gesture callback receives.</summary>
    public struct EventData
    {
        public Vector2 currPos;
        public Vector2 lastPos;
        public Vector2 startPos;
        public Vector2 deltaPos;
        public float deltaZoom;
        public float deltaRoll;
        public int buttonIndex;
    }

    private sealed class TouchSlot
    {
        public Action<EventData>? Down { get; set; }

        public Action<EventData>? Up { get; set; }

        public Action<EventData>? Move { get; set; }

        public Action<EventData>? Zoom { get; set; }

        public Action<EventData>? Roll { get; set; }

        public KyTouch? Instance { get; set; }
    }
}
