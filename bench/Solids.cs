using System.Numerics;
using Platform.Rendering;

namespace Ky.Bench;

/// <summary>Closed meshes for the packing benchmarks, each with its box's lower corner at the origin.</summary>
internal static class Solids
{
    public static Mesh Box(float x, float y, float z) => Build(AddBox(new List<Vector3>(), new List<int>(), new Vector3(x, y, z), Vector3.Zero));

    /// <summary>An L seen from above: two bars <paramref name="arm"/> wide meeting at the origin corner.</summary>
    public static Mesh L(float size, float arm, float height)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        AddBox(verts, tris, new Vector3(size, height, arm), Vector3.Zero);
        AddBox(verts, tris, new Vector3(arm, height, size), Vector3.Zero);
        return Build((verts, tris));
    }

    /// <summary>A flat ring: an annulus extruded by <paramref name="height"/>.</summary>
    public static Mesh Ring(float outer, float inner, float height, int segments = 64) => Torus(outer, inner, height, segments, 4);

    /// <summary>
    /// A ring-shaped solid of <paramref name="around"/> × <paramref name="across"/> quads: each cross
    /// section is a loop of <paramref name="across"/> points (4 gives a flat ring with square walls,
    /// more a round tube), so the triangle count is 2 × around × across.
    /// </summary>
    public static Mesh Torus(float outer, float inner, float height, int around, int across)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var centre = new Vector3(outer, 0, outer);
        float mid = (outer + inner) / 2, half = (outer - inner) / 2;
        for (int i = 0; i < around; i++)
        {
            float a = 2 * MathF.PI * i / around;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j < across; j++)
            {
                // A square section for four points, a round one otherwise.
                float b = 2 * MathF.PI * (j + (across == 4 ? 0.5f : 0)) / across;
                float r = across == 4 ? MathF.Sqrt(2) : 1;
                float radial = Math.Clamp(MathF.Cos(b) * r, -1, 1), up = Math.Clamp(MathF.Sin(b) * r, -1, 1);
                verts.Add(centre + d * (mid + half * radial) + new Vector3(0, height * (up + 1) / 2, 0));
            }
        }
        for (int i = 0; i < around; i++)
        {
            for (int j = 0; j < across; j++)
            {
                int a = i * across + j, b = (i + 1) % around * across + j;
                int c = (i + 1) % around * across + (j + 1) % across, d = i * across + (j + 1) % across;
                tris.AddRange([a, b, c, a, c, d]);
            }
        }
        return Build((verts, tris));
    }

    private static (List<Vector3>, List<int>) AddBox(List<Vector3> verts, List<int> tris, Vector3 size, Vector3 corner)
    {
        int first = verts.Count;
        for (int i = 0; i < 8; i++)
        {
            verts.Add(corner + size * new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1));
        }

        foreach ((int a, int b, int c, int d) in new[] { (0, 1, 3, 2), (4, 6, 7, 5), (0, 4, 5, 1), (2, 3, 7, 6), (0, 2, 6, 4), (1, 5, 7, 3) })
        {
            tris.AddRange([first + a, first + b, first + c, first + a, first + c, first + d]);
        }
        return (verts, tris);
    }

    private static Mesh Build((List<Vector3> Verts, List<int> Tris) parts)
    {
        var mesh = new Mesh { IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = [.. parts.Verts];
        mesh.Triangles = [.. parts.Tris];
        return mesh;
    }
}
