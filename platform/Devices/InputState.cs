using System.Numerics;

namespace Platform.Devices;

/// <summary>
/// What the devices report for one frame: held buttons and keys, the pointer, the wheel turned since the
/// last frame, characters typed and the fingers down. An <see cref="IInputSource"/> fills it; the
/// <see cref="Input"/> facade compares it with the previous frame's to tell presses from releases.
/// </summary>
public sealed class InputState
{
    /// <summary>Mouse buttons 0 (left), 1 (right) and 2 (middle).</summary>
    public const int ButtonCount = 3;

    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly HashSet<KeyCode> _keys = [];
    private readonly List<Touch> _touches = [];

    /// <summary>The pointer in screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer is over the window (a mouse may leave it).</summary>
    public bool PointerPresent { get; set; } = true;

    /// <summary>Wheel movement since the last frame, about 0.1 a notch; y is the usual wheel.</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Characters typed since the last frame, in order.</summary>
    public string Typed { get; set; } = string.Empty;

    /// <summary>Keys the system repeated this frame while held (typing auto-repeat).</summary>
    public HashSet<KeyCode> Repeated { get; } = [];

    public IReadOnlySet<KeyCode> Keys => _keys;

    public IReadOnlyList<Touch> Touches => _touches;

    public bool Button(int button) => (uint)button < ButtonCount && _buttons[button];

    public void SetButton(int button, bool held)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(button, ButtonCount);
        _buttons[button] = held;
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (held)
        {
            _keys.Add(key);
        }
        else
        {
            _keys.Remove(key);
        }
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Copies <paramref name="other"/> into this state.</summary>
    public void CopyFrom(InputState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other._buttons.CopyTo(_buttons, 0);
        _keys.Clear();
        _keys.UnionWith(other._keys);
        Repeated.Clear();
        Repeated.UnionWith(other.Repeated);
        _touches.Clear();
        _touches.AddRange(other._touches);
        PointerPosition = other.PointerPosition;
        PointerPresent = other.PointerPresent;
        Wheel = other.Wheel;
        Typed = other.Typed;
    }

    /// <summary>Clears what belongs to one frame only: the wheel, typed text and repeats.</summary>
    public void ClearFrameEvents()
    {
        Wheel = Vector2.Zero;
        Typed = string.Empty;
        Repeated.Clear();
    }
}
