using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Ky.Engine.Values;
using Platform.Geometry;
using Platform.Rendering;

namespace Ky.Engine.Formats;

// The chunk writers: each writes one body for its part of the model, refusing content the reader would refuse.
public sealed partial class LoaderMDL
{
    // Vertex records are encoded in blocks of about this many bytes, then written at once.
    private const int BlockBytes = 64 * 1024;

    private static void SaveGeometry(KyGeometry geometry, BinaryWriter writer)
    {
        // Each getter of a geometry that holds only its mesh makes a copy: read each once.
        Vector3[]? verts = geometry.verts;
        Vector3[]? norms = geometry.norms;
        Vector2[]? uvs = geometry.uvs;
        Color[]? colors = geometry.colors;
        int[][] meshes = geometry.meshes ?? [];
        KyGeometry.Blend[]? blends = geometry.blend;
        int vertexCount = verts?.Length ?? 0;
        if (!Covers(norms, vertexCount) || !Covers(uvs, vertexCount) || !Covers(colors, vertexCount))
        {
            throw new ModelFormatException("vertex data error!");
        }

        long indexCount = 0;
        foreach (int[] list in meshes)
        {
            if (GeometryCheck.IndexError(list, vertexCount) is { } error)
            {
                throw new ModelFormatException(error);
            }

            indexCount += list.Length;
        }

        if (BlendError(blends, vertexCount) is { } blendError)
        {
            throw new ModelFormatException(blendError);
        }

        if (writer.BaseStream is MemoryStream memory)
        {
            long needed = memory.Position + 40L * vertexCount + 4 * (indexCount + meshes.Length) + 64;
            memory.Capacity = (int)Math.Clamp(needed, memory.Capacity, Array.MaxLength);
        }

        writer.Write(Version);
        writer.Write(verts is not null);
        writer.Write(norms is not null);
        writer.Write(uvs is not null);
        writer.Write(colors is not null);
        writer.WriteI32(vertexCount);
        WriteVertices(writer, vertexCount, verts, norms, uvs, colors);
        writer.WriteI32(meshes.Length);
        foreach (int[] list in meshes)
        {
            writer.WriteI32(list.Length / 3);
            writer.WriteI32(list);
        }

        writer.Write(blends?.Length ?? 0);
        foreach (KyGeometry.Blend shape in blends ?? [])
        {
            writer.Write(shape.name);
            writer.Write(shape.frames.Length);
            foreach (KyGeometry.Blend.Frame frame in shape.frames)
            {
                writer.Write(frame.weight);
                WriteDeltas(writer, frame.vertData);
                WriteDeltas(writer, frame.normData);
                WriteDeltas(writer, frame.tangData);
            }
        }
    }

    /// <summary>
    /// The uuid (empty for none) and the parameters that hold a value of their type's form, then the
    /// values still waiting for the library's entry (a material read before the library loaded), typed
    /// by their value. A parameter without a description, or whose value is missing or of another form,
    /// is left out, so reading the file back leaves it at the library's default.
    /// </summary>
    private static void SaveMaterial(KyMaterial material, BinaryWriter writer)
    {
        var written = new List<(string Uuid, TypedParam.Type Type, object? Value)>();
        foreach (KyMaterial.Param param in material.paramList)
        {
            if (param?.paramInfo is { } info && HoldsItsType(info.type, param.value))
            {
                written.Add((param.uuid ?? string.Empty, info.type, param.value));
            }
        }

        foreach ((string uuid, object? value) in material.pendingValues)
        {
            if (StoredType(value) is { } type)
            {
                written.Add((uuid, type, value));
            }
        }

        writer.Write(Version);
        writer.Write(material.uuid ?? string.Empty);
        writer.Write(written.Count);
        foreach ((string uuid, TypedParam.Type type, object? value) in written)
        {
            writer.Write(uuid);
            writer.Write(type.ToString());
            switch (value)
            {
                case int i when type == TypedParam.Type.Int:
                    writer.Write(i);
                    break;
                case float f when type == TypedParam.Type.Float:
                    writer.Write(f);
                    break;
                case Color c when type == TypedParam.Type.Color:
                    WriteColor(writer, c);
                    break;
                case Vector4 v when type == TypedParam.Type.Vector4:
                    writer.Write(v.X);
                    writer.Write(v.Y);
                    writer.Write(v.Z);
                    writer.Write(v.W);
                    break;
                default:
                    break; // the other types carry no value bytes
            }
        }
    }

    /// <summary>Every image as its texture encoded to PNG; an image without a texture fails the save.</summary>
    private static void SaveImage(List<KyImage> images, BinaryWriter writer)
    {
        writer.Write(Version);
        writer.Write(images.Count);
        foreach (KyImage image in images)
        {
            Texture2D? texture = image?.texture;
            if (texture is null || texture.IsDestroyed)
            {
                throw new ModelFormatException("image data save error!");
            }

            byte[] png = texture.EncodeToPng();
            writer.Write(texture.Width);
            writer.Write(texture.Height);
            writer.Write(png.Length);
            writer.Write(png);
        }
    }

    private static void SaveShape(KyShape shape, BinaryWriter writer)
    {
        Bounds bounds = shape.bounds;
        writer.Write(Version);
        writer.Write(bounds.Center.X);
        writer.Write(bounds.Center.Y);
        writer.Write(bounds.Center.Z);
        writer.Write(bounds.Size.X);
        writer.Write(bounds.Size.Y);
        writer.Write(bounds.Size.Z);
        writer.Write(shape.pathList.Count);
        foreach (List<Vector2>? path in shape.pathList)
        {
            writer.Write(path?.Count ?? 0);
            foreach (Vector2 point in path ?? [])
            {
                writer.Write(point.X);
                writer.Write(point.Y);
            }
        }
    }

    /// <summary>The vertex records (position, normal, texture coordinate, colour, each when present), a block at a time.</summary>
    private static void WriteVertices(BinaryWriter writer, int vertexCount, Vector3[]? verts, Vector3[]? norms, Vector2[]? uvs, Color[]? colors)
    {
        int record = RecordSize(verts is not null, norms is not null, uvs is not null, colors is not null);
        if (vertexCount == 0 || record == 0)
        {
            return;
        }

        int perBlock = BlockBytes / record;
        byte[] block = ArrayPool<byte>.Shared.Rent(perBlock * record);
        try
        {
            for (int start = 0; start < vertexCount; start += perBlock)
            {
                int end = Math.Min(start + perBlock, vertexCount);
                Span<byte> bytes = block.AsSpan(0, (end - start) * record);
                int p = 0;
                for (int i = start; i < end; i++)
                {
                    if (verts is not null)
                    {
                        PutVector3(bytes, ref p, verts[i]);
                    }

                    if (norms is not null)
                    {
                        PutVector3(bytes, ref p, norms[i]);
                    }

                    if (uvs is not null)
                    {
                        PutFloat(bytes, ref p, uvs[i].X);
                        PutFloat(bytes, ref p, uvs[i].Y);
                    }

                    if (colors is not null)
                    {
                        Color c = colors[i];
                        bytes[p] = ColorByte(c.R);
                        bytes[p + 1] = ColorByte(c.G);
                        bytes[p + 2] = ColorByte(c.B);
                        bytes[p + 3] = ColorByte(c.A);
                        p += 4;
                    }
                }

                writer.Write(bytes);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>A delta list: its count (0 for none), then the vectors.</summary>
    private static void WriteDeltas(BinaryWriter writer, Vector3[]? deltas)
    {
        writer.WriteI32(deltas?.Length ?? 0);
        foreach (Vector3 delta in deltas ?? [])
        {
            writer.WriteF32(delta.X);
            writer.WriteF32(delta.Y);
            writer.WriteF32(delta.Z);
        }
    }

    private static void WriteColor(BinaryWriter writer, Color color)
    {
        writer.Write(ColorByte(color.R));
        writer.Write(ColorByte(color.G));
        writer.Write(ColorByte(color.B));
        writer.Write(ColorByte(color.A));
    }

    /// <summary>
    /// A colour channel as c x 255 truncated toward zero, after clamping to 0..1: a channel out of range
    /// would otherwise wrap around (1.2 would come back dark). NaN counts as 0.
    /// </summary>
    internal static byte ColorByte(float channel) => float.IsNaN(channel) ? (byte)0 : (byte)(int)(Math.Clamp(channel, 0f, 1f) * 255f);

    private static bool HoldsItsType(TypedParam.Type type, object? value) => type switch
    {
        TypedParam.Type.Int => value is int,
        TypedParam.Type.Float => value is float,
        TypedParam.Type.Color => value is Color,
        TypedParam.Type.Vector4 => value is Vector4,
        _ => true,
    };

    /// <summary>The type a value is stored as when no description names it; null for a value the file cannot carry.</summary>
    private static TypedParam.Type? StoredType(object? value) => value switch
    {
        int => TypedParam.Type.Int,
        float => TypedParam.Type.Float,
        Color => TypedParam.Type.Color,
        Vector4 => TypedParam.Type.Vector4,
        _ => null,
    };

    private static bool Covers<T>(T[]? channel, int vertexCount) => channel is null || channel.Length == vertexCount;

    private static void PutFloat(Span<byte> bytes, ref int p, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(bytes[p..], value);
        p += 4;
    }

    private static void PutVector3(Span<byte> bytes, ref int p, Vector3 value)
    {
        PutFloat(bytes, ref p, value.X);
        PutFloat(bytes, ref p, value.Y);
        PutFloat(bytes, ref p, value.Z);
    }
}
