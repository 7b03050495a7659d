/*
 * Feeds scripted mouse, keyboard and touch actions into the static Input class and checks what
 * each frame makes of them. A test queues actions on _script, calls Runner.Step so that they
 * become one frame's state, and then reads Input. The order matters: an action is not visible
 * until the next step, and a second step without actions shows what lasts and what is gone after
 * one frame.
 */
using System.Numerics;
using Platform.Devices;
using Platform.Runtime;

namespace Platform.Tests.Devices;

public sealed class InputTests : EngineTest, IClassFixture<LeftoverCheck>
{
    private readonly ScriptedInputSource _script = new();

    public InputTests()
    {
        // The base constructor has already run here, so this replaces whatever source it left.
        // xUnit makes a new instance for each test, so no held key or finger carries over.
        Input.Source = _script;
    }

    [Fact]
    public void Presses_and_releases_are_edges_of_the_held_state()
    {
        // (action before the frame, held, down, up)
        (Action act, bool held, bool down, bool up)[] frames =
        [
            (() => _script.Press(), true, true, false),
            (() => { }, true, false, false),
            (() => _script.Release(), false, false, true),
            (() => { }, false, false, false),
        ];
        // The rows are one sequence on the same script, not separate cases: the second row does
        // nothing, so the button stays held but its down edge is gone.
        foreach ((Action act, bool held, bool down, bool up) in frames)
        {
            act();
            Runner.Step();
            Assert.Equal((held, down, up), (Input.GetMouseButton(0), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0)));
        }

        _script.KeyDown(KeyCode.A);
        Runner.Step();
        // The frame of the press counts as a repeat too, so GetKeyRepeat alone cannot tell a first
        // press from a later one.
        Assert.True(Input.GetKeyDown(KeyCode.A) && Input.GetKey(KeyCode.A) && Input.GetKeyRepeat(KeyCode.A));
        _script.Repeat(KeyCode.A);
        Runner.Step();
        Assert.True(!Input.GetKeyDown(KeyCode.A) && Input.GetKeyRepeat(KeyCode.A));
        Runner.Step();
        Assert.False(Input.GetKeyRepeat(KeyCode.A));
        _script.KeyUp(KeyCode.A);
        Runner.Step();
        Assert.True(Input.GetKeyUp(KeyCode.A) && !Input.GetKey(KeyCode.A));
    }

    [Fact]
    public void Wheel_and_typed_text_last_one_frame_and_the_pointer_moves_with_a_delta()
    {
        // Both Type calls fall in one frame and are joined in order. The axis gives a tenth of the
        // wheel steps: 2 reads as 0.2.
        _script.MoveTo(10, 20).Wheel(2).Type("ab").Type("中");
        Runner.Step();
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 5);
        Assert.Equal("ab中", Input.InputString);

        _script.MoveTo(15, 18);
        Runner.Step();
        Assert.Equal(0f, Input.MouseScrollDelta.Y);
        Assert.Equal(string.Empty, Input.InputString);
        Assert.Equal(new Vector2(15, 18), Input.MousePosition);
        // The delta is the new position less that of the previous frame: 15 - 10 = 5 and 18 - 20 =
        // -2.
        Assert.Equal(new Vector2(5, -2), Input.MouseDelta);
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Scripted_fingers_go_through_their_phases()
    {
        _script.TouchDown(3, new Vector2(1, 1));
        Runner.Step();
        Assert.Equal([new Touch(3, new Vector2(1, 1), Vector2.Zero, TouchPhase.Began)], Input.Touches);

        Runner.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        // GetTouch takes a place in the list, not a finger id: finger 3 stays at 0 and finger 7
        // joins at 1.
        _script.TouchMove(3, new Vector2(4, 5)).TouchDown(7, new Vector2(9, 9));
        Runner.Step();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal((TouchPhase.Moved, new Vector2(3, 4)), (Input.GetTouch(0).Phase, Input.GetTouch(0).DeltaPosition));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).Phase);

        _script.TouchUp(3).TouchCancel(7);
        Runner.Step();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Canceled], Input.Touches.Select(t => t.Phase));
        // Lifted and cancelled fingers are listed for one frame with their last phase; after that
        // their ids are unknown, and moving one throws.
        Runner.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<InvalidOperationException>(() => _script.TouchMove(3, Vector2.Zero));
    }

    [Fact]
    public void Holding_the_pinch_key_with_the_left_button_makes_two_fingers_mirrored_about_the_centre()
    {
        Screen.SetSize(200, 100);
        var centre = new Vector2(100, 50);
        _script.MoveTo(120, 50).KeyDown(Input.PinchSimulationKey);
        Runner.Step();
        Assert.Equal(0, Input.TouchCount);

        _script.Press();
        Runner.Step();
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], Input.Touches.Select(t => t.Phase));
        Assert.Equal(centre, (Input.GetTouch(0).Position + Input.GetTouch(1).Position) / 2);

        _script.MoveTo(140, 50);
        Runner.Step();
        // Mirroring is twice the centre less the pointer: 2 * 100 - 140 = 60. The frame before it
        // was 2 * 100 - 120 = 80, hence the delta of -20.
        Assert.Equal(new Vector2(60, 50), Input.GetTouch(1).Position);
        Assert.Equal((TouchPhase.Moved, new Vector2(-20, 0)), (Input.GetTouch(1).Phase, Input.GetTouch(1).DeltaPosition));

        _script.Release();
        Runner.Step();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], Input.Touches.Select(t => t.Phase));
        Runner.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Without_a_source_nothing_is_held_and_the_clipboard_is_local()
    {
        Input.Source = null;
        Runner.Step();
        Assert.False(Input.GetMouseButton(0) || Input.AnyKey);
        Input.Clipboard = "copied";
        Assert.Equal("copied", Input.Clipboard);
        Assert.True(Application.IsDesktop);
    }
}
