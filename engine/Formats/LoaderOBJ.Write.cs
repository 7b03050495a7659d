using System.Buffers.Binary;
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

    // A face line: "f", three corners of up to three numbers and their separators, the line end.
    private const int FaceRoom = 1 + 3 * (3 + 2 * 11 + DecimalText.NumberRoom) + 1;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Write(KyModel? model, Stream data)
    {
        KyGeometry.Channels geometry = GeometryCheck.ForWrite(model);
        int count = geometry.Verts.Length;
        if (!GeometryCheck.Covers(geometry.Norms, count) || !GeometryCheck.Covers(geometry.Uvs, count) || !GeometryCheck.Covers(geometry.Colors, count))
        {
            throw new ModelFormatException("vertex data error!");
        }

        using var text = new TextFileWriter(data);
        text.Write(Encoding.ASCII.GetBytes(Generator));
        text.Write((byte)'\n');
        foreach (Vector3 v in geometry.Verts)
        {
            text.WriteLine("v "u8, v);
        }

        foreach (Vector2 uv in geometry.Uvs)
        {
            text.WriteLine("vt "u8, uv);
        }

        foreach (Vector3 n in geometry.Norms)
        {
            text.WriteLine("vn "u8, n);
        }

        // A comment to other tools, so the file stays theirs to read.
        foreach (Color c in geometry.Colors)
        {
            text.WriteLine("#vc "u8, c);
        }

        // Corners name only the channels the file has: "i", "i/i", "i//i" or "i/i/i"; other tools refuse
        // an index into a channel the file lacks.
        CornerForm form = (geometry.Uvs.IsEmpty, geometry.Norms.IsEmpty) switch
        {
            (true, true) => CornerForm.Position,
            (false, true) => CornerForm.WithUv,
            (true, false) => CornerForm.WithNormal,
            _ => CornerForm.WithBoth,
        };
        using var numbers = new NumberTexts(1, count);
        for (int s = 0; s < geometry.SubMeshCount; s++)
        {
            text.Write("usemtl "u8);
            text.Write(s);
            text.Write((byte)'\n');
            ReadOnlySpan<int> list = geometry.Triangles(s);
            for (int i = 0; i < list.Length; i += 3)
            {
                Span<byte> line = text.GetSpan(FaceRoom);
                line[0] = (byte)'f';
                int p = 1;
                p = WriteCorner(line, p, list[i] + 1, form, numbers);
                p = WriteCorner(line, p, list[i + 1] + 1, form, numbers);
                p = WriteCorner(line, p, list[i + 2] + 1, form, numbers);
                line[p] = (byte)'\n';
                text.Advance(p + 1);
            }
        }
    }

    private enum CornerForm
    {
        Position,
        WithUv,
        WithNormal,
        WithBoth,
    }

    /// <summary>" i" and, by <paramref name="form"/>, "/i", "//i" or "/i/i" at <paramref name="at"/>: the number formatted once, then copied.</summary>
    private static int WriteCorner(Span<byte> line, int at, int number, CornerForm form, NumberTexts numbers)
    {
        line[at++] = (byte)' ';
        int length = numbers.Write(number, line[at..]);
        int end = at + length;
        if (form == CornerForm.Position)
        {
            return end;
        }

        // Numbers of up to 8 digits are copied as one word, the bytes after them overwritten later.
        ulong word = length <= 8 ? BinaryPrimitives.ReadUInt64LittleEndian(line[at..]) : 0;
        if (form != CornerForm.WithNormal)
        {
            line[end++] = (byte)'/';
            end = Copy(line, at, length, end, word);
        }

        if (form != CornerForm.WithUv)
        {
            line[end++] = (byte)'/';
            if (form == CornerForm.WithNormal)
            {
                line[end++] = (byte)'/';
            }

            end = Copy(line, at, length, end, word);
        }

        return end;
    }

    private static int Copy(Span<byte> line, int from, int length, int to, ulong word)
    {
        if (length <= 8)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(line[to..], word);
        }
        else
        {
            line.Slice(from, length).CopyTo(line[to..]);
        }

        return to + length;
    }
}
