/*
 * Lets a test see how a writer copes when storage runs out partway. Write counts the bytes let
 * through; the call that crosses the limit still delivers the part that fits and then throws, so
 * the inner stream ends up with a truncated file. Disposing this stream also disposes the inner
 * one.
 */
namespace Ky.Engine.Tests;

/// <summary>A write stream that passes <paramref name="failAfter"/> bytes to <paramref name="inner"/>, then fails as a full disk does.</summary>
internal sealed class FullDiskStream(Stream inner, int failAfter) : Stream
{
    private int _written;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        // With a limit of 10 and 8 bytes written, a write of 5 passes 2 and throws; after that the
        // room is 0 and any further write that is not empty throws again.
        int room = Math.Max(0, failAfter - _written);
        inner.Write(buffer, offset, Math.Min(room, count));
        _written += Math.Min(room, count);
        if (count > room)
        {
            throw new IOException("No space left on device");
        }
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
