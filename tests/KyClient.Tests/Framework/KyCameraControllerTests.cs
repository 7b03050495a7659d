/*
 * Feeds scripted mouse and touch input to a KyCameraController and checks where the camera ends
 * up. The constructor sets the screen size, the input source, the camera and the wall, then runs a
 * frame before a test begins. Tests go through Frame, which applies input and then steps the
 * runner, so one call is one frame of a gesture. Expected distances come from the view geometry at
 * the wall, whose front face is the point the controller pans and dollies against.
 */
using System.Numerics;
using Ky.Client.Framework;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Geometry;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

/// <summary>
/// A camera at the origin looking along +z at a wall 10 units away, on a 1500 x 1000 screen (aspect 1.5)
/// with a vertical field of view of 60 degrees.
/// </summary>
public sealed class KyCameraControllerTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// The tangent of half the field of view: at distance d the view is 2 * d * Tan30 high and 1.5
    /// times as wide, so at 10 units about 11.55 by 17.32.
    /// </summary>
    private const float Tan30 = 0.57735026f;
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedInputSource _input = new();
    private readonly Camera _camera;
    private readonly KyCameraController _ctrl;

    public KyCameraControllerTests()
    {
        Screen.SetSize(1500, 1000);
        Input.Source = _input;
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.FieldOfView = 60;
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1000, 1000, 0.01f);
        _ctrl = new SceneObject("Ctrl").AddComponent<KyCameraController>();
        _ctrl.cameraObject = _camera;
        // The pointer starts at the middle of the screen, so its ray runs straight along z to the
        // wall.
        _input.MoveTo(750, 500);
        _runner.Step();
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void A_middle_drag_to_the_right_moves_the_camera_left_by_the_view_width_share_and_up_moves_it_down()
    {
        Frame(() => _input.Press(Input.MiddleButton));
        // 150 of 1500 pixels is a tenth of the width, so the camera moves a tenth of 17.32, about
        // 1.73 units, to the left and the wall follows the pointer.
        Frame(() => _input.MoveTo(900, 500));
        Assert.Equal(-2 * 10 * Tan30 * 1.5f * 0.1f, _camera.Transform.Position.X, 2);

        // 100 of 1000 pixels is a tenth of the height, about 1.15 units, which is why the check
        // asks for more than one unit down.
        Frame(() => _input.MoveTo(900, 600));
        Assert.True(_camera.Transform.Position.Y < -1, $"camera at {_camera.Transform.Position}");
        // The wall is 0.01 thick and centred at 10, so its near face lies at 9.995.
        Assert.Equal(9.995f, _ctrl.refPoint.Z, 3);

        // The left button ends a pan.
        Frame(() => _input.Press(Input.LeftButton));
        Assert.Equal(KyCameraController.CtrlST.None, _ctrl.ctrlState);
    }

    [Fact]
    public void The_wheel_dollies_towards_the_pointed_point_by_a_share_of_its_distance()
    {
        Frame(() => _input.Wheel(1));
        Assert.Equal(10 * 0.5f * 0.1f, _camera.Transform.Position.Z, 2);

        // Closer than one unit, the step is as if one unit away.
        _camera.Transform.Position = new Vector3(0, 0, 9.5f);
        // From 9.5 the wall face is only 0.495 away, and a plain share of that would be about
        // 0.025. The expected 0.05 is the step for a full unit, so the dolly does not die away
        // close to a surface.
        Frame(() => _input.Wheel(1));
        Assert.Equal(9.5f + 0.05f, _camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_right_drag_across_the_screen_yaws_half_a_turn_and_up_the_height_pitches_up_a_quarter()
    {
        // The pointer moves before the button goes down in the same frame, so the drag starts at
        // the left edge and the next frame covers the whole width.
        Frame(() => _input.MoveTo(0, 500).Press(Input.RightButton));
        Frame(() => _input.MoveTo(1500, 500));
        Vector3 forward = _camera.Transform.Forward;
        Assert.Equal(-1f, forward.Z, 3);

        // The yaw is undone by hand so that the pitch is measured from a level view; the release
        // ends the first drag before the second starts.
        _camera.Transform.Rotation = Quaternion.Identity;
        Frame(() => _input.Release(Input.RightButton));
        Frame(() => _input.MoveTo(0, 0).Press(Input.RightButton));
        Frame(() => _input.MoveTo(0, 1000));
        Assert.Equal(1f, _camera.Transform.Forward.Y, 3);

        _ctrl.Reset();
        Assert.Equal(Quaternion.Identity, _camera.Transform.Rotation);
        Assert.Equal(Vector3.Zero, _camera.Transform.Position);
    }

    [Fact]
    public void A_drag_of_half_the_width_to_the_right_turns_the_view_a_quarter_to_the_right()
    {
        Frame(() => _input.MoveTo(0, 500).Press(Input.RightButton));
        // 750 of 1500 pixels is half of the half turn, so 90 degrees, and forward points along +x.
        Frame(() => _input.MoveTo(750, 500));
        Assert.Equal(1f, _camera.Transform.Forward.X, 3);
    }

    [Fact]
    public void Two_fingers_apart_dolly_vertically_rotate_and_a_cancel_ends_the_gesture()
    {
        Frame(() => _input.TouchDown(0, new Vector2(700, 500)));
        Frame(() => _input.TouchDown(1, new Vector2(800, 500)));
        // The gap grows from 100 to 120 pixels with both fingers level, which is taken as a dolly.
        // The camera moves 0.5, as far as one wheel notch at this distance.
        Frame(() => _input.TouchMove(0, new Vector2(690, 500)).TouchMove(1, new Vector2(810, 500)));
        Assert.Equal(KyCameraController.CtrlST.Forward, _ctrl.ctrlState);
        Assert.Equal(10 * 0.5f * 0.1f, _camera.Transform.Position.Z, 3);

        // One cancelled finger is enough to end the gesture, though the other is still down.
        Frame(() => _input.TouchCancel(0));
        Assert.Equal(KyCameraController.CtrlST.None, _ctrl.ctrlState);

        Frame(() => _input.TouchUp(1));
        Frame(() => _input.TouchDown(0, new Vector2(700, 500)).TouchDown(1, new Vector2(800, 500)));
        Frame(() => _input.TouchDown(1, new Vector2(800, 500)));
        // The fingers move 5 pixels up and 5 down, so the gap barely changes, from 100 to about
        // 100.5, and the opposed vertical movement decides for rotation.
        Frame(() => _input.TouchMove(0, new Vector2(705, 505)).TouchMove(1, new Vector2(805, 495)));
        Assert.Equal(KyCameraController.CtrlST.Rotate, _ctrl.ctrlState);
    }

    [Fact]
    public void A_gesture_begins_only_over_the_hot_area_and_goes_on_outside_it()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var area = new SceneObject("Area");
        area.AddComponent<LeftHalfCaster>().Area = area;
        _ctrl.hotAreaGo = area;

        Frame(() => _input.MoveTo(1000, 500));
        // The press lands at x = 1000, outside the left half, so the drag that follows must not
        // move the camera.
        Frame(() => _input.Press(Input.MiddleButton));
        Frame(() => _input.MoveTo(1100, 500));
        Assert.Equal(Vector3.Zero, _camera.Transform.Position);

        Frame(() => _input.Release(Input.MiddleButton).MoveTo(100, 500));
        Frame(() => _input.Press(Input.MiddleButton));
        Frame(() => _input.MoveTo(1000, 500));
        // The drag began at 100 and has now covered 1000 pixels, two thirds of 17.32 or about 11.5
        // units. Stopping at the area's edge at 750 would give only 7.5, so passing -10 proves it
        // went on outside.
        Frame(() => _input.MoveTo(1100, 500));
        Assert.True(_camera.Transform.Position.X < -10, $"camera at {_camera.Transform.Position}");
    }

    [Fact]
    public void Look_at_frames_every_corner_of_a_turned_mesh_and_ignores_a_target_without_meshes()
    {
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 50);
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        target.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube(2f);

        _ctrl.LookAt(new SceneObject("Empty").Transform);
        Assert.Equal(Vector3.Zero, _camera.Transform.Position);

        _ctrl.LookAt(target.Transform);
        // Turned by 45 degrees, the cube of edge 2 fills a box of 2√2 by 2 by 2√2, so r is about
        // 2.236 and the camera stands 2r in front, near 45.53. Turning only two opposite corners
        // of the mesh box would give a depth of 0 and place the camera too close.
        float r = new Vector3(2 * MathF.Sqrt(2), 2, 2 * MathF.Sqrt(2)).Length() / 2;
        Assert.Equal(50 - (2 * r), _camera.Transform.Position.Z, 3);
    }

    private void Frame(Action act)
    {
        act();
        _runner.Step();
    }

    /// <summary>A caster that finds its area on the left half of the screen.</summary>
    private sealed class LeftHalfCaster : BaseRaycaster
    {
        public SceneObject? Area { get; set; }

        public override Camera? EventCamera => null;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
        {
            if (new Rect(0, 0, 750, 1000).Contains(eventData.Position))
            {
                results.Add(new RaycastResult { SceneObject = Area, Module = this });
            }
        }
    }
}
