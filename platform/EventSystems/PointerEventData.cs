using System.Numerics;
using Platform.Scenes;

namespace Platform.EventSystems;

/// <summary>Which mouse button a pointer event is about (touches are the left button).</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// One pointer's state as the event system tracks it from frame to frame: where it is and was, what it
/// pressed, drags and hovers, and what lies under it. Positions are screen pixels, origin bottom left.
/// </summary>
public class PointerEventData : BaseEventData
{
    /// <summary>The mouse buttons' pointer ids; touches use their finger ids.</summary>
    public const int MouseLeftId = -1;

    public const int MouseRightId = -2;

    public const int MouseMiddleId = -3;

    private SceneObject? _pointerPress;

    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    public int PointerId { get; set; } = MouseLeftId;

    public PointerButton Button { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>Clicks in a row on the same object (a double click is 2).</summary>
    public int ClickCount { get; set; }

    /// <summary>Real seconds since start-up of the last click.</summary>
    public float ClickTime { get; set; }

    /// <summary>What is under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>What was under the pointer when it was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object that took the press (its down handler, or its click handler when it has no down handler).</summary>
    public SceneObject? PointerPress
    {
        get => _pointerPress;
        set
        {
            if (_pointerPress != value)
            {
                LastPress = _pointerPress;
                _pointerPress = value;
            }
        }
    }

    /// <summary>The object that had the press before the current one.</summary>
    public SceneObject? LastPress { get; private set; }

    /// <summary>The object actually under the pointer at the press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that takes the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is in (the one that got the last enter event).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The objects that got an enter and no exit yet, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = [];

    /// <summary>Whether releasing now still counts as a click on <see cref="PointerPress"/>.</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Whether the drag waits for the threshold; a handler of potential drags may switch it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} (press {PointerPress?.Name ?? "-"}, drag {PointerDrag?.Name ?? "-"}, enter {PointerEnter?.Name ?? "-"}, over {PointerCurrentRaycast})";
}
