using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Ky.Engine.Models;
using Platform.Rendering;

namespace Ky.Engine.Formats;

// The write step: the vertex channels, then per sub-mesh its material line (its number) and its faces.
public sealed partial class LoaderOBJ
{
    internal const string Generator = "#Gerenerated by Ky3d_Ver=0.0.1";

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Write(KyModel? model, Stream data)
    {
        (Vector3[] verts, int[][] meshes) = GeometryCheck.ForWrite(model, out KyGeometry geometry);
        Vector3[]? norms = geometry.norms;
        Vector2[]? uvs = geometry.uvs;
        Color[]? colors = geometry.colors;
        if (!GeometryCheck.Covers(norms, verts.Length) || !GeometryCheck.Covers(uvs, verts.Length) || !GeometryCheck.Covers(colors, verts.Length))
        {
            throw new ModelFormatException("vertex data error!");
        }

        // About the longest lines: 12 bytes a number, 9 a colour, 10 a corner number, 30 the "usemtl" line.
        long triangles = meshes.Sum(list => (long)list.Length / 3);
        int corner = 10 * (1 + (uvs is null ? 0 : 1) + (norms is null ? 0 : 1)) + 1;
        TextFileWriter.Reserve(data, verts.Length * (38L + (uvs is null ? 0 : 27) + (norms is null ? 0 : 40) + (colors is null ? 0 : 14)) + triangles * (2 + 3 * corner) + 30L * meshes.Length + 64);
        using var text = new TextFileWriter(data);
        text.Write(Encoding.ASCII.GetBytes(Generator));
        text.Write((byte)'\n');
        foreach (Vector3 v in verts)
        {
            text.Write("v "u8);
            text.Write(v);
            text.Write((byte)'\n');
        }

        foreach (Vector2 uv in uvs ?? [])
        {
            text.Write("vt "u8);
            text.Write(uv.X);
            text.Write((byte)' ');
            text.Write(uv.Y);
            text.Write((byte)'\n');
        }

        foreach (Vector3 n in norms ?? [])
        {
            text.Write("vn "u8);
            text.Write(n);
            text.Write((byte)'\n');
        }

        // A comment to other tools, so the file stays theirs to read.
        foreach (Color c in colors ?? [])
        {
            text.Write("#vc "u8);
            text.Write(c);
            text.Write((byte)'\n');
        }

        for (int s = 0; s < meshes.Length; s++)
        {
            text.Write("usemtl "u8);
            text.Write(s);
            text.Write((byte)'\n');
            int[] list = meshes[s];
            for (int i = 0; i < list.Length; i += 3)
            {
                text.Write((byte)'f');
                for (int k = 0; k < 3; k++)
                {
                    text.Write((byte)' ');
                    WriteCorner(text, list[i + k] + 1, uvs is not null, norms is not null);
                }

                text.Write((byte)'\n');
            }
        }
    }

    /// <summary>
    /// One corner in the form that names only the channels the file has: "i", "i/i", "i//i" or "i/i/i";
    /// other tools refuse an index into a channel the file lacks.
    /// </summary>
    private static void WriteCorner(TextFileWriter text, int number, bool withUvs, bool withNormals)
    {
        text.Write(number);
        if (!withUvs && !withNormals)
        {
            return;
        }

        text.Write((byte)'/');
        if (withUvs)
        {
            text.Write(number);
        }

        if (withNormals)
        {
            text.Write((byte)'/');
            text.Write(number);
        }
    }
}
