using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Ky.Engine.Loading;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Platform.Diagnostics;

namespace Ky.Engine.Formats;

/// <summary>
/// The system's own model file: the magic ".MDL", an int32 version 1, then named chunks, each a name, an
/// int32 byte length and a body ("geometry", "material", "image", "shape"). The reader takes chunks in any
/// order, repeats and unknown names, skipping by length what it does not read; a model given to a load
/// acts as a selection, since only the chunks of the parts it already has are read.
/// </summary>
/// <remarks>
/// Every count and length read is checked against the bytes that remain before anything is sized by it,
/// and every index against the vertex count, so a damaged or hostile file ends in a failure with a short
/// text and never allocates beyond what its size justifies.
/// </remarks>
public sealed partial class LoaderMDL : ModelLoader
{
    internal const string GeometryChunk = "geometry";
    internal const string MaterialChunk = "material";
    internal const string ImageChunk = "image";
    internal const string ShapeChunk = "shape";
    internal const int Version = 1;

    private const string FormatError = "format error!";

    public override Format format => Format.MDL;

    private static ReadOnlySpan<byte> Magic => ".MDL"u8;

    public override void LoadImp(Context context_) => RunStep(context_, ReadStep);

    public override void SaveImp(Context context_) => RunStep(context_, WriteStep);

    private static void ReadStep(Context context)
    {
        bool given = context.model is not null;
        KyModel model = context.model ??= new KyModel();
        try
        {
            ReadFile(context.data ?? throw new ModelFormatException("data == null"), model, given);
        }
        catch (ModelFormatException ex)
        {
            context.ReportFailed(ex.Message);
            return;
        }

        context.ReportFinish();
    }

    private static void ReadFile(Stream stream, KyModel model, bool given)
    {
        if (!stream.CanSeek)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            copy.Position = 0;
            stream = copy;
        }

        long end = stream.Length;
        Span<byte> header = stackalloc byte[8];
        if (end - stream.Position < header.Length)
        {
            throw new ModelFormatException(FormatError);
        }

        stream.ReadExactly(header);
        if (!header[..4].SequenceEqual(Magic))
        {
            throw new ModelFormatException(FormatError);
        }

        // Versions are not checked: the chunk lengths let a later writer's file be read as far as its fields go.
        int otherVersion = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);

        while (stream.Position < end)
        {
            string name = ReadChunkName(stream, end);
            if (end - stream.Position < 4)
            {
                throw new ModelFormatException("chunk length error!");
            }

            stream.ReadExactly(header[..4]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(header);
            if (length < 0 || length > end - stream.Position)
            {
                throw new ModelFormatException("chunk length error!");
            }

            long next = stream.Position + length;
            if (Select(name, model, given))
            {
                byte[]? rented = null;
                try
                {
                    var body = new MdlChunkReader(ReadBody(stream, length, ref rented), name);
                    switch (name)
                    {
                        case GeometryChunk:
                            LoadGeometry(ref body, model);
                            break;
                        case MaterialChunk:
                            LoadMaterial(ref body, model);
                            break;
                        case ImageChunk:
                            LoadImage(ref body, model);
                            break;
                        default:
                            LoadShape(ref body, model);
                            break;
                    }

                    if (otherVersion == Version)
                    {
                        otherVersion = body.Version;
                    }
                }
                finally
                {
                    if (rented is not null)
                    {
                        ArrayPool<byte>.Shared.Return(rented);
                    }
                }
            }

            // Bytes a reader left (a longer body of a later writer) are skipped with the chunk.
            stream.Position = next;
        }

        if (otherVersion != Version)
        {
            Log.Warning($"KyEngine -> LoaderMDL -> LoadImp -> a file or chunk of version {otherVersion} is read as version {Version}");
        }
    }

    /// <summary>
    /// Whether the chunk is read into <paramref name="model"/>. Without a caller's model the part is made
    /// first; with one, only the parts it already has are read.
    /// </summary>
    private static bool Select(string name, KyModel model, bool given)
    {
        switch (name)
        {
            case GeometryChunk:
                if (!given)
                {
                    model.geometry ??= new KyGeometry();
                }

                return model.geometry is not null;
            case MaterialChunk:
                if (!given)
                {
                    model.material ??= new KyMaterial();
                }

                return model.material is not null;
            case ImageChunk:
                if (!given)
                {
                    model.imageList ??= [];
                }

                return model.imageList is not null;
            case ShapeChunk:
                if (!given)
                {
                    model.originShape ??= new KyShape();
                }

                return model.originShape is not null;
            default:
                return false;
        }
    }

    private static string ReadChunkName(Stream stream, long end)
    {
        long length = 0;
        for (int shift = 0; ; shift += 7)
        {
            int b = stream.ReadByte();
            if (b < 0 || shift > 28)
            {
                throw new ModelFormatException("chunk name error!");
            }

            length |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        if (length > end - stream.Position)
        {
            throw new ModelFormatException("chunk name error!");
        }

        Span<byte> bytes = length <= 256 ? stackalloc byte[(int)length] : new byte[length];
        stream.ReadExactly(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// The chunk body: a view of a memory stream's own buffer, or the bytes read from the stream into a
    /// pooled buffer (<paramref name="rented"/>, which the caller returns; the readers keep no view of it).
    /// </summary>
    private static ReadOnlySpan<byte> ReadBody(Stream stream, int length, ref byte[]? rented)
    {
        if (stream is MemoryStream memory && memory.TryGetBuffer(out ArraySegment<byte> buffer))
        {
            return buffer.AsSpan((int)memory.Position, length);
        }

        rented = ArrayPool<byte>.Shared.Rent(length);
        Span<byte> body = rented.AsSpan(0, length);
        stream.ReadExactly(body);
        return body;
    }

    private static void WriteStep(Context context)
    {
        KyModel? model = context.model;
        if (model is null)
        {
            context.ReportFailed("model == null");
            return;
        }

        Stream data = context.data ??= new MemoryStream();
        using (var writer = new BinaryWriter(data, Encoding.UTF8, leaveOpen: true))
        {
            try
            {
                writer.Write(Magic);
                writer.Write(Version);
                if (model.geometry is { } geometry)
                {
                    WriteChunk(writer, GeometryChunk, w => SaveGeometry(geometry, w));
                }

                if (model.material is { } material)
                {
                    WriteChunk(writer, MaterialChunk, w => SaveMaterial(material, w));
                }

                if (model.imageList is { } images)
                {
                    WriteChunk(writer, ImageChunk, w => SaveImage(images, w));
                }

                if (model.originShape is { } shape)
                {
                    WriteChunk(writer, ShapeChunk, w => SaveShape(shape, w));
                }
            }
            catch (ModelFormatException ex)
            {
                context.ReportFailed(ex.Message);
                return;
            }
        }

        context.ReportFinish();
    }

    /// <summary>
    /// Writes the chunk's name, a length placeholder and the body straight into the stream, then fills
    /// in the length. A body the writer refuses is cut off again, so the chunks before it stay.
    /// </summary>
    private static void WriteChunk(BinaryWriter writer, string name, Action<BinaryWriter> body)
    {
        Stream stream = writer.BaseStream;
        long start = stream.Position;
        writer.Write(name);
        long lengthAt = stream.Position;
        writer.Write(0);
        try
        {
            body(writer);
        }
        catch (ModelFormatException)
        {
            stream.SetLength(start);
            throw;
        }

        long end = stream.Position;
        long length = end - lengthAt - 4;
        if (length > int.MaxValue)
        {
            stream.SetLength(start);
            throw new ModelFormatException(name + " chunk too large!");
        }

        stream.Position = lengthAt;
        writer.Write((int)length);
        stream.Position = end;
    }
}
