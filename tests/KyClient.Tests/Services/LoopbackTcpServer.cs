using System.Net;
using System.Net.Sockets;

namespace Ky.Client.Tests.Services;

/// <summary>
/// A TCP server on 127.0.0.1 for one test: it accepts up to <c>maxConnections</c> connections, one at a
/// time, keeps every byte the current one sends, and writes what the test gives it. It stops by itself
/// after <c>lifetimeSeconds</c>, or when disposed.
/// </summary>
internal sealed class LoopbackTcpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop;
    private readonly List<byte> _received = [];
    private readonly Task _loop;
    private Socket? _client;
    private int _connections;

    public LoopbackTcpServer(int maxConnections = 4, int lifetimeSeconds = 30)
    {
        _stop = new CancellationTokenSource(TimeSpan.FromSeconds(lifetimeSeconds));
        _listener.Start();
        Address = "127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(() => AcceptLoop(maxConnections));
    }

    /// <summary>"127.0.0.1:port".</summary>
    public string Address { get; }

    public int Connections => Volatile.Read(ref _connections);

    public bool PeerClosed { get; private set; }

    /// <summary>The bytes the current connection has sent so far.</summary>
    public byte[] Received
    {
        get
        {
            lock (_received)
            {
                return [.. _received];
            }
        }
    }

    /// <summary>Writes each piece as a write of its own, with no delay for coalescing.</summary>
    public void Send(params byte[][] pieces)
    {
        foreach (byte[] piece in pieces)
        {
            _client!.Send(piece);
        }
    }

    /// <summary>Closes the current connection from the server's side.</summary>
    public void CloseClient() => _client?.Shutdown(SocketShutdown.Both);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _client?.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Ended by the cancellation.
        }

        _stop.Dispose();
    }

    private async Task Collect(Socket client)
    {
        byte[] buffer = new byte[1 << 16];
        try
        {
            while (true)
            {
                int n = await client.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                if (n == 0)
                {
                    break;
                }

                lock (_received)
                {
                    _received.AddRange(buffer.AsSpan(0, n));
                }
            }
        }
        catch (SocketException)
        {
            // The peer reset the connection.
        }

        PeerClosed = true;
    }

    /// <summary>A frame: two bytes of length, high first, then the body.</summary>
    public static byte[] Frame(byte[] body) => [(byte)(body.Length >> 8), (byte)body.Length, .. body];

    private async Task AcceptLoop(int maxConnections)
    {
        try
        {
            for (int i = 0; i < maxConnections; i++)
            {
                Socket client = await _listener.AcceptSocketAsync(_stop.Token);
                client.NoDelay = true;
                lock (_received)
                {
                    _received.Clear();
                }

                PeerClosed = false;
                _client = client;
                Interlocked.Increment(ref _connections);
                await Collect(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped, or the connection broke.
        }
    }
}
