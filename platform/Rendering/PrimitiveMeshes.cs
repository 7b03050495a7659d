using System.Numerics;

namespace Platform.Rendering;

/// <summary>Simple meshes built in code, centred on the origin, their triangles clockwise seen from outside.</summary>
public static class PrimitiveMeshes
{
    /// <summary>A quad in the x-y plane facing -z (towards a camera that looks along +z), UV (0, 0) at its lower left.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = width * 0.5f, y = height * 0.5f;
        var mesh = new Mesh { Name = "Quad" };
        mesh.Vertices = [new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0)];
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A box with flat faces, each face's UVs running 0 to 1.</summary>
    public static Mesh Cube(float size = 1f)
    {
        float h = size * 0.5f;
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();

        // Each face: its outward normal and two in-plane axes (right, up) as seen from outside.
        (Vector3 N, Vector3 R, Vector3 U)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        foreach ((Vector3 n, Vector3 r, Vector3 u) in faces)
        {
            int at = vertices.Count;
            Vector3 c = n * h;
            vertices.Add(c - r * h - u * h);
            vertices.Add(c - r * h + u * h);
            vertices.Add(c + r * h + u * h);
            vertices.Add(c + r * h - u * h);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            triangles.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
        }

        var mesh = new Mesh { Name = "Cube" };
        mesh.Vertices = [.. vertices];
        mesh.Uv = [.. uv];
        mesh.Triangles = [.. triangles];
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A latitude-longitude sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        int columns = segments + 1;
        var vertices = new Vector3[columns * (rings + 1)];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                int i = r * columns + s;
                normals[i] = n;
                vertices[i] = n * radius;
                uv[i] = new Vector2((float)s / segments, (float)r / rings);
            }
        }

        var triangles = new List<int>(segments * rings * 6);
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * columns + s, b = a + columns, c = b + 1, d = a + 1;

                // Rings climb from the south pole (b above a) and azimuth turns from +x towards +z
                // (d beside a): seen from outside, a -> b -> c -> d runs clockwise.
                triangles.AddRange([a, b, c, a, c, d]);
            }
        }

        var mesh = new Mesh { Name = "Sphere" };
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.Triangles = [.. triangles];
        return mesh;
    }
}
