using System.Buffers;
using System.Numerics;
using Ky.Engine.Values;
using Platform.Rendering;

namespace Ky.Engine.Formats;

/// <summary>
/// Writes ASCII text into a stream through one pooled block of a megabyte, formatting numbers straight
/// into it (see <see cref="DecimalText"/>), so that writing allocates nothing per line and the stream
/// gets few, large writes. Floats take the general format with up to 7 significant digits and integers
/// plain decimal, both independent of the machine's regional settings.
/// </summary>
internal sealed class TextFileWriter : IDisposable
{
    /// <summary>The most a caller may ask of <see cref="GetSpan"/>: a line of a few numbers.</summary>
    public const int MaxRoom = 1024;

    private const int BlockBytes = 1 << 20;

    private readonly Stream _stream;
    private byte[] _block = ArrayPool<byte>.Shared.Rent(BlockBytes);
    private int _used;

    public TextFileWriter(Stream stream) => _stream = stream;

    /// <summary>At least <paramref name="bytes"/> (up to <see cref="MaxRoom"/>) of free block to write into; <see cref="Advance"/> keeps what was written.</summary>
    public Span<byte> GetSpan(int bytes)
    {
        if (_block.Length - _used < bytes)
        {
            Flush();
        }

        return _block.AsSpan(_used);
    }

    /// <summary>Keeps <paramref name="bytes"/> written into the span of <see cref="GetSpan"/>.</summary>
    public void Advance(int bytes) => _used += bytes;

    /// <summary>Text that is already ASCII bytes.</summary>
    public void Write(ReadOnlySpan<byte> ascii)
    {
        if (ascii.Length > _block.Length - _used)
        {
            Flush();
            if (ascii.Length > _block.Length)
            {
                _stream.Write(ascii);
                return;
            }
        }

        ascii.CopyTo(_block.AsSpan(_used));
        _used += ascii.Length;
    }

    public void Write(byte ascii)
    {
        GetSpan(1)[0] = ascii;
        _used++;
    }

    public void Write(int value) => _used += DecimalText.FormatInt(value, GetSpan(DecimalText.NumberRoom));

    /// <summary>A line of <paramref name="prefix"/> and three numbers separated by single spaces.</summary>
    public void WriteLine(ReadOnlySpan<byte> prefix, Vector3 value)
    {
        Span<byte> line = GetSpan(prefix.Length + 3 * DecimalText.NumberRoom + 1);
        prefix.CopyTo(line);
        int p = prefix.Length;
        p += DecimalText.FormatG7(value.X, line[p..]);
        line[p++] = (byte)' ';
        p += DecimalText.FormatG7(value.Y, line[p..]);
        line[p++] = (byte)' ';
        p += DecimalText.FormatG7(value.Z, line[p..]);
        line[p++] = (byte)'\n';
        _used += p;
    }

    /// <summary>A line of <paramref name="prefix"/> and two numbers separated by a single space.</summary>
    public void WriteLine(ReadOnlySpan<byte> prefix, Vector2 value)
    {
        Span<byte> line = GetSpan(prefix.Length + 2 * DecimalText.NumberRoom + 1);
        prefix.CopyTo(line);
        int p = prefix.Length;
        p += DecimalText.FormatG7(value.X, line[p..]);
        line[p++] = (byte)' ';
        p += DecimalText.FormatG7(value.Y, line[p..]);
        line[p++] = (byte)'\n';
        _used += p;
    }

    /// <summary>A line of <paramref name="prefix"/> and a colour as "#RRGGBBAA" (see <see cref="ExtColor.ToStr"/>).</summary>
    public void WriteLine(ReadOnlySpan<byte> prefix, Color value)
    {
        Span<byte> line = GetSpan(prefix.Length + 10);
        prefix.CopyTo(line);
        int p = prefix.Length;
        p += value.WriteStr(line[p..]);
        line[p++] = (byte)'\n';
        _used += p;
    }

    /// <summary>Sends the block's text to the stream.</summary>
    public void Flush()
    {
        _stream.Write(_block, 0, _used);
        _used = 0;
    }

    /// <summary>Flushes what is left and returns the block.</summary>
    public void Dispose()
    {
        if (_block.Length == 0)
        {
            return;
        }

        Flush();
        ArrayPool<byte>.Shared.Return(_block);
        _block = [];
    }
}
