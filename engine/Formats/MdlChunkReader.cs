using System.Buffers.Binary;
using Platform.Rendering;

namespace Ky.Engine.Formats;

/// <summary>
/// Reads the fields of one MDL chunk body, little-endian, never past its end: through the platform's
/// bounded <see cref="LittleEndianReader"/>, whose faults become the MDL failure texts. Every count is
/// checked against the bytes left before anything is sized by it, so what a damaged file can make the
/// reader allocate stays in proportion to the file's own size.
/// </summary>
internal ref struct MdlChunkReader
{
    private static readonly ReadFaultFactory s_fault = Fault;

    private readonly string _chunk;
    private LittleEndianReader _reader;

    public MdlChunkReader(ReadOnlySpan<byte> body, string chunk)
    {
        _reader = new LittleEndianReader(body, chunk, s_fault);
        _chunk = chunk;
    }

    public readonly int Remaining => _reader.Remaining;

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
        return _reader.ReadString(int.MaxValue, strictUtf8: false);
    }

    /// <summary>
    /// A count of items that take at least <paramref name="minBytes"/> bytes each in what follows; a
    /// negative count, or one the bytes left cannot hold, fails with <paramref name="error"/>.
    /// </summary>
    public int ReadCount(int minBytes, string error) => _reader.ReadCount(error, minBytes);

    /// <summary>The next <paramref name="count"/> bytes, as a view of the body.</summary>
    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    /// <summary>The MDL texts: a short chunk, a bad text length, or the count's own error (its name).</summary>
    private static Exception Fault(ReadFault fault, int at, string subject, string message) => fault switch
    {
        ReadFault.Count => new ModelFormatException(subject),
        ReadFault.TextLength or ReadFault.Text => new ModelFormatException("string length error!"),
        _ => new ModelFormatException(subject + " chunk too short!"),
    };

    private ReadOnlySpan<byte> Take(int count) => _reader.ReadBytes(count);
}
