/*
 * Checks two mesh operations of ExtMesh on small meshes whose results can be worked out by hand.
 * Weld joins vertices at equal positions and renumbers the triangles, and Aligning shifts a mesh
 * so that its bounds centre lands on a given point. Vertex attributes carry their own index, so
 * the results show which source vertex survived.
 */
using System.Numerics;
using Ky.Engine.Packing;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Engine.Tests.Packing;

public sealed class ExtMeshTests : IClassFixture<LeftoverCheck>
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Weld_merges_equal_positions_keeping_the_first_vertex_met_and_drops_unused_ones(bool createMesh)
    {
        // Vertex 3 repeats vertex 0's position with other attributes; vertex 5 is used by no triangle.
        var mesh = new Mesh { IndexFormat = IndexFormat.UInt32, Name = "part" };
        mesh.Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, 0, 0), new(1, 0, 1), new(5, 5, 5)];
        // Each normal is (0, 1, i) scaled to unit length, so vertex 0 has exactly (0, 1, 0) and
        // the others lean further towards z.
        mesh.Normals = [.. Enumerable.Range(0, 6).Select(i => new Vector3(0, 1, i) / new Vector3(0, 1, i).Length())];
        mesh.Uv = [.. Enumerable.Range(0, 6).Select(i => new Vector2(i, 0))];
        mesh.Colors = [.. Enumerable.Range(0, 6).Select(i => new Color(i / 10f, 0, 0, 1))];
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([3, 4, 1], 1);

        Mesh welded = ExtMesh.Weld(mesh, createMesh);

        // With createMesh false the given mesh is changed and returned; with true the result is a
        // new mesh.
        Assert.Equal(createMesh, !ReferenceEquals(mesh, welded));
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)], welded.Vertices);
        // U equals the source index: 3 has merged into 0, and 5 is dropped as unused.
        Assert.Equal([0f, 1, 2, 4], welded.Uv.Select(u => u.X));
        Assert.Equal([0f, 0.1f, 0.2f, 0.4f], welded.Colors.Select(c => c.R));
        Assert.Equal(new Vector3(0, 1, 0), welded.Normals[0]);
        Assert.Equal((2, IndexFormat.UInt32), (welded.SubMeshCount, welded.IndexFormat));
        Assert.Equal([0, 1, 2], welded.GetTriangles(0));
        // The source triangle 3, 4, 1 becomes 0, 3, 1: vertex 3 maps to its twin 0, vertex 4 moves
        // up to slot 3, and 1 stays.
        Assert.Equal([0, 3, 1], welded.GetTriangles(1));
        // The bounds no longer reach the dropped vertex at (5, 5, 5).
        Assert.Equal(Platform.Geometry.Bounds.FromMinMax(Vector3.Zero, new Vector3(1, 0, 1)), welded.Bounds);
        if (createMesh)
        {
            Assert.Equal(6, mesh.VertexCount);
        }
    }

    [Fact]
    public void Weld_keeps_only_the_channels_the_mesh_has()
    {
        Mesh mesh = Solids.Box(2, 2, 2);
        Mesh welded = ExtMesh.Weld(mesh, createMesh: true);
        Assert.Equal(8, welded.VertexCount);
        Assert.Empty(welded.Normals);
        Assert.Empty(welded.Uv);
        // Compares the position at each triangle corner and not the indices, because welding may
        // renumber the vertices without changing the shape.
        Assert.Equal(mesh.Triangles.Select(i => mesh.Vertices[i]), welded.Triangles.Select(i => welded.Vertices[i]));
    }

    [Fact]
    public void Aligning_moves_the_bounds_centre_onto_the_point_and_keeps_the_channels()
    {
        Mesh mesh = Solids.Box(new Vector3(4, 2, 6), new Vector3(3, 1, 0));
        mesh.Uv = [.. Enumerable.Range(0, 8).Select(i => new Vector2(i, i))];

        ExtMesh.Aligning(mesh, new Vector3(0, 10, 0));

        Assert.Equal(new Platform.Geometry.Bounds(new Vector3(0, 10, 0), new Vector3(4, 2, 6)), mesh.Bounds);
        // Half the size is (2, 1, 3), so the lowest corner around the centre (0, 10, 0) lies at
        // (-2, 9, -3).
        Assert.Equal(new Vector3(-2, 9, -3), mesh.Vertices[0]);
        Assert.Equal(8, mesh.Uv.Length);
    }
}
