using System.Buffers;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Formats;

/// <summary>
/// The lines of a text file as UTF-8 bytes, without their ends ("\n", "\r\n" or "\r") and without a
/// leading byte-order mark. A memory stream that shows its buffer is read in place; any other stream
/// through one pooled block, so that reading allocates nothing per line. Each line is valid until the next
/// call. A line longer than <see cref="MaxLineBytes"/> fails the read rather than growing without bound.
/// </summary>
internal sealed class TextLineReader : IDisposable
{
    /// <summary>The longest line read: far beyond any face or vertex line, far below a runaway allocation.</summary>
    public const int MaxLineBytes = 4 << 20;

    private const int BlockBytes = 64 * 1024;

    private readonly Stream _stream;
    private readonly long _end;
    private byte[] _buffer;
    private bool _pooled;
    private int _start;
    private int _filled;
    private bool _atEnd;
    private bool _skipLineFeed;
    private long _consumed;

    public TextLineReader(Stream stream)
    {
        _stream = stream;
        _end = stream.CanSeek ? stream.Length : -1;
        _consumed = stream.CanSeek ? stream.Position : 0;
        if (stream is MemoryStream memory && memory.TryGetBuffer(out ArraySegment<byte> segment))
        {
            _buffer = segment.Array!;
            _start = segment.Offset + (int)memory.Position;
            _filled = segment.Offset + segment.Count;
            _atEnd = true;
            memory.Position = memory.Length;
        }
        else
        {
            _buffer = ArrayPool<byte>.Shared.Rent(BlockBytes);
            _pooled = true;
            // A stream may hand out fewer bytes than asked: enough for the byte-order mark to be seen.
            do
            {
                Fill();
            }
            while (_filled < 3 && !_atEnd);
        }

        if (_buffer.AsSpan(_start, _filled - _start).StartsWith("\uFEFF"u8))
        {
            Advance(3);
        }
    }

    /// <summary>The number of the line last read, from 1.</summary>
    public long LineNumber { get; private set; }

    /// <summary>Bytes of the file not yet read as lines; null when the stream does not know its length.</summary>
    public long? BytesLeft => _end < 0 ? null : Math.Max(0, _end - _consumed);

    /// <summary>The next line; false at the end of the text.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ReadLine(out ReadOnlySpan<byte> line)
    {
        // The common case inline: a whole line in the block, ended by "\n" or "\r\n".
        if (!_skipLineFeed)
        {
            var pending = new ReadOnlySpan<byte>(_buffer, _start, _filled - _start);
            int end = pending.IndexOfAny((byte)'\n', (byte)'\r');
            if (end >= 0 && (pending[end] == (byte)'\n' || (end + 1 < pending.Length && pending[end + 1] == (byte)'\n')))
            {
                line = pending[..end];
                Advance(end + (pending[end] == (byte)'\n' ? 1 : 2));
                LineNumber++;
                return true;
            }
        }

        return ReadLineSlow(out line);
    }

    /// <summary>Any other line: one cut by the end of the block, ended by a lone "\r", or the last.</summary>
    private bool ReadLineSlow(out ReadOnlySpan<byte> line)
    {
        while (true)
        {
            Span<byte> pending = _buffer.AsSpan(_start, _filled - _start);
            if (_skipLineFeed && pending.Length > 0)
            {
                _skipLineFeed = false;
                if (pending[0] == (byte)'\n')
                {
                    Advance(1);
                    continue;
                }
            }

            int end = pending.IndexOfAny((byte)'\n', (byte)'\r');
            if (end >= 0)
            {
                line = pending[..end];
                _skipLineFeed = pending[end] == (byte)'\r';
                Advance(end + 1);
                LineNumber++;
                return true;
            }

            if (_atEnd)
            {
                if (pending.Length == 0)
                {
                    line = default;
                    return false;
                }

                line = pending;
                Advance(pending.Length);
                LineNumber++;
                return true;
            }

            Fill();
        }
    }

    /// <summary>
    /// The failure of a line: "str = ", the line (cut to 80 characters, with anything but printable
    /// ASCII shown as '?', since it may be any bytes), " MSG = " and the reason.
    /// </summary>
    public static ModelFormatException LineError(ReadOnlySpan<byte> line, string reason)
    {
        ReadOnlySpan<byte> shown = line.Length > 80 ? line[..80] : line;
        Span<char> text = stackalloc char[shown.Length];
        for (int i = 0; i < shown.Length; i++)
        {
            text[i] = shown[i] is >= 0x20 and < 0x7F ? (char)shown[i] : '?';
        }

        return new ModelFormatException("str = " + text.ToString() + " MSG = " + reason);
    }

    public void Dispose()
    {
        if (_pooled)
        {
            _pooled = false;
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = [];
        }
    }

    private void Advance(int bytes)
    {
        _start += bytes;
        _consumed += bytes;
    }

    /// <summary>Moves the unread bytes to the front, growing the block when one line fills it, and reads more.</summary>
    private void Fill()
    {
        int pending = _filled - _start;
        if (pending == _buffer.Length)
        {
            if (_buffer.Length >= MaxLineBytes)
            {
                throw new ModelFormatException("line too long!");
            }

            byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Min(_buffer.Length * 2, MaxLineBytes));
            _buffer.AsSpan(_start, pending).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = larger;
        }
        else if (_start > 0)
        {
            _buffer.AsSpan(_start, pending).CopyTo(_buffer);
        }

        _start = 0;
        _filled = pending;
        int read = _stream.Read(_buffer, _filled, _buffer.Length - _filled);
        if (read == 0)
        {
            _atEnd = true;
        }

        _filled += read;
    }
}
