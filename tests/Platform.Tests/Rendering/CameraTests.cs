/*
 * Checks the camera's coordinate conversions and the order of the camera list. Each test starts
 * its own HeadlessRunner, which is disposed when the test ends, and then builds its cameras
 * through MakeCamera. Conversions are judged as round trips within small tolerances, and the
 * camera's own matrices are compared with the pair that GlSpace derives from the same camera.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public sealed class CameraTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Rows hold orthographic, the viewport rectangle's x and its width. The narrowed ones stay
    /// inside the window: 0.25 + 0.5 = 0.75 and 0.5 + 0.5 = 1.
    /// </summary>
    public static TheoryData<bool, float, float> Setups() => new()
    {
        { false, 0f, 1f },
        { true, 0f, 1f },
        { false, 0.25f, 0.5f },
        { true, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void Screen_and_world_conversions_invert_each_other_and_agree_with_the_gl_matrices(bool orthographic, float rectX, float rectWidth)
    {
        using var runner = new HeadlessRunner();
        // The viewport is a fraction of this size: x 0.25 and width 0.5 of 320 give columns 80 to
        // 240.
        Screen.SetSize(320, 200);
        Camera camera = MakeCamera(orthographic, tilted: true);
        camera.Rect = new Rect(rectX, 0.1f, rectWidth, 0.8f);
        Vector3 world = new(1.3f, -0.7f, 4f);

        Vector3 screen = camera.WorldToScreenPoint(world);
        Vector3 back = camera.ScreenToWorldPoint(screen);
        Ray ray = camera.ScreenPointToRay(screen);
        // Projects the world point onto the ray. For a unit direction, GetPoint(along) is the
        // ray's nearest point, so the check below measures the sideways miss.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "the ray through the screen point misses the world point");
        Assert.True(camera.PixelRect.Contains(new Vector2(screen.X, screen.Y)));

        // The GPU path mirrors z and uses GL's own projection; clip coordinates must come out the same.
        Matrix4x4 cpu = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        Matrix4x4 gpu = GlSpace.View(camera) * GlSpace.Projection(camera);
        Vector4 a = Vector4.Transform(new Vector4(world, 1f), cpu), b = Vector4.Transform(new Vector4(world, 1f), gpu);
        Assert.True(Vector4.Distance(a, b) < 1e-3f, $"{a} vs {b}");
    }

    [Fact]
    public void Camera_looking_along_z_sees_x_to_the_right_and_y_up()
    {
        using var runner = new HeadlessRunner();
        Camera camera = MakeCamera(orthographic: false);
        Vector3 centre = camera.WorldToViewportPoint(new Vector3(0, 0, 5));

        // Viewport z is the distance in front of the camera: from z = -10 to z = 5 is 15.
        Assert.True(Vector3.Distance(centre, new Vector3(0.5f, 0.5f, 15f)) < 1e-4f, $"{centre}");
        Assert.True(camera.WorldToViewportPoint(new Vector3(1, 0, 5)).X > 0.5f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 1, 5)).Y > 0.5f);
        Assert.True(Vector3.Distance(camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0)).Direction, Vector3.UnitZ) < 1e-5f);
    }

    [Fact]
    public void Enabled_cameras_are_listed_by_depth_and_main_is_the_first_that_draws_to_the_window()
    {
        using var runner = new HeadlessRunner();
        Camera high = MakeCamera(false);
        high.Depth = 5f;
        Camera offscreen = MakeCamera(false);
        offscreen.Depth = -1f;
        offscreen.TargetTexture = new RenderTexture(8, 8);
        Camera low = MakeCamera(false);
        Camera disabled = MakeCamera(false);
        disabled.Enabled = false;

        // low keeps its default depth, which has to sort between -1 and 5.
        Assert.Equal(new[] { offscreen, low, high }, Camera.AllCameras);
        Assert.Same(low, Camera.Main);

        // Deactivating the object must drop its camera too; offscreen still sorts first but draws
        // to a texture, so high takes over.
        low.SceneObject.SetActive(false);
        Assert.Same(high, Camera.Main);
    }

    /// <summary>A camera at (0, 0, -10) looking along +z, or turned a little and moved when <paramref name="tilted"/>.</summary>
    private static Camera MakeCamera(bool orthographic, bool tilted = false)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = tilted ? new Vector3(0.5f, 0.2f, -10f) : new Vector3(0f, 0f, -10f);
        // Turning about all three axes keeps a wrong sign or rotation order from cancelling out.
        o.Transform.EulerAngles = tilted ? new Vector3(3f, -4f, 2f) : Vector3.Zero;
        Camera camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }
}
