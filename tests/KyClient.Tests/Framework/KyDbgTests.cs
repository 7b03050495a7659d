/*
 * Checks the logger KyDbg: calls queue lines, and a runner step drains them to the files and the
 * level events. Start makes a runner, subscribes to the four events and calls Init; what they
 * announce collects in one list, so tests can compare level and order together. The storage folder
 * must be set before Start, since the files are made during it. Most tests therefore log, step
 * once, then read both the list and the files.
 */
using Ky.Client.Framework;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;
using Platform.Timing;
using PlatformLog = Platform.Diagnostics.Log;

namespace Ky.Client.Tests.Framework;

public sealed class KyDbgTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// A new folder per test instance, so files and run counts of one test cannot show up in
    /// another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ky-client-tests", Guid.NewGuid().ToString("N"));
    private readonly List<(string Level, string Text, string Stack)> _heard = [];
    /// <summary>
    /// Shared by the runs a test starts, so advancing it between them gives later runs a later
    /// start time.
    /// </summary>
    private readonly ManualClock _clock = new();
    private HeadlessRunner _runner;
    private KyDbg _dbg;

    public KyDbgTests()
    {
        AppFolders.Storage = _root;
        (_runner, _dbg) = Start();
    }

    public void Dispose()
    {
        // The runner ends before the folder is deleted. Deletion throws if the folder does not
        // exist, so the tests depend on a logger having been started under it.
        _runner.Dispose();
        AppFolders.Storage = null;
        Directory.Delete(_root, recursive: true);
    }

    private (HeadlessRunner, KyDbg) Start()
    {
        var runner = new HeadlessRunner(clock: _clock);
        KyDbg.onLog += (t, s, _) => _heard.Add(("Log", t, s));
        KyDbg.onDebug += (t, s, _) => _heard.Add(("Debug", t, s));
        KyDbg.onWarning += (t, s, _) => _heard.Add(("Warning", t, s));
        KyDbg.onError += (t, s, _) => _heard.Add(("Error", t, s));
        return (runner, KyDbg.Init(new SceneObject("Dbg")));
    }

    [Fact]
    public void A_warning_joins_its_arguments_is_written_with_its_stack_and_announced_on_the_next_frame()
    {
        KyDbg.Warning("a", 1, null);
        // Nothing is announced at the call itself; the line waits in the queue until the frame.
        Assert.Empty(_heard);

        _runner.Step();

        (string level, string text, string stack) = Assert.Single(_heard);
        Assert.Equal("Warning", level);
        // Arguments are joined without separators and null is written as a word, so "a", 1 and
        // null become "a1null". The text carries its own line end, and the file adds another,
        // leaving an empty line between entries.
        Assert.Matches(@"^\d{4}-\d\d-\d\d-\d\d_\d\d_\d\d \d{3} -> Warning -> a1null\n$", text);
        Assert.Equal(text + "\n", File.ReadAllText(_dbg.logFile!));
        Assert.StartsWith(text + "STACK = ", File.ReadAllText(_dbg.stackFile!), StringComparison.Ordinal);
        Assert.Contains(nameof(A_warning_joins_its_arguments_is_written_with_its_stack_and_announced_on_the_next_frame), stack, StringComparison.Ordinal);
    }

    [Fact]
    public void With_file_logging_off_log_and_debug_lines_are_announced_but_not_written()
    {
        // This switch keeps Log and Debug lines out of the files but not errors, and the events
        // still fire for all three in call order.
        _dbg.enableLOG = false;
        KyDbg.Debug("d");
        KyDbg.Log("l");
        KyDbg.Error("e");
        _runner.Step();

        Assert.Equal(["Debug", "Log", "Error"], _heard.Select(h => h.Level));
        Assert.Empty(File.ReadAllText(_dbg.debugFile!));
        string written = File.ReadAllText(_dbg.logFile!);
        Assert.EndsWith(" -> Error -> e\n\n", written, StringComparison.Ordinal);
        Assert.DoesNotContain("-> Log ->", written, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_logger_off_nothing_is_queued()
    {
        _dbg.enableDBG = false;
        KyDbg.Error("e");
        PlatformLog.Error("plain");
        _runner.Step();
        // Switching the logger back on and stepping again shows that the two messages were dropped
        // when logged, not held back for later.
        _dbg.enableDBG = true;
        _runner.Step();

        Assert.Empty(_heard);
        Assert.Empty(File.ReadAllText(_dbg.logFile!));
    }

    /// <summary>
    /// The level word counts only between two arrows and with its exact case. "x -&gt; Warning
    /// -&gt; y" is a Warning although its kind is Log, and keeps its text without a second prefix;
    /// "x -&gt; warning -&gt; y" is not recognised, so its kind, Assert, makes it an Error.
    /// </summary>
    public static TheoryData<string, Platform.Diagnostics.LogKind, string, bool> PlatformMessages => new()
    {
        // text, kind, level it is queued at, whether the time prefix is added
        { "plain failure", Platform.Diagnostics.LogKind.Error, "Error", true },
        { "x -> Warning -> y", Platform.Diagnostics.LogKind.Log, "Warning", false },
        { "only -> one arrow", Platform.Diagnostics.LogKind.Log, "Log", true },
        { "", Platform.Diagnostics.LogKind.Warning, "Warning", true },
        { "caught", Platform.Diagnostics.LogKind.Exception, "Error", true },
        { "x -> warning -> y", Platform.Diagnostics.LogKind.Assert, "Error", true },
    };

    [Theory]
    [MemberData(nameof(PlatformMessages))]
    public void Platform_messages_are_levelled_by_their_level_word_or_else_by_their_kind(string text, Platform.Diagnostics.LogKind kind, string level, bool prefixed)
    {
        // Written straight to the platform's log, so the message reaches KyDbg by listening rather
        // than by one of its own calls.
        PlatformLog.Write(kind, text, "the stack");
        _runner.Step();

        (string heardLevel, string heardText, string stack) = Assert.Single(_heard);
        Assert.Equal(level, heardLevel);
        string expectedTail = text + "\n";
        if (prefixed)
        {
            Assert.Matches(@"^\d{4}-\d\d-\d\d-\d\d_\d\d_\d\d \d{3} -> " + System.Text.RegularExpressions.Regex.Escape(expectedTail) + "$", heardText);
        }
        else
        {
            Assert.Equal(expectedTail, heardText);
        }

        Assert.EndsWith(expectedTail + "STACK = the stack\n", stack, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_from_many_threads_all_reach_the_file_in_order_per_thread_and_only_on_the_frame()
    {
        Parallel.For(0, 6, t =>
        {
            for (int i = 0; i < 200; i++)
            {
                KyDbg.Log("t", t, "#", i);
            }
        });
        // Parallel.For returns when all 1200 lines have been logged, so an empty file here means
        // that worker threads only queue and the writing belongs to the frame.
        Assert.Empty(File.ReadAllText(_dbg.logFile!));

        _runner.Step();

        var order = new Dictionary<int, List<int>>();
        // Entries are followed by an empty line, which is skipped here.
        foreach (string line in File.ReadAllLines(_dbg.logFile!).Where(l => l.Length > 0))
        {
            // A match must end the line, so two lines mixed together by racing threads would fail
            // or yield a wrong number. Lines are grouped by t, and within one t the numbers must
            // run from 0 to 199 without gap or swap.
            System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(line, @"-> t(\d+)#(\d+)$");
            Assert.True(m.Success, line);
            int thread = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            (order.TryGetValue(thread, out List<int>? seen) ? seen : order[thread] = []).Add(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(6, order.Count);
        Assert.All(order.Values, seen => Assert.Equal(Enumerable.Range(0, 200), seen));
    }

    [Fact]
    public void A_line_logged_by_a_listener_during_the_drain_waits_for_the_next_frame()
    {
        KyDbg.onWarning += (_, _, _) => KyDbg.Log("from listener");
        // The recording listener was added first in Start, so the error is noted before this one
        // throws. The throw must not stop later frames from draining.
        KyDbg.onError += (_, _, _) => throw new InvalidOperationException("listener fails");
        KyDbg.Warning("w");
        KyDbg.Error("e");
        _runner.Step();
        Assert.Equal(["Warning", "Error"], _heard.Select(h => h.Level));

        // The line logged inside the warning listener is drained only now. Had it been taken in
        // the same frame, a listener that logs on every line could keep the drain going without
        // end.
        _runner.Step();
        Assert.Equal(["Warning", "Error", "Log"], _heard.Select(h => h.Level));
        _runner.Step();
        Assert.Equal(3, _heard.Count);
    }

    [Fact]
    public void Argument_arrays_and_ticks()
    {
        // Array elements are written as index, " : " and value with nothing between them: "0 : 1"
        // followed by "1 : null" reads as "0 : 11 : null". A byte array gives its type instead of
        // its contents.
        Assert.Equal("v=(0 : 11 : null)", KyDbg.ToStr(["v=", new object?[] { 1, null }]));
        Assert.Equal("(byte[])", KyDbg.ToStr([new byte[] { 1, 2 }]));
        Assert.Equal("", KyDbg.ToStr(null));
        Assert.Equal(-1f, KyDbg.DbgTickEnd(null));
        _runner.Step();
        Assert.Empty(_heard);
    }

    [Fact]
    public void Each_run_has_its_own_files_the_debug_file_holds_the_latest_run_and_old_runs_are_bounded()
    {
        KyDbg.Debug("first run");
        _runner.Step();
        string firstLog = _dbg.logFile!;
        _runner.Dispose();

        // With the first, KeptRuns + 4 runs are started, so at least four must have been removed
        // to leave KeptRuns files, the first run's among them.
        for (int run = 0; run < KyDbg.KeptRuns + 3; run++)
        {
            _clock.Advance(0.002); // run ids begin with the start time in milliseconds
            (_runner, _dbg) = Start();
            // All but the last run are ended here; the last stays open for the checks and is ended
            // by Dispose.
            if (run < KyDbg.KeptRuns + 2)
            {
                _runner.Dispose();
            }
        }

        KyDbg.Debug("last run");
        _runner.Step();

        Assert.NotEqual(firstLog, _dbg.logFile);
        Assert.Contains("last run", File.ReadAllText(_dbg.debugFile!), StringComparison.Ordinal);
        Assert.DoesNotContain("first run", File.ReadAllText(_dbg.debugFile!), StringComparison.Ordinal);
        string folder = Path.GetDirectoryName(_dbg.logFile!)!;
        Assert.Equal(KyDbg.KeptRuns, Directory.GetFiles(folder, "log_*.txt").Length);
        Assert.Equal(KyDbg.KeptRuns, Directory.GetFiles(folder, "stack_*.txt").Length);
        Assert.False(File.Exists(firstLog));
    }
}
