using System.Buffers;
using System.Buffers.Binary;

namespace Ky.Engine.Formats;

/// <summary>
/// The decimal texts of a range of numbers, made once for a writer that writes each of them many times:
/// the corners of a mesh name each vertex about six times. A text of up to 7 digits is kept in one word,
/// its length in the top byte; numbers outside the range are formatted as they come.
/// </summary>
internal sealed class NumberTexts : IDisposable
{
    private const int MaxKept = 9_999_999;

    private readonly int _first;
    private readonly int _count;
    private ulong[] _words;

    /// <summary>The texts of <paramref name="first"/> (0 or more) to <paramref name="first"/> + <paramref name="count"/> - 1.</summary>
    public NumberTexts(int first, int count)
    {
        _first = first;
        _count = first > MaxKept ? 0 : Math.Clamp(count, 0, MaxKept - first + 1);
        _words = ArrayPool<ulong>.Shared.Rent(_count);
        Span<byte> scratch = stackalloc byte[DecimalText.NumberRoom];
        for (int i = 0; i < _count; i++)
        {
            int length = DecimalText.FormatInt(first + i, scratch);
            _words[i] = (BinaryPrimitives.ReadUInt64LittleEndian(scratch) & 0x00FF_FFFF_FFFF_FFFFUL) | ((ulong)length << 56);
        }
    }

    /// <summary>Writes the text of <paramref name="number"/>, given <see cref="DecimalText.NumberRoom"/> bytes of room; its length.</summary>
    public int Write(int number, Span<byte> destination)
    {
        uint index = (uint)(number - _first);
        if (index >= (uint)_count)
        {
            return DecimalText.FormatInt(number, destination);
        }

        ulong word = _words[index];
        BinaryPrimitives.WriteUInt64LittleEndian(destination, word);
        return (int)(word >> 56);
    }

    public void Dispose()
    {
        ArrayPool<ulong>.Shared.Return(_words);
        _words = [];
    }
}
