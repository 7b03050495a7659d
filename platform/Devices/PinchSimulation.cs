using System.Numerics;
using Platform.Runtime;

namespace Platform.Devices;

/// <summary>
/// Two fingers made from the mouse: while the pinch key and the left button are held, finger 0 follows
/// the pointer and finger 1 is its mirror image about the centre of the screen, so moving the pointer
/// towards or away from the centre pinches, and around it turns.
/// </summary>
internal sealed class PinchSimulation
{
    private readonly Vector2[] _last = new Vector2[2];
    private bool _active;

    public void Reset() => _active = false;

    public void Simulate(InputState state, KeyCode key, List<Touch> into)
    {
        bool held = key != KeyCode.None && state.Keys.Contains(key) && state.Button(Input.LeftButton);
        if (!held)
        {
            if (_active)
            {
                _active = false;
                into.Add(new Touch(0, _last[0], Vector2.Zero, TouchPhase.Ended));
                into.Add(new Touch(1, _last[1], Vector2.Zero, TouchPhase.Ended));
            }

            return;
        }

        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Vector2 pointer = state.PointerPosition;
        Span<Vector2> now = [pointer, (2 * centre) - pointer];
        for (int i = 0; i < 2; i++)
        {
            Vector2 delta = _active ? now[i] - _last[i] : Vector2.Zero;
            TouchPhase phase = !_active ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            into.Add(new Touch(i, now[i], delta, phase));
            _last[i] = now[i];
        }

        _active = true;
    }
}
