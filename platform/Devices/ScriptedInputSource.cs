/*
 * Input is queued through chainable calls and handed over whole when Poll runs. Pointer, buttons,
 * keys, wheel, typed text and repeats gather in one pending InputState. Fingers are kept apart as
 * records, because their phase and movement depend on what the last Poll reported. Calls made
 * between two Polls merge into one frame, so a button pressed and released without a Poll between
 * them is not seen as held.
 */
using System.Numerics;

namespace Platform.Devices;

/// <summary>
/// Input from a script instead of the devices, for tests and scripted runs: what is set before a frame
/// is what that frame reads. Buttons, keys and fingers stay held until released; the wheel and typed
/// text last one frame. Fingers get their phases from frame to frame like real ones.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputState _next = new();
    private readonly Dictionary<int, ScriptedFinger> _fingers = [];
    /// <summary>
    /// Finger ids in the order they went down, which is the order touches are reported in. It holds
    /// the same ids as the dictionary, so the two must change together.
    /// </summary>
    private readonly List<int> _order = [];

    public string Clipboard { get; set; } = string.Empty;

    public Vector2 PointerPosition => _next.PointerPosition;

    public ScriptedInputSource MoveTo(Vector2 position)
    {
        _next.PointerPosition = position;
        return this;
    }

    public ScriptedInputSource MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public ScriptedInputSource Press(int button = Input.LeftButton)
    {
        _next.SetButton(button, true);
        return this;
    }

    public ScriptedInputSource Release(int button = Input.LeftButton)
    {
        _next.SetButton(button, false);
        return this;
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> (0.1 each) for the next frame.</summary>
    public ScriptedInputSource Wheel(float notches)
    {
        // Calls add up: Wheel(1) and Wheel(2) before one Poll give about 0.3.
        _next.Wheel += new Vector2(0, notches * 0.1f);
        return this;
    }

    public ScriptedInputSource KeyDown(KeyCode key)
    {
        _next.SetKey(key, true);
        return this;
    }

    public ScriptedInputSource KeyUp(KeyCode key)
    {
        _next.SetKey(key, false);
        return this;
    }

    /// <summary>The key repeats this frame as a held key does after the system's delay.</summary>
    public ScriptedInputSource Repeat(KeyCode key)
    {
        _next.Repeated.Add(key);
        return this;
    }

    public ScriptedInputSource Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _next.Typed += text;
        return this;
    }

    public ScriptedInputSource TouchDown(int fingerId, Vector2 position)
    {
        if (!_fingers.ContainsKey(fingerId))
        {
            _order.Add(fingerId);
        }

        // A finger that is already down keeps its place in the order but begins anew here.
        _fingers[fingerId] = new ScriptedFinger(position, position, TouchPhase.Began, Fresh: true);
        return this;
    }

    public ScriptedInputSource TouchMove(int fingerId, Vector2 position)
    {
        ScriptedFinger f = Finger(fingerId);
        _fingers[fingerId] = f with { Position = position };
        return this;
    }

    public ScriptedInputSource TouchUp(int fingerId) => EndFinger(fingerId, TouchPhase.Ended);

    public ScriptedInputSource TouchCancel(int fingerId) => EndFinger(fingerId, TouchPhase.Canceled);

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.CopyFrom(_next);
        var touches = new List<Touch>(_order.Count);
        // Walks a copy, since ended fingers are removed from the list inside the loop.
        foreach (int id in _order.ToArray())
        {
            ScriptedFinger f = _fingers[id];
            Vector2 delta = f.Position - f.Reported;
            // A fresh phase was set by a call and is reported as it stands; otherwise the movement
            // since the last report decides. A finger down at (10, 10) and moved to (15, 10) after
            // a Poll reads Began, then Moved by (5, 0), then Stationary.
            TouchPhase phase = f.Fresh ? f.Phase : f.Phase is TouchPhase.Ended or TouchPhase.Canceled ? f.Phase
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            // A finger moved before its first report begins at the new place with no delta, while
            // an ending finger keeps its last movement.
            touches.Add(new Touch(id, f.Position, f.Fresh && phase == TouchPhase.Began ? Vector2.Zero : delta, phase));
            if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _fingers.Remove(id);
                _order.Remove(id);
            }
            else
            {
                _fingers[id] = f with { Reported = f.Position, Phase = TouchPhase.Moved, Fresh = false };
            }
        }

        state.SetTouches(touches);
        _next.ClearFrameEvents();
    }

    private ScriptedInputSource EndFinger(int fingerId, TouchPhase phase)
    {
        ScriptedFinger f = Finger(fingerId);
        // The finger stays in the table until Poll has reported this phase once.
        _fingers[fingerId] = f with { Phase = phase, Fresh = true };
        return this;
    }

    private ScriptedFinger Finger(int fingerId) =>
        _fingers.TryGetValue(fingerId, out ScriptedFinger f) ? f : throw new InvalidOperationException($"finger {fingerId} is not down");

    private readonly record struct ScriptedFinger(Vector2 Position, Vector2 Reported, TouchPhase Phase, bool Fresh);
}
