using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ky.Client.Tests.Services;

/// <summary>
/// A one-connection HTTP server on 127.0.0.1 that plays a script: a status line and headers, then body
/// pieces, each after the test releases it when asked to. Every wait is bounded, so the server ends by
/// itself when a test leaves early.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly SemaphoreSlim _release = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serve;

    /// <param name="status">The status line's code and text, e.g. "200 OK".</param>
    /// <param name="length">The Content-Length sent, or null for none.</param>
    /// <param name="pieces">The body pieces; a null piece means: wait until <see cref="Release"/> is called.</param>
    public LoopbackHttp(string status, long? length, params byte[]?[] pieces)
    {
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/file.txt";
        _serve = Task.Run(() => ServeAsync(status, length, pieces));
    }

    public string Url { get; }

    /// <summary>Lets the server go on past the next wait of its script.</summary>
    public void Release() => _release.Release();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _serve.Wait(s_bound);
        _stop.Dispose();
        _release.Dispose();
    }

    private async Task ServeAsync(string status, long? length, byte[]?[] pieces)
    {
        using var bounded = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        bounded.CancelAfter(s_bound);
        CancellationToken token = bounded.Token;
        try
        {
            using TcpClient client = await _listener.AcceptTcpClientAsync(token);
            NetworkStream stream = client.GetStream();
            await ReadHeadAsync(stream, token);
            string head = $"HTTP/1.1 {status}\r\nConnection: close\r\n" + (length is { } l ? $"Content-Length: {l}\r\n" : string.Empty) + "\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            foreach (byte[]? piece in pieces)
            {
                if (piece is null)
                {
                    await _release.WaitAsync(token);
                }
                else
                {
                    await stream.WriteAsync(piece, token);
                    await stream.FlushAsync(token);
                }
            }

            // Without a length the body ends where the connection does; with one, hold it until the client lets go.
            if (length is null)
            {
                return;
            }

            byte[] sink = new byte[256];
            while (await stream.ReadAsync(sink, token) > 0)
            {
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // The test ended or the client went away: the server is done.
        }
    }

    private static async Task ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, token) > 0)
        {
            head.Append((char)one[0]);
        }
    }
}
