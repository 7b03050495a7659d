/*
 * Checks how ResObject.Load reads from the web, using a loopback server that plays back a scripted
 * reply. Where the script has a null piece the server waits on _gate, so a test decides when the
 * next bytes arrive, while _run steps frames and sets how much time a frame takes. Get records
 * callbacks in _heard, whose exact order is then compared.
 */
using Ky.Client.Services;
using Platform.Runtime;
using static Ky.Client.Tests.Services.ResFixtures;

namespace Ky.Client.Tests.Services;

public sealed class ResHttpTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ServiceRun _run = new();
    private readonly List<string> _heard = [];
    private readonly SemaphoreSlim _gate = new(0);

    /// <summary>
    /// The servers are using locals of the tests, so they are gone before the gate they wait on is
    /// disposed here.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _gate.Dispose();
    }

    private LoopbackHttpServer Serve(int status, long? length, params byte[]?[] pieces) =>
        new(HttpExchange.Script(status, length, _gate, pieces));

    private static string FileUrl(LoopbackHttpServer server) => server.Url("file.txt").AbsoluteUri;

    private ResObject.Context Get(string url) => ResObject.Load(url, false,
        onFinish_: c => _heard.Add("finish"), onFailed_: c => _heard.Add("failed"), onProgress_: c => _heard.Add("progress " + c.progress));

    [Fact]
    public void A_web_read_reports_its_progress_and_completes_with_the_body()
    {
        using LoopbackHttpServer server = Serve(200, 6, Utf8("abc"), null, Utf8("def"));
        ResObject.Context ctx = Get(FileUrl(server));
        Assert.True(_run.StepUntil(() => ctx.progress > 0));
        _gate.Release();
        Assert.True(_run.StepUntil(() => ctx.isDone));

        // Three of the six announced bytes give 0.5; the rest arrives only after the gate is
        // released.
        Assert.Equal(["progress 0.5", "progress 1", "finish"], _heard);
        Assert.Equal("abcdef", ctx.toString);
    }

    [Fact]
    public void A_synchronous_web_read_completes_inside_the_call()
    {
        using LoopbackHttpServer server = Serve(200, null, Utf8("hello"));
        // No frame is stepped in this test, so the whole read has to happen within this call.
        ResObject.Context ctx = ResObject.Load(FileUrl(server), true);
        Assert.True(ctx.isDone);
        Assert.Equal("hello", ctx.toString);
        Assert.Equal(1, ctx.progress);
    }

    [Fact]
    public void An_error_status_fails_the_request_once_naming_the_address()
    {
        ResConst.isLoadFromEditor = false;
        using LoopbackHttpServer server = Serve(404, 9, Utf8("not found"));
        ResObject.Context ctx = Get(FileUrl(server) + "?token=secret");
        Assert.True(_run.StepUntil(() => ctx.isDone));
        // Three more frames give a second failure report the chance to show up.
        _run.Step(3);

        Assert.Equal(["failed"], _heard);
        Assert.StartsWith("KyClient -> ResObject -> LoadFromFile -> load file failed(error = HTTP 404 Not Found), uri.AbsoluteUri = " + FileUrl(server) + "?<hidden>", ctx.error, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", string.Join('\n', _run.Errors), StringComparison.Ordinal);
        Assert.Empty(ResObject._resDict);
    }

    [Fact]
    public void A_read_that_keeps_making_progress_survives_and_one_that_stalls_times_out_from_its_last_rise()
    {
        ResConst.timeOut = 0.5f;
        ResConst.isLoadFromEditor = false;
        using LoopbackHttpServer server = Serve(200, 3, null, Utf8("a"), null, Utf8("b"), null);
        ResObject.Context ctx = Get(FileUrl(server));
        float seen = 0;
        for (int piece = 0; piece < 2; piece++)
        {
            // 0.4 s of no progress, below the time-out; then the next byte arrives with the clock standing still.
            _run.Runner.FrameSeconds = 0.1f;
            _run.Step(4);
            Assert.False(ctx.isDone);
            _gate.Release();
            // With frames that take no time, waiting for the real socket cannot use up the
            // time-out.
            _run.Runner.FrameSeconds = 0;
            Assert.True(_run.StepUntil(() => ctx.progress > seen));
            seen = ctx.progress;
        }

        // Time runs again: 20 frames of 0.1 s are 2 s, well past the 0.5 s limit. The two idle
        // spells before add up to 0.8 s, so the read got this far only because each rise in
        // progress restarts the count.
        _run.Runner.FrameSeconds = 0.1f;
        Assert.True(_run.StepUntil(() => ctx.isDone, maxFrames: 20));
        Assert.True(ctx.isError);
        Assert.StartsWith("KyClient -> ResObject -> LoadFromFile -> load file failed(timeout), uri.AbsoluteUri = ", ctx.error, StringComparison.Ordinal);
        Assert.Equal(["progress 0.33333334", "progress 0.6666667", "failed"], _heard);
    }
}
