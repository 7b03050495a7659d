using System.Numerics;
using Platform.Rendering;

namespace Ky.Engine.Tests.Packing;

/// <summary>Closed test meshes of known sizes, standing on y = 0 unless placed otherwise.</summary>
internal static class Solids
{
    /// <summary>A box of <paramref name="size"/> whose lower corner is at <paramref name="corner"/> (the origin by default).</summary>
    public static Mesh Box(Vector3 size, Vector3 corner = default)
    {
        var mesh = new Mesh();
        AddBox(mesh, size, corner);
        return mesh;
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>An L seen from above: a bar along x and a bar along z, both <paramref name="arm"/> wide, sharing the corner at the origin.</summary>
    public static Mesh L(float size, float arm, float height) =>
        Combine(Box(new Vector3(size, height, arm)), Box(new Vector3(arm, height, size)));

    /// <summary>A ring around the vertical axis through (outer, 0, outer), so that its box starts at the origin.</summary>
    public static Mesh Ring(float outer, float inner, float height, int segments = 64)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var centre = new Vector3(outer, 0, outer);
        for (int i = 0; i < segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            verts.Add(centre + d * outer);
            verts.Add(centre + d * inner);
            verts.Add(centre + d * outer + new Vector3(0, height, 0));
            verts.Add(centre + d * inner + new Vector3(0, height, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = 4 * i, b = 4 * ((i + 1) % segments);
            // Bottom, top, outer wall, inner wall: two triangles each.
            Quad(tris, a, b, b + 1, a + 1);
            Quad(tris, a + 2, a + 3, b + 3, b + 2);
            Quad(tris, a, a + 2, b + 2, b);
            Quad(tris, a + 1, b + 1, b + 3, a + 3);
        }
        var mesh = new Mesh { IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = [.. verts];
        mesh.Triangles = [.. tris];
        return mesh;
    }

    /// <summary>One mesh holding the triangles of all the given ones.</summary>
    public static Mesh Combine(params Mesh[] parts)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (Mesh part in parts)
        {
            int first = verts.Count;
            verts.AddRange(part.Vertices);
            tris.AddRange(part.Triangles.Select(t => t + first));
        }
        var mesh = new Mesh { IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = [.. verts];
        mesh.Triangles = [.. tris];
        return mesh;
    }

    private static void AddBox(Mesh mesh, Vector3 size, Vector3 corner)
    {
        var verts = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            verts[i] = corner + size * new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1);
        }

        var tris = new List<int>();
        Quad(tris, 0, 1, 3, 2);
        Quad(tris, 4, 6, 7, 5);
        Quad(tris, 0, 4, 5, 1);
        Quad(tris, 2, 3, 7, 6);
        Quad(tris, 0, 2, 6, 4);
        Quad(tris, 1, 5, 7, 3);
        mesh.Vertices = verts;
        mesh.Triangles = [.. tris];
    }

    private static void Quad(List<int> tris, int a, int b, int c, int d) => tris.AddRange([a, b, c, a, c, d]);
}
