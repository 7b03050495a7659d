using Platform.Diagnostics;

namespace Ky.Engine.Support;

/// <summary>
/// A file written under a temporary name beside it and moved over it by <see cref="Commit"/>, so that a
/// write that fails, or is never committed, leaves an earlier file whole. The temporary file is opened
/// through <see cref="KyIO.OpenWrite"/> at construction. The first failure (opening, writing, seeking) is
/// logged; the writes after it only move the position, so that the writer can run to its end, and
/// <see cref="Commit"/> then gives false. Disposing without a commit deletes the temporary file.
/// </summary>
internal sealed class FileReplacement : Stream
{
    private readonly string _path;
    private readonly string? _target;
    private string? _temp;
    private Stream? _file;
    private long _position;
    private long _length;
    private bool _committed;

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
        try
        {
            _file?.Write(buffer);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }

        _position += buffer.Length;
        _length = Math.Max(_length, _position);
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
        try
        {
            if (_file is not null)
            {
                _file.Position = position;
            }
        }
        catch (Exception ex)
        {
            Fail(ex);
        }

        _position = position;
        return position;
    }

    public override void SetLength(long value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        try
        {
            _file?.SetLength(value);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }

        _length = value;
        _position = Math.Min(_position, value);
    }

    /// <summary>Bytes are flushed by <see cref="Commit"/>; nothing to do before.</summary>
    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>
    /// Flushes the bytes to the disk, closes the temporary file and moves it over the file (replacing it);
    /// false, with the failure logged and the temporary file deleted, when this or an earlier step failed.
    /// </summary>
    public bool Commit()
    {
        if (_file is { } file)
        {
            try
            {
                if (file is FileStream stream)
                {
                    stream.Flush(flushToDisk: true);
                }

                file.Dispose();
                _file = null;
                File.Move(_temp!, _target!, overwrite: true);
                _committed = true;
            }
            catch (Exception ex)
            {
                Fail(ex);
            }
        }

        Drop();
        return _committed;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Drop();
        }

        base.Dispose(disposing);
    }

    private void Fail(Exception ex)
    {
        Log.Warning($"KyEngine -> KyIO -> CreateFile -> Error : {ex.Message}, path = {_path}");
        Close(_file);
        _file = null;
    }

    /// <summary>Closes the temporary file and deletes it unless it was committed.</summary>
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
