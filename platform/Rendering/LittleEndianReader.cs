using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Platform.Rendering;

/// <summary>What a <see cref="LittleEndianReader"/> found wrong.</summary>
public enum ReadFault
{
    /// <summary>The data ends before the value.</summary>
    End,

    /// <summary>A count is negative or needs more bytes than are left.</summary>
    Count,

    /// <summary>A text length is malformed or too long.</summary>
    TextLength,

    /// <summary>A text is not valid UTF-8.</summary>
    Text,

    /// <summary>A value the format does not allow (the caller's own check).</summary>
    Content,
}

/// <summary>Makes the exception of a fault at byte <paramref name="at"/>; <paramref name="subject"/> is what was read (a count's name).</summary>
public delegate Exception ReadFaultFactory(ReadFault fault, int at, string subject, string message);

/// <summary>
/// Reads little-endian values from a byte span and fails instead of reading past the end: by default with
/// <see cref="InvalidDataException"/> naming what is read and the byte, or with what a format's own
/// <see cref="ReadFaultFactory"/> makes. Callers check every count against <see cref="Remaining"/> (or read
/// it with <see cref="ReadCount"/>) before they allocate, so what damaged data can make them allocate stays
/// in proportion to its size.
/// </summary>
public ref struct LittleEndianReader
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private readonly string _what;
    private readonly ReadFaultFactory? _fault;
    private int _at;

    public LittleEndianReader(ReadOnlySpan<byte> data, string what, ReadFaultFactory? fault = null)
    {
        _data = data;
        _what = what;
        _fault = fault;
    }

    public readonly int Position => _at;

    public readonly int Remaining => _data.Length - _at;

    public byte ReadByte() => Take(1)[0];

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public Vector2 ReadVector2() => new(ReadSingle(), ReadSingle());

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Vector4 ReadVector4() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    /// <summary>The next <paramref name="count"/> bytes, as a view of the data.</summary>
    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    /// <summary>A count read as a 32-bit int: at least 0, and each item needing <paramref name="bytesEach"/> bytes that are still there.</summary>
    public int ReadCount(string name, long bytesEach)
    {
        int at = _at;
        int count = ReadInt32();
        if (count < 0)
        {
            throw Fail(ReadFault.Count, at, name, $"the {name} count is {count}");
        }

        if (count * bytesEach > Remaining)
        {
            throw Fail(ReadFault.Count, at, name, $"the {name} count {count} needs {count * bytesEach} bytes, but only {Remaining} are left");
        }

        return count;
    }

    /// <summary>
    /// A string as <see cref="BinaryWriter"/> writes it: a 7-bit encoded length, then that many bytes of UTF-8.
    /// With <paramref name="strictUtf8"/> invalid UTF-8 fails; without, it decodes with replacement characters.
    /// </summary>
    public string ReadString(int maxBytes, bool strictUtf8 = true)
    {
        int at = _at;
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw Fail(ReadFault.TextLength, at, "text", "a text length is not a valid 7-bit encoded number");
            }

            byte b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        if (length < 0 || length > maxBytes || length > Remaining)
        {
            throw Fail(ReadFault.TextLength, at, "text", $"a text of {length} bytes is longer than {Math.Min(maxBytes, Remaining)} bytes");
        }

        if (!strictUtf8)
        {
            return Encoding.UTF8.GetString(Take(length));
        }

        try
        {
            return s_strictUtf8.GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw Fail(ReadFault.Text, at, "text", "a text is not valid UTF-8");
        }
    }

    /// <summary>The exception of a value at byte <paramref name="at"/> that the format does not allow.</summary>
    public readonly Exception Fault(int at, string message) => Fail(ReadFault.Content, at, _what, message);

    private readonly Exception Fail(ReadFault fault, int at, string subject, string message) =>
        _fault?.Invoke(fault, at, subject, message) ?? new InvalidDataException($"{_what} is damaged at byte {at}: {message}");

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
        {
            throw Fail(ReadFault.End, _at, _what, $"it ends after {_data.Length} bytes, {count} more were needed");
        }

        ReadOnlySpan<byte> span = _data.Slice(_at, count);
        _at += count;
        return span;
    }
}
