/*
 * Checks how CombineMeshes joins meshes and how RecalculateTangents orients them. Combined
 * vertices and indices are compared with values worked out from the inputs, offset by the vertices
 * that come before them. For normals, the ones carried through the matrix are compared with those
 * recalculated from the combined triangles, so the two must agree on which side is the front.
 * Slope supplies the tilted triangle for that.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Tests.Rendering;

public sealed class MeshCombineTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void Meshes_combine_placed_by_their_matrices_into_one_sub_mesh_or_keeping_theirs()
    {
        Mesh a = PrimitiveMeshes.Quad(), b = PrimitiveMeshes.Cube();
        // Vectors are rows here, so the scale applies before the move: a cube corner at x = 0.5
        // goes to 1 and then to 6, the upper bound checked below. The lower bound of -0.5 is the
        // quad's.
        CombineInstance[] parts = [new(a, Matrix4x4.Identity), new(b, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f))];

        var merged = new Mesh();
        merged.CombineMeshes(parts);
        var kept = new Mesh();
        kept.CombineMeshes(parts, mergeSubMeshes: false);
        var unplaced = new Mesh();
        unplaced.CombineMeshes(parts, useMatrices: false);

        // The quad's 4 vertices come first and the cube's 24 follow, so each cube index is raised
        // by 4.
        Assert.Equal((28, 1), (merged.VertexCount, merged.SubMeshCount));
        Assert.Equal([.. a.Triangles, .. b.Triangles.Select(i => i + 4)], merged.Triangles);
        Assert.Equal(2, kept.SubMeshCount);
        Assert.Equal(b.Triangles.Select(i => i + 4), kept.GetTriangles(1));
        Assert.Equal(Vector3.Transform(b.Vertices[7], parts[1].Transform), merged.Vertices[4 + 7]);
        Assert.Equal(b.Vertices[7], unplaced.Vertices[4 + 7]);
        Assert.Equal((-0.5f, 6f), (merged.Bounds.Min.X, merged.Bounds.Max.X));
    }

    [Fact]
    public void Normals_stay_square_to_a_stretched_surface_and_a_mirror_keeps_the_faces_out()
    {
        Mesh slope = Slope();
        var stretched = new Mesh();
        stretched.CombineMeshes([new(slope, Matrix4x4.CreateScale(3f, 1f, 1f))]);
        var mirrored = new Mesh();
        // Mirroring reverses the winding, so the combined triangle must be turned round as well.
        // Left alone, the corners (0,0,0), (0,1,1), (-1,0,0) would recalculate to a normal along
        // (0,-1,1), against the (0,1,-1) carried over.
        mirrored.CombineMeshes([new(slope, Matrix4x4.CreateScale(-1f, 1f, 1f))]);

        Vector3 transformed = stretched.Normals[0];
        // Recalculating overwrites the normals, so the carried one is read first.
        stretched.RecalculateNormals();
        Assert.Equal(stretched.Normals[0], transformed, new NearVector3());
        Vector3 flipped = mirrored.Normals[0];
        mirrored.RecalculateNormals();
        Assert.Equal(mirrored.Normals[0], flipped, new NearVector3());
    }

    [Fact]
    public void Combining_more_vertices_than_16_bits_address_switches_to_32_bit_indices()
    {
        // The target starts with 16-bit indices, and 40,000 vertices would still fit them. Only
        // the sum of 80,000 doesn't: the second part's 39,999 becomes 79,999.
        var big = new Mesh { IndexFormat = IndexFormat.UInt32 };
        big.Vertices = new Vector3[40_000];
        big.Triangles = [0, 1, 39_999];

        var both = new Mesh();
        both.CombineMeshes([new(big, Matrix4x4.Identity), new(big, Matrix4x4.Identity)]);

        Assert.Equal(IndexFormat.UInt32, both.IndexFormat);
        Assert.Equal([0, 1, 39_999, 40_000, 40_001, 79_999], both.Triangles);
    }

    [Fact]
    public void A_textured_quad_gets_tangents_along_u_with_v_on_the_side_w_says()
    {
        Mesh quad = PrimitiveMeshes.Quad(2f, 1f);

        // u up the quad and v across it: a mirrored mapping, so the bitangent flips.
        Mesh turned = PrimitiveMeshes.Quad(2f, 1f);
        turned.Uv = [.. turned.Uv.Select(uv => new Vector2(uv.Y, uv.X))];

        quad.RecalculateTangents();
        turned.RecalculateTangents();

        Assert.All(quad.Tangents, t => Assert.Equal(new Vector4(1f, 0f, 0f, -1f), t));
        Assert.All(turned.Tangents, t => Assert.Equal(new Vector4(0f, 1f, 0f, 1f), t));
        // W gives the sign of the bitangent: the normal -z crossed with the tangent +x is -y, and
        // times -1 that is +y, the way v grows on the plain quad.
        Vector3 bitangent = Vector3.Cross(quad.Normals[0], new Vector3(1f, 0f, 0f)) * quad.Tangents[0].W;
        Assert.Equal(Vector3.UnitY, bitangent);
        Assert.Throws<InvalidOperationException>(() => new Mesh { Vertices = [Vector3.Zero] }.RecalculateTangents());
    }

    // One triangle leaning back at 45 degrees.
    private static Mesh Slope()
    {
        var mesh = new Mesh();
        mesh.Vertices = [new(0f, 0f, 0f), new(0f, 1f, 1f), new(1f, 0f, 0f)];
        mesh.Triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        return mesh;
    }
}
