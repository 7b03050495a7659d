using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Platform.Rendering;

/// <summary>
/// Reads little-endian values from a byte span and fails with <see cref="InvalidDataException"/> instead
/// of reading past the end. Callers check every count against <see cref="Remaining"/> before they allocate.
/// </summary>
internal ref struct LittleEndianReader
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private readonly string _what;
    private int _at;

    public LittleEndianReader(ReadOnlySpan<byte> data, string what)
    {
        _data = data;
        _what = what;
    }

    public readonly int Position => _at;

    public readonly int Remaining => _data.Length - _at;

    public byte ReadByte() => Take(1)[0];

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public Vector2 ReadVector2() => new(ReadSingle(), ReadSingle());

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Vector4 ReadVector4() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    /// <summary>A count read as a 32-bit int: at least 0, and each item needing <paramref name="bytesEach"/> bytes that are still there.</summary>
    public int ReadCount(string name, long bytesEach)
    {
        int at = _at;
        int count = ReadInt32();
        if (count < 0)
        {
            throw Fault(at, $"the {name} count is {count}");
        }

        if (count * bytesEach > Remaining)
        {
            throw Fault(at, $"the {name} count {count} needs {count * bytesEach} bytes, but only {Remaining} are left");
        }

        return count;
    }

    /// <summary>A string as <see cref="BinaryWriter"/> writes it: a 7-bit encoded length, then that many bytes of UTF-8.</summary>
    public string ReadString(int maxBytes)
    {
        int at = _at;
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw Fault(at, "a text length is not a valid 7-bit encoded number");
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
            throw Fault(at, $"a text of {length} bytes is longer than {Math.Min(maxBytes, Remaining)} bytes");
        }

        try
        {
            return s_strictUtf8.GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw Fault(at, "a text is not valid UTF-8");
        }
    }

    public readonly InvalidDataException Fault(int at, string message) => new($"{_what} is damaged at byte {at}: {message}");

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
        {
            throw Fault(_at, $"it ends after {_data.Length} bytes, {count} more were needed");
        }

        ReadOnlySpan<byte> span = _data.Slice(_at, count);
        _at += count;
        return span;
    }
}
