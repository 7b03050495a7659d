/*
 * Plays short host scripts against a headless run and checks what the module's input and the
 * host's log saw. For each frame the runner's Step comes first and the fixture's Step second, so
 * input set by a script line is seen in that same frame. A script ends when ExitCode is set: 0
 * after a quit line, 3 after a line that failed, with the reason in Failure. The indexes into the
 * recorded frames follow from this order, so a change in how many frames a line takes shifts them.
 */
using System.Numerics;
using Ky.Desktop.Host;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Desktop.Tests.Host;

/// <summary>Running host scripts against a headless run: conditions, time-outs, and input lines acting through the scripted source.</summary>
public sealed class HostScriptRunnerTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly HostFixture _f = new();
    private readonly Camera _camera;
    private readonly SceneObject _button;

    /// <summary>
    /// Sets up a camera and a cube named BtnClose under a parent named Buttons. The cube has a
    /// renderer because the expected click point is the centre of its bounds, and it stands off the
    /// middle so that a click at the screen's centre would not pass.
    /// </summary>
    public HostScriptRunnerTests()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        _camera = cameraObject.AddComponent<Camera>();
        var canvas = new SceneObject("Buttons");
        _button = new SceneObject("BtnClose");
        _button.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        _button.Transform.Position = new Vector3(2, -1, 0);
        _button.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube(1f);
        _button.AddComponent<MeshRenderer>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each string is one script line, counted from 1, and failure messages use that number.
    /// </summary>
    private HostScriptRunner Runner(params string[] lines) => new(HostScript.Parse(lines), _f.Host, _f.Scripted);

    /// <summary>Runs the script before each frame until it ends or <paramref name="frames"/> have run; input seen per frame.</summary>
    private List<(Vector2 Pointer, bool Held, bool Escape)> Run(HostScriptRunner runner, int frames)
    {
        var seen = new List<(Vector2, bool, bool)>();
        // The exit code is looked at before a frame, so the frame in which the script ends is
        // still run and recorded.
        for (int i = 0; i < frames && runner.ExitCode is null; i++)
        {
            runner.Step(_f.Frame, _f.Runner.Clock.Now);
            _f.Step();
            seen.Add((Input.MousePosition, Input.GetMouseButton(Input.LeftButton), Input.GetKey(KeyCode.Escape)));
        }

        return seen;
    }

    /// <summary>
    /// The last case has a parent that does not exist and still finds the button, so a path that
    /// fails falls back to the object's name.
    /// </summary>
    [Theory]
    [InlineData("Buttons/BtnClose")]
    [InlineData("BtnClose")]
    [InlineData("Elsewhere/BtnClose")]
    public void A_click_presses_and_releases_at_the_centre_of_the_object_the_path_or_name_finds(string target)
    {
        Vector3 centre = _camera.WorldToScreenPoint(_button.GetComponent<Renderer>()!.Bounds.Center);
        HostScriptRunner runner = Runner($$"""{"click": "{{target}}"}""", """{"quit": true}""");

        List<(Vector2 Pointer, bool Held, bool Escape)> seen = Run(runner, 5);

        Assert.Equal(0, runner.ExitCode);
        // Found on the first frame, pressed on the next (once a frame has placed it), released on the one after.
        Assert.Equal(new Vector2(centre.X, centre.Y), seen[1].Pointer);
        // One frame each for finding, pressing and releasing: the button must be held in the
        // second frame and in no other of the three.
        Assert.Equal([false, true, false], seen.Take(3).Select(s => s.Held));
    }

    [Fact]
    public void A_click_on_a_UI_object_presses_the_middle_of_its_rectangle_and_the_event_system_delivers_the_click()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = new SceneObject("BtnOk");
        RectTransform rect = button.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        // With anchors and pivot at the lower left, the rectangle starts at (100, 200). Half its
        // size of 80 x 40 added gives the middle, (140, 220), expected below.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100, 200);
        rect.SizeDelta = new Vector2(80, 40);
        button.AddComponent<Image>();
        ClickCounter counter = button.AddComponent<ClickCounter>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // Runs one frame before the script starts, so that the canvas and the event system are
        // already in place when the click line looks for its target.
        _f.Step();
        HostScriptRunner runner = Runner("""{"click": "Canvas/BtnOk"}""", """{"quit": true}""");

        List<(Vector2 Pointer, bool Held, bool Escape)> seen = Run(runner, 5);

        Assert.Equal(0, runner.ExitCode);
        Assert.Equal(new Vector2(140, 220), seen[1].Pointer);
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void A_click_on_a_name_no_active_object_has_ends_the_run_with_exit_3_naming_the_line()
    {
        // The object still exists but is inactive, and a click line must not find it.
        _button.SetActive(false);
        HostScriptRunner runner = Runner("""{"call": "OpenScene", "arg": "{}"}""", """{"click": "BtnClose"}""");

        // A click line goes on looking for its object for some frames before it fails. The three
        // extra frames leave room for the line before it and for the failure itself.
        Run(runner, HostScriptRunner.ObjectGraceFrames + 3);

        Assert.Equal(3, runner.ExitCode);
        Assert.Equal("host script line 2 (click BtnClose): names no active object", runner.Failure);
    }

    [Fact]
    public void A_line_waits_for_its_call_out_seen_after_the_previous_line_and_fails_past_its_time_out()
    {
        HostScriptRunner runner = Runner(
            """{"call": "ReturnOperate", "arg": ""}""",
            """{"after": "onReturnOperate", "call": "CloseScene", "arg": "{\"sceneName\":\"Doll\"}"}""",
            """{"after": "onReturnOperate", "timeout": 0.5, "quit": true}""");

        Run(runner, 60);

        Assert.Equal(3, runner.ExitCode);
        Assert.Equal("host script line 3 (quit): waited more than 0.5 s for the call out \"onReturnOperate\"", runner.Failure);
        // The first logged call is not the script's and is skipped. The rest shows that CloseScene
        // went in only after the call out it waited for.
        Assert.Equal(["ReturnOperate", "onReturnOperate", "CloseScene"], _f.Logged.Skip(1).Select(l => l.Call));
    }

    [Fact]
    public void A_frame_condition_holds_from_that_frame_and_keys_drags_wheel_and_text_act_over_their_frames()
    {
        // The frame is given relative to the fixture's current one, so the test does not depend on
        // how many frames have already run.
        HostScriptRunner runner = Runner(
            $$"""{"frame": {{_f.Frame + 3}}, "drag": [10, 20, 50, 60], "frames": 2}""",
            """{"wheel": 2}""",
            """{"text": "hi"}""",
            """{"key": "Escape"}""",
            """{"quit": true}""");
        var wheel = new List<float>();
        var typed = new List<string>();
        var seen = new List<(Vector2 Pointer, bool Held)>();
        // Records wheel and text as well, which Run does not, and stops at 20 frames in case the
        // script never ends.
        while (runner.ExitCode is null && seen.Count < 20)
        {
            runner.Step(_f.Frame, _f.Runner.Clock.Now);
            _f.Step();
            seen.Add((Input.MousePosition, Input.GetMouseButton(Input.LeftButton)));
            wheel.Add(Input.MouseScrollDelta.Y);
            typed.Add(Input.InputString);
        }

        Assert.Equal(0, runner.ExitCode);
        // Three frames pass before the condition holds. The drag then presses at its start, moves
        // in two equal steps, by way of (30, 40), to its end, and lets go there one frame later.
        Assert.Equal(
            [(Vector2.Zero, false), (Vector2.Zero, false), (Vector2.Zero, false), (new(10, 20), true), (new(30, 40), true), (new(50, 60), true), (new(50, 60), false)],
            seen.Take(7));
        // Index 7 is the frame after the drag's release, and the text follows at index 8. Two
        // notches arrive as 0.2, which is 0.1 a notch.
        Assert.Equal(0.2f, wheel[7], 5);
        Assert.Equal("hi", typed[8]);

        // The key line's Escape reached the host as its back request, not the module.
        Assert.Equal(("in", "ReturnOperate", ""), _f.Logged.Single(l => l.Call == "ReturnOperate"));
    }

    [Fact]
    public void A_standing_answer_answers_each_later_call_out_and_a_screenshot_line_asks_for_the_frames_picture()
    {
        HostScriptRunner runner = Runner(
            """{"answer": "getSystemInfo", "call": "GetSystemInfoFinish", "arg": "{\"wifiLv\":0,\"mobileLv\":0,\"batteryLv\":5}"}""",
            """{"screenshot": "a.png"}""",
            """{"quit": true}""");
        var answers = new List<string?>();

        // One Step runs both the answer line and the screenshot line, so an answer line takes up
        // no frame of its own. The time stays 0, as no line here waits.
        runner.Step(_f.Frame, 0);
        // The call out is made by hand after the answer line has run, and its callback collects
        // what the script sends back.
        _f.Facade.OnGetSystemInfo((t, _) => answers.Add(t));
        Assert.Equal("a.png", runner.Screenshot);
        _f.Step();
        runner.Step(_f.Frame, 0);
        // The request for a picture lasts until the next Step, so whoever takes the picture has to
        // read it in between.
        Assert.Null(runner.Screenshot);
        _f.Step();

        Assert.Equal(0, runner.ExitCode);
        Assert.Equal(["{\"wifiLv\":0,\"mobileLv\":0,\"batteryLv\":5}"], answers);
    }

    /// <summary>
    /// Counts the clicks that the event system delivers, which shows that press and release were
    /// joined into a single click on the object.
    /// </summary>
    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
