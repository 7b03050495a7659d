using System.Numerics;
using Platform.Runtime;

namespace Platform.Devices;

/// <summary>
/// The devices as one frame sees them: read once at the frame's start from <see cref="Source"/> (the
/// window's devices, or a script). Positions are in screen pixels with the origin at the bottom left
/// and y up. Held, down (pressed this frame) and up (released this frame) come from comparing this
/// frame's state with the last one's.
/// </summary>
public static class Input
{
    /// <summary>Mouse buttons are 0 left, 1 right and 2 middle.</summary>
    public const int LeftButton = 0;

    public const int RightButton = 1;

    public const int MiddleButton = 2;

    private static InputSlot State => PlatformRuntime.State.Slot<InputSlot>();

    /// <summary>Where each frame's state comes from; none reads as nothing held.</summary>
    public static IInputSource? Source
    {
        get => State.Source;
        set => State.Source = value;
    }

    /// <summary>
    /// On a desktop with no real touches, holding this key while the left button is down makes two
    /// fingers: one at the pointer, one mirrored about where the button went down, so pinches and
    /// two-finger turns can be tried with a mouse. <see cref="KeyCode.None"/> switches it off.
    /// </summary>
    public static KeyCode PinchSimulationKey
    {
        get => State.PinchKey;
        set => State.PinchKey = value;
    }

    public static Vector2 MousePosition => State.Current.PointerPosition;

    /// <summary>The pointer's movement since the last frame.</summary>
    public static Vector2 MouseDelta => State.Current.PointerPosition - State.Previous.PointerPosition;

    public static bool MousePresent => State.Current.PointerPresent;

    /// <summary>The wheel turned this frame, about 0.1 a notch (y is the usual wheel).</summary>
    public static Vector2 MouseScrollDelta => State.Current.Wheel;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => State.Current.Typed;

    public static bool AnyKey => State.Current.Keys.Count > 0 || State.Current.Button(0) || State.Current.Button(1) || State.Current.Button(2);

    public static int TouchCount => State.Touches.Count;

    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary>The system clipboard (a process-local one when the source has none).</summary>
    public static string Clipboard
    {
        get => State.Source?.Clipboard ?? State.LocalClipboard;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (State.Source is { } source)
            {
                source.Clipboard = value;
            }
            else
            {
                State.LocalClipboard = value;
            }
        }
    }

    public static Touch GetTouch(int index) => State.Touches[index];

    public static bool GetMouseButton(int button) => State.Current.Button(button);

    public static bool GetMouseButtonDown(int button) => State.Current.Button(button) && !State.Previous.Button(button);

    public static bool GetMouseButtonUp(int button) => !State.Current.Button(button) && State.Previous.Button(button);

    public static bool GetKey(KeyCode key) => State.Current.Keys.Contains(key);

    public static bool GetKeyDown(KeyCode key) => State.Current.Keys.Contains(key) && !State.Previous.Keys.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !State.Current.Keys.Contains(key) && State.Previous.Keys.Contains(key);

    /// <summary>Pressed this frame, or repeated by the system while held (for typing and caret keys).</summary>
    public static bool GetKeyRepeat(KeyCode key) => GetKeyDown(key) || State.Current.Repeated.Contains(key);

    /// <summary>The named axis the framework reads: "Mouse ScrollWheel" (the wheel's y), "Mouse X" and "Mouse Y" (pointer movement).</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse ScrollWheel" => State.Current.Wheel.Y,
        "Mouse X" => MouseDelta.X,
        "Mouse Y" => MouseDelta.Y,
        _ => throw new ArgumentException($"unknown input axis '{name}'", nameof(name)),
    };

    /// <summary>Reads the source for a new frame (the frame loop calls it first thing).</summary>
    internal static void Poll()
    {
        InputSlot s = State;
        s.Previous.CopyFrom(s.Current);
        s.Current.ClearFrameEvents();
        s.Source?.Poll(s.Current);
        s.Touches.Clear();
        if (s.Current.Touches.Count > 0)
        {
            s.Touches.AddRange(s.Current.Touches);
            s.Pinch.Reset();
        }
        else
        {
            s.Pinch.Simulate(s.Current, s.PinchKey, s.Touches);
        }
    }

    private sealed class InputSlot
    {
        public IInputSource? Source { get; set; }

        public InputState Current { get; } = new();

        public InputState Previous { get; } = new();

        public List<Touch> Touches { get; } = [];

        public PinchSimulation Pinch { get; } = new();

        public KeyCode PinchKey { get; set; } = Application.IsDesktop ? KeyCode.LeftControl : KeyCode.None;

        public string LocalClipboard { get; set; } = string.Empty;
    }
}
