/*
 * Drives KyTouch with scripted mouse and finger input and KyTrace with plain scene objects, one
 * headless frame at a time. The touch tests change the input inside Frame, which then steps the
 * runner; the static KyTouch callbacks write each event as text into one list, so a single
 * comparison checks the events, their values and their order. The trace test moves a target and
 * looks at which parts of the source's transform follow it.
 */
using System.Numerics;
using Ky.Client.Framework;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

public sealed class KyTouchTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedInputSource _input = new();
    private readonly List<string> _heard = [];
    private readonly KyTouch _touch;

    public KyTouchTests()
    {
        // The scripted source is in place before the touch object is made, and one frame runs with
        // no input, so the first scripted press is a change from an idle state.
        Input.Source = _input;
        _touch = KyTouch.Init(new SceneObject("Touch"));
        KyTouch.onDown = e => _heard.Add($"down {e.deltaPos.X},{e.deltaPos.Y}");
        KyTouch.onUp = e => _heard.Add($"up {e.deltaPos.X},{e.deltaPos.Y}");
        KyTouch.onMove = e => _heard.Add($"move {e.deltaPos.X},{e.deltaPos.Y} b{e.buttonIndex}");
        KyTouch.onZoom = e => _heard.Add($"zoom {e.deltaZoom} b{e.buttonIndex}");
        KyTouch.onRoll = e => _heard.Add($"roll {e.deltaRoll} b{e.buttonIndex}");
        _runner.Step();
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Mouse_click_drag_roll_and_wheel()
    {
        Assert.Same(_touch, KyTouch.instance);
        _touch.zoomFactor = 2;
        Frame(() => _input.MoveTo(10, 10).Press());
        Frame(() => { });
        Frame(() => _input.MoveTo(13, 14));
        Frame(() => _input.Release());
        Frame(() => _input.MoveTo(50, 50).Press(Input.RightButton));
        Frame(() => _input.MoveTo(50, 56));
        Frame(() => _input.Release(Input.RightButton).Press(Input.MiddleButton));
        Frame(() => _input.MoveTo(52, 56));
        Frame(() => _input.Release(Input.MiddleButton).Wheel(1));

        // The up repeats 3,4 although the pointer rests in the release frame. Presses and releases
        // of the right and middle buttons are silent: 50 to 56 vertically is heard as a roll of 6,
        // and 50 to 52 with the middle button as a move of 2. With zoomFactor 2, a wheel value of
        // 1 gives 0.2.
        Assert.Equal(["down 0,0", "move 3,4 b0", "up 3,4", "roll 6 b1", "move 2,0 b2", $"zoom {0.2f} b2"], _heard);
    }

    [Fact]
    public void A_finger_taps_drags_and_a_second_finger_ends_the_drag_before_a_zoom()
    {
        Frame(() => _input.TouchDown(0, V(100, 100)));
        Frame(() => _input.TouchUp(0));
        Frame(() => _input.TouchDown(0, V(100, 100)));
        Frame(() => _input.TouchMove(0, V(104, 100)));
        // The second finger closes the drag with an up. The fingers are then 96 apart, and the
        // next frame sets them at 99 and 205, 106 apart, hence the zoom of 10.
        Frame(() => _input.TouchDown(1, V(200, 100)));
        Frame(() => _input.TouchMove(0, V(99, 100)).TouchMove(1, V(205, 100)));
        Frame(() => { });
        Frame(() => _input.TouchUp(1));
        // The finger left over from the zoom must not start a new drag, so this movement is not
        // heard.
        Frame(() => _input.TouchMove(0, V(90, 100)));

        Assert.Equal(["down 0,0", "up 0,0", "down 0,0", "move 4,0 b0", "up 0,0", "zoom 10 b0"], _heard);
        Assert.Equal(KyTouch.TouchST.None, _touch.touchState);
    }

    [Fact]
    public void Two_fingers_down_together_hold_then_spreading_vertically_rolls_and_a_cancel_ends_the_gesture()
    {
        Frame(() => _input.TouchDown(0, V(100, 100)).TouchDown(1, V(100, 200)));
        Frame(() => _input.TouchMove(0, V(100, 95)).TouchMove(1, V(100, 205)));
        Frame(() => _input.TouchCancel(0));

        // An up comes first although no down was heard. The vertical gap grows from 100 (100 to
        // 200) to 110 (95 to 205), which makes the roll 10; the cancel adds no event and only
        // resets the state.
        Assert.Equal(["up 0,0", "roll 10 b0"], _heard);
        Assert.Equal(KyTouch.TouchST.None, _touch.touchState);
    }

    [Fact]
    public void Over_ui_a_drag_gives_nothing_but_its_release_still_ends_it()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        SceneObject button = new("Button");
        button.AddComponent<WholeScreenCaster>().Top = button;
        // Inactive during the press, so the drag starts off the UI; it is switched on before the
        // pointer moves, and the 10 units moved then stay unheard.
        button.SetActive(false);

        Frame(() => _input.MoveTo(10, 10).Press());
        button.SetActive(true);
        Frame(() => _input.MoveTo(20, 10));
        Frame(() => _input.Release());

        Assert.Equal(["down 0,0", "up 0,0"], _heard);
    }

    private void Frame(Action act)
    {
        // Input changes chained in one act reach KyTouch in the same frame, which is how two
        // fingers can land together.
        act();
        _runner.Step();
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A caster that finds its own object everywhere on the screen.</summary>
    private sealed class WholeScreenCaster : BaseRaycaster
    {
        public SceneObject? Top { get; set; }

        public override Platform.Rendering.Camera? EventCamera => null;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> results) =>
            results.Add(new RaycastResult { SceneObject = Top, Module = this });
    }
}

public sealed class KyTraceTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Only_the_switched_on_parts_follow_the_target_each_frame()
    {
        var source = new SceneObject("Source");
        var target = new SceneObject("Target");
        source.Transform.Position = new Vector3(1, 2, 3);
        // The target differs from the source in position and scale too, so a part copied without
        // its switch would show up below.
        target.Transform.Position = new Vector3(9, 9, 9);
        target.Transform.LocalScale = new Vector3(2, 2, 2);
        KyTrace trace = source.AddComponent<KyTrace>();
        trace.sourceTs = source.Transform;
        trace.isSyncRot = true;
        // The rotation switch is already on but there is no target yet; the frame must leave the
        // source unrotated.
        _runner.Step();
        Assert.Equal(Quaternion.Identity, source.Transform.Rotation);

        trace.targetTs = target.Transform;
        target.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        _runner.Step();

        Assert.Equal(target.Transform.Rotation, source.Transform.Rotation);
        Assert.Equal(new Vector3(1, 2, 3), source.Transform.Position);
        Assert.Equal(Vector3.One, source.Transform.LocalScale);
    }
}
