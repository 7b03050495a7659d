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
    private static unsafe void Write(KyModel? model, Stream data)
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
        fixed (Vector3* verts = geometry.Verts)
        fixed (Vector2* uvs = geometry.Uvs)
        fixed (Vector3* norms = geometry.Norms)
        fixed (Color* colors = geometry.Colors)
        {
            text.WriteLines(count, TextFileWriter.LineRoom("v "u8, 3), new PinnedItems<Vector3>(verts, count), static (items, i, line) => TextFileWriter.FormatLine("v "u8, items[i], line));
            text.WriteLines(geometry.Uvs.Length, TextFileWriter.LineRoom("vt "u8, 2), new PinnedItems<Vector2>(uvs, geometry.Uvs.Length), static (items, i, line) => TextFileWriter.FormatLine("vt "u8, items[i], line));
            text.WriteLines(geometry.Norms.Length, TextFileWriter.LineRoom("vn "u8, 3), new PinnedItems<Vector3>(norms, geometry.Norms.Length), static (items, i, line) => TextFileWriter.FormatLine("vn "u8, items[i], line));

            // A comment to other tools, so the file stays theirs to read.
            text.WriteLines(geometry.Colors.Length, TextFileWriter.LineRoom("#vc "u8, 1), new PinnedItems<Color>(colors, geometry.Colors.Length), static (items, i, line) => TextFileWriter.FormatLine("#vc "u8, items[i], line));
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
            fixed (int* corners = list)
            {
                text.WriteLines(list.Length / 3, FaceRoom, (new PinnedItems<int>(corners, list.Length), form, numbers), static (faces, f, line) =>
                {
                    (PinnedItems<int> corners, CornerForm form, NumberTexts numbers) = faces;
                    line[0] = (byte)'f';
                    int p = 1;
                    p = WriteCorner(line, p, corners[3 * f] + 1, form, numbers);
                    p = WriteCorner(line, p, corners[3 * f + 1] + 1, form, numbers);
                    p = WriteCorner(line, p, corners[3 * f + 2] + 1, form, numbers);
                    line[p] = (byte)'\n';
                    return p + 1;
                });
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
