/*
 * Runs ResDownl.Download against a local file server and a real temporary folder, with an engine
 * that moves only when a test pumps or steps it. A test typically puts bytes into _files, starts a
 * download through Fetch or directly, pumps _engine until the context is done, then compares the
 * target, the "_temp" file beside it and the requests the server counted. xUnit builds a new
 * instance for each test, so engine, server and folder are not shared between tests. Callbacks run
 * while the engine is pumped, or inside the Download call when a request can be answered at once.
 */
using System.Security.Cryptography;
using Ky.Client.Services;
using Platform.Runtime;
using Platform.Diagnostics;

namespace Ky.Client.Tests.Services;

public sealed class ResDownlTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly ServiceEngine _engine = new();
    private readonly FileServer _files = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("ky-downl").FullName;

    /// <summary>
    /// The engine goes first because ending it closes the temporary files of running transfers; an
    /// open file could make the recursive delete fail. One test has already disposed the engine by
    /// then, so that call has to bear being made twice.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _files.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so digests and failures can be repeated.
    /// Another seed gives other bytes, which the group test uses to tell its files apart.
    /// </summary>
    private static byte[] Content(int length, int seed = 1)
    {
        byte[] bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    private string Target(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The expected bytes serve only to compute the digest to check against; passing code replaces
    /// that digest, which is how a test asks for a mismatch.
    /// </summary>
    private ResDownl.Context Fetch(string name, byte[] expected, bool resume = false, float timeOut = 0f, int retry = 1,
        Action<ResDownl.Context>? onFinish = null, string? code = null) =>
        ResDownl.Download(_files.Url(name), Target(name), null, code ?? Md5(expected), resume, timeOut, retry, null, onFinish);

    [Fact]
    public void A_full_download_is_shared_by_its_requesters_lands_at_the_target_and_leaves_no_temporary_file()
    {
        byte[] content = Content(200_000);
        _files.Files["a.bin"] = content;
        var order = new List<string>();
        var progress = new List<float>();
        string url = _files.Url("a.bin") + "?sig=secret-signature";
        // The digest is given in upper case while Md5 yields lower case, so the download succeeds
        // only if the comparison ignores case.
        ResDownl.Context first = ResDownl.Download(url, Target("a.bin"), null, Md5(content).ToUpperInvariant(), false, 0f, 1, null,
            c => order.Add("first"), null, c => progress.Add(c.progress));
        ResDownl.Context? inside = null;
        // Same address and target as the first request, so it joins the running transfer even
        // though its resume, time-out and retry values differ.
        ResDownl.Context second = ResDownl.Download(url, Target("a.bin"), null, Md5(content), true, 5f, 3, null, c =>
        {
            order.Add("second");
            // Asked for while the finished transfer is still telling its requesters, so it is
            // answered at once and starts no transfer of its own.
            inside = ResDownl.Download(url, Target("a.bin"), null, Md5(content), false, 0f, 1);
        });

        _engine.PumpUntil(() => first.isDone && second.isDone);

        Assert.Equal(["first", "second"], order);
        Assert.True(inside!.isDone && !inside.isError, "a request from a finish callback finishes inside the call");
        Assert.Equal(content, File.ReadAllBytes(Target("a.bin")));
        Assert.False(File.Exists(Target("a.bin") + "_temp"));
        // Three contexts, first, second and inside, were served by a single GET.
        Assert.Equal(1, _files.Gets);
        // Comparing the list with its sorted copy shows that progress never falls; equal
        // neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Null(first.resDownl);

        // By now the transfer is over and nothing is left to join, so the file is fetched anew
        // although the target already holds the right bytes. The GET count goes from 1 to 2.
        ResDownl.Context again = ResDownl.Download(url, Target("a.bin"), null, Md5(content), false, 0f, 1);
        _engine.PumpUntil(() => again.isDone);
        Assert.Equal(2, _files.Gets);
        // The query string carries the signature, so log lines must leave it out.
        Assert.All(_engine.LogTexts, t => Assert.DoesNotContain("secret", t, StringComparison.Ordinal));
    }

    [Fact]
    public void A_callback_that_throws_leaves_the_other_requesters_and_the_group_their_outcome()
    {
        byte[] content = Content(1000);
        _files.Files["t.bin"] = content;
        ResDownl.Context thrower = Fetch("t.bin", content, onFinish: _ => throw new InvalidOperationException("owner fault"));
        ResDownl.Context other = Fetch("t.bin", content);
        // The group writes to u.bin, not t.bin, so it has a transfer of its own although the
        // address is the same.
        ResDownl.ContextGroup group = ResDownl.Download([new ResDownl.Info(_files.Url("t.bin"), Target("u.bin"), null, Md5(content))], 1, false, 0f, 1,
            onContextFinish: _ => throw new InvalidOperationException("owner fault"));

        _engine.PumpUntil(() => other.isDone && group.isDone);

        Assert.True(thrower.isDone && !other.isError && !group.isError);
        Assert.Null(thrower.resDownl);
        // One exception comes from the finish callback of thrower and one from the per-file
        // callback of the group; both are logged and neither turns into a failed download.
        Assert.Equal(2, _engine.Logged.Count(m => m.Kind == LogKind.Exception));
        ResDownl.Context again = Fetch("t.bin", content);
        _engine.PumpUntil(() => again.isDone);
        // One GET for the shared t.bin, one for u.bin, and one for the request made after both had
        // ended. The last shows that the throwing callback did not leave a dead transfer behind to
        // be joined.
        Assert.Equal(3, _files.Gets);
    }

    [Fact]
    public void A_dropped_transfer_resumes_from_the_bytes_it_kept_with_a_ranged_request()
    {
        byte[] content = Content(200_000);
        _files.Files["r.bin"] = content;
        // The server cuts the connection after 50,000 of the 200,000 bytes, so the first of the
        // three allowed attempts cannot finish.
        _files.DropAfter = 50_000;

        ResDownl.Context ctx = Fetch("r.bin", content, resume: true, retry: 3);
        _engine.PumpUntil(() => ctx.isDone);

        Assert.False(ctx.isError, ctx.error);
        // The lower bound is the number of bytes already kept and the upper bound is the full
        // length, so the second attempt starts at 50000 and not at 0.
        Assert.Equal(["bytes=0-200000", "bytes=50000-200000"], _files.Ranges);
        Assert.Equal(content, File.ReadAllBytes(Target("r.bin")));
    }

    /// <summary>
    /// With 1000 bytes of content, 100 kept bytes can be the start of the file, but 1500 cannot, so
    /// that row asks from 0 even with resume on. When the server ignores the range it sends the
    /// whole body, and the kept 100 bytes must be emptied first or the file would end up 1100 bytes
    /// long.
    /// </summary>
    public static TheoryData<int, bool, bool, string> KeptBytes => new()
    {
        // bytes already in the temporary file, resume, server ignores ranges, range asked for
        { 100, true, false, "bytes=100-1000" },
        { 100, true, true, "bytes=100-1000" },
        { 1500, true, false, "bytes=0-1000" },
        { 100, false, false, "bytes=0-1000" },
    };

    [Theory]
    [MemberData(nameof(KeptBytes))]
    public void Kept_bytes_are_resumed_emptied_or_started_over_so_the_file_is_always_whole(int kept, bool resume, bool ignoreRange, string range)
    {
        byte[] content = Content(1000);
        _files.Files["k.bin"] = content;
        _files.IgnoreRange = ignoreRange;
        // For kept = 100 this writes the first 100 true bytes and no padding; for kept = 1500 it
        // writes all 1000 true bytes followed by 500 zeros.
        File.WriteAllBytes(Target("k.bin") + "_temp", [.. content.Take(Math.Min(kept, 1000)), .. new byte[Math.Max(0, kept - 1000)]]);
        var progress = new List<float>();

        ResDownl.Context ctx = ResDownl.Download(_files.Url("k.bin"), Target("k.bin"), null, Md5(content), resume, 0f, 1, null, null, null, c => progress.Add(c.progress));
        _engine.PumpUntil(() => ctx.isDone);

        Assert.False(ctx.isError, ctx.error);
        Assert.Equal(range, Assert.Single(_files.Ranges));
        Assert.Equal(content, File.ReadAllBytes(Target("k.bin")));
        // A real resume counts the kept bytes from the start, so its first report is at least 100
        // / 1000 = 0.1. In the other rows only the lower limit of 0 is checked.
        Assert.True(progress[0] >= (range == "bytes=100-1000" && !ignoreRange ? 0.1f : 0f));
    }

    [Fact]
    public void A_stalled_transfer_fails_after_the_idle_time_and_keeps_its_bytes()
    {
        byte[] content = Content(4000);
        _files.Files["s.bin"] = content;
        // The server sends 1000 bytes and then waits for its gate, which this test never releases,
        // so the transfer stalls for good.
        _files.GateAfter = 1000;
        _files.PieceBytes = 1000;

        ResDownl.Context stalled = Fetch("s.bin", content, timeOut: 0.3f);
        _engine.PumpUntil(() => stalled.progress > 0);
        // Five steps of 0.1 s pass the 0.3 s idle time. The bound on the loop turns a missing
        // time-out into a failed assertion instead of an endless wait.
        for (int i = 0; i < 5 && !stalled.isDone; i++)
        {
            _engine.Step(0.1f);
        }

        Assert.Contains("download failed(timeout)", stalled.error, StringComparison.Ordinal);
        Assert.False(File.Exists(Target("s.bin")));
        // The time-out leaves the received bytes on disk, where a later request with resume can go
        // on from them.
        Assert.Equal(1000, new FileInfo(Target("s.bin") + "_temp").Length);
    }

    [Fact]
    public void A_transfer_ended_with_its_run_lets_go_of_its_temporary_file()
    {
        byte[] content = Content(4000);
        _files.Files["q.bin"] = content;
        _files.GateAfter = 1000;
        ResDownl.Context ctx = Fetch("q.bin", content, resume: true);
        // Progress above zero means that bytes have arrived, so the transfer is under way with its
        // temporary file in use when the engine is ended.
        _engine.PumpUntil(() => ctx.progress > 0);

        _engine.Dispose();

        // Opening with FileShare.None fails while another handle holds the file, so reaching the
        // next line shows that the transfer closed it.
        using var reopened = new FileStream(Target("q.bin") + "_temp", FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        Assert.Equal(1000, reopened.Length);
    }

    [Fact]
    public void A_steady_drip_never_meets_the_idle_time_out()
    {
        byte[] content = Content(4000);
        _files.Files["s.bin"] = content;
        _files.GateAfter = 1000;
        _files.PieceBytes = 1000;

        // 0.2 s between pieces, 0.6 s in all, against an idle time-out of 0.3 s.
        ResDownl.Context dripped = ResDownl.Download(_files.Url("s.bin"), Target("d.bin"), null, Md5(content), false, 0.3f, 1);
        _engine.PumpUntil(() => dripped.progress > 0);
        // The first 1000 bytes are already in, so three laps deliver the other 3000. If the idle
        // time were measured from the start of the transfer, it would run out during the second
        // lap, at 0.4 s.
        while (!dripped.isDone)
        {
            _engine.Step(0.2f);
            // Read before the gate opens, so that the rise caused by the released piece is seen by
            // the wait below and not already counted in it.
            float before = dripped.progress;
            _files.Gate.Release();
            _engine.PumpUntil(() => dripped.progress > before || dripped.isDone);
        }

        Assert.False(dripped.isError, dripped.error);
        Assert.Equal(content, File.ReadAllBytes(Target("d.bin")));
    }

    public static TheoryData<string, string, int> Faults => new()
    {
        // fault, failure text, HEAD requests made with three attempts
        { "size", "size is not match to Content-Length(900 of 1000)", 3 },
        { "md5", "md5 is not match to _codeMD5", 3 },
        { "length", "get head(Content-Length) failed", 3 },
        { "missing", "HTTP 404 Not Found(request head failed)", 0 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_wrong_size_digest_or_header_fails_every_attempt_logs_once_and_leaves_the_old_target(string fault, string text, int heads)
    {
        byte[] content = Content(1000);
        // For the size fault the server holds 900 bytes but announces 1000 in its head reply,
        // which gives the "900 of 1000" in the expected text.
        _files.Files["f.bin"] = fault == "size" ? content[..900] : content;
        _files.HeadLength = fault == "size" ? 1000 : null;
        _files.OmitLength = fault == "length";
        // An older file stands at the target, so the test can show that a failed download does not
        // replace it.
        File.WriteAllText(Target(fault == "missing" ? "gone.bin" : "f.bin"), "old");
        string name = fault == "missing" ? "gone.bin" : "f.bin";

        // The last argument allows three attempts, which accounts for the three HEAD requests in
        // most rows. The md5 fault expects the digest of a single byte, which the content cannot
        // match.
        ResDownl.Context ctx = ResDownl.Download(_files.Url(name), Target(name), null, fault == "md5" ? Md5([1]) : Md5(content), false, 0f, 3);
        _engine.PumpUntil(() => ctx.isDone);

        Assert.True(ctx.isError);
        Assert.Contains(text, ctx.error, StringComparison.Ordinal);
        Assert.Equal(heads, _files.Heads);
        // The error is logged once for the whole download, not once per attempt.
        Assert.Single(_engine.Logged, m => m.Kind == LogKind.Error && m.Text.Contains(text, StringComparison.Ordinal));
        Assert.Equal("old", File.ReadAllText(Target(name)));
        // Bytes with a wrong digest are thrown away, since a later resume would only build on
        // them; compare the stalled transfer, which keeps its bytes.
        if (fault == "md5")
        {
            Assert.False(File.Exists(Target(name) + "_temp"));
        }
    }

    [Fact]
    public void A_zero_byte_file_is_fetched_without_a_get_and_checked_against_the_empty_digest()
    {
        _files.Files["empty.bin"] = [];

        // The head reply already gives a length of 0, so there is no body to ask for. The empty
        // target is still created and its digest still compared.
        ResDownl.Context ctx = Fetch("empty.bin", []);
        _engine.PumpUntil(() => ctx.isDone);

        Assert.False(ctx.isError, ctx.error);
        Assert.Empty(File.ReadAllBytes(Target("empty.bin")));
        Assert.Equal(0, _files.Gets);
    }

    [Fact]
    public void A_file_system_error_fails_the_download_instead_of_leaving_it_waiting()
    {
        byte[] content = Content(1000);
        _files.Files["x.bin"] = content;
        // A plain file takes the name that the target path needs as a folder, so the folder cannot
        // be created and the file system raises an error.
        File.WriteAllText(Target("blocker"), "a file where a folder is wanted");

        ResDownl.Context ctx = ResDownl.Download(_files.Url("x.bin"), Path.Combine(Target("blocker"), "x.bin"), null, Md5(content), false, 0f, 2);
        _engine.PumpUntil(() => ctx.isDone);

        Assert.True(ctx.isError);
        Assert.Contains("file error(", ctx.error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_path_source_is_copied_like_a_web_one()
    {
        byte[] content = Content(70_000);
        string source = Path.Combine(_dir, "package", "p.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllBytes(source, content);

        // The source is a plain path, not an address, and a retry count of 0 still lets the one
        // attempt run. The storage/sub folder does not exist yet, so the download has to create
        // it.
        ResDownl.Context ctx = ResDownl.Download(source, Path.Combine(_dir, "storage", "sub", "p.bin"), null, Md5(content), false, 0f, 0);
        _engine.PumpUntil(() => ctx.isDone);

        Assert.False(ctx.isError, ctx.error);
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_dir, "storage", "sub", "p.bin")));
    }

    [Fact]
    public void A_join_that_expects_another_digest_is_refused_instead_of_told_finished()
    {
        byte[] content = Content(1000);
        _files.Files["j.bin"] = content;
        ResDownl.Context first = Fetch("j.bin", content);
        // Address and target match the running transfer but the digest differs, so sharing its
        // result would report success for content this caller did not ask for.
        ResDownl.Context other = Fetch("j.bin", content, code: Md5([9]));

        // Checked before the engine is pumped: the refusal comes inside the call, and the first
        // request goes on undisturbed.
        Assert.True(other.isError);
        _engine.PumpUntil(() => first.isDone);
        Assert.False(first.isError, first.error);
    }

    [Fact]
    public void A_group_runs_at_most_its_bound_at_once_and_fails_at_its_first_failed_file_with_the_empty_text()
    {
        byte[][] contents = [.. Enumerable.Range(0, 5).Select(i => Content(30_000, i))];
        ResDownl.Info[] infos = [.. Enumerable.Range(0, 5).Select(i => new ResDownl.Info(_files.Url($"g{i}.bin"), Target($"g{i}.bin"), null, Md5(contents[i]), i))];
        for (int i = 0; i < 5; i++)
        {
            _files.Files[$"g{i}.bin"] = contents[i];
        }

        var groupProgress = new List<float>();
        ResDownl.ContextGroup good = ResDownl.Download(infos, 3, false, 0f, 1, null, null, null, g => groupProgress.Add(g.progress));
        _engine.PumpUntil(() => good.isDone);
        Assert.False(good.isError);
        Assert.True(_files.MaxRunning <= 3, "at most three transfers ran at once");
        Assert.All(infos, i => Assert.True(File.Exists(i.targetFile)));
        // Four of five files done is 0.8. Completion of the last file is seen through isDone, not
        // through a progress report of 1.
        Assert.True(groupProgress.All(p => p <= 0.8f));

        _files.Files.Remove("g2.bin");
        var perFile = new List<string>();
        // New target names make these fresh downloads and let the check below see that the missing
        // file left nothing at its target.
        ResDownl.Info[] again = [.. infos.Select(i => new ResDownl.Info(i.sourceFile, Target("again-" + Path.GetFileName(i.targetFile)), null, i.codeMD5, i.userData))];
        ResDownl.ContextGroup bad = ResDownl.Download(again, 5, false, 0f, 1, null, null, null, null,
            c => perFile.Add("finish"), c => perFile.Add("failed"));
        // The group is done as soon as g2.bin fails, while other files may still be running, so
        // the wait also asks for all five per-file callbacks.
        _engine.PumpUntil(() => bad.isDone && perFile.Count == 5);
        Assert.Equal((true, ""), (bad.isError, bad.error));
        Assert.Equal(4, perFile.Count(p => p == "finish"));
        Assert.False(File.Exists(again[2].targetFile));

        // An empty list is complete on return, without pumping the engine.
        ResDownl.ContextGroup empty = ResDownl.Download([], 3, false, 0f, 1);
        Assert.True(empty.isDone && !empty.isError);
    }
}
