using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ky.Engine.Models;
using Platform.Diagnostics;

namespace Ky.Engine.Formats;

// The read steps: binary triangles block by block, ASCII facets line by line.
public sealed partial class LoaderSTL
{
    // Geometries larger than this are followed by a full garbage collection: the text parse leaves much behind.
    private const int CleanAfterVertices = 500_000;

    private const int FacetsPerBlock = 1024;

    private static void ReadBinary(Stream stream, KyGeometry geometry)
    {
        long left = stream.Length - stream.Position - HeaderBytes - 4;
        Span<byte> head = stackalloc byte[HeaderBytes + 4];
        if (left < 0)
        {
            throw new ModelFormatException("header error!");
        }

        stream.ReadExactly(head);
        uint stated = BinaryPrimitives.ReadUInt32LittleEndian(head[HeaderBytes..]);
        // Bytes after the last triangle are allowed; fewer than the count needs are not.
        if ((long)stated * FacetBytes > left || stated > Array.MaxLength / 3)
        {
            throw new ModelFormatException("triangle count error!");
        }

        int count = (int)stated;
        // Every element is written below, so the arrays need not be cleared first.
        Vector3[] verts = GC.AllocateUninitializedArray<Vector3>(count * 3);
        Vector3[] norms = GC.AllocateUninitializedArray<Vector3>(count * 3);
        int[] indices = GC.AllocateUninitializedArray<int>(count * 3);
        byte[]? block = null;
        try
        {
            ReadOnlySpan<byte> exposed = stream is MemoryStream memory && memory.TryGetBuffer(out ArraySegment<byte> buffer)
                ? buffer.AsSpan((int)memory.Position)
                : default;
            if (exposed.IsEmpty)
            {
                block = ArrayPool<byte>.Shared.Rent(FacetsPerBlock * FacetBytes);
            }

            for (int first = 0; first < count; first += FacetsPerBlock)
            {
                int facets = Math.Min(FacetsPerBlock, count - first);
                ReadOnlySpan<byte> bytes;
                if (block is null)
                {
                    bytes = exposed.Slice(first * FacetBytes, facets * FacetBytes);
                }
                else
                {
                    Span<byte> read = block.AsSpan(0, facets * FacetBytes);
                    stream.ReadExactly(read);
                    bytes = read;
                }

                ReadFacets(bytes, first * 3, verts, norms, indices);
            }
        }
        finally
        {
            if (block is not null)
            {
                ArrayPool<byte>.Shared.Return(block);
            }
        }

        geometry.Init(verts, norms, null, null, [indices], null);
    }

    /// <summary>
    /// Facets of three "vertex" lines between "facet" and "endfacet"; the words are matched in either case
    /// at the start of a line, the facet normals are not read, everything else is passed over. A facet of
    /// another corner count is left out (with one warning "dd" per file).
    /// </summary>
    private static void ReadAscii(Stream stream, KyGeometry geometry)
    {
        using var lines = new TextLineReader(stream);
        // A facet takes some 250 bytes of text; the estimate only saves regrowing the list.
        var verts = new List<Vector3>((int)Math.Min((lines.BytesLeft ?? 0) / 80, 1 << 24));
        Span<Vector3> corners = stackalloc Vector3[3];
        int cornerCount = 0;
        bool inFacet = false;
        int dropped = 0;
        while (lines.ReadLine(out ReadOnlySpan<byte> line))
        {
            var tokens = new TextTokens(line);
            if (!tokens.Next(out ReadOnlySpan<byte> word))
            {
                continue;
            }

            if (IsWord(word, "vertex"u8))
            {
                if (!inFacet)
                {
                    continue;
                }

                if (!tokens.NextVector3(out Vector3 corner))
                {
                    throw TextLineReader.LineError(line, "number error!");
                }

                if (cornerCount < 3)
                {
                    corners[cornerCount] = Swap(corner);
                }

                cornerCount++;
            }
            else if (IsWord(word, "endfacet"u8))
            {
                if (inFacet && cornerCount == 3)
                {
                    verts.Add(corners[0]);
                    verts.Add(corners[1]);
                    verts.Add(corners[2]);
                }
                else if (inFacet)
                {
                    dropped++;
                }

                inFacet = false;
            }
            else if (IsWord(word, "facet"u8))
            {
                inFacet = true;
                cornerCount = 0;
            }
        }

        if (dropped > 0)
        {
            Log.Warning("dd");
        }

        if (verts.Count == 0)
        {
            throw new ModelFormatException("load in ascii failed!");
        }

        int[] indices = GC.AllocateUninitializedArray<int>(verts.Count);
        for (int v = 0; v < indices.Length; v += 3)
        {
            indices[v] = v;
            indices[v + 1] = v + 2;
            indices[v + 2] = v + 1;
        }

        geometry.Init([.. verts], null, null, null, [indices], null);
        if (verts.Count > CleanAfterVertices)
        {
            Clean();
        }
    }

    /// <summary>
    /// The facets in <paramref name="bytes"/> (whole facets) into the arrays from vertex <paramref name="at"/>:
    /// the facet normal on each corner, the corners, the triangle turned to the engine's winding.
    /// </summary>
    private static unsafe void ReadFacets(ReadOnlySpan<byte> bytes, int at, Vector3[] verts, Vector3[] norms, int[] indices)
    {
        int facets = bytes.Length / FacetBytes;
        if (facets * 3 > verts.Length - at || facets * 3 > norms.Length - at || facets * 3 > indices.Length - at)
        {
            throw new ArgumentException("the facets do not fit the arrays");
        }

        // Bounds are checked above: the loop reads through a pointer, as plain loads in any compiled form.
        fixed (byte* start = bytes)
        {
            for (int f = 0; f < facets; f++)
            {
                byte* facet = start + (f * FacetBytes);
                int v = at + (f * 3);
                Vector3 normal = Swap(VectorAt(facet));
                norms[v] = normal;
                norms[v + 1] = normal;
                norms[v + 2] = normal;
                verts[v] = Swap(VectorAt(facet + 12));
                verts[v + 1] = Swap(VectorAt(facet + 24));
                verts[v + 2] = Swap(VectorAt(facet + 36));
                indices[v] = v;
                indices[v + 1] = v + 2;
                indices[v + 2] = v + 1;
            }
        }
    }

    /// <summary>True when <paramref name="word"/> is <paramref name="lower"/> (lower-case letters) in any case.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsWord(ReadOnlySpan<byte> word, ReadOnlySpan<byte> lower)
    {
        if (word.Length != lower.Length)
        {
            return false;
        }

        // Setting bit 5 maps an upper-case letter to its lower case and no other byte to a letter.
        for (int i = 0; i < word.Length; i++)
        {
            if ((word[i] | 0x20) != lower[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Between engine and file axes, both ways: y and z change places.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Swap(Vector3 v) => new(v.X, v.Z, v.Y);

    // One unaligned load where the file's byte order is the machine's.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Vector3 VectorAt(byte* bytes) => BitConverter.IsLittleEndian
        ? Unsafe.ReadUnaligned<Vector3>(bytes)
        : new(
            BinaryPrimitives.ReadSingleLittleEndian(new ReadOnlySpan<byte>(bytes, 4)),
            BinaryPrimitives.ReadSingleLittleEndian(new ReadOnlySpan<byte>(bytes + 4, 4)),
            BinaryPrimitives.ReadSingleLittleEndian(new ReadOnlySpan<byte>(bytes + 8, 4)));
}
