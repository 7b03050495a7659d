using System.Buffers;
using System.Globalization;
using Ky.Engine.Values;
using Platform.Rendering;

namespace Ky.Engine.Formats;

/// <summary>
/// Writes ASCII text into a stream through one pooled block, formatting numbers straight into it, so
/// that writing allocates nothing per line. Floats take the general format with up to 7 significant
/// digits and integers plain decimal, both independent of the machine's regional settings.
/// </summary>
internal sealed class TextFileWriter : IDisposable
{
    private const int BlockBytes = 64 * 1024;

    // Room for the longest number: a signed G7 float such as -1.234568E+38 or a 32-bit integer.
    private const int NumberRoom = 32;

    private readonly Stream _stream;
    private byte[] _block = ArrayPool<byte>.Shared.Rent(BlockBytes);
    private int _used;

    public TextFileWriter(Stream stream) => _stream = stream;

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
        Room(1);
        _block[_used++] = ascii;
    }

    public void Write(float value)
    {
        Room(NumberRoom);
        _used += DecimalText.FormatG7(value, _block.AsSpan(_used));
    }

    public void Write(int value)
    {
        Room(NumberRoom);
        value.TryFormat(_block.AsSpan(_used), out int written, default, CultureInfo.InvariantCulture);
        _used += written;
    }

    /// <summary>A colour as "#RRGGBBAA" (see <see cref="ExtColor.ToStr"/>).</summary>
    public void Write(Color value)
    {
        Room(NumberRoom);
        _used += value.WriteStr(_block.AsSpan(_used));
    }

    /// <summary>
    /// Makes room in <paramref name="stream"/> for <paramref name="bytes"/> more when it is a memory
    /// stream, so that a large text is not copied over and over while it grows.
    /// </summary>
    public static void Reserve(Stream stream, long bytes)
    {
        if (stream is MemoryStream memory && memory.Capacity < memory.Position + bytes)
        {
            memory.Capacity = (int)Math.Min(memory.Position + bytes, Array.MaxLength);
        }
    }

    /// <summary>Three numbers separated by single spaces.</summary>
    public void Write(System.Numerics.Vector3 value)
    {
        Write(value.X);
        Write((byte)' ');
        Write(value.Y);
        Write((byte)' ');
        Write(value.Z);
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

    private void Room(int bytes)
    {
        if (_block.Length - _used < bytes)
        {
            Flush();
        }
    }
}
