using System.Net;
using System.Net.Http.Headers;
using Platform.Routines;
using Platform.Runtime;

namespace Platform.Networking;

/// <summary>
/// One HEAD, GET or POST of an http(s) URL or a file URI, run on the thread pool. Any thread may poll it:
/// the status and response headers once they arrived, the body bytes received so far (which only grow)
/// and the <see cref="Progress"/> they make, and, once <see cref="IsDone"/>, an error text or success; a
/// routine can yield it and a worker can <see cref="Wait"/> for it. An HTTP status of 400 or more is an error
/// ("HTTP 404 Not Found"). Certificates are checked by the platform's standard validation; nothing here
/// loosens it. <see cref="Dispose"/> cancels a transfer still running and lets go of its bytes.
/// </summary>
public sealed class WebTransfer : IYieldInstruction, IDisposable
{
    /// <summary>The most body bytes a transfer keeps; a longer answer is an error.</summary>
    public const long MaxBytes = 1L << 30;

    private const int PieceBytes = 64 << 10;

    private readonly CancellationTokenSource _cancel = new();
    private readonly Lock _lock = new();
    private readonly MemoryStream _body = new();
    private readonly ManualResetEventSlim _doneSignal = new();
    private long? _expected;
    private Dictionary<string, string>? _headers;
    private int _status;
    private volatile bool _done;
    private bool _finished;
    private bool _disposed;
    private string? _error;

    private WebTransfer(HttpMethod method, Uri uri)
    {
        Method = method;
        Uri = uri;
    }

    public HttpMethod Method { get; }

    public Uri Uri { get; }

    public bool IsDone => _done;

    /// <summary>Why the transfer failed; null while running and after success.</summary>
    public string? Error => _done ? _error : null;

    /// <summary>The HTTP status once the headers arrived (200 or 206 for a file); 0 before.</summary>
    public int StatusCode
    {
        get
        {
            lock (_lock)
            {
                return _status;
            }
        }
    }

    /// <summary>The response and content headers (values of one name joined by ", "), or null before they arrived.</summary>
    public IReadOnlyDictionary<string, string>? ResponseHeaders
    {
        get
        {
            lock (_lock)
            {
                return _headers;
            }
        }
    }

    /// <summary>How many body bytes have arrived so far.</summary>
    public int BytesReceived
    {
        get
        {
            lock (_lock)
            {
                return (int)_body.Length;
            }
        }
    }

    /// <summary>
    /// The body received as 0 to 1 of its announced length: 0 while the length is unknown, 1 once the
    /// transfer succeeded.
    /// </summary>
    public float Progress
    {
        get
        {
            lock (_lock)
            {
                if (_done)
                {
                    return _error is null ? 1f : 0f;
                }

                return _expected is > 0 ? Math.Min(1f, (float)_body.Length / _expected.Value) : 0f;
            }
        }
    }

    bool IYieldInstruction.KeepWaiting => !_done;

    /// <summary>A HEAD request; <paramref name="timeoutSeconds"/> of 0 or less means none.</summary>
    public static WebTransfer Head(Uri uri, IEnumerable<KeyValuePair<string, string>>? headers = null, int timeoutSeconds = 0) =>
        Start(HttpMethod.Head, uri, headers, null, timeoutSeconds);

    /// <summary>A GET request; a "Range" header of the form "bytes=a-b" is honoured for file URIs too.</summary>
    public static WebTransfer Get(Uri uri, IEnumerable<KeyValuePair<string, string>>? headers = null, int timeoutSeconds = 0) =>
        Start(HttpMethod.Get, uri, headers, null, timeoutSeconds);

    /// <summary>A POST of <paramref name="body"/> as raw bytes (http(s) only).</summary>
    public static WebTransfer Post(Uri uri, byte[] body, IEnumerable<KeyValuePair<string, string>>? headers = null, int timeoutSeconds = 0) =>
        Start(HttpMethod.Post, uri, headers, body, timeoutSeconds);

    /// <summary>Expires every cookie the transfers of this run have received.</summary>
    public static void ClearCookies()
    {
        CookieContainer cookies = PlatformRuntime.State.Slot<WebTransport>().Cookies;
        foreach (Cookie cookie in cookies.GetAllCookies())
        {
            cookie.Expired = true;
        }
    }

    /// <summary>Copies the body bytes from <paramref name="offset"/> that have arrived so far.</summary>
    public byte[] ReadReceived(int offset)
    {
        lock (_lock)
        {
            int length = (int)_body.Length - offset;
            if (length <= 0)
            {
                return [];
            }

            byte[] copy = new byte[length];
            Array.Copy(_body.GetBuffer(), offset, copy, 0, length);
            return copy;
        }
    }

    /// <summary>The whole body as UTF-8 text (a byte-order mark dropped); null unless the transfer succeeded.</summary>
    public string? ReadText()
    {
        if (!_done || _error is not null)
        {
            return null;
        }

        byte[] bytes = ReadReceived(0);
        return new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>Blocks until the transfer is done or <paramref name="timeout"/> has passed; true when it is done.</summary>
    public bool Wait(TimeSpan timeout) => _done || _doneSignal.Wait(timeout);

    /// <summary>Cancels a transfer still running and lets go of the bytes received.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _body.SetLength(0);
            _body.Capacity = 0;
            if (!_finished)
            {
                _cancel.Cancel();
            }
        }
    }

    private static WebTransfer Start(HttpMethod method, Uri uri, IEnumerable<KeyValuePair<string, string>>? headers, byte[]? body, int timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri)
        {
            throw new ArgumentException($"'{uri}' is not an absolute URI", nameof(uri));
        }

        var transfer = new WebTransfer(method, uri);
        if (timeoutSeconds > 0)
        {
            transfer._cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        }

        HttpClient client = PlatformRuntime.State.Slot<WebTransport>().Client;
        List<KeyValuePair<string, string>> headerList = headers is null ? [] : [.. headers];
        _ = Task.Run(() => transfer.RunAsync(client, headerList, body));
        return transfer;
    }

    private async Task RunAsync(HttpClient client, List<KeyValuePair<string, string>> headers, byte[]? body)
    {
        string? error = null;
        CancellationToken token = _cancel.Token;
        try
        {
            if (Uri.IsFile)
            {
                await ReadFileAsync(headers, token).ConfigureAwait(false);
            }
            else if (Uri.Scheme == Uri.UriSchemeHttp || Uri.Scheme == Uri.UriSchemeHttps)
            {
                await ReadHttpAsync(client, headers, body, token).ConfigureAwait(false);
            }
            else
            {
                error = $"the scheme '{Uri.Scheme}' is not read (only file, http and https)";
            }
        }
        catch (OperationCanceledException)
        {
            error = _disposed ? "the request was cancelled" : "the request timed out";
        }
        catch (Exception ex)
        {
            // Whatever went wrong on the worker, the poller must hear of it as the transfer's error.
            error = ex.Message;
        }
        finally
        {
            lock (_lock)
            {
                _finished = true;
                _cancel.Dispose();
                _error = error;
                _done = true;
            }

            _doneSignal.Set();
        }
    }

    private async Task ReadHttpAsync(HttpClient client, List<KeyValuePair<string, string>> headers, byte[]? body, CancellationToken token)
    {
        using var request = new HttpRequestMessage(Method, Uri);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
        }

        foreach ((string name, string value) in headers)
        {
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                request.Content ??= new ByteArrayContent([]);
                request.Content.Headers.Remove(name);
                request.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                request.Headers.Remove(name);
                request.Headers.TryAddWithoutValidation(name, value);
            }
        }

        if (request.Content is { } content && content.Headers.ContentType is null && !headers.Any(h => h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)))
        {
            content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        }

        using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var received = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach ((string name, IEnumerable<string> values) in response.Headers.Concat(response.Content.Headers))
        {
            received[name] = string.Join(", ", values);
        }

        lock (_lock)
        {
            _status = (int)response.StatusCode;
            _headers = received;
        }

        Expect(response.Content.Headers.ContentLength);

        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"HTTP {(int)response.StatusCode} {StatusText(response)}");
        }

        Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            await CopyAsync(stream, token).ConfigureAwait(false);
        }
    }

    private async Task ReadFileAsync(List<KeyValuePair<string, string>> headers, CancellationToken token)
    {
        string path = Uri.LocalPath;
        if (Method != HttpMethod.Get && Method != HttpMethod.Head)
        {
            throw new InvalidOperationException($"a file is only read (GET or HEAD), not sent a {Method}");
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"there is no file at {path}");
        }

        long length = info.Length;
        long from = 0;
        bool ranged = false;
        string? range = headers.LastOrDefault(h => h.Key.Equals("Range", StringComparison.OrdinalIgnoreCase)).Value;
        if (Method == HttpMethod.Get && range is not null && TryRangeStart(range, out long start))
        {
            if (start > length || (start == length && length > 0))
            {
                throw new InvalidOperationException("HTTP 416 Range Not Satisfiable");
            }

            from = start;
            ranged = true;
        }

        lock (_lock)
        {
            _status = ranged ? 206 : 200;
            _headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            {
                ["Content-Length"] = (length - from).ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
        }

        if (Method != HttpMethod.Get)
        {
            return;
        }

        Expect(length - from);

        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, PieceBytes, FileOptions.Asynchronous | FileOptions.SequentialScan);
        await using (stream.ConfigureAwait(false))
        {
            stream.Position = from;
            await CopyAsync(stream, token).ConfigureAwait(false);
        }
    }

    // The announced body length: the store is sized for it once (within the limit) and progress measured by it.
    private void Expect(long? length)
    {
        if (length > MaxBytes)
        {
            throw new InvalidOperationException($"the answer has {length} bytes; at most {MaxBytes} are kept");
        }

        lock (_lock)
        {
            _expected = length;
            if (length is > 0 && !_disposed)
            {
                _body.Capacity = (int)length.Value;
            }
        }
    }

    private async Task CopyAsync(Stream source, CancellationToken token)
    {
        byte[] piece = new byte[PieceBytes];
        while (true)
        {
            int n = await source.ReadAsync(piece, token).ConfigureAwait(false);
            if (n == 0)
            {
                return;
            }

            lock (_lock)
            {
                if (_body.Length + n > MaxBytes)
                {
                    throw new InvalidOperationException($"the answer is longer than {MaxBytes} bytes");
                }

                if (!_disposed)
                {
                    _body.Write(piece, 0, n);
                }
            }
        }
    }

    /// <summary>The first offset of "bytes=a-" or "bytes=a-b".</summary>
    private static bool TryRangeStart(string range, out long start)
    {
        start = 0;
        const string prefix = "bytes=";
        if (!range.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        int dash = range.IndexOf('-', prefix.Length);
        return dash > prefix.Length && long.TryParse(range.AsSpan(prefix.Length, dash - prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out start);
    }

    private static string StatusText(HttpResponseMessage response) =>
        string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)(int)response.StatusCode).ToString() : response.ReasonPhrase;

    /// <summary>The run's HTTP client and its cookie store; when the run ends its connections are closed and a restart starts a new pair.</summary>
    private sealed class WebTransport : IRuntimeSlot
    {
        public WebTransport()
        {
            Cookies = new CookieContainer();
            // Callers time their transfers themselves (idle time-outs, per-request limits).
            Client = new HttpClient(new SocketsHttpHandler { CookieContainer = Cookies, UseCookies = true }) { Timeout = Timeout.InfiniteTimeSpan };
        }

        public CookieContainer Cookies { get; }

        public HttpClient Client { get; }

        public void End() => Client.Dispose();
    }
}
