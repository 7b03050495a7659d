/*
 * Pins down how FacadeBase queues and delivers events. PushEvent only stores an event; each step
 * of the runner makes one pass over the queue, and the pass hands due events to InvokeEvent, which
 * RecordingQueue overrides to call the stored action. The tests therefore push, step and compare
 * what was recorded. The test framework builds a new instance for each test case, so the runner,
 * queue and kept log start fresh every time.
 */
using System.Collections.Concurrent;
using Ky.App.Shell;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Shell;

public sealed class HostQueueTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so pass n falls at exactly n times 0.25 s and the due
    /// times below have no rounding.
    /// </summary>
    private readonly HeadlessRunner _runner = new(0.25f);
    private readonly RecordingQueue _queue;
    private readonly List<LogMessage> _logged = [];

    public HostQueueTests()
    {
        Log.MessageReceived += Keep;
        _queue = new SceneObject("Queue").AddComponent<RecordingQueue>();
    }

    /// <summary>
    /// Keep stays subscribed while the runner shuts down. It must then be removed, because the
    /// event is static and would go on holding this instance and feeding it later messages.
    /// </summary>
    public void Dispose()
    {
        _runner.Dispose();
        Log.MessageReceived -= Keep;
    }

    [Fact]
    public void Events_are_delivered_once_in_push_order_with_their_arguments_and_a_handlers_push_waits_a_pass()
    {
        var calls = new List<object?[]>();
        Action<object?[]> record = calls.Add;
        _queue.PushEvent(record);
        _queue.PushEvent(record, 1);
        _queue.PushEvent(record, 1, 2);
        _queue.PushEvent(record, 1, 2, 3);
        _queue.PushEvent(new Action<object?[]>(args =>
        {
            calls.Add(args);
            _queue.PushEvent(record, "inner");
        }), 1, 2, 3, 4);
        Assert.Empty(calls);

        _runner.Step();
        Assert.Equal<object?[]>(
            [[null, null, null, null], [1, null, null, null], [1, 2, null, null], [1, 2, 3, null], [1, 2, 3, 4]],
            calls);
        // The event left is the one pushed by the fifth handler during the pass.
        Assert.Equal(1, _queue.EventCount);

        // The first step delivers the inner event, 5 + 1 = 6 calls; the second would expose a
        // repeated delivery.
        _runner.Step();
        _runner.Step();
        Assert.Equal(6, calls.Count);
        Assert.Equal(["inner", null, null, null], calls[5]);
    }

    /// <summary>
    /// A delay of 1 is stamped at 0.25 s and due at 1.25 s, pass 5; 0.0001 is due just after pass
    /// 1, so pass 2 takes it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3)] // stamped at pass 1 (0.25 s), due at 0.75 s
    [InlineData(1f, 5)]
    [InlineData(0.0001f, 2)] // however small the delay, the pass that stamps it does not deliver it
    public void A_delayed_event_is_stamped_by_the_first_pass_and_delivered_once_its_delay_has_passed(float delay, int deliveredAtPass)
    {
        var passes = new List<string>();
        // Both handlers capture this variable, not its value, so they record the pass in which
        // they run.
        int pass = 0;
        _queue.PushEvent(new Action<object?[]>(_ => passes.Add($"delayed@{pass}")), null, null, null, null, delay);
        _queue.PushEvent(new Action<object?[]>(_ => passes.Add($"plain@{pass}")));

        for (pass = 1; pass <= 6; pass++)
        {
            _runner.Step();
        }

        // The delayed event was pushed first yet comes second: waiting events do not hold back
        // those behind them.
        Assert.Equal(["plain@1", $"delayed@{deliveredAtPass}"], passes);
        Assert.Equal(0, _queue.EventCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_removed_an_empty_callback_is_dropped_and_the_pass_goes_on()
    {
        var calls = new List<string>();
        _queue.PushEvent(null, "nothing");
        _queue.PushEvent(new Action<object?[]>(_ => throw new InvalidOperationException("boom")));
        _queue.PushEvent(new Action<object?[]>(_ => calls.Add("after")));

        _runner.Step();
        // A failed handler left in the queue would throw again here and break the check for a
        // single error.
        _runner.Step();

        Assert.Equal(["after"], calls);
        Assert.Equal(0, _queue.EventCount);
        string error = Assert.Single(_logged, m => m.Kind == LogKind.Error).Text;
        Assert.Contains("KyClient -> FacadeBase -> Update -> ", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_lock_is_held_for_the_whole_pass_so_another_threads_push_waits_and_lands_in_the_next_pass()
    {
        var calls = new List<string>();
        using var trying = new ManualResetEventSlim();
        using var pushed = new ManualResetEventSlim();
        // Starts true so that the test fails if the handler never runs or stops before its timed
        // wait.
        bool pushedDuringHandler = true;
        Thread? worker = null;
        _queue.PushEvent(new Action<object?[]>(_ =>
        {
            calls.Add("handler");
            worker = new Thread(() =>
            {
                trying.Set();
                _queue.PushEvent(new Action<object?[]>(_ => calls.Add("worker")));
                pushed.Set();
            });
            worker.Start();
            Assert.True(trying.Wait(TimeSpan.FromSeconds(5)));
            pushedDuringHandler = pushed.Wait(TimeSpan.FromMilliseconds(200));
        }));
        _queue.PushEvent(new Action<object?[]>(_ => calls.Add("second")));

        _runner.Step();
        // The worker can push only once the pass has released the lock; joining it ensures its
        // event is queued before the next step.
        Assert.True(worker!.Join(TimeSpan.FromSeconds(5)));
        Assert.False(pushedDuringHandler);
        Assert.Equal(["handler", "second"], calls);

        _runner.Step();
        Assert.Equal(["handler", "second", "worker"], calls);
    }

    [Fact]
    public void Pushes_from_eight_threads_are_all_delivered_once_in_order_per_thread_on_the_main_thread()
    {
        const int threads = 8;
        const int perThread = 500;
        var seen = new ConcurrentQueue<(int Thread, int Seq, bool OnMain)>();
        Action<object?[]> record = args => seen.Enqueue(((int)args[0]!, (int)args[1]!, PlatformRuntime.IsMainThread));
        // Holds the workers until all eight are running, so that their pushes really overlap.
        using var start = new Barrier(threads);
        Thread[] workers = [.. Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                _queue.PushEvent(record, t, i);
            }
        }))];
        foreach (Thread worker in workers)
        {
            worker.Start();
        }

        // Passes run while the threads push.
        Assert.True(_runner.StepUntil(() => seen.Count == threads * perThread, maxFrames: 100_000));
        foreach (Thread worker in workers)
        {
            Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        }

        // One more pass gives any duplicate still queued the chance to spoil the count of 8 × 500
        // = 4000.
        _runner.Step();
        Assert.Equal(threads * perThread, seen.Count);
        Assert.All(seen, s => Assert.True(s.OnMain));
        for (int t = 0; t < threads; t++)
        {
            // Order is promised only within one thread, so each thread's numbers are picked out
            // and compared with 0 to 499.
            Assert.Equal(Enumerable.Range(0, perThread), seen.Where(s => s.Thread == t).Select(s => s.Seq));
        }
    }

    private void Keep(LogMessage message)
    {
        lock (_logged)
        {
            _logged.Add(message);
        }
    }

    /// <summary>The queue with a hook that calls the event's action with its four arguments.</summary>
    private sealed class RecordingQueue : FacadeBase
    {
        protected override void InvokeEvent(object func_, object? arg1_, object? arg2_, object? arg3_, object? arg4_) =>
            ((Action<object?[]>)func_)([arg1_, arg2_, arg3_, arg4_]);
    }
}
