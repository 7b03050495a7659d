/*
 * Checks which camera a canvas reports in two render modes, before and after one is assigned.
 */
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class WorldCanvasTests : EngineTest, IClassFixture<LeftoverCheck>
{
    [Fact]
    public void A_world_canvas_without_a_camera_of_its_own_draws_for_the_main_camera_and_other_modes_do_not()
    {
        Camera main = new SceneObject("Camera").AddComponent<Camera>();
        Canvas world = new SceneObject("Label").AddComponent<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        Canvas camera = new SceneObject("Panel").AddComponent<Canvas>();
        camera.RenderMode = RenderMode.ScreenSpaceCamera;

        // Neither canvas has been given a camera, so the world canvas must fall back to the main
        // one, while the null shows that camera-space mode has no such fallback.
        Assert.Same(main, world.WorldCamera);
        Assert.Null(camera.WorldCamera);

        Camera own = new SceneObject("Other").AddComponent<Camera>();
        world.WorldCamera = own;
        Assert.Same(own, world.WorldCamera);
    }
}
