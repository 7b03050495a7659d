using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ky.Client.Tests.Services;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for one test: each connection carries one request, which the
/// handler answers through an <see cref="HttpExchange"/> (it may stall, drip, drop the connection, omit
/// headers or ignore ranges). It serves at most <c>maxRequests</c> requests and stops by itself after
/// <c>lifetimeSeconds</c>, or when disposed.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop;
    private readonly Func<HttpExchange, Task> _handler;
    private readonly Task _loop;
    private int _served;

    public LoopbackHttpServer(Func<HttpExchange, Task> handler, int maxRequests = 200, int lifetimeSeconds = 30)
    {
        _handler = handler;
        _stop = new CancellationTokenSource(TimeSpan.FromSeconds(lifetimeSeconds));
        _listener.Start();
        BaseUri = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _loop = Task.Run(() => AcceptLoop(maxRequests));
    }

    public Uri BaseUri { get; }

    /// <summary>Every request received, in order of arrival.</summary>
    public ConcurrentQueue<ServerRequest> Requests { get; } = new();

    /// <summary>Cancelled when the server stops; handlers that wait use it.</summary>
    public CancellationToken Stopping => _stop.Token;

    public int Served => Volatile.Read(ref _served);

    public Uri Url(string path) => new(BaseUri, path);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends through the cancellation; how does not matter here.
        }

        _stop.Dispose();
    }

    private async Task AcceptLoop(int maxRequests)
    {
        var running = new List<Task>();
        try
        {
            for (int i = 0; i < maxRequests && !_stop.IsCancellationRequested; i++)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                running.Add(Task.Run(() => Serve(client)));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }

        await Task.WhenAll(running).WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                ServerRequest? request = await ServerRequest.Read(stream, _stop.Token);
                if (request is null)
                {
                    return;
                }

                Requests.Enqueue(request);
                Interlocked.Increment(ref _served);
                var exchange = new HttpExchange(request, stream, client, _stop.Token);
                await _handler(exchange);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away, or the server stopped.
            }
        }
    }
}

/// <summary>One request as the server read it.</summary>
internal sealed record ServerRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out string? value) ? value : null;

    public static async Task<ServerRequest?> Read(NetworkStream stream, CancellationToken token)
    {
        var head = new MemoryStream();
        byte[] one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                return null;
            }

            head.WriteByte(one[0]);
            if (head.Length > 64 << 10)
            {
                return null;
            }
        }

        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        string[] first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon]] = line[(colon + 1)..].Trim();
        }

        byte[] body = [];
        if (headers.TryGetValue("Content-Length", out string? length) && int.Parse(length, CultureInfo.InvariantCulture) is > 0 and int n)
        {
            body = new byte[n];
            await stream.ReadExactlyAsync(body, token);
        }

        return new ServerRequest(first[0], first[1], headers, body);
    }

    private static bool EndsWithBlankLine(MemoryStream head)
    {
        if (head.Length < 4)
        {
            return false;
        }

        byte[] b = head.GetBuffer();
        long n = head.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }
}

/// <summary>The handler's side of one request: write a status and headers, then the body at once or in pieces.</summary>
internal sealed class HttpExchange(ServerRequest request, NetworkStream stream, TcpClient client, CancellationToken stopping)
{
    private readonly NetworkStream _stream = stream;

    public ServerRequest Request { get; } = request;

    public CancellationToken Stopping { get; } = stopping;

    /// <summary>Writes the status line and headers; Content-Length is sent when <paramref name="contentLength"/> is given.</summary>
    public Task Head(int status, long? contentLength, params (string Name, string Value)[] headers)
    {
        var text = new StringBuilder($"HTTP/1.1 {status} {Reason(status)}\r\nConnection: close\r\n");
        if (contentLength is { } length)
        {
            text.Append(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n");
        }

        foreach ((string name, string value) in headers)
        {
            text.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        }

        return Write(Encoding.ASCII.GetBytes(text.Append("\r\n").ToString()));
    }

    public async Task Write(byte[] bytes)
    {
        await _stream.WriteAsync(bytes, Stopping);
        await _stream.FlushAsync(Stopping);
    }

    /// <summary>A whole answer: status, Content-Length, headers and (except for HEAD) the body.</summary>
    public async Task Respond(int status, byte[] body, params (string Name, string Value)[] headers)
    {
        await Head(status, body.Length, headers);
        if (Request.Method != "HEAD")
        {
            await Write(body);
        }
    }

    public Task Respond(int status, string body, params (string Name, string Value)[] headers) =>
        Respond(status, Encoding.UTF8.GetBytes(body), headers);

    /// <summary>Waits until the gate opens or the server stops.</summary>
    public Task Wait(SemaphoreSlim gate) => gate.WaitAsync(Stopping);

    /// <summary>
    /// Plays a script: the status and headers, then the body pieces, waiting for <paramref name="gate"/>
    /// at each null piece; with a length, the connection is then held until the client lets go.
    /// </summary>
    public static Func<HttpExchange, Task> Script(int status, long? length, SemaphoreSlim gate, params byte[]?[] pieces) => async x =>
    {
        await x.Head(status, length);
        foreach (byte[]? piece in pieces)
        {
            await (piece is null ? x.Wait(gate) : x.Write(piece));
        }

        if (length is not null)
        {
            byte[] sink = new byte[256];
            while (await x._stream.ReadAsync(sink, x.Stopping) > 0)
            {
            }
        }
    };

    /// <summary>Ends the connection at once, mid-answer or before it; what was written still arrives.</summary>
    public void Drop()
    {
        client.Client.Shutdown(SocketShutdown.Both);
        client.Client.Close();
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        206 => "Partial Content",
        404 => "Not Found",
        416 => "Range Not Satisfiable",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
