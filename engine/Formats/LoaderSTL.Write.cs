using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Ky.Engine.Models;

namespace Ky.Engine.Formats;

// The write step: binary STL with facet normals that follow the right-hand rule of the written corners.
public sealed partial class LoaderSTL
{
    internal const string HeaderText = "#Gerenerated by Ky3d_Ver=0.0.1#";

    private static void Write(KyModel? model, Stream data)
    {
        KyGeometry.Channels geometry = GeometryCheck.ForWrite(model);
        ReadOnlySpan<Vector3> verts = geometry.Verts;
        long count = 0;
        for (int s = 0; s < geometry.SubMeshCount; s++)
        {
            count += geometry.Triangles(s).Length / 3;
        }

        long size = HeaderBytes + 4 + count * FacetBytes;
        if (size > Array.MaxLength)
        {
            throw new ModelFormatException("model too large!");
        }

        if (data is MemoryStream memory)
        {
            memory.Capacity = (int)Math.Max(memory.Capacity, memory.Position + size);
        }

        byte[] block = ArrayPool<byte>.Shared.Rent(FacetsPerBlock * FacetBytes);
        try
        {
            // The header: one byte with the length of the text, then the text padded with spaces.
            Span<byte> head = block.AsSpan(0, HeaderBytes + 4);
            head.Fill((byte)' ');
            head[0] = HeaderBytes - 1;
            Encoding.ASCII.GetBytes(HeaderText, head[1..]);
            BinaryPrimitives.WriteUInt32LittleEndian(head[HeaderBytes..], (uint)count);
            data.Write(head);

            int used = 0;
            for (int s = 0; s < geometry.SubMeshCount; s++)
            {
                ReadOnlySpan<int> list = geometry.Triangles(s);
                for (int i = 0; i < list.Length; i += 3)
                {
                    if (used == FacetsPerBlock)
                    {
                        data.Write(block, 0, used * FacetBytes);
                        used = 0;
                    }

                    WriteFacet(block.AsSpan(used * FacetBytes, FacetBytes), verts[list[i]], verts[list[i + 2]], verts[list[i + 1]]);
                    used++;
                }
            }

            data.Write(block, 0, used * FacetBytes);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>
    /// One facet of the engine corners <paramref name="p0"/>, <paramref name="p1"/>, <paramref name="p2"/>
    /// (the triangle's corners i0, i2, i1) in file axes, with the unit normal of the written corners by
    /// the right-hand rule, which points outward for a triangle that faces outward in the engine. The
    /// normal is zero only for a triangle without area.
    /// </summary>
    private static void WriteFacet(Span<byte> facet, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        Vector3 f0 = Swap(p0), f1 = Swap(p1), f2 = Swap(p2);
        // In double, so that the normals of small triangles (a model in metres) stay whole.
        double ax = (double)f1.X - f0.X, ay = (double)f1.Y - f0.Y, az = (double)f1.Z - f0.Z;
        double bx = (double)f2.X - f0.X, by = (double)f2.Y - f0.Y, bz = (double)f2.Z - f0.Z;
        double nx = ay * bz - az * by, ny = az * bx - ax * bz, nz = ax * by - ay * bx;
        double length = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        Vector3 normal = length > 0 && double.IsFinite(length) ? new Vector3((float)(nx / length), (float)(ny / length), (float)(nz / length)) : Vector3.Zero;
        PutVector(facet, 0, normal);
        PutVector(facet, 12, f0);
        PutVector(facet, 24, f1);
        PutVector(facet, 36, f2);
        BinaryPrimitives.WriteUInt16LittleEndian(facet[48..], 0);
    }

    private static void PutVector(Span<byte> bytes, int offset, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(bytes[offset..], v.X);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[(offset + 4)..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[(offset + 8)..], v.Z);
    }
}
