/*
 * Checks the geometry and order in which particles are drawn, without drawing them. Emitter builds
 * a system that stays still and silent until a test emits by hand, so positions and counts are
 * exact. The tests then call the billboard builder, the texture sheet's frame lookup and the draw
 * item comparison directly and compare their results.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Particles;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Particles;

public sealed class ParticleDrawingTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Billboards_face_the_camera_and_come_far_to_near()
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = eye.AddComponent<Camera>();
        ParticleSystemRenderer renderer = Emitter(out ParticleSystem system);
        system.Main.StartSize = FloatRange.Constant(2f);
        system.Main.StartRotation = FloatRange.Constant(90f);
        // In world space the particles already emitted stay put while the loop below moves the
        // system, which leaves one at each z.
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        foreach (float z in new[] { -3f, 4f, 1f })
        {
            system.Transform.Position = new Vector3(0f, 0f, z);
            system.Emit(1);
        }

        var quads = new List<BillboardQuad>();
        ParticleBillboards.Build(renderer, camera, quads);

        // Depth is measured from the camera at z -10, so z 4, 1 and -3 give 14, 11 and 7, whatever
        // the order of emission.
        Assert.Equal([14f, 11f, 7f], quads.Select(q => q.Depth));
        BillboardQuad first = quads[0];
        // A quad facing the camera has no extent along its forward axis.
        Assert.Equal(0f, Vector3.Dot(first.UpperRight - first.LowerLeft, camera.Transform.Forward), 5);
        Assert.Equal(2f, Vector3.Distance(first.LowerLeft, first.LowerRight), 5);

        // A quarter turn lays the quad's bottom edge along the camera's up axis.
        Assert.Equal(Vector3.UnitY * 2f, first.LowerRight - first.LowerLeft, new NearVector3());
        // The centres span z -3 to 4, with 0.5 in the middle.
        Assert.Equal(0.5f, renderer.Bounds.Center.Z, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(0.3f, 0.5f, 0.5f)]
    [InlineData(0.6f, 0f, 0f)]
    [InlineData(0.99f, 0.5f, 0f)]
    public void A_texture_sheet_runs_its_frames_from_the_top_left_over_a_life(float life, float u, float v)
    {
        var sheet = new ParticleTextureSheetModule { Enabled = true, TilesX = 2, TilesY = 2 };

        Assert.Equal(new Rect(u, v, 0.5f, 0.5f), sheet.FrameAt(life));
    }

    [Fact]
    public void Blended_draws_of_one_queue_go_by_sorting_order_before_distance()
    {
        ParticleSystemRenderer near = Emitter(out _);
        ParticleSystemRenderer far = Emitter(out _);
        near.SortingOrder = 1;
        var material = new Material(BuiltinShaders.Transparent);
        var items = new List<DrawItem>
        {
            new(near, null, 0, material, RenderQueue.Transparent, 1f, 0),
            new(far, null, 0, material, RenderQueue.Transparent, 9f, 1),
        };

        items.Sort(DrawItem.Compare);
        Assert.Same(far, items[0].Renderer);
        // Only this order changes between the two sorts, so the flip in the result comes from it
        // and not from the distances 1 and 9.
        far.SortingOrder = 2;
        items.Sort(DrawItem.Compare);
        Assert.Same(near, items[0].Renderer);
    }

    /// <summary>
    /// With no autoplay, no speed and no shape, particles appear only through Emit and stay exactly
    /// where the emitter stood.
    /// </summary>
    private static ParticleSystemRenderer Emitter(out ParticleSystem system)
    {
        var o = new SceneObject("Emitter");
        system = o.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.StartSpeed = FloatRange.Constant(0f);
        system.Shape.Enabled = false;
        return o.AddComponent<ParticleSystemRenderer>();
    }
}
