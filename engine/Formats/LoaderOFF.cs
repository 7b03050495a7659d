using System.Numerics;
using System.Runtime.CompilerServices;
using Ky.Engine.Loading;
using Ky.Engine.Models;

namespace Ky.Engine.Formats;

/// <summary>
/// OFF text: the header "OFF", the counts of positions and faces, one line per position and one per face
/// (its corner count, then its 0-based corners). Positions and corners are as the engine has them, with
/// no change of axes or winding. Every sub-mesh is written; a read gives one sub-mesh.
/// </summary>
/// <remarks>
/// The reader takes what other tools commonly write: comments ("#" to the end of a line), blank lines,
/// runs of spaces or tabs, the headers of files with colours or normals (COFF, NOFF, ...; the values
/// after the position are not used), face colours after the corners, and polygons, fanned into
/// triangles. Counts are read as integers and checked against the bytes left, corners against the
/// position count, so a damaged file fails with a short text.
/// </remarks>
public sealed class LoaderOFF : ModelLoader
{
    public override Format format => Format.OFF;

    public override void LoadImp(Context context_) => RunStep(context_, c => ReadGeometryStep(c, Read));

    public override void SaveImp(Context context_) => RunStep(context_, c => WriteModelStep(c, Write));

    private static void Read(Stream data, KyGeometry geometry)
    {
        using var lines = new TextLineReader(data);
        if (!NextLine(lines, out ReadOnlySpan<byte> line) || !new TextTokens(WithoutComment(line)).Next(out ReadOnlySpan<byte> header) || !IsHeader(header))
        {
            throw new ModelFormatException("format error!");
        }

        // The counts may follow the header on its line.
        var tokens = new TextTokens(WithoutComment(line));
        tokens.Next(out _);
        if (!HasWord(tokens.Rest))
        {
            if (!NextLine(lines, out line))
            {
                throw new ModelFormatException("count error!");
            }

            tokens = new TextTokens(WithoutComment(line));
        }

        // The third count (edges) is not used.
        if (!tokens.NextLong(out long vertexCount) || !tokens.NextLong(out long faceCount))
        {
            throw new ModelFormatException("count error!");
        }

        // The shortest position line is "0 0 0" and its line end, the shortest face "3 0 0 0" and its end.
        long left = lines.BytesLeft ?? long.MaxValue;
        if (vertexCount < 0 || vertexCount > left / 6 + 1 || vertexCount > Array.MaxLength)
        {
            throw new ModelFormatException("vertex count error!");
        }

        if (faceCount < 0 || faceCount > left / 8 + 1)
        {
            throw new ModelFormatException("face count error!");
        }

        // Every element is written below. A line is read whole first; only one that does not read so has
        // its comment cut off and is read again (a comment after the values a line needs changes nothing).
        Vector3[] verts = GC.AllocateUninitializedArray<Vector3>((int)vertexCount);
        for (int i = 0; i < verts.Length; i++)
        {
            if (!NextLine(lines, out line))
            {
                throw new ModelFormatException("vertex count error!");
            }

            if (!new TextTokens(line).NextVector3(out verts[i]) && !new TextTokens(line = WithoutComment(line)).NextVector3(out verts[i]))
            {
                throw TextLineReader.LineError(line, "number error!");
            }
        }

        // Room for one triangle a face; polygons grow the array.
        int[] indices = GC.AllocateUninitializedArray<int>((int)Math.Min(faceCount * 3, 1 << 24));
        int count = 0;
        for (long f = 0; f < faceCount; f++)
        {
            if (!NextLine(lines, out line))
            {
                throw new ModelFormatException("face count error!");
            }

            int after = ReadFace(new TextTokens(line), verts.Length, ref indices, count, strict: false);
            count = after >= 0 ? after : ReadFace(new TextTokens(WithoutComment(line)), verts.Length, ref indices, count, strict: true);
        }

        geometry.Init(verts, null, null, null, [count == indices.Length ? indices : indices[..count]], null);
    }

    /// <summary>
    /// One face: its corner count, then its corners, fanned into triangles appended to
    /// <paramref name="indices"/> at <paramref name="count"/>; what follows them (a colour) is not used.
    /// </summary>
    /// <returns>
    /// The count of indices after the face; -1 when a word is no number and <paramref name="strict"/> is
    /// false (a comment may be in the way), which otherwise fails the read.
    /// </returns>
    private static int ReadFace(TextTokens tokens, int vertexCount, ref int[] indices, int count, bool strict)
    {
        if (!tokens.NextLong(out long corners))
        {
            return strict ? throw new ModelFormatException("polygon error!") : -1;
        }

        if (corners < 3)
        {
            throw new ModelFormatException("polygon error!");
        }

        int first = 0, previous = 0;
        for (long c = 0; c < corners; c++)
        {
            if (!tokens.NextLong(out long corner))
            {
                return strict ? throw new ModelFormatException("polygon error!") : -1;
            }

            if ((ulong)corner >= (ulong)vertexCount)
            {
                throw new ModelFormatException("index out of range!");
            }

            if (c == 0)
            {
                first = (int)corner;
            }
            else if (c >= 2)
            {
                if (count > indices.Length - 3)
                {
                    Array.Resize(ref indices, (int)Math.Min(Math.Max(indices.Length * 2L, 3), Array.MaxLength));
                }

                indices[count] = first;
                indices[count + 1] = previous;
                indices[count + 2] = (int)corner;
                count += 3;
            }

            previous = (int)corner;
        }

        return count;
    }

    /// <summary>"OFF", or with the letters of the extra vertex values before it (ST, C, N, as in COFF or STCNOFF).</summary>
    private static bool IsHeader(ReadOnlySpan<byte> word) =>
        word.EndsWith("OFF"u8) && word[..^3].IndexOfAnyExcept("STCN"u8) < 0;

    /// <summary>The next line with a word before any comment ("#" to the end of the line); false at the end of the text.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool NextLine(TextLineReader lines, out ReadOnlySpan<byte> line)
    {
        while (lines.ReadLine(out line))
        {
            int i = 0;
            while (i < line.Length && TextTokens.IsBlank(line[i]))
            {
                i++;
            }

            if (i < line.Length && line[i] != (byte)'#')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The line without its comment.</summary>
    private static ReadOnlySpan<byte> WithoutComment(ReadOnlySpan<byte> line)
    {
        int comment = line.IndexOf((byte)'#');
        return comment >= 0 ? line[..comment] : line;
    }

    private static bool HasWord(ReadOnlySpan<byte> text)
    {
        foreach (byte b in text)
        {
            if (!TextTokens.IsBlank(b))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The header, the counts (positions, triangles of every sub-mesh, 0), the positions and the triangles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Write(KyModel? model, Stream data)
    {
        KyGeometry.Channels geometry = GeometryCheck.ForWrite(model);
        long faces = 0;
        for (int s = 0; s < geometry.SubMeshCount; s++)
        {
            faces += geometry.Triangles(s).Length / 3;
        }

        if (faces > int.MaxValue)
        {
            throw new ModelFormatException("model too large!");
        }

        using var text = new TextFileWriter(data);
        text.Write("OFF\n"u8);
        text.Write(geometry.Verts.Length);
        text.Write((byte)' ');
        text.Write((int)faces);
        text.Write(" 0\n"u8);
        fixed (Vector3* verts = geometry.Verts)
        {
            text.WriteLines(geometry.Verts.Length, TextFileWriter.LineRoom([], 3), new PinnedItems<Vector3>(verts, geometry.Verts.Length), static (items, i, line) => TextFileWriter.FormatLine([], items[i], line));
        }

        using var numbers = new NumberTexts(0, geometry.Verts.Length);
        for (int s = 0; s < geometry.SubMeshCount; s++)
        {
            ReadOnlySpan<int> list = geometry.Triangles(s);
            fixed (int* corners = list)
            {
                // "3 a b c" and the line end.
                text.WriteLines(list.Length / 3, 2 + 3 * DecimalText.NumberRoom + 1, (new PinnedItems<int>(corners, list.Length), numbers), static (faces, f, line) =>
                {
                    (PinnedItems<int> corners, NumberTexts numbers) = faces;
                    line[0] = (byte)'3';
                    line[1] = (byte)' ';
                    int p = 2;
                    p += numbers.Write(corners[3 * f], line[p..]);
                    line[p++] = (byte)' ';
                    p += numbers.Write(corners[3 * f + 1], line[p..]);
                    line[p++] = (byte)' ';
                    p += numbers.Write(corners[3 * f + 2], line[p..]);
                    line[p++] = (byte)'\n';
                    return p;
                });
            }
        }
    }
}
