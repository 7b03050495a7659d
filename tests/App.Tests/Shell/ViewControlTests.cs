/*
 * Drives the camera, model, image and billboard components in a headless runner and compares the
 * resulting transforms with values worked out by hand. The constructor installs the scripted
 * input, puts the pointer in the middle of the screen and runs one frame, so later movements have
 * a known start. Gesture tests change the input through Step, which then runs a frame for the
 * components to react; others call SetCameraParam or ViewUtil directly and need no frame. Camera
 * tests share the starting point that Orbit builds, with the camera 10 units in front of the
 * origin.
 */
using System.Numerics;
using Ky.App.Shell;
using Platform.Devices;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Tests.Shell;

/// <summary>Camera, model and image controls driven by scripted input on a 1080 x 1920 screen.</summary>
public sealed class ViewControlTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedInputSource _input = new();

    public ViewControlTests()
    {
        Screen.SetSize(1080, 1920);
        Input.Source = _input;
        _input.MoveTo(540, 960);
        _runner.Step();
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void A_fit_to_a_two_by_one_by_two_box_sets_the_distance_limits_and_speed()
    {
        (CameraCtrl ctrl, Camera camera) = Orbit();
        // A distance left from earlier use, to show that InitParam resets curDict to -100.
        ctrl.curDict = 3;
        ctrl.InitParam(new Bounds(Vector3.Zero, new Vector3(2, 1, 2)), 0.55f);

        // The 1 is half the box's depth. With 1920 / 1080 = 1.778 and tan 30° = 0.577, the rest is
        // 2 × 1.778 × 0.55 / 0.577 = 3.387, so the limits become about 2.19 and 6.58 and the speed
        // 0.44.
        float d = 1 + (2f * 1920 / 1080 * 0.55f / MathF.Tan(MathF.PI / 6));
        Assert.Equal(4.387f, d, 3);
        Assert.Equal((0.5f * d, 1.5f * d, d / 10), (ctrl.limitMin, ctrl.limitMax, ctrl.roomSpeed));
        Assert.Equal(new Vector3(0, 0, -d), camera.Transform.Position);
        Assert.Equal(-100f, ctrl.curDict);

        Screen.SetSize(1, 1);
        // Even on a one-pixel screen and with 0 as the second argument, the distance must not
        // become infinite or NaN.
        Assert.True(float.IsFinite(ViewUtil.RelativeCameraDist(new Bounds(Vector3.Zero, Vector3.One), 0, 1).Z));
    }

    [Theory]
    [InlineData(CameraCtrl.FuncType.SHARE)]
    [InlineData(CameraCtrl.FuncType.SCIENCE)]
    public void Zoom_steps_stop_at_the_near_limit_by_the_clamp_rule_and_the_next_step_in_is_refused(CameraCtrl.FuncType rule)
    {
        (CameraCtrl ctrl, Camera camera) = Orbit();
        ctrl.fcType = rule;
        ctrl.SetZoomLimit(5, 15);
        camera.Transform.Position = new Vector3(0, 0, -6);
        int zooms = 0;
        ctrl.zoomHandels = () => zooms++;

        // Type 1 goes nearer: 6 - 2 = 4 is below the near limit, so curDict becomes 5 under both
        // rules. SHARE leaves the camera at 6, while SCIENCE moves it onto the limit.
        ctrl.SetCameraParam(1, 2);
        Assert.Equal(5f, ctrl.curDict);
        Assert.Equal(rule == CameraCtrl.FuncType.SHARE ? -6f : -5f, camera.Transform.Position.Z, 4);

        // curDict already stands at the limit, so this step is refused and the handler is not
        // called again.
        ctrl.SetCameraParam(1, 0.5f);
        Assert.Equal(1, zooms);

        // Type 2 goes away, and the step counts from where the camera really is: 6 + 3 = 9 under
        // SHARE, 5 + 3 = 8 under SCIENCE.
        ctrl.SetCameraParam(2, 3);
        Assert.Equal(rule == CameraCtrl.FuncType.SHARE ? 9f : 8f, ctrl.curDict, 3);
        // Both sums, 19 and 18, pass the far limit of 15. SHARE again drops the move and keeps the
        // camera at 9, while SCIENCE puts it at 15. The step after this one is refused, which
        // leaves three handler calls.
        ctrl.SetCameraParam(2, 10);
        Assert.Equal(15f, ctrl.curDict);
        Assert.Equal(rule == CameraCtrl.FuncType.SHARE ? -9f : -15f, camera.Transform.Position.Z, 3);
        ctrl.SetCameraParam(2, 1);
        Assert.Equal(3, zooms);
    }

    [Fact]
    public void The_first_zoom_passes_the_guard_and_the_wheel_forward_zooms_in()
    {
        (CameraCtrl ctrl, Camera camera) = Orbit();
        camera.Transform.Position = new Vector3(0, 0, -10);
        // Neither InitParam nor SetZoomLimit has run, so curDict still has its starting value,
        // which must not count as standing at a limit. One wheel notch is a step of 0.5, from 10
        // to 9.5.
        _input.Wheel(1);
        _runner.Step();
        Assert.Equal(-9.5f, camera.Transform.Position.Z, 4);
        Assert.Equal(0.5f, ctrl.scrollVal, 4);
        Assert.Equal(9.5f, ctrl.curDict, 4);
    }

    [Fact]
    public void A_left_drag_to_the_right_orbits_the_camera_to_the_left_and_a_tiny_drag_turns_nothing()
    {
        (CameraCtrl ctrl, Camera camera) = Orbit();
        int turns = 0;
        ctrl.rotHandels = () => turns++;
        Step(() => _input.Press());
        // A movement of 0.05 pixels is too small to count as a turn, so the handler stays silent.
        Step(() => _input.MoveTo(540.05f, 960));
        Assert.Equal(0, turns);

        // The full screen width stands for 150 degrees, so 1080 × 90 / 150 = 648 pixels make a
        // quarter turn: the camera goes from (0, 0, -10) to (-10, 0, 0) and looks along +X.
        Step(() => _input.MoveTo(540.05f + (1080f * 90 / 150), 960));
        Step(() => _input.Release());
        Assert.Equal(1, turns);
        Assert.Equal(new Vector3(-10, 0, 0), camera.Transform.Position, new Near(1e-3f));
        Assert.Equal(Vector3.UnitX, camera.Transform.Forward, new Near(1e-3f));
    }

    [Fact]
    public void A_right_drag_up_pans_the_scene_up_by_the_screen_share_of_the_speed()
    {
        (CameraCtrl ctrl, Camera camera) = Orbit();
        int pans = 0;
        ctrl.moveHandels = () => pans++;
        Step(() => _input.Press(Input.RightButton));
        // 192 pixels are a tenth of the 1920 pixel height and move the camera down by 10 units,
        // which makes the scene appear to go up.
        Step(() => _input.MoveTo(540, 960 + 192));
        Step(() => _input.Release(Input.RightButton));

        Assert.Equal(new Vector3(0, -10, -10), camera.Transform.Position, new Near(1e-3f));
        Assert.Equal(1, pans);
    }

    [Fact]
    public void Two_fingers_pan_while_their_spread_stays_within_ninety_pixels_and_then_only_zoom()
    {
        (CameraCtrl ctrl, Camera camera) = Orbit();
        // With scaling off, a change of the camera's position can only come from panning.
        ctrl.enabledScl = false;
        Step(() => _input.TouchDown(0, new Vector2(500, 900)).TouchDown(1, new Vector2(600, 900)));
        Step(() => _input.TouchMove(0, new Vector2(500, 910)).TouchMove(1, new Vector2(600, 910)));
        // The pointer is scripted apart from the touches, so it is moved as well to give the pan a
        // distance.
        _input.MoveTo(540, 1000);
        Step(() => _input.TouchMove(0, new Vector2(500, 920)).TouchMove(1, new Vector2(600, 920)));
        Vector3 panned = camera.Transform.Position;
        Assert.NotEqual(new Vector3(0, 0, -10), panned);

        _input.MoveTo(540, 1100);
        // The spread grows from 100 to 300 pixels, 200 more than at the start and past the limit
        // of 90. The pointer moves on too, yet the camera has to stay.
        Step(() => _input.TouchMove(0, new Vector2(400, 920)).TouchMove(1, new Vector2(700, 920)));
        Assert.Equal(panned, camera.Transform.Position);
        Step(() => _input.TouchUp(0).TouchUp(1));
        // Lifting the fingers puts the start distance back to -1, so the next pinch measures
        // afresh.
        Assert.Equal(-1f, ctrl.startDist);
    }

    [Fact]
    public void With_every_gesture_off_or_the_pointer_over_ui_the_camera_stays()
    {
        (CameraCtrl ctrl, Camera camera) = Orbit();
        ctrl.Enabled = false;
        Step(() => _input.Wheel(3));
        Assert.Equal(new Vector3(0, 0, -10), camera.Transform.Position);

        ctrl.Enabled = true;
        new SceneObject("EventSystem").AddComponent<Platform.EventSystems.EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var cover = new SceneObject("Cover");
        RectTransform rect = cover.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        // Anchors from 0 to 1 with no extra size stretch the image over the whole canvas, so the
        // pointer is over UI wherever it stands.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        cover.AddComponent<Image>();
        // Moves the pointer in a frame of its own, so the new event system has run over the cover
        // before the wheel turns.
        Step(() => _input.MoveTo(541, 960));
        Step(() => _input.Wheel(3));
        Assert.Equal(new Vector3(0, 0, -10), camera.Transform.Position);
    }

    [Fact]
    public void The_model_control_waits_for_its_model_scales_between_its_limits_and_leaves_a_destroyed_model()
    {
        var box = new SceneObject("ModelBox");
        ModelTouchCtrl ctrl = box.AddComponent<ModelTouchCtrl>();
        var model = new SceneObject("Model");
        model.Transform.SetParent(box.Transform, false);
        model.Transform.LocalScale = new Vector3(0.8f, 0.4f, 0.8f);
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        // Init has not been called yet, so the wheel must leave the scale alone.
        Step(() => _input.Wheel(1));
        Assert.Equal(new Vector3(0.8f, 0.4f, 0.8f), model.Transform.LocalScale);

        // The limits are half and one and a half times the given 0.8.
        ctrl.Init(camera, new Vector3(0.8f), model);
        Assert.Equal((0.4f, 1.2f), (ctrl.limitMin, ctrl.limitMax), new NearPair());
        ctrl.SetCameraParam(1, 0.2f);
        Assert.Equal(new Vector3(1f, 0.6f, 1f), model.Transform.LocalScale, new Near(1e-4f));
        // X and Z would reach 1.3, past the limit of 1.2. Every axis is then set to 1.2, including
        // Y, which would only have come to 0.9.
        ctrl.SetCameraParam(1, 0.3f);
        Assert.Equal(new Vector3(1.2f), model.Transform.LocalScale);
        Step(() => _input.Wheel(-1));
        Assert.Equal(new Vector3(0.7f), model.Transform.LocalScale, new Near(1e-4f));

        Step(() => _input.Press());
        // 108 pixels are a tenth of the width and turn the model by -25 degrees, so the full width
        // stands for 250.
        Step(() => _input.MoveTo(540 + 108, 960));
        Assert.Equal(-25f * MathF.PI / 180, YawOf(model.Transform.LocalRotation), 3);

        EngineObject.DestroyImmediate(model);
        // Nothing is asserted after this frame; it makes the control handle a drag and a wheel
        // turn with its model gone.
        Step(() => _input.MoveTo(800, 960).Wheel(1));
    }

    /// <summary>
    /// The first case would give 0.6 - 0.2 = 0.4 and stops at 0.5; the second lands on the upper
    /// limit of 2 and must still be carried out.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 2, 0.2f, 0.5f)]
    [InlineData(1.9f, 1, 0.1f, 2f)]
    [InlineData(1f, 1, 0.5f, 1.5f)]
    public void Image_touch_steps_reach_their_limits_inclusively(float start, int type, float zoom, float expected)
    {
        UIImageTouch image = new SceneObject("Picture").AddComponent<UIImageTouch>();
        image.Transform.LocalScale = new Vector3(start);
        image.SetCameraParam(type, zoom);
        Assert.Equal(new Vector3(expected), image.Transform.LocalScale, new Near(1e-5f));
    }

    [Fact]
    public void A_full_width_pinch_grows_an_image_across_its_whole_range()
    {
        UIImageTouch image = new SceneObject("Picture").AddComponent<UIImageTouch>();
        // The fingers start one above the other, with no horizontal distance, and end a full
        // screen width apart. The result is compared without tolerance because it has to be the
        // limit itself.
        Step(() => _input.TouchDown(0, new Vector2(540, 900)).TouchDown(1, new Vector2(540, 1000)));
        Step(() => _input.TouchMove(0, new Vector2(0, 900)).TouchMove(1, new Vector2(1080, 1000)));
        Assert.Equal(new Vector3(2f), image.Transform.LocalScale);
    }

    /// <summary>
    /// A picture of 1024 by 512 has the aspect 2. With setWidth the height of 200 stays and the
    /// width becomes 400; without it the width of 300 stays and the height becomes 150.
    /// </summary>
    [Theory]
    [InlineData(false, 300f, 150f)]
    [InlineData(true, 400f, 200f)]
    public void Image_rectangles_take_the_pictures_aspect(bool setWidth, float width, float height)
    {
        RectTransform rect = new SceneObject("Icon").AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300, 200);
        ViewUtil.SetImgSize(rect, 1024, 512, setWidth);
        Assert.Equal(new Vector2(width, height), rect.SizeDelta);
        // A picture without size has no aspect, so the rectangle keeps what it had.
        ViewUtil.SetImgSize(rect, 0, 0, setWidth);
        Assert.Equal(new Vector2(width, height), rect.SizeDelta);
    }

    [Fact]
    public void A_billboard_turns_only_about_the_vertical_and_stays_when_the_camera_is_overhead()
    {
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        UILabelBillboard label = new SceneObject("Label").AddComponent<UILabelBillboard>();
        label.camera = camera;
        foreach (Vector3 at in new[] { new Vector3(0, 5, -10), new Vector3(10, -3, 0), new Vector3(-4, 8, 4) })
        {
            camera.Transform.Position = at;
            _runner.Step();
            Vector3 forward = label.Transform.Forward;
            Assert.Equal(0f, forward.Y, 5);
            // The label stands at the origin, so a negative dot product means that its forward
            // axis points away from the camera.
            Assert.True(Vector2.Dot(new Vector2(forward.X, forward.Z), new Vector2(at.X, at.Z)) < 0, $"label faces {forward} with the camera at {at}");
        }

        Quaternion before = label.Transform.Rotation;
        // Straight overhead the horizontal direction to the camera has no length and so gives no
        // angle; the label keeps its last rotation.
        camera.Transform.Position = new Vector3(0, 10, 0);
        _runner.Step();
        Assert.Equal(before, label.Transform.Rotation);
    }

    /// <summary>
    /// Runs no frame itself, so a test can still change the control before its first update. The
    /// limits of 1 and 100 are wide enough that small zoom steps from 10 do not meet them.
    /// </summary>
    private (CameraCtrl, Camera) Orbit()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera camera = cameraObject.AddComponent<Camera>();
        var shown = new SceneObject("Shown");
        CameraCtrl ctrl = new SceneObject("CameraCtrl").AddComponent<CameraCtrl>();
        ctrl.camera = camera;
        ctrl.showObj = shown.Transform;
        ctrl.limitMin = 1;
        ctrl.limitMax = 100;
        return (ctrl, camera);
    }

    /// <summary>
    /// Returns radians. For a turn by a about Y alone, W = cos(a/2) and Y = sin(a/2), so this is
    /// Atan2(sin a, cos a) = a.
    /// </summary>
    private static float YawOf(Quaternion q) => MathF.Atan2(2 * ((q.W * q.Y) + (q.X * q.Z)), 1 - (2 * ((q.Y * q.Y) + (q.X * q.X))));

    private void Step(Action act)
    {
        act();
        _runner.Step();
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, so it is the
        /// same for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class NearPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;

        public int GetHashCode((float, float) v) => 0;
    }
}
