/*
 * Builds the default pot's mesh afresh for each test and checks counts, positions, normals,
 * texture places and triangle winding against worked numbers. The constructor reads the mesh
 * arrays into fields, and the tests then index them as ring * 120 + point. Rings 0 to 49 are the
 * outer wall, 50 to 95 the inner wall and 96 to 99 the copy rings, and 12000 and 12001 are the two
 * cap centres. Field initialisers start the runner before the constructor body creates the mesh.
 */
using System.Numerics;
using Ky.App.Pottery;
using Platform.Rendering;
using Platform.Runtime;
using PotteryMesh = Ky.App.Pottery.Pottery;

namespace Ky.App.Tests.Pottery;

public sealed class PotteryMeshTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly PotteryData _layout = new(true);
    private readonly Mesh _mesh;
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uv;

    public PotteryMeshTests()
    {
        _mesh = new PotteryMesh(_layout).Creat();
        _positions = _mesh.Vertices;
        _normals = _mesh.Normals;
        _uv = _mesh.Uv;
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void The_default_pot_has_12002_vertices_and_24000_triangles_in_one_32_bit_list()
    {
        // 100 rings of 120 points and two centres give 12002. 99 joined ring pairs of 240
        // triangles and two caps of 120 give 23760 + 240 = 24000.
        Assert.Equal(12002, _mesh.VertexCount);
        Assert.Equal(24000 * 3, _mesh.Triangles.Length);
        Assert.Equal((1, IndexFormat.UInt32), (_mesh.SubMeshCount, _mesh.IndexFormat));
        Assert.Empty(_mesh.Colors);
        Assert.Empty(_mesh.Tangents);
    }

    /// <summary>
    /// Vertex 6000 is ring 50, point 0. Its v is 50 / 49, since v is the ring divided by 49 and
    /// runs on past 1 along the inner wall.
    /// </summary>
    [Theory]
    [InlineData(0, 7f, 0f, 0f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(119, 7f, 0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(118, 7f, 0f, 0f, 1f, 0f, 0f, 118f / 120, 0f)]
    [InlineData(49 * 120, 7f, 14.7f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(6000, 5.7f, 14.7f, 0f, -1f, 0f, 0f, 0f, 50f / 49)]
    [InlineData(95 * 120, 5.7f, 1.2f, 0f, -1f, 0f, 0f, 0f, 95f / 49)]
    public void Profile_points_stand_on_their_ring_with_unit_normals_and_texture_places(int vertex, float x, float y, float z, float nx, float ny, float nz, float u, float v)
    {
        if (vertex % 120 == 118)
        {
            // The last regular point, just before the seam: only its texture place and radius are listed.
            Assert.Equal(new Vector2(u, v), _uv[vertex]);
            Assert.Equal(x, new Vector2(_positions[vertex].X, _positions[vertex].Z).Length(), 4);
            return;
        }

        Assert.Equal(new Vector3(x, y, z), _positions[vertex], new Near(1e-4f));
        Assert.Equal(new Vector3(nx, ny, nz), _normals[vertex], new Near(1e-5f));
        Assert.Equal(new Vector2(u, v), _uv[vertex]);
    }

    [Fact]
    public void Copy_rings_repeat_their_source_rings_with_flat_normals_and_the_centres_close_the_caps()
    {
        foreach ((int copy, int source, Vector3 normal) in new[] { (96, 0, -Vector3.UnitY), (97, 49, Vector3.UnitY), (98, 50, Vector3.UnitY), (99, 95, Vector3.UnitY) })
        {
            for (int k = 0; k < 120; k++)
            {
                Assert.Equal(_positions[(source * 120) + k], _positions[(copy * 120) + k]);
                Assert.Equal(normal, _normals[(copy * 120) + k]);
                Assert.Equal(Vector2.Zero, _uv[(copy * 120) + k]);
            }
        }

        // The seam duplicate counts twice in each centre's mean, which sets it a little towards point 0.
        Assert.Equal(new Vector3(7f / 120, 0f, 0f), _positions[12000], new Near(1e-4f));
        // The 119 distinct points of ring 95 cancel out, so the duplicate at x = 5.7 alone
        // remains: 5.7 / 120 = 0.0475.
        Assert.Equal(new Vector3(5.7f / 120, 1.2f, 0f), _positions[12001], new Near(1e-4f));
        Assert.Equal((-Vector3.UnitY, Vector3.UnitY), (_normals[12000], _normals[12001]));
    }

    [Fact]
    public void No_triangle_joins_the_outer_wall_to_the_inner_wall_directly()
    {
        int[] triangles = _mesh.Triangles;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            // A triangle with corners on both rings would bypass copy rings 97 and 98, and with
            // them the flat normals of the rim.
            int[] rings = [.. triangles.AsSpan(i, 3).ToArray().Select(_layout.GetVerticesLayer).Distinct().Order()];
            Assert.False(rings.Contains(49) && rings.Contains(50), $"triangle {i / 3} joins rings 49 and 50");
        }
    }

    [Fact]
    public void Every_face_with_an_area_turns_its_front_the_way_its_vertex_normals_point()
    {
        int[] triangles = _mesh.Triangles;
        // Counting the tested faces keeps the loop from passing by skipping them: 24000 - 960 -
        // 190 - 2 = 22848 must remain.
        int faces = 0;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.Length() < 1e-6f)
            {
                continue;
            }

            faces++;
            Assert.True(Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) > 0, $"triangle {i / 3} faces away from its normals");
        }

        // Without area: the four strips to the copy rings, the closing pair of the other 95 joined ring pairs
        // and the last triangle of each cap (the seam duplicate repeats point 0).
        Assert.Equal(24000 - (4 * 240) - (95 * 2) - 2, faces);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
