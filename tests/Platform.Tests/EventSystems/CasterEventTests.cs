/*
 * Checks which object gets pointer events when the hits come from canvas graphics and from physics
 * colliders. The constructor feeds the engine scripted input and adds an event system; a test then
 * builds its objects, steps a frame and clicks at screen points. PressTarget writes to one static
 * journal, which is compared whole, so a missing, extra or misplaced event fails the test.
 */
using System.Numerics;
using Platform.Devices;
using Platform.EventSystems;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.EventSystems;

/// <summary>The event system over the real casters: a canvas's graphics and a camera's colliders.</summary>
public sealed class CasterEventTests : EngineTest, IClassFixture<LeftoverCheck>
{
    private readonly ScriptedInputSource _input = new();

    public CasterEventTests()
    {
        Input.Source = _input;
        // The list is static and outlives a test, and the base constructor clears only the Probe
        // journal.
        PressTarget.Journal.Clear();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    [Fact]
    public void The_topmost_graphic_takes_the_click_and_a_graphic_that_is_no_target_lets_it_through()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Image back = UITestScenes.Add<Image>(canvas.Transform, "Back", Vector2.Zero, new Vector2(1080, 1920));
        back.SceneObject.AddComponent<PressTarget>();
        Image front = UITestScenes.Add<Image>(canvas.Transform, "Front", Vector2.Zero, new Vector2(200, 200));
        front.SceneObject.AddComponent<PressTarget>();
        Runner.Step();

        Click(270, 480);
        Click(10, 10);
        // Front now lets the ray through, so the third click lands on Back. Back was already
        // hovered and clicked at (10, 10), hence no second enter and a "click2".
        front.RaycastTarget = false;
        Click(270, 480);

        Assert.Equal(
            ["Front:enter", "Front:down", "Front:up", "Front:click", "Front:exit", "Back:enter", "Back:down", "Back:up", "Back:click", "Back:down", "Back:up", "Back:click2"],
            PressTarget.Journal);
    }

    [Fact]
    public void A_collider_seen_by_the_camera_is_clicked_unless_an_overlay_graphic_covers_it()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<PhysicsRaycaster>();
        var cube = new SceneObject("Cube");
        cube.AddComponent<BoxCollider>().Size = Vector3.One;
        cube.AddComponent<PressTarget>();
        Runner.Step();

        Click(270, 480);
        Canvas canvas = UITestScenes.ScaledCanvas();
        UITestScenes.Add<Image>(canvas.Transform, "Cover", Vector2.Zero, new Vector2(400, 400)).SceneObject.AddComponent<PressTarget>();
        Runner.Step();
        Click(270, 480);

        Assert.Equal(["Cube:enter", "Cube:down", "Cube:up", "Cube:click", "Cube:exit", "Cover:enter", "Cover:down", "Cover:up", "Cover:click"], PressTarget.Journal);
    }

    /// <summary>
    /// Gives the move, the press and the release a frame each, so enter, down and up come in that
    /// order.
    /// </summary>
    private void Click(float x, float y)
    {
        _input.MoveTo(x, y);
        Runner.Step();
        _input.Press();
        Runner.Step();
        _input.Release();
        Runner.Step();
    }
}
