using System.Buffers;
using Platform.Diagnostics;

namespace Ky.Engine.Support;

/// <summary>
/// A file written under a temporary name beside it and moved over it by <see cref="Commit"/>, so that a
/// write that fails, or is never committed, leaves an earlier file whole. The temporary file is opened
/// through <see cref="KyIO.OpenWrite"/> at construction.
/// </summary>
/// <remarks>
/// Writes gather in blocks of a megabyte; a full block is queued for a worker that writes the blocks to
/// the file in order while the caller fills the next (up to <see cref="MaxBlocks"/> on their way), so
/// that the caller's encoding and the system's copying run side by side. The worker also asks the system
/// to put the bytes on the disk every <see cref="SyncBytes"/>, so that most of that work is done by the
/// time <see cref="Commit"/> needs all of it. The caller's thread touches the file only when no block is
/// on its way; a save smaller than a block never starts the worker. The first failure (opening, writing, seeking) is logged; the writes
/// after it only move the position, so that the writer can run to its end, and <see cref="Commit"/>
/// then gives false. Disposing without a commit deletes the temporary file.
/// </remarks>
internal sealed class FileReplacement : Stream
{
    /// <summary>How many bytes the worker writes between two requests to put them on the disk.</summary>
    private const int SyncBytes = 16 << 20;

    private const int BlockBytes = 1 << 20;

    // Blocks on their way at most: how far the caller may run ahead of the worker.
    private const int MaxBlocks = 8;

    private readonly string _path;
    private readonly string? _target;

    // Guards the queue, the free blocks and the worker's flag.
    private readonly object _gate = new();
    private readonly Queue<(byte[] Block, int Count)> _queue = new();
    private readonly Stack<byte[]> _free = new();
    private readonly List<byte[]> _rented = [];
    private bool _draining;
    private string? _temp;
    private Stream? _file;
    private byte[] _block = [];
    private int _used;
    private long _unsynced;
    private long _position;
    private long _length;
    private bool _committed;
    private bool _disposed;

    public FileReplacement(string path)
    {
        _path = path;
        try
        {
            _target = Path.GetFullPath(path);
            string dir = Path.GetDirectoryName(_target)!;
            Directory.CreateDirectory(dir);
            _temp = Path.Combine(dir, $".{Path.GetFileName(_target)}.{Guid.NewGuid():N}.tmp");
            _file = KyIO.OpenWrite(_temp);
            _block = Rent();
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    public override bool CanRead => false;

    public override bool CanSeek => true;

    public override bool CanWrite => true;

    public override long Length => _length;

    public override long Position
    {
        get => _position;
        set => Seek(value, SeekOrigin.Begin);
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        Write(buffer.AsSpan(offset, count));
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        _position += buffer.Length;
        _length = Math.Max(_length, _position);
        while (!buffer.IsEmpty && _file is not null)
        {
            int part = Math.Min(buffer.Length, _block.Length - _used);
            buffer[..part].CopyTo(_block.AsSpan(_used));
            _used += part;
            buffer = buffer[part..];
            if (_used == _block.Length)
            {
                Send();
            }
        }
    }

    public override void WriteByte(byte value) => Write([value]);

    public override long Seek(long offset, SeekOrigin origin)
    {
        long position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            SeekOrigin.End => _length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        ArgumentOutOfRangeException.ThrowIfNegative(position, nameof(offset));
        Settle(file => file.Position = position);
        _position = position;
        return position;
    }

    public override void SetLength(long value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        Settle(file => file.SetLength(value));
        _length = value;
        _position = Math.Min(_position, value);
    }

    /// <summary>Bytes are flushed by <see cref="Commit"/>; nothing to do before.</summary>
    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>
    /// Writes what is left, puts the bytes on the disk, closes the temporary file and moves it over the
    /// file (replacing it); false, with the failure logged and the temporary file deleted, when this or an
    /// earlier step failed.
    /// </summary>
    public bool Commit()
    {
        Settle(file =>
        {
            if (file is FileStream stream)
            {
                stream.Flush(flushToDisk: true);
            }

            file.Dispose();
            _file = null;
            File.Move(_temp!, _target!, overwrite: true);
            _committed = true;
        });
        Drop();
        return _committed;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_disposed)
        {
            _disposed = true;
            WaitIdle();
            Drop();
        }

        base.Dispose(disposing);
    }

    /// <summary>Queues the full block for the worker (starting one when none runs) and takes a free one, waiting for one when all are on their way.</summary>
    private void Send()
    {
        lock (_gate)
        {
            _queue.Enqueue((_block, _used));
            if (!_draining)
            {
                _draining = true;
                ThreadPool.UnsafeQueueUserWorkItem(static self => self.Drain(), this, preferLocal: false);
            }

            while (_free.Count == 0 && _rented.Count >= MaxBlocks)
            {
                Monitor.Wait(_gate);
            }

            _block = _free.Count > 0 ? _free.Pop() : Rent();
        }

        _used = 0;
    }

    /// <summary>The worker: writes the queued blocks in order, now and then asking for the bytes to be put on the disk.</summary>
    private void Drain()
    {
        while (true)
        {
            (byte[] Block, int Count) next;
            lock (_gate)
            {
                if (!_queue.TryDequeue(out next))
                {
                    _draining = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }

            try
            {
                if (_file is { } file)
                {
                    file.Write(next.Block, 0, next.Count);
                    _unsynced += next.Count;
                    if (_unsynced >= SyncBytes && file is FileStream stream)
                    {
                        stream.Flush(flushToDisk: true);
                        _unsynced = 0;
                    }
                }
            }
            catch (Exception ex)
            {
                Fail(ex);
            }

            lock (_gate)
            {
                _free.Push(next.Block);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Waits until the worker has written every queued block.</summary>
    private void WaitIdle()
    {
        lock (_gate)
        {
            while (_draining)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    private byte[] Rent()
    {
        byte[] block = ArrayPool<byte>.Shared.Rent(BlockBytes);
        _rented.Add(block);
        return block;
    }

    /// <summary>Writes the gathered bytes on this thread, once no block is on its way, then runs <paramref name="step"/> on the file.</summary>
    private void Settle(Action<Stream> step)
    {
        WaitIdle();
        if (_file is null)
        {
            return;
        }

        try
        {
            _file.Write(_block, 0, _used);
            _used = 0;
            step(_file);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void Fail(Exception ex)
    {
        Log.Warning($"KyEngine -> KyIO -> CreateFile -> Error : {ex.Message}, path = {_path}");
        Close(_file);
        _file = null;
    }

    /// <summary>Closes the temporary file, deletes it unless it was committed, and returns the blocks.</summary>
    private void Drop()
    {
        Close(_file);
        _file = null;
        if (_temp is not null && !_committed)
        {
            try
            {
                File.Delete(_temp);
            }
            catch (Exception)
            {
                // The write has already failed and says so; a stray temporary file is harmless.
            }
        }

        _temp = null;
        foreach (byte[] block in _rented)
        {
            ArrayPool<byte>.Shared.Return(block);
        }

        _rented.Clear();
        _free.Clear();
        _block = [];
        _used = 0;
    }

    private static void Close(Stream? file)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception)
        {
            // Closing a failed file may fail again (a full disk refuses the buffered bytes); already logged.
        }
    }
}
