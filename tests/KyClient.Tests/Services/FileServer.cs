using System.Globalization;

namespace Ky.Client.Tests.Services;

/// <summary>
/// Serves named files over a <see cref="LoopbackHttpServer"/>: HEAD gives the length, GET honours
/// "Range: bytes=a-b" with 206. Switches make it misbehave: ignore ranges, omit or misstate the length,
/// drop the first GET after some bytes, stall or drip the body on a gate.
/// </summary>
internal sealed class FileServer : IDisposable
{
    private int _running;
    private int _maxRunning;
    private int _gets;
    private int _heads;

    public FileServer() => Server = new LoopbackHttpServer(Handle);

    public LoopbackHttpServer Server { get; }

    public Dictionary<string, byte[]> Files { get; } = [];

    public bool IgnoreRange { get; set; }

    public bool OmitLength { get; set; }

    /// <summary>The length HEAD states instead of the true one.</summary>
    public int? HeadLength { get; set; }

    /// <summary>The first GET ends the connection after this many body bytes.</summary>
    public int? DropAfter { get; set; }

    /// <summary>Every GET sends this many bytes, then waits on <see cref="Gate"/> before each further piece of <see cref="PieceBytes"/>.</summary>
    public int? GateAfter { get; set; }

    public int PieceBytes { get; set; } = int.MaxValue;

    public SemaphoreSlim Gate { get; } = new(0);

    public int Gets => Volatile.Read(ref _gets);

    public int Heads => Volatile.Read(ref _heads);

    public int MaxRunning => Volatile.Read(ref _maxRunning);

    public IEnumerable<string?> Ranges => Server.Requests.Where(r => r.Method == "GET").Select(r => r.Header("Range"));

    public string Url(string name) => Server.Url(name).ToString();

    public void Dispose()
    {
        Server.Dispose();
        Gate.Dispose();
    }

    private async Task Handle(HttpExchange x)
    {
        string name = Uri.UnescapeDataString(x.Request.Path.TrimStart('/').Split('?')[0]);
        if (!Files.TryGetValue(name, out byte[]? body))
        {
            await x.Respond(404, "missing");
            return;
        }

        if (x.Request.Method == "HEAD")
        {
            Interlocked.Increment(ref _heads);
            await x.Head(200, OmitLength ? null : HeadLength ?? body.Length);
            return;
        }

        int gets = Interlocked.Increment(ref _gets);
        int running = Interlocked.Increment(ref _running);
        InterlockedMax(ref _maxRunning, running);
        try
        {
            int from = 0;
            int status = 200;
            if (!IgnoreRange && x.Request.Header("Range") is { } range && range.StartsWith("bytes=", StringComparison.Ordinal))
            {
                from = Math.Min(body.Length, int.Parse(range[6..range.IndexOf('-', StringComparison.Ordinal)], CultureInfo.InvariantCulture));
                status = 206;
            }

            byte[] part = body[from..];
            await x.Head(status, part.Length);
            if (DropAfter is { } drop && gets == 1)
            {
                await x.Write(part[..drop]);
                x.Drop();
                return;
            }

            int sent = Math.Min(part.Length, GateAfter ?? part.Length);
            await x.Write(part[..sent]);
            while (sent < part.Length)
            {
                await x.Wait(Gate);
                int n = Math.Min(PieceBytes, part.Length - sent);
                await x.Write(part[sent..(sent + n)]);
                sent += n;
            }
        }
        finally
        {
            Interlocked.Decrement(ref _running);
        }
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        do
        {
            seen = Volatile.Read(ref target);
        }
        while (value > seen && Interlocked.CompareExchange(ref target, value, seen) != seen);
    }
}
