/*
 * Builds axis-aligned boxes for the preview tests, as a mesh in memory or as a model file. Box
 * makes the corners and the triangle indices, and the mesh, OBJ and STL methods put them into
 * their own form, so one size and corner describe the same box in all three. The file writers
 * replace a file that already exists at the path.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Rendering;

namespace Ky.App.Tests.Preview;

/// <summary>Boxes of known size as engine meshes and as OBJ and binary STL files.</summary>
internal static class PreviewModels
{
    /// <summary>A box of <paramref name="size"/> whose lowest corner is at <paramref name="corner"/>.</summary>
    public static (Vector3[] Verts, int[] Tris) Box(Vector3 size, Vector3 corner = default)
    {
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the low or high side in x, y and z: corner 5 is high in x
            // and z and low in y. The triangle table relies on this numbering.
            v[i] = corner + (size * new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1));
        }

        // Two triangles per side, ordered z low, z high, y low, y high, x low, x high. They are
        // wound so that the cross product of the edges from the first corner points outwards.
        int[] tris =
        [
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        ];
        return (v, tris);
    }

    public static Mesh BoxMesh(Vector3 size, Vector3 corner = default)
    {
        (Vector3[] verts, int[] tris) = Box(size, corner);
        var mesh = new Mesh { Vertices = verts };
        mesh.SetTriangles(tris, 0);
        // Normals are derived from the triangles, so this has to follow SetTriangles.
        mesh.RecalculateNormals();
        return mesh;
    }

    public static void WriteObj(string path, Vector3 size, Vector3 corner = default)
    {
        (Vector3[] verts, int[] tris) = Box(size, corner);
        var text = new StringBuilder();
        foreach (Vector3 p in verts)
        {
            text.Append(CultureInfo.InvariantCulture, $"v {p.X} {p.Y} {p.Z}\n");
        }

        for (int i = 0; i < tris.Length; i += 3)
        {
            // OBJ numbers vertices from 1, the table from 0.
            text.Append(CultureInfo.InvariantCulture, $"f {tris[i] + 1} {tris[i + 1] + 1} {tris[i + 2] + 1}\n");
        }

        File.WriteAllText(path, text.ToString());
    }

    /// <summary>A binary STL (file axes: the engine's y is the file's z).</summary>
    public static void WriteStl(string path, Vector3 size, Vector3 corner = default)
    {
        (Vector3[] verts, int[] tris) = Box(size, corner);
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write(new byte[80]);
        writer.Write((uint)(tris.Length / 3));
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The facet normal is written as zero; the corner order still gives the orientation.
            writer.Write(0f);
            writer.Write(0f);
            writer.Write(0f);
            for (int k = 0; k < 3; k++)
            {
                Vector3 p = verts[tris[i + k]];
                writer.Write(p.X);
                writer.Write(p.Z);
                writer.Write(p.Y);
            }

            writer.Write((ushort)0);
        }
    }
}
