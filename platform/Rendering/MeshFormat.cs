/*
 * Converts a Mesh to a byte array and back, with Write and Read walking the same fields in the
 * same order, so a change to one needs the matching change in the other. Optional parts are
 * announced by bits in the two header bytes or in a frame's delta byte, and an absent part takes
 * no bytes. Read rebuilds the mesh through its own setters, which check lengths and triangle
 * indices against the positions; that is why positions go in before the rest. Bone weights and
 * bounds are held back until the data they depend on, or that would overwrite them, has been set.
 * No state is kept between calls.
 */
using System.Numerics;
using System.Text;
using Platform.Geometry;

namespace Platform.Rendering;

/// <summary>
/// The binary form of a <see cref="Mesh"/> in bundles (asset kind "mesh"), little-endian throughout:
/// <code>
/// "KYMH", version (int 1), flags (byte: 1 = 32-bit indices, 2 = dynamic, 4 = bind poses),
/// channels (byte: 1 = normals, 2 = uv, 4 = colours, 8 = tangents, 16 = bone weights),
/// vertex count, bounds (centre, size: 6 floats),
/// positions, then each channel present (3, 2, 4, 4 floats per vertex; bone weights as 4 bone
/// indices and 4 weights),
/// sub-mesh count, each: index count and int indices,
/// blend shape count, each: name (7-bit length, UTF-8), frame count, each frame:
///   weight (float), deltas (byte: 1 = normals, 2 = tangents), vertex deltas, then the deltas present,
/// then, with bind poses, their count and each as 16 floats (row by row).
/// </code>
/// Reading checks every count against the bytes left before it allocates, so a damaged or hostile file
/// fails with a clear <see cref="InvalidDataException"/> and never costs more memory than its size justifies.
/// </summary>
public static class MeshFormat
{
    /// <summary>
    /// Read accepts exactly this number, so raising it makes data written under the earlier number
    /// unreadable unless Read learns to branch on it.
    /// </summary>
    public const int Version = 1;

    /// <summary>The longest blend shape name, in bytes of UTF-8.</summary>
    public const int MaxNameBytes = 1024;

    private static ReadOnlySpan<byte> Magic => "KYMH"u8;

    /// <summary>
    /// Each constant is one bit of the flags byte. A new bit must also join the mask in Read, which
    /// refuses bits it does not know.
    /// </summary>
    private const byte Indices32 = 1, Dynamic = 2, HasBindposes = 4;
    /// <summary>
    /// Bits of the channels byte. A new channel needs its bit in the mask in Read and its size in
    /// the bytes-per-vertex sum there.
    /// </summary>
    private const byte HasNormals = 1, HasUv = 2, HasColors = 4, HasTangents = 8, HasBoneWeights = 16;
    private const byte DeltaNormals = 1, DeltaTangents = 2;

    public static byte[] Write(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is turned into an array, so whatever the writer
        // still holds is flushed by then; leaveOpen leaves the stream for the outer using to
        // dispose.
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            // A dynamic mesh with 32-bit indices and no bind poses gives 1 | 2 = 3. The format bit
            // records only the mesh's setting: indices are stored as four-byte ints either way.
            w.Write((byte)((mesh.IndexFormat == IndexFormat.UInt32 ? Indices32 : 0) | (mesh.IsDynamic ? Dynamic : 0)
                | (mesh.BindposeSpan.IsEmpty ? 0 : HasBindposes)));
            // An empty channel clears its bit here and its loop below writes nothing, so bits and
            // bytes agree. No channel stores its own length, because a channel that is present is
            // exactly as long as the positions.
            w.Write((byte)((mesh.NormalSpan.IsEmpty ? 0 : HasNormals) | (mesh.UvSpan.IsEmpty ? 0 : HasUv)
                | (mesh.ColorSpan.IsEmpty ? 0 : HasColors) | (mesh.TangentSpan.IsEmpty ? 0 : HasTangents)
                | (mesh.BoneWeightSpan.IsEmpty ? 0 : HasBoneWeights)));
            w.Write(mesh.VertexCount);
            Write(w, mesh.Bounds.Center);
            Write(w, mesh.Bounds.Size);
            foreach (Vector3 v in mesh.VertexSpan)
            {
                Write(w, v);
            }

            foreach (Vector3 n in mesh.NormalSpan)
            {
                Write(w, n);
            }

            foreach (Vector2 uv in mesh.UvSpan)
            {
                w.Write(uv.X);
                w.Write(uv.Y);
            }

            foreach (Color c in mesh.ColorSpan)
            {
                Write(w, new Vector4(c.R, c.G, c.B, c.A));
            }

            foreach (Vector4 t in mesh.TangentSpan)
            {
                Write(w, t);
            }

            foreach (BoneWeight b in mesh.BoneWeightSpan)
            {
                // The four indices come first and the four weights after them, not in pairs;
                // ReadBoneWeight relies on this grouping.
                for (int k = 0; k < BoneWeight.MaxInfluences; k++)
                {
                    w.Write(b.GetBoneIndex(k));
                }

                for (int k = 0; k < BoneWeight.MaxInfluences; k++)
                {
                    w.Write(b.GetWeight(k));
                }
            }

            w.Write(mesh.SubMeshCount);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                ReadOnlySpan<int> indices = mesh.IndexSpan(s);
                w.Write(indices.Length);
                foreach (int i in indices)
                {
                    w.Write(i);
                }
            }

            w.Write(mesh.BlendShapes.Count);
            foreach (BlendShape shape in mesh.BlendShapes)
            {
                w.Write(shape.Name);
                w.Write(shape.Frames.Count);
                foreach (BlendShapeFrame frame in shape.Frames)
                {
                    w.Write(frame.Weight);
                    // Null deltas clear their bit and WriteAll then writes nothing for them. The
                    // arrays carry no length, since each has one entry per vertex.
                    w.Write((byte)((frame.DeltaNormals is null ? 0 : DeltaNormals) | (frame.DeltaTangents is null ? 0 : DeltaTangents)));
                    WriteAll(w, frame.DeltaVertices);
                    WriteAll(w, frame.DeltaNormals);
                    WriteAll(w, frame.DeltaTangents);
                }
            }

            if (!mesh.BindposeSpan.IsEmpty)
            {
                w.Write(mesh.BindposeSpan.Length);
                foreach (Matrix4x4 m in mesh.BindposeSpan)
                {
                    Write(w, new Vector4(m.M11, m.M12, m.M13, m.M14));
                    Write(w, new Vector4(m.M21, m.M22, m.M23, m.M24));
                    Write(w, new Vector4(m.M31, m.M32, m.M33, m.M34));
                    Write(w, new Vector4(m.M41, m.M42, m.M43, m.M44));
                }
            }
        }

        return buffer.ToArray();
    }

    /// <summary>A new mesh from its binary form; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static Mesh Read(ReadOnlySpan<byte> data)
    {
        var r = new LittleEndianReader(data, "the mesh");
        // The length is tested first because slicing data shorter than the magic would throw a
        // range exception instead of the format error.
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
        {
            throw new InvalidDataException("the data is not a mesh (it does not start with \"KYMH\")");
        }

        r.ReadBytes(Magic.Length);
        int version = r.ReadInt32();
        if (version != Version)
        {
            throw new InvalidDataException($"the mesh is of format version {version}; this program reads version {Version}");
        }

        // Remembered before the two bytes are read, so that the fault points at the flags and not
        // past them.
        int at = r.Position;
        byte flags = r.ReadByte();
        byte channels = r.ReadByte();
        if ((flags & ~(Indices32 | Dynamic | HasBindposes)) != 0 || (channels & ~(HasNormals | HasUv | HasColors | HasTangents | HasBoneWeights)) != 0)
        {
            throw r.Fault(at, $"unknown flags {flags:x2} or channels {channels:x2}");
        }

        // Bytes one vertex takes over all channels present: positions alone are 12, with normals
        // and texture coordinates 12 + 12 + 8 = 32, with everything 96. The vertex count is
        // checked against this total, so the channel arrays below need no counts of their own.
        int perVertex = 12 + ((channels & HasNormals) != 0 ? 12 : 0) + ((channels & HasUv) != 0 ? 8 : 0)
            + ((channels & HasColors) != 0 ? 16 : 0) + ((channels & HasTangents) != 0 ? 16 : 0) + ((channels & HasBoneWeights) != 0 ? 32 : 0);
        int vertexCount = r.ReadCount("vertex", perVertex);
        // Arguments are evaluated left to right, so the centre is read before the size, as
        // written.
        var bounds = new Bounds(r.ReadVector3(), r.ReadVector3());
        // The index format must be set before any triangles, because a new mesh uses 16-bit
        // indices and SetTriangles would refuse an index above 65,535.
        var mesh = new Mesh { IndexFormat = (flags & Indices32) != 0 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        try
        {
            // Positions come first: the other setters compare their length with the vertex count,
            // and changing that count empties the other channels.
            mesh.Vertices = Read(ref r, vertexCount, static (ref LittleEndianReader x) => x.ReadVector3());
            if ((channels & HasNormals) != 0)
            {
                mesh.Normals = Read(ref r, vertexCount, static (ref LittleEndianReader x) => x.ReadVector3());
            }

            if ((channels & HasUv) != 0)
            {
                mesh.Uv = Read(ref r, vertexCount, static (ref LittleEndianReader x) => x.ReadVector2());
            }

            if ((channels & HasColors) != 0)
            {
                mesh.Colors = Read(ref r, vertexCount, static (ref LittleEndianReader x) => ToColor(x.ReadVector4()));
            }

            if ((channels & HasTangents) != 0)
            {
                mesh.Tangents = Read(ref r, vertexCount, static (ref LittleEndianReader x) => x.ReadVector4());
            }

            // Kept aside because the bind poses, against which the bone indices are checked, come
            // at the end of the data.
            BoneWeight[] weights = (channels & HasBoneWeights) != 0
                ? Read(ref r, vertexCount, static (ref LittleEndianReader x) => ReadBoneWeight(ref x))
                : [];

            int subMeshes = r.ReadCount("sub-mesh", 4);
            // Makes the empty lists that SetTriangles fills, as it accepts only an existing
            // sub-mesh. A count of 0 removes the one a new mesh starts with.
            mesh.SubMeshCount = subMeshes;
            for (int s = 0; s < subMeshes; s++)
            {
                // The count is read while the arguments are evaluated, so the reader already
                // stands at the first index when the elements are read.
                int[] indices = Read(ref r, r.ReadCount("index", 4), static (ref LittleEndianReader x) => x.ReadInt32());
                // SetTriangles refuses a length that is not a multiple of 3 and any index outside
                // the vertices. Bounds are skipped because the stored ones replace them at the
                // end.
                mesh.SetTriangles(indices, s, calculateBounds: false);
            }

            ReadBlendShapes(ref r, mesh, vertexCount);
            if ((flags & HasBindposes) != 0)
            {
                mesh.Bindposes = Read(ref r, r.ReadCount("bind pose", 64), static (ref LittleEndianReader x) => ReadMatrix(ref x));
            }

            // Without bind poses the bone count is 0, so any weight above zero is refused.
            CheckBones(weights, mesh.BindposeSpan.Length);
            mesh.BoneWeights = weights;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Turns the mesh's own refusals into the one exception type callers expect, keeping
            // the cause; an InvalidDataException thrown inside the block is not caught here and
            // passes through unchanged.
            throw new InvalidDataException($"the mesh is not valid: {ex.Message}", ex);
        }

        if (r.Remaining != 0)
        {
            throw r.Fault(r.Position, $"{r.Remaining} bytes follow the end of the mesh");
        }

        // Set after the positions, whose setter computes bounds of its own; the stored box may
        // have been set by hand and differ from that.
        mesh.Bounds = bounds;
        if ((flags & Dynamic) != 0)
        {
            mesh.MarkDynamic();
        }

        return mesh;
    }

    /// <summary>
    /// Needs the positions already in the mesh, since AddBlendShapeFrame checks each delta array
    /// against the vertex count. That method also refuses an empty name, a weight that is not
    /// finite and weights that do not increase, which Read reports as invalid data. It makes the
    /// shape with its first frame, so an entry with no frames adds nothing.
    /// </summary>
    private static void ReadBlendShapes(ref LittleEndianReader r, Mesh mesh, int vertexCount)
    {
        // The least a shape takes: a one-byte name length and a frame count.
        int shapes = r.ReadCount("blend shape", 5);
        for (int s = 0; s < shapes; s++)
        {
            string name = r.ReadString(MaxNameBytes);
            // The least a frame takes: 4 bytes of weight, 1 of delta bits and 12 per vertex, so
            // 1,205 bytes for 100 vertices. The long factor keeps the product from overflowing an
            // int at large vertex counts.
            int frames = r.ReadCount("blend shape frame", 5 + 12L * vertexCount);
            for (int f = 0; f < frames; f++)
            {
                float weight = r.ReadSingle();
                int at = r.Position;
                byte deltas = r.ReadByte();
                if ((deltas & ~(DeltaNormals | DeltaTangents)) != 0)
                {
                    throw r.Fault(at, $"unknown blend shape deltas {deltas:x2}");
                }

                Vector3[] vertices = Read(ref r, vertexCount, static (ref LittleEndianReader x) => x.ReadVector3());
                Vector3[]? normals = (deltas & DeltaNormals) != 0 ? Read(ref r, vertexCount, static (ref LittleEndianReader x) => x.ReadVector3()) : null;
                Vector3[]? tangents = (deltas & DeltaTangents) != 0 ? Read(ref r, vertexCount, static (ref LittleEndianReader x) => x.ReadVector3()) : null;
                mesh.AddBlendShapeFrame(name, weight, vertices, normals, tangents);
            }
        }
    }

    private static BoneWeight ReadBoneWeight(ref LittleEndianReader r)
    {
        // The indices go into locals first because the constructor takes bone and weight in pairs,
        // while the data holds all indices before the weights.
        int b0 = r.ReadInt32(), b1 = r.ReadInt32(), b2 = r.ReadInt32(), b3 = r.ReadInt32();
        return new BoneWeight(b0, r.ReadSingle(), b1, r.ReadSingle(), b2, r.ReadSingle(), b3, r.ReadSingle());
    }

    private static Matrix4x4 ReadMatrix(ref LittleEndianReader r)
    {
        Vector4 a = r.ReadVector4(), b = r.ReadVector4(), c = r.ReadVector4(), d = r.ReadVector4();
        return new Matrix4x4(a.X, a.Y, a.Z, a.W, b.X, b.Y, b.Z, b.W, c.X, c.Y, c.Z, c.W, d.X, d.Y, d.Z, d.W);
    }

    // Every bone a weight names must have a bind pose; a weight is a finite share from 0 to 1.
    private static void CheckBones(BoneWeight[] weights, int bones)
    {
        for (int i = 0; i < weights.Length; i++)
        {
            for (int k = 0; k < BoneWeight.MaxInfluences; k++)
            {
                float share = weights[i].GetWeight(k);
                int bone = weights[i].GetBoneIndex(k);
                // The finite test is what catches NaN, for which both comparisons are false.
                if (!float.IsFinite(share) || share < 0f || share > 1f)
                {
                    throw new InvalidDataException($"the mesh is not valid: vertex {i} gives bone slot {k} the weight {share}");
                }

                // A slot of weight 0 may name any bone. With 2 bind poses, bone 2 at weight 0.5 is
                // refused, but at weight 0 it passes.
                if (share > 0f && (bone < 0 || bone >= bones))
                {
                    throw new InvalidDataException($"the mesh is not valid: vertex {i} is weighted to bone {bone}, and the mesh has {bones} bind poses");
                }
            }
        }
    }

    /// <summary>
    /// A delegate of its own because Func cannot take a ref parameter; by ref, each element read
    /// moves the caller's position forward.
    /// </summary>
    private delegate T ReadOne<T>(ref LittleEndianReader r);

    // The count has been checked against the bytes left where it was read, or is the checked vertex count.
    private static T[] Read<T>(ref LittleEndianReader r, int count, ReadOne<T> one)
    {
        var items = new T[count];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = one(ref r);
        }

        return items;
    }

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    private static void WriteAll(BinaryWriter w, Vector3[]? values)
    {
        foreach (Vector3 v in values ?? [])
        {
            Write(w, v);
        }
    }
}
