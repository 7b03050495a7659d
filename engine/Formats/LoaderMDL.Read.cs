using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Ky.Engine.Values;
using Platform.Geometry;
using Platform.Rendering;

namespace Ky.Engine.Formats;

// The chunk readers: each reads one body into its part of the model and checks what it sizes by.
public sealed partial class LoaderMDL
{
    // A colour byte b reads back as b / 255.
    private static readonly float[] s_unit = [.. Enumerable.Range(0, 256).Select(b => b / 255f)];

    private static void LoadGeometry(ref MdlChunkReader body, KyModel model)
    {
        KyGeometry geometry = model.geometry!;
        geometry.Clear();
        body.ReadVersion();
        bool hasVerts = body.ReadBool();
        bool hasNorms = body.ReadBool();
        bool hasUvs = body.ReadBool();
        bool hasColors = body.ReadBool();
        int record = RecordSize(hasVerts, hasNorms, hasUvs, hasColors);
        int vertexCount = body.ReadInt32();
        // Without positions there are no vertices, so a count would size arrays no bytes stand for.
        if (vertexCount < 0 || (!hasVerts && vertexCount != 0) || (long)vertexCount * record > body.Remaining)
        {
            throw new ModelFormatException("vertex count error!");
        }

        // Every element is written below, so the arrays need not be cleared first.
        Vector3[]? verts = hasVerts ? GC.AllocateUninitializedArray<Vector3>(vertexCount) : null;
        Vector3[]? norms = hasNorms ? GC.AllocateUninitializedArray<Vector3>(vertexCount) : null;
        Vector2[]? uvs = hasUvs ? GC.AllocateUninitializedArray<Vector2>(vertexCount) : null;
        Color[]? colors = hasColors ? GC.AllocateUninitializedArray<Color>(vertexCount) : null;
        ReadOnlySpan<byte> records = body.ReadBytes(vertexCount * record);
        for (int i = 0, p = 0; i < vertexCount; i++)
        {
            if (verts is not null)
            {
                verts[i] = Vector3At(records, p);
                p += 12;
            }

            if (norms is not null)
            {
                norms[i] = Vector3At(records, p);
                p += 12;
            }

            if (uvs is not null)
            {
                uvs[i] = BitConverter.IsLittleEndian ? MemoryMarshal.Read<Vector2>(records[p..]) : new Vector2(FloatAt(records, p), FloatAt(records, p + 4));
                p += 8;
            }

            if (colors is not null)
            {
                colors[i] = new Color(s_unit[records[p]], s_unit[records[p + 1]], s_unit[records[p + 2]], s_unit[records[p + 3]]);
                p += 4;
            }
        }

        int[][] meshes = new int[body.ReadCount(4, "sub-mesh count error!")][];
        for (int s = 0; s < meshes.Length; s++)
        {
            int triangles = body.ReadCount(12, "triangle count error!");
            int[] list = GC.AllocateUninitializedArray<int>(triangles * 3);
            ReadInts(body.ReadBytes(list.Length * 4), list);
            if (GeometryCheck.IndexError(list, vertexCount) is { } error)
            {
                throw new ModelFormatException(error);
            }

            meshes[s] = list;
        }

        // A blend shape holds at least a one-byte name and its frame count.
        int blendCount = body.ReadCount(6, "blend count error!");
        KyGeometry.Blend[]? blends = blendCount > 0 ? new KyGeometry.Blend[blendCount] : null;
        for (int b = 0; b < blendCount; b++)
        {
            string name = body.ReadString();
            // A frame holds at least its weight and three empty delta lists.
            var frames = new KyGeometry.Blend.Frame[body.ReadCount(16, "frame count error!")];
            for (int f = 0; f < frames.Length; f++)
            {
                float weight = body.ReadSingle();
                Vector3[] vertDeltas = ReadDeltas(ref body, vertexCount, required: true)!;
                Vector3[]? normDeltas = ReadDeltas(ref body, vertexCount, required: false);
                Vector3[]? tangDeltas = ReadDeltas(ref body, vertexCount, required: false);
                frames[f] = new KyGeometry.Blend.Frame(weight, vertDeltas, normDeltas, tangDeltas);
            }

            blends![b] = new KyGeometry.Blend(name, frames);
        }

        if (BlendError(blends, vertexCount) is { } blendError)
        {
            throw new ModelFormatException(blendError);
        }

        geometry.Init(verts, norms, uvs, colors, meshes, blends);
    }

    /// <summary>
    /// The material's uuid (the empty text stands for none), then the stored values of its parameters by
    /// name. Setting the uuid rebuilds the parameter list when it names another entry; a stored name the
    /// list lacks is ignored.
    /// </summary>
    private static void LoadMaterial(ref MdlChunkReader body, KyModel model)
    {
        KyMaterial material = model.material!;
        body.ReadVersion();
        string uuid = body.ReadString();
        material.uuid = uuid.Length == 0 ? null : uuid;
        // A parameter holds at least two one-byte texts.
        int count = body.ReadCount(2, "parameter count error!");
        for (int i = 0; i < count; i++)
        {
            string name = body.ReadString();
            string type = body.ReadString();
            object? value = type switch
            {
                nameof(TypedParam.Type.Int) => body.ReadInt32(),
                nameof(TypedParam.Type.Float) => body.ReadSingle(),
                nameof(TypedParam.Type.Color) => new Color(s_unit[body.ReadByte()], s_unit[body.ReadByte()], s_unit[body.ReadByte()], s_unit[body.ReadByte()]),
                nameof(TypedParam.Type.Vector4) => new Vector4(body.ReadSingle(), body.ReadSingle(), body.ReadSingle(), body.ReadSingle()),
                _ => null, // the other types carry no value bytes
            };
            if (value is not null)
            {
                material.SetParamValue(name, value);
            }
        }
    }

    /// <summary>The pictures as PNG bytes, decoded only when their texture is first read.</summary>
    private static void LoadImage(ref MdlChunkReader body, KyModel model)
    {
        List<KyImage> images = model.imageList!;
        // The images replaced are the model's own, and nobody else frees their textures.
        foreach (KyImage old in images)
        {
            old?.Clear();
        }

        images.Clear();
        body.ReadVersion();
        // An image holds at least its width, height and byte count.
        int count = body.ReadCount(12, "image count error!");
        for (int i = 0; i < count; i++)
        {
            _ = body.ReadInt32(); // width and height: the picture itself tells them
            _ = body.ReadInt32();
            int size = body.ReadCount(1, "image size error!");
            images.Add(new KyImage(body.ReadBytes(size).ToArray(), false));
        }
    }

    private static void LoadShape(ref MdlChunkReader body, KyModel model)
    {
        KyShape shape = model.originShape!;
        shape.Clear();
        body.ReadVersion();
        var center = new Vector3(body.ReadSingle(), body.ReadSingle(), body.ReadSingle());
        var size = new Vector3(body.ReadSingle(), body.ReadSingle(), body.ReadSingle());
        shape.bounds = new Bounds(center, size);
        int paths = body.ReadCount(4, "path count error!");
        for (int i = 0; i < paths; i++)
        {
            int points = body.ReadCount(8, "point count error!");
            var path = new List<Vector2>(points);
            for (int j = 0; j < points; j++)
            {
                path.Add(new Vector2(body.ReadSingle(), body.ReadSingle()));
            }

            shape.pathList.Add(path);
        }
    }

    /// <summary>
    /// One delta list. Position deltas cover every vertex; normal and tangent deltas cover every vertex or
    /// are empty (zero, kept as null).
    /// </summary>
    private static Vector3[]? ReadDeltas(ref MdlChunkReader body, int vertexCount, bool required)
    {
        int count = body.ReadCount(12, "delta count error!");
        if (count == 0 && !required)
        {
            return null;
        }

        if (count != vertexCount)
        {
            throw new ModelFormatException("delta count error!");
        }

        Vector3[] deltas = GC.AllocateUninitializedArray<Vector3>(count);
        ReadOnlySpan<byte> bytes = body.ReadBytes(count * 12);
        for (int i = 0; i < count; i++)
        {
            deltas[i] = Vector3At(bytes, i * 12);
        }

        return deltas;
    }

    private static void ReadInts(ReadOnlySpan<byte> bytes, int[] values)
    {
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.Cast<byte, int>(bytes).CopyTo(values);
            return;
        }

        for (int i = 0; i < values.Length; i++)
        {
            values[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes[(i * 4)..]);
        }
    }

    private static float FloatAt(ReadOnlySpan<byte> bytes, int offset) => BinaryPrimitives.ReadSingleLittleEndian(bytes[offset..]);

    // One unaligned load where the file's byte order is the machine's.
    private static Vector3 Vector3At(ReadOnlySpan<byte> bytes, int offset) => BitConverter.IsLittleEndian
        ? MemoryMarshal.Read<Vector3>(bytes[offset..])
        : new(FloatAt(bytes, offset), FloatAt(bytes, offset + 4), FloatAt(bytes, offset + 8));
}
