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
    /// <summary>Formats line <paramref name="index"/> of <paramref name="state"/> into <paramref name="line"/>; its length.</summary>
    public delegate int LineFormat<TState>(TState state, int index, Span<byte> line);

    /// <summary>The most room a line may ask for (<see cref="WriteLines{TState}"/>): a line of a few numbers.</summary>
    public const int MaxRoom = 1024;

    private const int BlockBytes = 1 << 20;

    // Lines a worker formats at a time, and how many workers do so side by side.
    private const int ChunkLines = 16384;
    private static readonly int s_width = Math.Clamp(Environment.ProcessorCount, 1, 4);

    private readonly Stream _stream;
    private byte[] _block = ArrayPool<byte>.Shared.Rent(BlockBytes);
    private int _used;

    public TextFileWriter(Stream stream) => _stream = stream;

    /// <summary>At least <paramref name="bytes"/> (up to <see cref="MaxRoom"/>) of free block to write into; the caller adds what it wrote to <c>_used</c>.</summary>
    private Span<byte> GetSpan(int bytes)
    {
        if (_block.Length - _used < bytes)
        {
            Flush();
        }

        return _block.AsSpan(_used);
    }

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

    /// <summary>
    /// Writes lines 0 to <paramref name="count"/> - 1 as <paramref name="format"/> makes them of
    /// <paramref name="state"/>, each in at most <paramref name="lineRoom"/> bytes. Long runs are cut into
    /// chunks that workers format side by side (up to four at a time), which are then written in order;
    /// <paramref name="format"/> therefore reads <paramref name="state"/> from several threads.
    /// </summary>
    public void WriteLines<TState>(int count, int lineRoom, TState state, LineFormat<TState> format)
    {
        if (count <= ChunkLines || s_width == 1)
        {
            for (int i = 0; i < count; i++)
            {
                _used += format(state, i, GetSpan(lineRoom));
            }

            return;
        }

        int chunks = (count + ChunkLines - 1) / ChunkLines;
        byte[][] buffers = [.. Enumerable.Range(0, s_width).Select(_ => ArrayPool<byte>.Shared.Rent(ChunkLines * lineRoom))];
        int[] lengths = new int[s_width];
        try
        {
            for (int first = 0; first < chunks; first += s_width)
            {
                int batch = Math.Min(s_width, chunks - first);
                Parallel.For(0, batch, new ParallelOptions { MaxDegreeOfParallelism = s_width }, j =>
                {
                    Span<byte> chunk = buffers[j];
                    int start = (first + j) * ChunkLines, end = Math.Min(count, start + ChunkLines), p = 0;
                    for (int i = start; i < end; i++)
                    {
                        p += format(state, i, chunk[p..]);
                    }

                    lengths[j] = p;
                });
                for (int j = 0; j < batch; j++)
                {
                    Write(buffers[j].AsSpan(0, lengths[j]));
                }
            }
        }
        finally
        {
            foreach (byte[] buffer in buffers)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    /// <summary>The room of a line of <see cref="FormatLine(ReadOnlySpan{byte}, Vector3, Span{byte})"/>.</summary>
    public static int LineRoom(ReadOnlySpan<byte> prefix, int numbers) => prefix.Length + numbers * DecimalText.NumberRoom + 1;

    /// <summary>A line of <paramref name="prefix"/> and three numbers separated by single spaces; its length.</summary>
    public static int FormatLine(ReadOnlySpan<byte> prefix, Vector3 value, Span<byte> line)
    {
        prefix.CopyTo(line);
        int p = prefix.Length;
        p += DecimalText.FormatG7(value.X, line[p..]);
        line[p++] = (byte)' ';
        p += DecimalText.FormatG7(value.Y, line[p..]);
        line[p++] = (byte)' ';
        p += DecimalText.FormatG7(value.Z, line[p..]);
        line[p++] = (byte)'\n';
        return p;
    }

    /// <summary>A line of <paramref name="prefix"/> and two numbers separated by a single space; its length.</summary>
    public static int FormatLine(ReadOnlySpan<byte> prefix, Vector2 value, Span<byte> line)
    {
        prefix.CopyTo(line);
        int p = prefix.Length;
        p += DecimalText.FormatG7(value.X, line[p..]);
        line[p++] = (byte)' ';
        p += DecimalText.FormatG7(value.Y, line[p..]);
        line[p++] = (byte)'\n';
        return p;
    }

    /// <summary>A line of <paramref name="prefix"/> and a colour as "#RRGGBBAA" (see <see cref="ExtColor.ToStr"/>); its length.</summary>
    public static int FormatLine(ReadOnlySpan<byte> prefix, Color value, Span<byte> line)
    {
        prefix.CopyTo(line);
        int p = prefix.Length;
        p += value.WriteStr(line[p..]);
        line[p++] = (byte)'\n';
        return p;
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
