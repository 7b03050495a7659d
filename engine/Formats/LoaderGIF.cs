using System.Buffers.Binary;
using System.Numerics;
using Ky.Engine.Loading;
using Ky.Engine.Models;

namespace Ky.Engine.Formats;

/// <summary>
/// The system's own clip file, a sprite sheet stored cell by cell (its magic and extension are those
/// of GIF pictures, its content is not): ".GIF", an int32 not used, the cell width and height, the
/// column and row counts, then column by column and within a column row by row an int32 byte count and
/// that many bytes of a PNG or JPEG picture. All numbers are little-endian.
/// </summary>
/// <remarks>
/// The pictures stay encoded until a cell is first shown. Counts and byte counts are checked against
/// the bytes left and the grid against <see cref="MaxCells"/>, so a damaged file fails with a short text
/// and costs memory in proportion to what it holds; the cells read before the damage stay.
/// </remarks>
public sealed class LoaderGIF : ClipsLoader
{
    private const int HeaderBytes = 24;

    /// <summary>
    /// The most cells a clip may have (a 256 x 256 sheet), and so the most columns or rows. A cell costs
    /// some 200 bytes of memory even when its file holds only its byte count.
    /// </summary>
    public const int MaxCells = 1 << 16;

    public override Format format => Format.GIF;

    private static ReadOnlySpan<byte> Magic => ".GIF"u8;

    /// <summary>
    /// Empties the clips on the calling thread (their owner's, which may still be showing them), then
    /// reads the stream into them on the step's thread.
    /// </summary>
    public override void LoadImp(Context context_)
    {
        ArgumentNullException.ThrowIfNull(context_);
        (context_.clips ??= new KyClips()).Clear();
        RunStep(context_, ReadStep);
    }

    private static void ReadStep(Context context)
    {
        try
        {
            Read(context.data ?? throw new ModelFormatException("data == null"), context.clips!);
        }
        catch (ModelFormatException ex)
        {
            context.ReportFailed(ex.Message);
            return;
        }

        context.ReportFinish();
    }

    private static void Read(Stream stream, KyClips clips)
    {
        if (!stream.CanSeek)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            copy.Position = 0;
            stream = copy;
        }

        Span<byte> header = stackalloc byte[HeaderBytes];
        long left = stream.Length - stream.Position;
        if (left < Magic.Length)
        {
            throw new ModelFormatException("format error!");
        }

        stream.ReadExactly(header[..Magic.Length]);
        if (!header[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ModelFormatException("format error!");
        }

        if (left < HeaderBytes)
        {
            throw new ModelFormatException("header error!");
        }

        stream.ReadExactly(header[Magic.Length..]);
        int width = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        int columns = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        int rows = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
        left -= HeaderBytes;
        if (width < 0 || height < 0)
        {
            throw new ModelFormatException("cell size error!");
        }

        // Each side within the cell bound, so the product cannot overflow; every cell takes at least its byte count.
        long cells = (long)columns * rows;
        if (columns < 0 || rows < 0 || columns > MaxCells || rows > MaxCells || cells > MaxCells || cells > left / 4)
        {
            throw new ModelFormatException("grid size error!");
        }

        clips.imageSize = new Vector2(width, height);
        clips.imageNum = new Vector2(columns, rows);
        Span<byte> count = header[..4];
        for (int cell = 0; cell < cells; cell++)
        {
            if (left < 4)
            {
                throw new ModelFormatException("cell error!");
            }

            stream.ReadExactly(count);
            int size = BinaryPrimitives.ReadInt32LittleEndian(count);
            left -= 4;
            if (size < 0 || size > left)
            {
                throw new ModelFormatException("cell error!");
            }

            byte[] picture = GC.AllocateUninitializedArray<byte>(size);
            stream.ReadExactly(picture);
            left -= size;

            // Column by column, and within a column row by row.
            clips.Append(cell / rows, cell % rows, new KyImage(picture, true));
        }
    }
}
