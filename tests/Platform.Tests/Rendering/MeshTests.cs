/*
 * Checks the rules Mesh keeps while its data is set: index ranges, winding, channel lengths,
 * bounds, blend shape frames and deep copies. Many tests start from Triangle, a single triangle in
 * the z = 0 plane, and several also check that a refused change left the earlier data alone. The
 * last test covers the release of GPU copies and goes through the static queue in RenderResources,
 * which it empties before counting on it.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public sealed class MeshTests : IClassFixture<LeftoverCheck>
{
    // Not a multiple of three; a negative index; an index past the last vertex.
    public static TheoryData<int[]> BadTriangleLists() => new() { new[] { 0, 1 }, new[] { 0, 1, -1 }, new[] { 0, 1, 3 } };

    [Theory]
    [MemberData(nameof(BadTriangleLists))]
    public void Bad_triangle_lists_are_refused_and_the_old_ones_kept(int[] triangles)
    {
        Mesh mesh = Triangle();

        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles, 0));

        // The list has to be checked in full before it replaces the old one, as two of the bad
        // lists start with valid indices.
        Assert.Equal(new[] { 0, 1, 2 }, mesh.GetTriangles(0));
    }

    [Fact]
    public void Sixteen_bit_indices_reach_vertex_65535_and_no_further()
    {
        // More vertices than 16 bits can address, so index 65,536 names a real vertex and is
        // refused for the index format alone.
        var mesh = new Mesh { Vertices = new Vector3[70_000] };

        mesh.SetTriangles([0, 1, 65_535], 0);
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 65_536], 0));

        mesh.IndexFormat = IndexFormat.UInt32;
        mesh.SetTriangles([0, 1, 69_999], 0);
        // Index 69,999 is in use and doesn't fit 16 bits, so the narrower format is refused and no
        // index is cut down.
        Assert.Throws<InvalidOperationException>(() => mesh.IndexFormat = IndexFormat.UInt16);
    }

    [Fact]
    public void Recalculated_normals_point_to_the_side_that_sees_the_triangle_clockwise()
    {
        // Seen from -z (x right, y up) the triangle runs clockwise: its front faces -z.
        Mesh mesh = Triangle();

        // The edges from the first corner are (0,1,0) and (1,0,0), and their cross product is
        // (0,0,-1).
        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, -Vector3.UnitZ) < 1e-6f, $"{n}"));
    }

    public static TheoryData<string> Primitives() => new() { "cube", "sphere" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_faces_are_clockwise_seen_from_outside(string which)
    {
        Mesh mesh = which == "cube" ? PrimitiveMeshes.Cube(2f) : PrimitiveMeshes.Sphere(1f, 12, 8);
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // This cross product points to the side that sees the triangle clockwise. The shapes
            // surround the origin, so the face looks outwards when the product leans the same way
            // as the triangle's centre.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Vector3 centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // A triangle of almost no area has no dependable direction, so it is passed over.
            if (face.LengthSquared() > 1e-12f)
            {
                Assert.True(Vector3.Dot(face, centre) > 0f, $"{which} triangle {i / 3} faces inwards");
            }
        }
    }

    [Fact]
    public void Positions_of_a_new_length_drop_the_old_channels_but_not_while_triangles_need_them()
    {
        Mesh mesh = Triangle();
        mesh.Uv = [Vector2.Zero, Vector2.One, Vector2.UnitX];

        // Two positions would leave triangle index 2 without a vertex, so the change is refused
        // and the texture coordinates stay.
        Assert.Throws<InvalidOperationException>(() => mesh.Vertices = [Vector3.Zero, Vector3.One]);
        Assert.Equal(3, mesh.Uv.Length);

        // Four positions still satisfy the triangles, so they are accepted. The three old texture
        // coordinates no longer match and are dropped, the bounds are renewed, and normals must
        // now number four.
        mesh.Vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX, new(5, 5, 5)];
        Assert.Empty(mesh.Uv);
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(5, 5, 5)), mesh.Bounds);
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[3]);
    }

    [Fact]
    public void Positions_and_normals_are_rewritten_in_place_from_spans_of_the_same_length()
    {
        Mesh mesh = Triangle();
        var positions = new Vector3[3];
        var normals = new Vector3[3];
        // The triangle has no normals yet; reading them gives zeros and doesn't throw.
        mesh.GetNormals(normals);
        Assert.Equal(new Vector3[3], normals);

        mesh.GetVertices(positions);
        Assert.Equal(mesh.Vertices, positions);
        positions[2] = new Vector3(4, 4, 4);
        mesh.SetVertices(positions);
        mesh.SetNormals([Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        // Changes the caller's array after it was handed over. The mesh must hold its own copy, so
        // vertex 2 stays at (4,4,4).
        positions[2] = Vector3.Zero;

        Assert.Equal(new Vector3(4, 4, 4), mesh.Vertices[2]);
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(4, 4, 4)), mesh.Bounds);
        Assert.Equal(Vector3.UnitZ, mesh.Normals[1]);
        Assert.Throws<ArgumentException>(() => mesh.SetVertices(new Vector3[2]));
        Assert.Throws<ArgumentException>(() => mesh.GetNormals(new Vector3[4]));
    }

    [Fact]
    public void Blend_shape_frames_keep_their_order_and_deltas()
    {
        Mesh mesh = Triangle();
        Vector3[] delta = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        mesh.AddBlendShapeFrame("smile", 50f, delta, null, null);
        mesh.AddBlendShapeFrame("smile", 100f, delta, delta, null);

        // The last frame already has weight 100, and an equal weight is refused.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("smile", 100f, delta, null, null));
        // Two deltas don't fit three vertices. The refusal must not leave an empty "wink" shape
        // behind, hence the index of -1 below.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("wink", 100f, new Vector3[2], null, null));

        Assert.Equal(1, mesh.BlendShapeCount);
        Assert.Equal(0, mesh.GetBlendShapeIndex("smile"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("wink"));
        Assert.Equal(2, mesh.GetBlendShapeFrameCount(0));
        Assert.Equal(100f, mesh.GetBlendShapeFrameWeight(0, 1));
        var dv = new Vector3[3];
        // Starts at one, so the zeros checked below show that the call clears the array for a
        // frame without normal deltas.
        Vector3[] dn = Enumerable.Repeat(Vector3.One, 3).ToArray();
        mesh.GetBlendShapeFrameVertices(0, 0, dv, dn, null);
        Assert.Equal(delta, dv);
        Assert.All(dn, n => Assert.Equal(Vector3.Zero, n));
    }

    [Fact]
    public void Copy_is_deep_and_destroying_an_uploaded_mesh_queues_its_gpu_free()
    {
        using var runner = new HeadlessRunner();
        Mesh mesh = Triangle();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([2, 1, 0], 1);

        Mesh copy = EngineObject.Instantiate(mesh);
        copy.SetTriangles([1, 2, 0], 1);

        Assert.Equal(new[] { 2, 1, 0 }, mesh.GetTriangles(1));
        Assert.Equal(2, copy.SubMeshCount);

        // Other tests may have left ids in the static queue. Emptying it makes the count below
        // speak for this test alone.
        while (RenderResources.TryTakeReleased(out _))
        {
        }

        // The copy was never marked as uploaded, so destroying it must queue nothing.
        EngineObject.Destroy(copy);
        runner.Step();
        Assert.Equal(0, RenderResources.PendingReleases);
        // Set by hand in place of a real upload; with it, destroying the mesh queues its RenderId.
        mesh.HasGpuCopy = true;
        EngineObject.DestroyImmediate(mesh);
        Assert.True(RenderResources.TryTakeReleased(out int id) && id == mesh.RenderId);
    }

    private static Mesh Triangle()
    {
        var mesh = new Mesh();
        // Positions go in before the triangles, because indices are checked against the vertex
        // count.
        mesh.Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        mesh.Triangles = [0, 1, 2];
        return mesh;
    }
}
