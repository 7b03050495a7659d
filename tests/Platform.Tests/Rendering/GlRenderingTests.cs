/*
 * Draws small scenes on the GPU and checks the pixels that come back. A test opens a GlHarness,
 * adds meshes, lights or cameras, runs a frame through RenderAndRead and samples the 64 x 64
 * picture, often at places found with WorldToScreenPoint. Others call Camera.Render directly,
 * capture the window itself, or count the renderer's cached resources. The harness has to exist
 * before anything is drawn, and disposing it closes the window and then the runtime.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

/// <summary>What the GPU draws, read back from a render texture: conventions, culling, upload and lighting.</summary>
[Collection(GlCollection.Name)]
public sealed class GlRenderingTests : IClassFixture<LeftoverCheck>
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);

    [GlFact]
    public void Left_handed_scene_draws_x_to_the_right_and_y_up()
    {
        using var gl = new GlHarness();
        GlHarness.AddMesh(PrimitiveMeshes.Quad(2f, 2f), GlHarness.Unlit(Color.Red), new Vector3(3f, 0f, 0f));
        GlHarness.AddMesh(PrimitiveMeshes.Quad(2f, 2f), GlHarness.Unlit(Color.Green), new Vector3(0f, 3f, 0f));

        Texture2D picture = gl.RenderAndRead();

        Vector3 right = gl.Camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        Vector3 up = gl.Camera.WorldToScreenPoint(new Vector3(0f, 3f, 0f));
        // The target's centre is pixel 32, so these bounds put each quad well off centre on one
        // axis and on centre on the other. Without that, the mirrored probes below would hit the
        // same quad.
        Assert.True(right.X > 40 && Math.Abs(right.Y - 32) < 1, $"+x maps to {right}");
        Assert.True(up.Y > 40 && Math.Abs(up.X - 32) < 1, $"+y maps to {up}");
        Assert.Equal(Red, picture.GetPixel32((int)right.X, (int)right.Y));
        Assert.Equal(Green, picture.GetPixel32((int)up.X, (int)up.Y));

        // The mirrored places stay empty: nothing is flipped on the way to the GPU or back.
        Assert.Equal(GlHarness.Background, picture.GetPixel32(63 - (int)right.X, (int)right.Y));
        // 63 is the last index of a 64-pixel side, so 63 - y is the mirrored row; row 45 would
        // become 18.
        Assert.Equal(GlHarness.Background, picture.GetPixel32((int)up.X, 63 - (int)up.Y));
    }

    [GlFact]
    public void Clockwise_triangles_are_front_faces_and_counter_clockwise_ones_are_culled()
    {
        using var gl = new GlHarness();
        var mesh = new Mesh { Name = "Two triangles" };

        // Seen from the camera (x right, y up): the left triangle runs clockwise, the right one counter-clockwise.
        mesh.Vertices = [new(-4, -2, 0), new(-4, 2, 0), new(-1, -2, 0), new(1, -2, 0), new(1, 2, 0), new(4, -2, 0)];
        // The second triangle names 5 before 4, going (1, -2), (4, -2), (1, 2), which is
        // counter-clockwise. In the order 3, 4, 5 it would be clockwise like the first.
        mesh.Triangles = [0, 1, 2, 3, 5, 4];
        GlHarness.AddMesh(mesh, GlHarness.Unlit(Color.White), Vector3.Zero);

        Texture2D picture = gl.RenderAndRead();

        // Both probes lie inside their triangles, whose slanted edges pass y = 0.67 at x = -3 and
        // x = 2. Background at the right one therefore means culling, not a missed shape.
        Vector3 left = gl.Camera.WorldToScreenPoint(new Vector3(-3f, -1f, 0f));
        Vector3 right = gl.Camera.WorldToScreenPoint(new Vector3(2f, -1f, 0f));
        Assert.Equal(new Color32(255, 255, 255), picture.GetPixel32((int)left.X, (int)left.Y));
        Assert.Equal(GlHarness.Background, picture.GetPixel32((int)right.X, (int)right.Y));
    }

    [GlFact]
    public void Texture_whose_row_zero_is_red_shows_red_at_the_bottom()
    {
        using var gl = new GlHarness();
        // Point filtering and clamping keep the two rows from bleeding into each other or wrapping
        // at the edges, so exact colours can be compared.
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        // Pixels run row by row from the bottom: the first two are row 0, the last two row 1.
        texture.SetPixels32([Red, Red, new Color32(0, 0, 255), new Color32(0, 0, 255)]);
        texture.Apply();
        var material = new Material(BuiltinShaders.Unlit) { MainTexture = texture };
        GlHarness.AddMesh(PrimitiveMeshes.Quad(8f, 8f), material, Vector3.Zero);

        Texture2D picture = gl.RenderAndRead();

        // Rows 24 and 40 lie eight pixels below and above the middle, where the two texel rows
        // meet.
        Assert.Equal(Red, picture.GetPixel32(32, 24));
        Assert.Equal(new Color32(0, 0, 255), picture.GetPixel32(32, 40));
    }

    [GlFact]
    public void Mesh_of_200000_vertices_with_int_indices_draws_completely()
    {
        using var gl = new GlHarness();
        // Orthographic size 1 shows y from -1 to 1, and the square target gives x the same range,
        // which is just what the grid spans.
        gl.Camera.Orthographic = true;
        gl.Camera.OrthographicSize = 1f;
        Mesh grid = ShuffledGrid(500, 400);
        Assert.Equal(200_000, grid.VertexCount);
        // Makes sure that some indices do not fit in 16 bits; otherwise the test could pass with
        // narrowed indices.
        Assert.Contains(grid.Triangles, i => i > ushort.MaxValue);
        GlHarness.AddMesh(grid, GlHarness.Unlit(Color.White), Vector3.Zero);

        Texture2D picture = gl.RenderAndRead();

        // The grid fills the view exactly: a dropped or mis-indexed chunk leaves black pixels.
        int missing = picture.GetPixels32().Count(p => p != new Color32(255, 255, 255));
        Assert.Equal(0, missing);
    }

    [GlTheory]
    [InlineData(LightType.Directional)]
    [InlineData(LightType.Point)]
    public void Lit_side_of_a_sphere_is_brighter_than_the_unlit_side(LightType type)
    {
        using var gl = new GlHarness();

        // A directional light travelling along -x, or a point light out on +x: both light the +x side.
        var lightObject = new SceneObject("Light");
        lightObject.Transform.EulerAngles = new Vector3(0f, -90f, 0f);
        lightObject.Transform.Position = new Vector3(10f, 0f, -3f);
        // Checks the setup itself: with the yaw sign reversed the light would reach the other
        // side, and the failure would look like a lighting fault.
        Assert.True(Vector3.Distance(lightObject.Transform.Forward, -Vector3.UnitX) < 1e-4f);
        Light light = lightObject.AddComponent<Light>();
        light.Type = type;
        // The light sits about 10.4 units from the sphere's centre (the root of 10² + 3²), well
        // within this range.
        light.Range = 40f;
        light.Intensity = type == LightType.Point ? 2f : 1f;
        GlHarness.AddMesh(PrimitiveMeshes.Sphere(3f), new Material(BuiltinShaders.Lit) { Color = Color.White }, Vector3.Zero);

        Texture2D picture = gl.RenderAndRead();

        // The sphere's +x side is the right half of the picture.
        float left = MeanBrightness(picture, 8, 28), right = MeanBrightness(picture, 36, 56);
        Assert.True(right > left + 0.3f, $"lit side {right}, unlit side {left}");
    }

    [GlFact]
    public void Transparent_material_blends_over_what_is_behind_it_whatever_the_order_added()
    {
        using var gl = new GlHarness();
        var glass = new Material(BuiltinShaders.Transparent) { Color = new Color(1f, 0f, 0f, 0.5f) };
        // The glass is nearer the camera (z = -1 against 1) yet added first. Drawn in that order
        // it would blend with the black background, and the even mix expected below could not
        // appear.
        GlHarness.AddMesh(PrimitiveMeshes.Quad(4f, 4f), glass, new Vector3(0f, 0f, -1f));
        GlHarness.AddMesh(PrimitiveMeshes.Quad(4f, 4f), GlHarness.Unlit(Color.Green), new Vector3(0f, 0f, 1f));

        Color seen = gl.RenderAndRead().GetPixel(32, 32);

        // Half of red over half of green gives 0.5 in each channel; the tolerance covers 8-bit
        // rounding.
        Assert.True(Math.Abs(seen.R - 0.5f) < 0.02f && Math.Abs(seen.G - 0.5f) < 0.02f && seen.B < 0.02f, $"{seen}");
    }

    [GlFact]
    public void Object_on_a_layer_outside_the_culling_mask_is_not_drawn()
    {
        using var gl = new GlHarness();
        // The two quads differ only in side and layer, so a missing right one can be put down to
        // the mask.
        gl.Camera.CullingMask = LayerMask.Everything.Without(8);
        GlHarness.AddMesh(PrimitiveMeshes.Quad(3f, 3f), GlHarness.Unlit(Color.Red), new Vector3(-3f, 0f, 0f), layer: 0);
        GlHarness.AddMesh(PrimitiveMeshes.Quad(3f, 3f), GlHarness.Unlit(Color.Red), new Vector3(3f, 0f, 0f), layer: 8);

        Texture2D picture = gl.RenderAndRead();

        Vector3 seen = gl.Camera.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));
        Vector3 hidden = gl.Camera.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        Assert.Equal(Red, picture.GetPixel32((int)seen.X, (int)seen.Y));
        Assert.Equal(GlHarness.Background, picture.GetPixel32((int)hidden.X, (int)hidden.Y));
    }

    [GlFact]
    public void Cameras_render_by_depth_whatever_order_they_were_enabled_in()
    {
        using var gl = new GlHarness();
        Camera second = new SceneObject("Second").AddComponent<Camera>();
        second.TargetTexture = gl.Target;
        second.Depth = 1f;
        second.Rect = new Rect(0f, 0f, 0.5f, 1f);
        second.BackgroundColor = Color.Green;
        gl.Camera.BackgroundColor = Color.Red;

        // The harness camera was enabled first; it has depth 0 and clears the whole target.
        gl.Camera.Enabled = false;
        // Enabling it again makes it the latest camera. If that order decided, its red clear would
        // wipe out the green half.
        gl.Camera.Enabled = true;
        Texture2D picture = gl.RenderAndRead();

        // The second camera's rectangle covers columns 0 to 31, so column 10 is its own and column
        // 50 belongs to the harness camera.
        Assert.Equal(Green, picture.GetPixel32(10, 32));
        Assert.Equal(Red, picture.GetPixel32(50, 32));
    }

    [GlFact]
    public void Destroyed_mesh_and_texture_are_freed_on_the_next_frame()
    {
        using var gl = new GlHarness();
        var texture = new Texture2D(4, 4);
        Mesh mesh = PrimitiveMeshes.Quad(2f, 2f);
        GlHarness.AddMesh(mesh, new Material(BuiltinShaders.Unlit) { MainTexture = texture }, Vector3.Zero);
        // The first frame uploads the mesh and the texture, so the count taken next includes them.
        gl.RenderAndRead();
        int withAssets = gl.Window.Renderer.Cache.Count;

        EngineObject.DestroyImmediate(mesh);
        EngineObject.DestroyImmediate(texture);
        // Destruction alone is not what is measured: this frame does the freeing, and it has to
        // cope with an object whose mesh and texture are gone. The count must then fall by just
        // those two.
        gl.RenderAndRead();

        Assert.Equal(withAssets - 2, gl.Window.Renderer.Cache.Count);
    }

    [GlFact]
    public void Camera_renders_at_once_on_request_and_a_rectangle_reads_back_into_place()
    {
        using var gl = new GlHarness();
        // A disabled camera takes no part in frames, so the picture can only come from the
        // explicit Render call below.
        gl.Camera.Enabled = false;
        gl.Camera.Orthographic = true;
        gl.Camera.OrthographicSize = 2f;
        // Size 2 shows -2 to 2 on both axes. A 2 x 4 quad centred on x = 1 spans x from 0 to 2,
        // which is columns 32 to 63 at full height.
        GlHarness.AddMesh(PrimitiveMeshes.Quad(2f, 4f), GlHarness.Unlit(Color.Red), new Vector3(1f, 0f, 0f));

        gl.Camera.Render();
        var halves = new Texture2D(32, 64);
        RenderTexture.Active = gl.Target;
        // The source starts at column 32 but lands at 0, 0. Ignoring the source offset would bring
        // in the black left half.
        halves.ReadPixels(new Rect(32, 0, 32, 64), 0, 0);
        RenderTexture.Active = null;

        // The quad covers the right half of the target, which was read into the whole picture.
        Assert.All(halves.GetPixels32(), p => Assert.Equal(Red, p));
    }

    [GlFact]
    public void Window_without_a_camera_shows_its_clear_colour()
    {
        using var gl = new GlHarness();
        gl.Camera.Enabled = false;

        // Captures the window, which is 160 x 120 in the harness, rather than the camera's target.
        Texture2D frame = gl.Window.RunFrameAndCapture();

        Assert.Equal(160, frame.Width);
        Assert.All(new[] { frame.GetPixel32(0, 0), frame.GetPixel32(80, 60), frame.GetPixel32(159, 119) }, p => Assert.Equal(new Color32(38, 41, 46), p));

        // A sweep of unused assets at the end of the captured frame leaves the picture whole.
        Resources.UnloadUnusedAssets();
        Texture2D swept = gl.Window.RunFrameAndCapture();
        Assert.Equal((160, new Color32(38, 41, 46)), (swept.Width, swept.GetPixel32(80, 60)));
        Assert.NotEmpty(swept.EncodeToPng());
    }

    /// <summary>A grid over [-1, 1] squared with its vertices in shuffled order, so every chunk reaches across the array.</summary>
    internal static Mesh ShuffledGrid(int columns, int rows)
    {
        int count = columns * rows;
        // place[i] is the array slot of grid point i. The fixed seed gives the same shuffle on
        // each run, so a failure can be repeated.
        int[] place = Enumerable.Range(0, count).ToArray();
        new Random(7).Shuffle(place);
        var vertices = new Vector3[count];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                // Maps column 0 to -1 and the last column to 1, and rows likewise. Both counts
                // must be at least 2, since a single column or row would divide zero by zero and
                // give NaN.
                vertices[place[r * columns + c]] = new Vector3(-1f + 2f * c / (columns - 1), -1f + 2f * r / (rows - 1), 0f);
            }
        }

        // Two triangles a cell take six indices: 499 x 399 cells make 1,194,606 for the 500 x 400
        // grid.
        var triangles = new List<int>((columns - 1) * (rows - 1) * 6);
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < columns; c++)
            {
                // a and b are the cell's lower and upper left corners, d and e the lower and upper
                // right. Both a, b, e and a, e, d run clockwise seen from -z, so neither is
                // culled.
                int a = place[r * columns + c], b = place[(r + 1) * columns + c], d = place[r * columns + c + 1], e = place[(r + 1) * columns + c + 1];
                triangles.AddRange([a, b, e, a, e, d]);
            }
        }

        // 16-bit indices end at 65,535, too few for the 200,000 vertices of the large grid.
        var mesh = new Mesh { Name = "Grid", IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = vertices;
        mesh.Triangles = [.. triangles];
        return mesh;
    }

    /// <summary>
    /// Averages the grey values over the 16 middle rows, 24 to 39, and columns x0 up to but not
    /// including x1. The ranges 8 to 28 and 36 to 56 mirror each other about the centre, with 320
    /// samples each. An empty range would give NaN.
    /// </summary>
    private static float MeanBrightness(Texture2D picture, int x0, int x1)
    {
        float sum = 0f;
        int n = 0;
        for (int y = 24; y < 40; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                sum += picture.GetPixel(x, y).Grayscale;
                n++;
            }
        }

        return sum / n;
    }
}
