using System.Buffers.Binary;
using System.Text;

namespace Ky.Engine.Formats;

/// <summary>
/// Reads the fields of one MDL chunk body, little-endian, never past its end. Every count is checked
/// against the bytes left before anything is sized by it, so what a damaged file can make the reader
/// allocate stays in proportion to the file's own size.
/// </summary>
internal ref struct MdlChunkReader
{
    private readonly ReadOnlySpan<byte> _body;
    private readonly string _chunk;
    private int _position;

    public MdlChunkReader(ReadOnlySpan<byte> body, string chunk)
    {
        _body = body;
        _chunk = chunk;
    }

    public readonly int Remaining => _body.Length - _position;

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => Take(1)[0] != 0;

    /// <summary>The version the body states; a later writer's body is read as far as its fields go.</summary>
    public int Version { get; private set; } = LoaderMDL.Version;

    /// <summary>Reads the body's version, which is not checked (see <see cref="Version"/>).</summary>
    public void ReadVersion() => Version = ReadInt32();

    /// <summary>A UTF-8 text after its 7-bit-group length.</summary>
    public string ReadString()
    {
        long length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw new ModelFormatException("string length error!");
            }

            byte b = ReadByte();
            length |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        if (length > Remaining)
        {
            throw new ModelFormatException("string length error!");
        }

        return Encoding.UTF8.GetString(Take((int)length));
    }

    /// <summary>
    /// A count of items that take at least <paramref name="minBytes"/> bytes each in what follows; a
    /// negative count, or one the bytes left cannot hold, fails with <paramref name="error"/>.
    /// </summary>
    public int ReadCount(int minBytes, string error)
    {
        int count = ReadInt32();
        if (count < 0 || (long)count * minBytes > Remaining)
        {
            throw new ModelFormatException(error);
        }

        return count;
    }

    /// <summary>The next <paramref name="count"/> bytes, as a view of the body.</summary>
    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
        {
            throw new ModelFormatException(_chunk + " chunk too short!");
        }

        ReadOnlySpan<byte> bytes = _body.Slice(_position, count);
        _position += count;
        return bytes;
    }
}
