/*
 * Checks KyGeometry, which holds mesh data either as arrays or as a Mesh built from them. Init
 * takes arrays or copies them out of a given mesh, ToMesh builds a mesh, and the mesh property
 * builds one on first use and keeps it. After that the getters read from the kept mesh until new
 * arrays arrive or Clear is called. Clear destroys a mesh the geometry built itself but not one it
 * was given.
 */
using System.Numerics;
using Ky.Engine.Models;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Engine.Tests.Models;

public sealed class KyGeometryTests : IClassFixture<LeftoverCheck>
{
    // A unit quad in the z = 0 plane, split into two sub-meshes of one triangle each.
    private static readonly Vector3[] s_verts = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];
    private static readonly Vector2[] s_uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
    /// <summary>
    /// The last colour has four different components, alpha included, so a mixed-up or dropped
    /// channel shows.
    /// </summary>
    private static readonly Color[] s_colors = [Color.Red, Color.Green, Color.Blue, new(0.25f, 0.5f, 0.75f, 0.5f)];
    private static readonly int[][] s_meshes = [[0, 1, 2], [0, 2, 3]];

    /// <summary>
    /// "smile" has two frames with all three kinds of delta, and "blink" one frame with vertex
    /// deltas only, which covers absent normals and tangents.
    /// </summary>
    private static KyGeometry.Blend[] Blends() =>
    [
        new("smile",
        [
            new(0.5f, Fill(new Vector3(0, 0.1f, 0)), Fill(new Vector3(0, 0, 0.2f)), Fill(new Vector3(0.3f, 0, 0))),
            new(1f, Fill(new Vector3(0, 0.4f, 0)), Fill(new Vector3(0, 0, 0.5f)), Fill(new Vector3(0.6f, 0, 0))),
        ]),
        new("blink", [new(1f, Fill(new Vector3(0, 0, -1)), null, null)]),
    ];

    /// <summary>
    /// Gives each of the four vertices its own multiple of v, so deltas in the wrong order or
    /// copied from one vertex do not compare equal.
    /// </summary>
    private static Vector3[] Fill(Vector3 v) => [v, v * 2, v * 3, v * 4];

    /// <summary>
    /// Without an argument the geometry has no normals, and the built mesh gets computed ones.
    /// </summary>
    private static KyGeometry Quad(Vector3[]? norms = null)
    {
        var geometry = new KyGeometry();
        geometry.Init(s_verts, norms, s_uvs, s_colors, s_meshes, Blends());
        return geometry;
    }

    [Fact]
    public void ToMesh_carries_channels_sub_meshes_and_blend_shapes()
    {
        var mesh = Quad().ToMesh();

        Assert.Equal(s_verts, mesh.Vertices);
        Assert.Equal(s_uvs, mesh.Uv);
        Assert.Equal(s_colors, mesh.Colors);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(s_meshes[0], mesh.GetTriangles(0));
        Assert.Equal(s_meshes[1], mesh.GetTriangles(1));
        // The centre of a square from (0, 0, 0) to (1, 1, 0), which shows that the bounds were
        // computed from the vertices.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), mesh.Bounds.Center);

        Assert.Equal(2, mesh.BlendShapeCount);
        Assert.Equal("smile", mesh.GetBlendShapeName(0));
        Assert.Equal(2, mesh.GetBlendShapeFrameCount(0));
        Assert.Equal(1f, mesh.GetBlendShapeFrameWeight(0, 1));
        var deltas = new Vector3[4];
        var normals = new Vector3[4];
        var tangents = new Vector3[4];
        // Reads frame 1 of shape 0, so the expected values are those of the second "smile" frame.
        mesh.GetBlendShapeFrameVertices(0, 1, deltas, normals, tangents);
        Assert.Equal(Fill(new Vector3(0, 0.4f, 0)), deltas);
        Assert.Equal(Fill(new Vector3(0, 0, 0.5f)), normals);
        Assert.Equal(Fill(new Vector3(0.6f, 0, 0)), tangents);
        Assert.Equal("blink", mesh.GetBlendShapeName(1));
    }

    [Fact]
    public void Init_from_a_mesh_gives_back_the_arrays_and_does_not_keep_the_mesh()
    {
        var mesh = Quad().ToMesh();
        var geometry = new KyGeometry();

        geometry.Init(mesh);

        Assert.Equal(s_verts, geometry.verts);
        Assert.Equal(s_uvs, geometry.uvs);
        Assert.Equal(s_colors, geometry.colors);
        Assert.Equal(s_meshes, geometry.meshes);
        // The source arrays had no normals, so these are the ones computed while the mesh was
        // built.
        Assert.Equal(mesh.Normals, geometry.norms);
        KyGeometry.Blend[] blends = geometry.blend!;
        Assert.Equal(["smile", "blink"], blends.Select(b => b.name));
        Assert.Equal([0.5f, 1f], blends[0].frames.Select(f => f.weight));
        Assert.Equal(Fill(new Vector3(0, 0.1f, 0)), blends[0].frames[0].vertData);
        Assert.Equal(Fill(new Vector3(0.3f, 0, 0)), blends[0].frames[0].tangData);

        // Deltas the mesh never had come back as zeros, one per vertex.
        Assert.Equal(new Vector3[4], blends[1].frames[0].normData);
        Assert.Equal(new Vector3[4], blends[1].frames[0].tangData);

        // The mesh came from the caller, who still owns it after the geometry is cleared.
        geometry.Clear();
        Assert.False(mesh.IsDestroyed);
    }

    /// <summary>
    /// The switch comes one step before the 16-bit limit: 65535 would still fit, yet it already
    /// selects 32-bit indices.
    /// </summary>
    [Theory]
    [InlineData(65534, IndexFormat.UInt16)]
    [InlineData(65535, IndexFormat.UInt32)]
    public void ToMesh_keeps_16_bit_indices_up_to_65534(int largest, IndexFormat expected)
    {
        var geometry = new KyGeometry();
        // Both cases have 65536 vertices, so the format has to follow the largest index and not
        // the vertex count. That index sits in the second list, so a search of the first alone
        // would miss it.
        geometry.Init(new Vector3[65536], null, null, null, [[0, 1, 2], [0, largest, 1]], null);

        var mesh = geometry.ToMesh();

        Assert.Equal(expected, mesh.IndexFormat);
        Assert.Equal([0, largest, 1], mesh.GetTriangles(1));
    }

    [Fact]
    public void Init_stores_empty_vertex_channels_as_none_and_index_lists_as_given()
    {
        int[][] meshes = [];
        var geometry = new KyGeometry();

        geometry.Init([], [], [], [], meshes, null);

        // An empty channel reads as null, the same as one never given, while the empty index array
        // comes back as the very same object.
        Assert.Null(geometry.verts);
        Assert.Null(geometry.norms);
        Assert.Null(geometry.uvs);
        Assert.Null(geometry.colors);
        Assert.Same(meshes, geometry.meshes);
        Assert.Null(geometry.blend);
    }

    [Fact]
    public void Getters_read_the_mesh_once_it_holds_the_content_and_give_none_after_Clear()
    {
        KyGeometry geometry = Quad();

        // The first read builds the mesh and hands the content over to it; the read below must
        // return the same object and not build another.
        Mesh mesh = geometry.mesh;

        Assert.Same(mesh, geometry.mesh);
        Assert.Equal(s_verts, geometry.verts);
        Assert.Equal(s_uvs, geometry.uvs);
        Assert.Equal(s_colors, geometry.colors);
        Assert.Equal(s_meshes, geometry.meshes);
        Assert.Equal(["smile", "blink"], geometry.blend!.Select(b => b.name));

        // The arrays are gone: a change to the mesh is what the getters see.
        Vector3[] moved = [.. s_verts.Select(v => v + Vector3.UnitZ)];
        mesh.Vertices = moved;
        Assert.Equal(moved, geometry.verts);

        // Arrays given now sit beside the mesh, which stays as it is.
        Vector3[] other = [Vector3.One, Vector3.Zero, Vector3.UnitX];
        // From here the getters prefer the new arrays, while the mesh property still returns the
        // mesh built earlier, without the new content.
        geometry.Init(other, null, null, null, [[0, 1, 2]], null);
        Assert.Equal(other, geometry.verts);
        Assert.Same(mesh, geometry.mesh);
        Assert.Equal(moved, mesh.Vertices);

        geometry.Clear();

        // This mesh was built by the geometry, so Clear destroys it, unlike one passed to Init.
        Assert.True(mesh.IsDestroyed);
        Assert.Null(geometry.verts);
        Assert.Null(geometry.norms);
        Assert.Null(geometry.uvs);
        Assert.Null(geometry.colors);
        Assert.Null(geometry.meshes);
        Assert.Null(geometry.blend);
    }

    [Fact]
    public void Stored_normals_are_replaced_by_normals_of_the_triangles()
    {
        // Both triangles run clockwise seen from -z, so that is where their normals point.
        KyGeometry geometry = Quad(Enumerable.Repeat(Vector3.UnitZ, 4).ToArray());

        Mesh mesh = geometry.mesh;

        // For the triangle 0, 1, 2 the edges from vertex 0 are (0, 1, 0) and (1, 1, 0), and their
        // cross product is (0, 0, -1). The stored +z normals must not survive.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(mesh.Normals, geometry.norms);
    }

    [Theory]
    [InlineData("normals")]
    [InlineData("index")]
    public void A_mesh_that_cannot_be_built_leaves_the_arrays(string fault)
    {
        var geometry = new KyGeometry();
        // One normal for four vertices is the wrong count. In the index case the vertices stand in
        // as normals, so the count is right and only the index is at fault.
        Vector3[] norms = fault == "normals" ? [Vector3.UnitY] : [.. s_verts];
        // Four vertices allow the indices 0 to 3, so 4 is the first one out of range.
        int[][] meshes = fault == "index" ? [[0, 1, 4]] : s_meshes;
        geometry.Init(s_verts, norms, null, null, meshes, null);

        Assert.Throws<ArgumentException>(() => geometry.mesh);

        // The arrays may be dropped only after a successful build; otherwise a failed one would
        // lose the content.
        Assert.Equal(s_verts, geometry.verts);
        Assert.Same(meshes, geometry.meshes);
    }
}
