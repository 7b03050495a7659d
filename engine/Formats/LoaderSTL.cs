using System.Buffers.Binary;
using System.Text;
using Ky.Engine.Loading;

namespace Ky.Engine.Formats;

/// <summary>
/// STL, the file printers are fed with: read in binary and ASCII form, written in binary form. The
/// engine's position (x, y, z) is the file's (x, z, y), normals alike, and an engine triangle (i0, i1, i2)
/// is the file triangle i0, i2, i1, so that the file's triangles wind counter-clockwise seen from outside.
/// Corners are not shared: every triangle has three vertices of its own.
/// </summary>
public sealed partial class LoaderSTL : ModelLoader
{
    private const int HeaderBytes = 80;
    private const int FacetBytes = 50;

    public override Format format => Format.STL;

    /// <summary>
    /// Decides on the calling thread whether the stream holds binary or ASCII STL, then reads it on the
    /// step's thread. An error while deciding fails the load with "err -> " and its message.
    /// </summary>
    public override void LoadImp(Context context_)
    {
        ArgumentNullException.ThrowIfNull(context_);
        bool binary;
        try
        {
            Stream data = context_.data ?? throw new ModelFormatException("data == null");
            if (!data.CanSeek)
            {
                // Deciding looks ahead and comes back.
                var copy = new MemoryStream();
                data.CopyTo(copy);
                copy.Position = 0;
                context_.data = copy;
            }

            binary = IsBinary(context_);
        }
        catch (Exception ex)
        {
            context_.ReportFailed("err -> " + ex.Message);
            return;
        }

        if (binary)
        {
            LoadInBinary(context_);
        }
        else
        {
            LoadInAscii(context_);
        }
    }

    public override void SaveImp(Context context_) => RunStep(context_, c => WriteModelStep(c, Write));

    /// <summary>
    /// True when the stream, from its position, holds binary STL: when its length is exactly that of the
    /// triangle count it states; otherwise unless it reads as text that begins with "solid" (or "facet").
    /// A binary file with bytes after its triangles is therefore read as binary, and one whose count
    /// claims more triangles than it holds fails in the binary reader rather than as text. The stream's
    /// position is left where it was.
    /// </summary>
    public static bool IsBinary(Context context_)
    {
        ArgumentNullException.ThrowIfNull(context_);
        Stream stream = context_.data ?? throw new ModelFormatException("data == null");
        long start = stream.Position;
        long length = stream.Length - start;
        if (length < HeaderBytes + 4)
        {
            return false;
        }

        Span<byte> head = stackalloc byte[512];
        head = head[..stream.ReadAtLeast(head, (int)Math.Min(head.Length, length), throwOnEndOfStream: true)];
        stream.Position = start;
        // Counted in 64 bits: in 32, a count near 2^31 / 25 wraps the test round to a small length.
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(head[HeaderBytes..]);
        if (length == HeaderBytes + 4 + (long)count * FacetBytes)
        {
            return true;
        }

        return !LooksLikeText(head);
    }

    /// <summary>Passes the binary read step to <see cref="Loader.InvokeTask"/>.</summary>
    public static void LoadInBinary(Context context_) => RunStep(context_, c => ReadGeometryStep(c, ReadBinary));

    /// <summary>Passes the ASCII read step to <see cref="Loader.InvokeTask"/>.</summary>
    public static void LoadInAscii(Context context_) => RunStep(context_, c => ReadGeometryStep(c, ReadAscii));

    /// <summary>
    /// ASCII STL opens with "solid" (some writers leave it out and begin with "facet"), after white space;
    /// the bytes of binary triangles hold zero bytes (zero coordinates, attribute counts) where text has none.
    /// </summary>
    private static bool LooksLikeText(ReadOnlySpan<byte> head)
    {
        if (head.Contains((byte)0))
        {
            return false;
        }

        if (head.StartsWith("\uFEFF"u8))
        {
            head = head[3..];
        }

        head = head.TrimStart(" \t\r\n\v\f"u8);
        return head.Length >= 5 && (Ascii.EqualsIgnoreCase(head[..5], "solid"u8) || Ascii.EqualsIgnoreCase(head[..5], "facet"u8));
    }
}
