using Platform.Rendering;

namespace Ky.Engine.Formats;

/// <summary>
/// Reads the fields of one MDL chunk body through the platform's bounded <see cref="LittleEndianReader"/>,
/// whose faults become the MDL failure texts. Every count is checked against the bytes left before anything
/// is sized by it, so what a damaged file can make the reader allocate stays in proportion to its size.
/// </summary>
internal ref struct MdlChunkReader
{
    private static readonly ReadFaultFactory s_fault = Fault;

    private readonly string _chunk;
    private LittleEndianReader _reader;

    public MdlChunkReader(ReadOnlySpan<byte> body, string chunk)
    {
        _chunk = chunk;
        _reader = new LittleEndianReader(body, chunk, s_fault);
    }

    public readonly int Remaining => _reader.Remaining;

    public int ReadInt32() => _reader.ReadInt32();

    public float ReadSingle() => _reader.ReadSingle();

    public byte ReadByte() => _reader.ReadByte();

    public bool ReadBool() => _reader.ReadByte() != 0;

    /// <summary>The chunk's version, which must be 1.</summary>
    public void ReadVersion()
    {
        if (ReadInt32() != 1)
        {
            throw new ModelFormatException(_chunk + " version error!");
        }
    }

    /// <summary>A UTF-8 text after its 7-bit-group length.</summary>
    public string ReadString() => _reader.ReadString(int.MaxValue, strictUtf8: false);

    /// <summary>
    /// A count of items that take at least <paramref name="minBytes"/> bytes each in what follows; a
    /// negative count, or one the bytes left cannot hold, fails with <paramref name="error"/>.
    /// </summary>
    public int ReadCount(int minBytes, string error) => _reader.ReadCount(error, minBytes);

    /// <summary>The next <paramref name="count"/> bytes, as a view of the body.</summary>
    public ReadOnlySpan<byte> ReadBytes(int count) => _reader.ReadBytes(count);

    /// <summary>The MDL texts: a short chunk, a bad text length, or the count's own error (its name).</summary>
    private static Exception Fault(ReadFault fault, int at, string subject, string message) => fault switch
    {
        ReadFault.Count => new ModelFormatException(subject),
        ReadFault.TextLength or ReadFault.Text => new ModelFormatException("string length error!"),
        _ => new ModelFormatException(subject + " chunk too short!"),
    };
}
