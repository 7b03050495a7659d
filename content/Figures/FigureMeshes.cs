using System.Numerics;
using Platform.Rendering;

namespace Ky.Content.Figures;

/// <summary>Builds skinned meshes from tubes and balls, each vertex weighted by a function of its rest position.</summary>
internal sealed class FigureMeshes
{
    private const int Sides = 16;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<BoneWeight> _weights = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _positions.Count;

    /// <summary>A closed-sided tube from <paramref name="from"/> to <paramref name="to"/>, its radius along it given by <paramref name="radius"/> (0 to 1).</summary>
    public void Tube(Vector3 from, Vector3 to, int rings, Func<float, float> radius, Func<Vector3, BoneWeight> weight)
    {
        var axis = Vector3.Normalize(to - from);
        Vector3 side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var other = Vector3.Cross(side, axis);
        Grid(rings, (t, a) =>
        {
            Vector3 round = side * MathF.Cos(a) + other * MathF.Sin(a);
            return (Vector3.Lerp(from, to, t) + round * radius(t), round);
        }, weight);
    }

    public void Ball(Vector3 centre, float radius, Func<Vector3, BoneWeight> weight) =>
        Grid(12, (t, a) =>
        {
            float polar = MathF.PI * t;
            var round = new Vector3(MathF.Sin(polar) * MathF.Cos(a), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(a));
            return (centre + round * radius, round);
        }, weight);

    /// <summary>The mesh, with bind poses that undo each bone's rest position in the mesh's space.</summary>
    public Mesh ToMesh(string name, IReadOnlyList<Vector3> restBones)
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = [.. _positions];
        mesh.Normals = [.. _normals];
        mesh.Uv = [.. _uv];
        mesh.Triangles = [.. _triangles];
        mesh.BoneWeights = [.. _weights];
        mesh.Bindposes = [.. restBones.Select(p => Matrix4x4.CreateTranslation(-p))];
        mesh.RecalculateTangents();
        return mesh;
    }

    /// <summary>Per-vertex offsets of a blend shape, from each rest position and normal.</summary>
    public Vector3[] Shape(Func<Vector3, Vector3, Vector3> delta) =>
        [.. _positions.Select((p, i) => delta(p, _normals[i]))];

    // Rings of Sides + 1 vertices (the seam doubled for the texture) along t from 0 to 1.
    private void Grid(int rings, Func<float, float, (Vector3 Position, Vector3 Normal)> at, Func<Vector3, BoneWeight> weight)
    {
        int first = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            for (int s = 0; s <= Sides; s++)
            {
                (Vector3 position, Vector3 normal) = at(t, MathF.Tau * s / Sides);
                _positions.Add(position);
                _normals.Add(normal);
                _uv.Add(new Vector2(s / (float)Sides, t));
                _weights.Add(weight(position));
            }
        }

        // Clockwise from outside, as the world's front faces are.
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < Sides; s++)
            {
                int a = first + r * (Sides + 1) + s, b = a + Sides + 1;
                _triangles.AddRange([a, b + 1, a + 1, a, b, b + 1]);
            }
        }
    }
}
