/*
 * Runs NetRequest against a loopback HTTP server, one engine frame at a time. A test points
 * _net.address at its server, queues messages with Get, Post or Send, then steps the engine until
 * each message reports isDone, because queued messages start and finish only while frames run.
 * Hooks and callbacks append to _events through Record, so the order of calls and the frame of
 * each can be compared with a list. The server's own list of requests shows what was really sent,
 * while the message shows what came back.
 */
using Ky.Client.Services;
using Platform.Runtime;

namespace Ky.Client.Tests.Services;

public sealed class NetRequestTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the engine, the component and the
    /// event list start fresh every time.
    /// </summary>
    private readonly ServiceEngine _engine = new();
    private readonly NetRequest _net;
    private readonly List<string> _events = [];

    public NetRequestTests() => _net = _engine.Entry.AddComponent<NetRequest>();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The answer repeats the method, the path as sent and the body, so respText proves which
    /// request a message was given. With no body the text still ends in the separating space, as in
    /// "GET /slow ".
    /// </summary>
    private static Task Echo(HttpExchange x) =>
        x.Respond(200, x.Request.Method + " " + x.Request.Path + " " + x.Request.BodyText, ("X-Answer", "yes"));

    /// <summary>
    /// Entries read "what:url@frame". The url is the pattern before its arguments are filled in,
    /// and tests that don't care about the frame cut the entry at '@'.
    /// </summary>
    private void Record(NetReqMsg m, string what) => _events.Add(what + ":" + m.url + "@" + Platform.Timing.Time.FrameCount);

    [Fact]
    public void A_get_fills_the_escaped_pattern_sends_merged_headers_and_reaches_the_listeners_of_the_pattern()
    {
        using var server = new LoopbackHttpServer(Echo);
        _net.address = server.BaseUri.ToString();
        _net.AddHeader("X-Default", "d");
        _net.AddHeader("X-Both", "default");
        // The decoder changes its input visibly, so the assertions can tell respBody, which is
        // decoded, from respText, which stays as received.
        NetReqMsg.RegDecoder("upper", t => t?.ToUpperInvariant());
        var heard = new List<NetReqMsg>();
        // The listener is registered under the unfilled pattern. Had it been matched against the
        // filled path "items/a%20b/7", it would hear nothing.
        _net.RegEvent("items/{0}/{1}", null, (m, _) => heard.Add(m));
        string? finished = null;

        // The argument "a b" must arrive as "a%20b". The message's own X-Both has to win over the
        // default header of that name, while X-Default is still added.
        NetReqMsg msg = _net.Send(-1, NetReqMsg.Method.GET, "items/{0}/{1}", ["a b", 7], ["X-Both", "own"], null, false, false, 0f, null, "upper", null,
            m => finished = m.respText, null, null, null, null, null);
        _engine.PumpUntil(() => msg.isDone);

        ServerRequest request = Assert.Single(server.Requests);
        Assert.Equal("/items/a%20b/7", request.Path);
        Assert.Equal(("d", "own"), (request.Header("X-Default"), request.Header("X-Both")));
        Assert.False(msg.isError);
        Assert.Equal("GET /items/a%20b/7 ", finished);
        Assert.Equal("GET /ITEMS/A%20B/7 ", msg.respBody);
        Assert.Equal("yes", msg.respHead!["X-Answer"]);
        Assert.Same(msg, Assert.Single(heard));
        Assert.Null(_net.currentMsg);
        // The test sets no timeOut on the component, so 8 is the default that the message ends up
        // with.
        Assert.Equal(8f, msg.timeout);
    }

    [Fact]
    public void Blocking_messages_start_one_per_pass_unless_a_non_blocking_one_started_between_them()
    {
        using var server = new LoopbackHttpServer(Echo);
        _net.address = server.BaseUri.ToString();
        NetRequest.onLockSet += m => Record(m, "lock");
        // Read before any step, so the first Step runs as frame + 1.
        int frame = Platform.Timing.Time.FrameCount;

        // The last argument makes these messages blocking. Three of them in a row need three
        // passes, one start in each.
        NetReqMsg[] blocking = [_net.Get("b1", null, true), _net.Get("b2", null, true), _net.Get("b3", null, true)];
        _engine.Step(0f);
        _engine.Step(0f);
        _engine.Step(0f);
        Assert.Equal([$"lock:b1@{frame + 1}", $"lock:b2@{frame + 2}", $"lock:b3@{frame + 3}"], _events);
        // The queue must be empty before the second half, or a leftover message would shift the
        // frames expected there.
        _engine.PumpUntil(() => blocking.All(m => m.isDone));

        _events.Clear();
        frame = Platform.Timing.Time.FrameCount;
        // m2 does not block and starts between m1 and m3, which lets m3 start in the same pass.
        // One step therefore gives three lock events with one frame number.
        NetReqMsg[] mixed = [_net.Get("m1", null, true), _net.Get("m2", null, false), _net.Get("m3", null, true)];
        _engine.Step(0f);
        Assert.Equal([$"lock:m1@{frame + 1}", $"lock:m2@{frame + 1}", $"lock:m3@{frame + 1}"], _events);
        _engine.PumpUntil(() => mixed.All(m => m.isDone));
    }

    [Fact]
    public void Many_queued_requests_each_get_their_own_answer_in_their_callbacks()
    {
        using var server = new LoopbackHttpServer(Echo);
        _net.address = server.BaseUri.ToString();
        var answers = new Dictionary<int, string?>();
        // Each callback files its answer under the argument its message was queued with. An answer
        // given to the wrong message would show up as, say, key 3 holding "GET /n/4 ".
        NetReqMsg[] messages = [.. Enumerable.Range(0, 40).Select(i =>
            _net.Get("n/{0}", [i], null, false, m => answers[(int)m.urlArgs![0]!] = m.respText, null))];

        _engine.PumpUntil(() => messages.All(m => m.isDone));

        Assert.All(messages, m => Assert.False(m.isError, m.error));
        Assert.Equal(40, answers.Count);
        Assert.All(answers, a => Assert.Equal($"GET /n/{a.Key} ", a.Value));
        // Together with the 40 distinct keys, this shows that no message was sent twice.
        Assert.Equal(40, server.Served);
    }

    [Fact]
    public void A_stalled_request_raises_the_waiting_hooks_in_order_times_out_and_is_resent_at_the_front()
    {
        // The first request for /slow stalls until the server stops; later ones are answered at once.
        using var gate = new SemaphoreSlim(0);
        // Handlers for different requests can overlap, hence the interlocked count. The path is
        // tested first, so requests for other paths don't raise it.
        int slowCount = 0;
        using var server = new LoopbackHttpServer(async x =>
        {
            if (x.Request.Path == "/slow" && Interlocked.Increment(ref slowCount) == 1)
            {
                await x.Wait(gate);
            }

            await Echo(x);
        });
        _net.address = server.BaseUri.ToString();
        // With steps of 0.15 the waiting time passes 0.2 on the second step (0.30) and 0.5 on the
        // fourth (0.60). That is why waitSet is expected two frames before the timeout. Changing
        // either limit or the step size moves those frames.
        _net.timeOut = 0.5f;
        _net.waitOut = 0.2f;
        NetRequest.onLockSet += m => Record(m, "lockSet");
        NetReqMsg slow = _net.Get("slow", null, null, true, false, 0f, null,
            m => Record(m, "finish"), m => Record(m, "failed"), null, m => Record(m, "lockEnd"), m => Record(m, "waitSet"), m => Record(m, "waitEnd"));

        // Served already counts the request while its handler is stalled, so this waits until the
        // request is on the server and not for an answer.
        _engine.PumpUntil(() => server.Served == 1, state: () => "served " + server.Served);
        // The bound of eight steps turns a timeout that never comes into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 8 && !slow.isDone; i++)
        {
            _engine.Step(0.15f);
        }

        int f = Platform.Timing.Time.FrameCount;
        Assert.Equal(" Timeout!", slow.error);
        // The frame of lockSet is cut off because the number of frames pumped while the request
        // travels to the server isn't fixed. The three ending hooks share the frame of the
        // timeout, and "finish" must not appear.
        Assert.Equal(["lockSet:slow", "waitSet:slow@" + (f - 2), "waitEnd:slow@" + f, "lockEnd:slow@" + f, "failed:slow@" + f], _events.Select(e => e.StartsWith("lockSet", StringComparison.Ordinal) ? e[..e.IndexOf('@')] : e));

        // Kept for a resend, which puts it before a message queued meanwhile.
        NetReqMsg other = _net.Get("other", null, false);
        // Resend clears isDone at once, before any step, so the same message object can be waited
        // for again.
        _net.Resend();
        Assert.False(slow.isDone);
        _events.Clear();
        _engine.Step(0f);
        Assert.Equal(["lockSet:slow", "lockSet:other"], _events.Select(e => e[..e.IndexOf('@')]));
        // The second request for /slow finds slowCount at 2 and is answered, so the resent message
        // can succeed.
        _engine.PumpUntil(() => slow.isDone && other.isDone, state: () => $"served {server.Served}, slow {slow.isDone}, other {other.isDone}, {string.Join(" ", server.Requests.Select(r => r.Path))}");
        Assert.False(slow.isError);
        Assert.Equal("GET /slow ", slow.respText);
    }

    [Fact]
    public void A_quick_answer_raises_lock_hooks_but_no_waiting_hooks_and_an_own_hook_replaces_the_static_one()
    {
        using var server = new LoopbackHttpServer(Echo);
        _net.address = server.BaseUri.ToString();
        NetRequest.onLockSet += m => Record(m, "staticLock");
        NetRequest.onLockEnd += m => Record(m, "staticEnd");
        NetRequest.onWaitSet += m => Record(m, "staticWait");
        // Only the lock-start hook is given for this message. The static onLockSet is skipped for
        // it, but the static onLockEnd still runs, which is why "staticEnd:own" is expected below.
        NetReqMsg own = _net.Get("own", null, null, false, false, 0f, null, null, null, m => Record(m, "ownLock"), null, null, null);
        NetReqMsg plain = _net.Get("plain", null, false);

        _engine.PumpUntil(() => own.isDone && plain.isDone);

        List<string> seen = [.. _events.Select(e => e[..e.IndexOf('@')])];
        Assert.Equal(["ownLock:own", "staticLock:plain"], seen.Take(2));
        // The starts follow the queue, but the two answers may arrive in either order, so the
        // endings are sorted before they are compared.
        Assert.Equal(["staticEnd:own", "staticEnd:plain"], seen.Skip(2).Order());
        Assert.DoesNotContain(seen, e => e.StartsWith("staticWait", StringComparison.Ordinal));
    }

    /// <summary>
    /// The message gets the single argument "one" in every row, so "x/{0}/{1}" fails for want of a
    /// second one. The last row keeps its empty address, which leaves a relative url. For a dropped
    /// connection the error text isn't pinned down: the empty prefix matches anything, and the
    /// separate check for a non-empty error does the work.
    /// </summary>
    public static TheoryData<string, string?, string> Failures => new()
    {
        // pattern, address (null: the server's), error
        { "missing", null, "HTTP 404 Not Found" },
        { "drop", null, "" },
        { "x/{0}/{1}", null, "invalid url!" },
        { "relative/path", "", "invalid url!" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Errors_fail_the_message_through_its_callback_without_reaching_the_listeners(string pattern, string? address, string error)
    {
        using var server = new LoopbackHttpServer(x =>
        {
            if (x.Request.Path == "/drop")
            {
                x.Drop();
                return Task.CompletedTask;
            }

            return x.Respond(404, "no");
        });
        // Only null selects the server's address. An empty string is passed on as it is, which the
        // "relative/path" row depends on.
        _net.address = address ?? server.BaseUri.ToString();
        _net.RegEvent(pattern, null, (m, _) => Record(m, "heard"));
        NetReqMsg msg = _net.Get(pattern, ["one"], null, false, null, m => Record(m, "failed"));

        _engine.PumpUntil(() => msg.isDone);

        Assert.True(msg.isError);
        Assert.StartsWith(error, msg.error, StringComparison.Ordinal);
        Assert.NotEmpty(msg.error!);
        // The exact list proves two things: the failure callback ran once, and the listener
        // registered for the same pattern was not called.
        Assert.Equal(["failed:" + pattern], _events.Select(e => e[..e.IndexOf('@')]));
        Assert.Null(_net.currentMsg);
    }

    [Fact]
    public void Clear_fails_queued_and_running_messages_with_user_cancel_and_calls_nothing_later()
    {
        using var gate = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async x =>
        {
            await x.Wait(gate);
            await Echo(x);
        });
        _net.address = server.BaseUri.ToString();
        NetReqMsg running = _net.Get("run", null, null, true, false, 0f, null, m => Record(m, "finish"), m => Record(m, "failed"), null, m => Record(m, "lockEnd"), null, null);
        // Makes sure that "run" is on the server before "queued" is added, so Clear meets one
        // running and one waiting message.
        _engine.PumpUntil(() => server.Served == 1);
        NetReqMsg queued = _net.Get("queued", null, null, true, false, 0f, null, m => Record(m, "finish"), m => Record(m, "failed"), null, null, null, null);

        _net.Clear();
        // Two permits would let both requests be answered, and the five frames give a late answer
        // the chance to reach a callback that must stay silent.
        gate.Release(2);
        _engine.Runner.StepFrames(5);

        Assert.All(new[] { running, queued }, m => Assert.Equal((true, true, "user cancel!"), (m.isDone, m.isError, m.error)));
        // Only the running message had been started, so only it ends its lock. Neither the finish
        // nor the failed callback runs on a cancel.
        Assert.Equal(["lockEnd:run"], _events.Select(e => e[..e.IndexOf('@')]));
        Assert.Null(_net.currentMsg);
        // Cancelled messages are not kept for a resend. If they were, Resend would set isDone back
        // to false, as it does after a timeout.
        _net.Resend();
        _engine.Runner.StepFrames(2);
        Assert.True(running.isDone && queued.isDone);
    }

    [Fact]
    public void An_interceptor_that_takes_a_success_skips_the_callback_and_the_listeners()
    {
        using var server = new LoopbackHttpServer(Echo);
        _net.address = server.BaseUri.ToString();
        // Returning true claims the message: it still ends as done and without error, but nobody
        // else is told.
        _net.onHandFinish = m => true;
        _net.RegEvent("x", null, (m, _) => Record(m, "heard"));
        NetReqMsg msg = _net.Get("x", null, null, false, m => Record(m, "finish"), null);

        _engine.PumpUntil(() => msg.isDone);

        Assert.False(msg.isError);
        Assert.Empty(_events);
    }

    [Fact]
    public void Posts_send_the_encoded_body_the_first_encoder_of_a_name_stays_and_an_unknown_type_sends_an_empty_body()
    {
        using var server = new LoopbackHttpServer(Echo);
        _net.address = server.BaseUri.ToString();
        NetReqMsg.RegEncoder("json", o => "{\"v\":" + o + "}");
        // This registration must have no effect. If it replaced the first, the body of "p" would
        // be "second" instead of {"v":5}.
        NetReqMsg.RegEncoder("json", o => "second");
        // Post names no encoder, so it falls back to this default, while the Send below asks for
        // "nope", which nobody registered.
        NetReqMsg.defaultEncodeType = "json";
        NetReqMsg known = _net.Post("p", 5, false);
        NetReqMsg unknown = _net.Send(-1, NetReqMsg.Method.POST, "q", null, null, 5, false, false, 0f, "nope", null, null, null, null, null, null, null, null);

        _engine.PumpUntil(() => known.isDone && unknown.isDone);

        Assert.Equal("POST /p {\"v\":5}", known.respText);
        Assert.Null(unknown.reqText);
        ServerRequest q = server.Requests.Single(r => r.Path == "/q");
        Assert.Empty(q.Body);
        Assert.Equal("application/octet-stream", q.Header("Content-Type"));
    }

    [Fact]
    public void Log_lines_name_the_pattern_and_sizes_but_never_bodies_or_queries()
    {
        // Every answer, argument and body in this test contains the word "secret", so one search
        // over the log covers them all. One request succeeds and one fails, because each outcome
        // writes its own log line.
        using var server = new LoopbackHttpServer(x => x.Request.Path.StartsWith("/login", StringComparison.Ordinal) ? x.Respond(200, "answer-secret-9") : x.Respond(404, "answer-secret-6"));
        _net.address = server.BaseUri.ToString();
        NetReqMsg.RegEncoder("text", o => (string?)o);
        NetReqMsg post = _net.Send(-1, NetReqMsg.Method.POST, "login?sig={0}", ["query-secret-7"], null, "body-secret-3", false, false, 0f, "text", null, null, null, null, null, null, null, null);
        NetReqMsg fail = _net.Get("gone?token={0}", ["query-secret-8"], false);

        _engine.PumpUntil(() => post.isDone && fail.isDone);

        Assert.Contains("answer-secret-9", post.respText ?? string.Empty, StringComparison.Ordinal);
        Assert.True(fail.isError);
        // These two checks keep the search for "secret" from passing merely because nothing was
        // logged.
        Assert.Contains(_engine.LogTexts, t => t.Contains("DoFinish", StringComparison.Ordinal));
        Assert.Contains(_engine.LogTexts, t => t.Contains("DoFailed", StringComparison.Ordinal));
        Assert.All(_engine.LogTexts, t => Assert.DoesNotContain("secret", t, StringComparison.Ordinal));
        // "body-secret-3" has 13 characters: the log gives the length in place of the text.
        Assert.Contains(_engine.LogTexts, t => t.Contains("reqText = 13 chars", StringComparison.Ordinal));
    }
}
