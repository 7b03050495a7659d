/*
 * Checks the photo relief at three depths: the raw vertex and triangle arrays per side, the merged
 * mesh, and the whole build through CreateMesh. The relief's form, display or print, is static
 * state in ModuleLibScience, so the tests that call the building steps themselves set modelType
 * before them. Vertices come from a size dictionary and a picture, triangles from the grid counts
 * alone, and MergeMesh joins both under the face object. Expected numbers follow from a grid of
 * 251 × 251 vertices, 250 quads a side. The faces and one-colour pictures are made by small
 * helpers, and a tolerance comparer absorbs float rounding.
 */
using System.Numerics;
using Ky.App.Science;
using Ky.Engine;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Science;

/// <summary>The photo relief: its grid, walls and back in both forms, the depth the picture gives, the faces' winding and the placing.</summary>
public sealed class ReliefMeshTests : IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runner already exists when
    /// KyEngine.Init is called.
    /// </summary>
    private readonly HeadlessRunner _runner = new();

    public ReliefMeshTests() => KyEngine.Init(new SceneObject("Entry"));

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// One colour throughout gives the same depth at each grid vertex, so a test can state a single
    /// expected number whatever the picture's size.
    /// </summary>
    private static Texture2D Plain(int width, int height, Color32 colour)
    {
        var picture = new Texture2D(width, height);
        picture.SetPixels32([.. Enumerable.Repeat(colour, width * height)]);
        picture.Apply();
        return picture;
    }

    /// <summary>A face object: a box of <paramref name="size"/> at <paramref name="at"/>, named <paramref name="name"/>.</summary>
    private static SceneObject Face(string name, Vector3 size, Vector3 at)
    {
        var face = new SceneObject(name);
        Mesh box = PrimitiveMeshes.Cube(1f);
        // The size is baked into the vertices and the transform's scale is left alone, so a relief
        // parented to the face is not stretched by it.
        box.Vertices = [.. box.Vertices.Select(v => v * size)];
        face.AddComponent<MeshFilter>().SharedMesh = box;
        face.AddComponent<MeshRenderer>();
        face.Transform.Position = at;
        return face;
    }

    private static Mesh MeshOf(SceneObject relief) => relief.GetComponent<MeshFilter>()!.SharedMesh!;

    /// <summary>
    /// Front: 251 × 251 = 63001 vertices and 250 × 250 × 2 = 125000 triangles. A wall pairs 251
    /// edge vertices with back partners, giving 502 vertices and 500 triangles; the back has 4 and
    /// 2. The sums are 65013 and 127002, and 65013 still fits a 16-bit index, so a finer grid would
    /// break the single-mesh form.
    /// </summary>
    [Fact]
    public void Both_forms_have_the_grid_four_walls_and_a_back_of_four_corners_combined_in_one_sixteen_bit_mesh()
    {
        SceneObject face = Face("front", new Vector3(1f, 108f, 81.6f), new Vector3(5f, 6f, 7f));
        Texture2D grey = Plain(64, 48, new Color32(128, 128, 128, 255));
        foreach (int form in new[] { ModuleLibScience.MODEL_TYPE_SHOW, ModuleLibScience.MODEL_TYPE_PRINT })
        {
            // The calls below take no form argument, so the form has to be in place before them.
            ModuleLibScience.modelType = form;
            Dictionary<string, object> size = ModuleLibScience.ModelSize(face);
            Dictionary<string, Vector3[]> vertices = ModuleLibScience.SetVertices(size, grey, 251, 251, 250, 250, 1f);
            Dictionary<string, int[]> triangles = ModuleLibScience.SetTriangles(251, 251, 250, 250);
            // The comparison is ordered: front comes first and back last. The tilt test relies on
            // this when it picks a front vertex by grid index and a back vertex from the end of
            // the merged mesh.
            Assert.Equal(ModuleLibScience.Sides, vertices.Keys);
            Assert.Equal(ModuleLibScience.Sides, triangles.Keys);
            Assert.Equal([63001, 502, 502, 502, 502, 4], ModuleLibScience.Sides.Select(s => vertices[s].Length));
            Assert.Equal([125000, 500, 500, 500, 500, 2], ModuleLibScience.Sides.Select(s => triangles[s].Length / 3));
            Assert.All(ModuleLibScience.Sides, s => Assert.All(triangles[s], i => Assert.InRange(i, 0, vertices[s].Length - 1)));

            // The back's two triangles join the four corner partners, turned to face out.
            Assert.Equal([3, 1, 0, 0, 2, 3], triangles["back"]);
            // Right and left hold their front and back pairs in the same layout but face opposite
            // ways, so their first quads are wound in opposite directions.
            Assert.Equal([3, 1, 0, 0, 2, 3], triangles["right"][..6]);
            Assert.Equal([0, 1, 3, 3, 2, 0], triangles["left"][..6]);

            SceneObject relief = ModuleLibScience.MergeMesh(face, size, vertices, triangles);
            Mesh mesh = MeshOf(relief);
            Assert.Equal(("combine", face.Transform, face.Layer), (relief.Name, relief.Transform.Parent, relief.Layer));
            Assert.Equal((65013, 127002, 1, IndexFormat.UInt16), (mesh.VertexCount, mesh.Triangles.Length / 3, mesh.SubMeshCount, mesh.IndexFormat));
            Assert.Equal(1, face.Transform.ChildCount);
            // Without this the second form would find two children under the face, and the count
            // of one above would fail. The mesh is destroyed separately from the object that shows
            // it.
            EngineObject.DestroyImmediate(relief);
            EngineObject.DestroyImmediate(mesh);
        }
    }

    /// <summary>
    /// Depth is precision × (1 − brightness). Pure red has a brightness of 0.299, so 10 × (1 −
    /// 0.299) = 7.01; white gives 0 and black the full precision.
    /// </summary>
    public static TheoryData<Color32, float, float> Depths => new()
    {
        // Picture colour, precision (the relief's depth for black), the front's depth.
        { new Color32(255, 255, 255, 255), 1.5f, 0f },
        { new Color32(0, 0, 0, 255), 1.5f, 1.5f },
        { new Color32(255, 0, 0, 255), 10f, 7.01f },
    };

    [Theory]
    [MemberData(nameof(Depths))]
    public void The_print_plate_is_81_6_by_108_and_2_thick_with_its_front_as_deep_as_the_picture_is_dark(Color32 colour, float precision, float depth)
    {
        ModuleLibScience.modelType = ModuleLibScience.MODEL_TYPE_PRINT;
        // A unit cube with an unrelated name still yields the full plate size, which shows that
        // the print form does not measure the face.
        Dictionary<string, object> size = ModuleLibScience.ModelSize(Face("anything", Vector3.One, Vector3.Zero));
        // The values are boxed, and unboxing needs the exact type: a double stored here would
        // throw instead of being converted.
        Assert.Equal((81.6f, 108f, 2f), ((float)size["width"], (float)size["height"], (float)size["thick"]));

        // A one-pixel picture: every vertex samples it.
        Dictionary<string, Vector3[]> v = ModuleLibScience.SetVertices(size, Plain(1, 1, colour), 251, 251, 250, 250, precision);
        // In the print form Y is the thickness axis: the front sits at +depth, the back at −thick.
        // The plate is centred, so X runs to 81.6 / 2 = 40.8 and Z to 108 / 2 = 54 on either side.
        Assert.All(v["front"], p => Assert.Equal(depth, p.Y, 3));
        Assert.All(v["back"], p => Assert.Equal(-2f, p.Y, 4));
        Assert.Equal((-40.8f, 40.8f, -54f, 54f), (v["front"].Min(p => p.X), v["front"].Max(p => p.X), v["front"].Min(p => p.Z), v["front"].Max(p => p.Z)));
        Assert.Equal(new Vector3(-40.8f, -2f, -54f), v["back"][0], new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(40.8f, -2f, 54f), v["back"][3], new Vector3Comparer(1e-4f));

        // Grid vertex (i, j) is at i + 251 j; the walls hold front then back pairs in order.
        Assert.Equal(new Vector3(40.8f, depth, -54f), v["front"][250], new Vector3Comparer(1e-3f));
        // Pair k of a wall is at 2k (front) and 2k + 1 (back). Row 7 of the right edge is
        // therefore entry 14, and column 3 of the bottom edge is entry 6 with its back partner at
        // 7.
        Assert.Equal(v["front"][250 + (251 * 7)], v["right"][14]);
        Assert.Equal(v["front"][3], v["down"][6]);
        Assert.Equal(-2f, v["down"][7].Y, 4);
    }

    [Fact]
    public void A_picture_is_sampled_bottom_row_first_and_darker_pixels_lie_deeper()
    {
        var picture = new Texture2D(2, 2);
        // Only the first pixel is black, so the one deep corner tells which way rows and columns
        // are read.
        picture.SetPixels32([new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255)]);
        ModuleLibScience.modelType = ModuleLibScience.MODEL_TYPE_SHOW;
        // SetVertices needs just these three entries, so a hand-made size stands in for ModelSize
        // and keeps the numbers round.
        var size = new Dictionary<string, object> { ["width"] = 10f, ["height"] = 20f, ["thick"] = 0.5f };

        Vector3[] front = ModuleLibScience.SetVertices(size, picture, 251, 251, 250, 250, 0.01f)["front"];

        // Display form: (u, v, -depth), the back at +thick; pixel (0, 0) is the bottom-left one.
        Assert.Equal(new Vector3(-5f, -10f, -0.01f), front[0], new Vector3Comparer(1e-5f));
        // Index 250 is the bottom-right corner and 251 × 250 the top-left. Both are white and so
        // flat; reading the picture top row first would put the black pixel at the top-left
        // instead.
        Assert.Equal(0f, front[250].Z, 5);
        Assert.Equal(0f, front[251 * 250].Z, 5);
        Assert.Equal(0.5f, ModuleLibScience.SetVertices(size, picture, 251, 251, 250, 250, 0.01f)["back"][0].Z);
    }

    [Fact]
    public void Building_both_forms_reports_the_print_relief_tilted_at_the_face_centre_with_its_faces_outward()
    {
        SceneObject show = Face("front", new Vector3(0.02f, 1.08f, 0.816f), new Vector3(1f, 2f, 3f));
        SceneObject print = Face("front", new Vector3(81.6f, 2f, 108f), new Vector3(0f, 0f, -3000f));
        var reported = new List<(string? Face, SceneObject? Relief)>();

        // The callback is called for the print relief alone, although both are built. With a black
        // picture the 15 passed here comes out as a depth of 1.5 in the print form, as measured
        // below.
        ModuleLibScience.CreateMesh("front", Plain(8, 8, new Color32(0, 0, 0, 255)), show, print, 15f, (f, r) => reported.Add((f, r)));

        // All of it ran inside the call.
        (string? name, SceneObject? relief) = Assert.Single(reported);
        Assert.Equal(("front", print.Transform), (name, relief!.Transform.Parent));
        // The static form is left at print, so code that builds a display relief afterwards has to
        // set it again.
        Assert.Equal(ModuleLibScience.MODEL_TYPE_PRINT, ModuleLibScience.modelType);
        Assert.Equal(new Vector3(0f, 0f, -3000f), relief.Transform.Position);
        Assert.Equal(1, show.Transform.ChildCount);
        SceneObject shown = show.Transform.GetChild(0).SceneObject;
        // The display relief takes x and y from its face but lies at z 0, not at the face's 3; the
        // print relief above keeps its face's z.
        Assert.Equal(new Vector3(1f, 2f, 0f), shown.Transform.Position);

        // The plate's front looks up and toward -z by the tilt, its back the other way; the front lies 1.5 above the plate's top.
        Mesh mesh = MeshOf(relief);
        // Turning the Y axis by −35° about X gives (0, cos 35°, −sin 35°), roughly (0, 0.82,
        // −0.57).
        var up = Vector3.Transform(Vector3.UnitY, Matrix4x4.CreateRotationX(-35f * MathF.PI / 180f));
        Vector3 middle = mesh.Normals[125 + (251 * 125)];
        Assert.True(Vector3.Dot(middle, up) > 0.999f, $"front normal {middle}");
        Assert.True(Vector3.Dot(mesh.Normals[^1], up) < -0.999f, $"back normal {mesh.Normals[^1]}");
        // The dot product measures height along the tilted normal. It works on raw mesh vertices
        // because the tilt is in the mesh and not in the relief's transform.
        Assert.Equal(1.5f, Vector3.Dot(mesh.Vertices[125 + (251 * 125)], up), 3);
        Assert.Equal(-2f, Vector3.Dot(mesh.Vertices[^1], up), 3);

        // The frame after goes by without more work.
        _runner.Step();
        Assert.Single(reported);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance is not transitive, so no finer hash could promise equal
        /// codes for values that compare equal; a constant keeps the contract.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
