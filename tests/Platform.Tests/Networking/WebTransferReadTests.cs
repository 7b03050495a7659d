/*
 * Reads files and local HTTP answers through WebTransfer and checks the bytes, the progress and
 * the error text. Tests usually start a transfer and pass it to Wait, which steps the engine until
 * the transfer is done and returns the progress values it saw. Each test has its own runner and
 * temporary folder, both ended in Dispose. The HTTP test also runs a small server on the loopback
 * address.
 */
using System.Net;
using System.Net.Sockets;
using Platform.Networking;
using Platform.Runtime;

namespace Platform.Tests.Networking;

public sealed class WebTransferReadTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-read").FullName;

    // Started first: a new run ends the transfers' client of the run before it.
    private readonly HeadlessRunner _runner = new();

    public void Dispose()
    {
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Waits for the transfer, keeping every progress value seen on the way.</summary>
    private List<float> Wait(WebTransfer request)
    {
        var seen = new List<float>();
        // Gives up after 20 seconds, so a transfer that hangs fails the test instead of blocking
        // the run.
        Assert.True(
            _runner.StepUntil(
                () =>
                {
                    seen.Add(request.Progress);
                    return request.IsDone;
                },
                TimeSpan.FromSeconds(20)),
            "the request did not end");
        // Progress is sampled before IsDone, so the transfer may finish between the two reads.
        // This last sample makes sure the list ends with the final value.
        seen.Add(request.Progress);
        return seen;
    }

    [Fact]
    public void A_file_is_read_whole_with_progress_that_only_rises_to_1()
    {
        byte[] content = new byte[700_000];
        // The fixed seed gives the same bytes on every run.
        new Random(7).NextBytes(content);
        string path = Path.Combine(_root, "data.bin");
        File.WriteAllBytes(path, content);

        using var request = WebTransfer.Get(new Uri(path));
        List<float> progress = Wait(request);

        Assert.Null(request.Error);
        Assert.Equal(content, request.ReadReceived(0));
        // A list equal to its sorted self never falls; equal neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(content.Length, request.BytesReceived);
    }

    [Fact]
    public void Waiting_blocks_until_the_request_is_done()
    {
        string path = Path.Combine(_root, "small.bin");
        File.WriteAllBytes(path, [1, 2, 3]);
        using var request = WebTransfer.Get(new Uri(path));

        // No frame is stepped here, so the transfer has to finish through this blocking call
        // alone.
        Assert.True(request.Wait(TimeSpan.FromSeconds(20)));
        Assert.True(request.IsDone);
        Assert.Equal([1, 2, 3], request.ReadReceived(0));
        Assert.True(request.Wait(TimeSpan.Zero));
    }

    [Theory]
    [InlineData("missing.ab", "there is no file at ")]
    [InlineData("ftp://example.invalid/a.ab", "the scheme 'ftp' is not read (only file, http and https)")]
    public void A_missing_file_or_another_scheme_ends_with_an_error_and_no_bytes(string target, string error)
    {
        // A bare name becomes an absolute path in the temporary folder, and so a file URI; a
        // target with "://" is used as it stands.
        Uri uri = target.Contains("://", StringComparison.Ordinal) ? new Uri(target) : new Uri(Path.Combine(_root, target));

        using var request = WebTransfer.Get(uri);
        Wait(request);

        Assert.StartsWith(error, request.Error, StringComparison.Ordinal);
        Assert.Empty(request.ReadReceived(0));
    }

    [Fact]
    public void A_relative_uri_is_refused_at_once()
    {
        // The refusal is thrown by Get itself, not reported later through Error.
        Assert.Throws<ArgumentException>(() => WebTransfer.Get(new Uri("a/b.ab", UriKind.Relative)));
    }

    [Fact]
    public async Task An_http_answer_is_read_and_an_error_status_is_the_error()
    {
        // The cast wraps, so the bytes run from 0 to 255 and start again.
        byte[] content = [.. Enumerable.Range(0, 200_000).Select(i => (byte)i)];
        using var listener = new HttpListener();
        string prefix = $"http://127.0.0.1:{FreePort()}/";
        listener.Prefixes.Add(prefix);
        listener.Start();
        // GetContext blocks, so the server needs its own task. It answers exactly two requests,
        // one for each Get below.
        var serving = Task.Run(() =>
        {
            for (int i = 0; i < 2; i++)
            {
                HttpListenerContext context = listener.GetContext();
                if (context.Request.Url!.AbsolutePath == "/library.ab")
                {
                    // The length must be set before the first write, which sends the headers.
                    context.Response.ContentLength64 = content.Length;
                    context.Response.OutputStream.Write(content);
                }
                else
                {
                    context.Response.StatusCode = 404;
                }

                context.Response.Close();
            }
        });

        using var found = WebTransfer.Get(new Uri(prefix + "library.ab"));
        List<float> progress = Wait(found);
        using var missing = WebTransfer.Get(new Uri(prefix + "gone.ab"));
        Wait(missing);

        Assert.Null(found.Error);
        Assert.Equal(content, found.ReadReceived(0));
        Assert.Equal(1f, progress[^1]);
        Assert.Equal("HTTP 404 Not Found", missing.Error);
        Assert.Empty(missing.ReadReceived(0));
        // Awaiting the server brings out any exception thrown in its task.
        await serving.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port; the socket is closed on return so
    /// that the HTTP listener can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
