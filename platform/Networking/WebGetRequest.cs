using System.Net;
using Platform.Routines;

namespace Platform.Networking;

/// <summary>
/// A GET of a file URI or an http(s) URL, read in pieces on the thread pool. Any thread may poll
/// <see cref="IsDone"/> and <see cref="Progress"/> (0 to 1; it stays 0 while the length is unknown); once
/// done, exactly one of <see cref="Error"/> and <see cref="Bytes"/> is set. A routine can yield it.
/// <see cref="Dispose"/> cancels a request still running and lets go of the bytes.
/// </summary>
public sealed class WebGetRequest : IYieldInstruction, IDisposable
{
    /// <summary>The most bytes a request reads; a longer answer is an error.</summary>
    public const long MaxBytes = 1L << 30;

    private const int PieceBytes = 64 << 10;

    private static readonly HttpClient s_http = new();

    private readonly CancellationTokenSource _cancel = new();
    private readonly Lock _lock = new();
    private readonly ManualResetEventSlim _doneSignal = new();
    private float _progress;
    private long _received;
    private volatile bool _done;
    private bool _finished;
    private bool _disposed;
    private byte[]? _bytes;
    private string? _error;

    private WebGetRequest(Uri uri) => Uri = uri;

    public Uri Uri { get; }

    public float Progress => Volatile.Read(ref _progress);

    public bool IsDone => _done;

    /// <summary>Bytes received so far; it rises with every piece, also when the length is unknown.</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>Why the request failed (a missing file, an HTTP status, a scheme other than file and http(s)); null while running or after success.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The whole answer once the request succeeded; null before, on failure and after <see cref="Dispose"/>.</summary>
    public byte[]? Bytes => _done ? _bytes : null;

    bool IYieldInstruction.KeepWaiting => !_done;

    /// <summary>Starts reading <paramref name="uri"/>, which must be absolute.</summary>
    public static WebGetRequest Get(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri)
        {
            throw new ArgumentException($"'{uri}' is not an absolute URI", nameof(uri));
        }

        var request = new WebGetRequest(uri);
        _ = Task.Run(request.RunAsync);
        return request;
    }

    /// <summary>Blocks until the request is done or <paramref name="timeout"/> has passed; true when it is done.</summary>
    public bool Wait(TimeSpan timeout) => _done || _doneSignal.Wait(timeout);

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _bytes = null;
            if (!_finished)
            {
                _cancel.Cancel();
            }
        }
    }

    private async Task RunAsync()
    {
        byte[]? bytes = null;
        string? error = null;
        try
        {
            CancellationToken token = _cancel.Token;
            if (Uri.IsFile)
            {
                bytes = await ReadFileAsync(Uri.LocalPath, token).ConfigureAwait(false);
            }
            else if (Uri.Scheme == Uri.UriSchemeHttp || Uri.Scheme == Uri.UriSchemeHttps)
            {
                bytes = await ReadHttpAsync(token).ConfigureAwait(false);
            }
            else
            {
                error = $"the scheme '{Uri.Scheme}' is not read (only file, http and https)";
            }
        }
        catch (OperationCanceledException)
        {
            error = "the request was cancelled";
        }
        catch (RequestFailed ex)
        {
            error = ex.Message;
        }
        catch (Exception ex)
        {
            // Whatever went wrong on the worker, the poller must hear of it as the request's error.
            error = ex.Message;
        }
        finally
        {
            lock (_lock)
            {
                _finished = true;
                _cancel.Dispose();
                if (!_disposed && error is null)
                {
                    _bytes = bytes;
                }

                _error = error;
                _done = true;
            }

            _doneSignal.Set();
        }
    }

    private async Task<byte[]> ReadFileAsync(string path, CancellationToken token)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new RequestFailed($"there is no file at {path}");
        }

        if (info.Length > MaxBytes)
        {
            throw new RequestFailed($"{path} has {info.Length} bytes; at most {MaxBytes} are read");
        }

        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, PieceBytes, FileOptions.Asynchronous | FileOptions.SequentialScan);
        await using (stream.ConfigureAwait(false))
        {
            long length = stream.Length;
            if (length > MaxBytes)
            {
                throw new RequestFailed($"{path} has {length} bytes; at most {MaxBytes} are read");
            }

            byte[] bytes = new byte[length];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = await stream.ReadAsync(bytes.AsMemory(read, Math.Min(PieceBytes, bytes.Length - read)), token).ConfigureAwait(false);
                if (n == 0)
                {
                    throw new RequestFailed($"{path} became shorter while it was read");
                }

                read += n;
                Interlocked.Add(ref _received, n);
                Volatile.Write(ref _progress, (float)read / bytes.Length);
            }

            Volatile.Write(ref _progress, 1f);
            return bytes;
        }
    }

    private async Task<byte[]> ReadHttpAsync(CancellationToken token)
    {
        using HttpResponseMessage response = await s_http.GetAsync(Uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new RequestFailed($"HTTP {(int)response.StatusCode} {StatusText(response)}");
        }

        long? length = response.Content.Headers.ContentLength;
        if (length > MaxBytes)
        {
            throw new RequestFailed($"the answer has {length} bytes; at most {MaxBytes} are read");
        }

        Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (body.ConfigureAwait(false))
        {
            using var bytes = new MemoryStream(length is { } l ? (int)l : PieceBytes);
            byte[] piece = new byte[PieceBytes];
            while (true)
            {
                int n = await body.ReadAsync(piece, token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }

                if (bytes.Length + n > MaxBytes)
                {
                    throw new RequestFailed($"the answer is longer than {MaxBytes} bytes");
                }

                bytes.Write(piece, 0, n);
                Interlocked.Add(ref _received, n);
                if (length is > 0)
                {
                    Volatile.Write(ref _progress, Math.Min(1f, (float)bytes.Length / length.Value));
                }
            }

            Volatile.Write(ref _progress, 1f);
            return bytes.ToArray();
        }
    }

    private static string StatusText(HttpResponseMessage response) =>
        string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)(int)response.StatusCode).ToString() : response.ReasonPhrase;

    /// <summary>A failure whose message is the request's error text.</summary>
    private sealed class RequestFailed(string message) : Exception(message);
}
