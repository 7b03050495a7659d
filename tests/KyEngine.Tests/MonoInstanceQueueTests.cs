/*
 * Checks the queue through which any thread can hand an action to the main thread.
 * InvokeMonoSyncInThread stores an entry, and the frame component drains the entries at the next
 * engine.Step, before it raises the update event. The drain runs its entries under a lock, which
 * decides what happens to entries queued meanwhile, both from inside an entry and from another
 * thread. Further tests cover failing entries, calls made with no live component, and a load of
 * several producer threads.
 */
using Ky.Engine.Frame;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Tests;

public class MonoInstanceQueueTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void Queued_entries_run_in_order_at_the_next_drain_before_the_update_event()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        MonoInstance.onMonoUpdate += () => calls.Add("update");

        MonoInstance.InvokeMonoSyncInThread(() => calls.Add("A"));
        MonoInstance.InvokeMonoSyncInThread(arg => calls.Add(arg), "B");
        MonoInstance.InvokeMonoSyncInThread(n => calls.Add($"C{n}"), 3);
        // Queuing on the main thread does not run the entry at once either; it waits for the
        // drain.
        Assert.Empty(calls);

        engine.Step();
        Assert.Equal(["A", "B", "C3", "update"], calls);

        engine.Step();
        // The second frame adds just its update, so the drain removed the entries it ran.
        Assert.Equal(["A", "B", "C3", "update", "update"], calls);
    }

    [Fact]
    public void A_failing_entry_is_logged_runs_once_and_the_drain_goes_on()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        MonoInstance.onMonoUpdate += () => calls.Add("update");
        MonoInstance.InvokeMonoSyncInThread(() => calls.Add("before"));
        MonoInstance.InvokeMonoSyncInThread(() =>
        {
            calls.Add("failing");
            throw new InvalidOperationException("boom");
        });
        MonoInstance.InvokeMonoSyncInThread(() => calls.Add("after"));

        engine.Step();
        engine.Step();

        Assert.Equal(["before", "failing", "after", "update", "update"], calls);
        Assert.Contains(engine.Exceptions, m => m.Text.Contains("boom", StringComparison.Ordinal));

        // The lock was released: another thread can still queue, and the next drain runs it.
        var other = new Thread(() => MonoInstance.InvokeMonoSyncInThread(() => calls.Add("later")));
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(5)));
        engine.Step();
        // The update event follows the drain and adds the last element, so the drained entry is
        // the last but one.
        Assert.Equal("later", calls[^2]);
    }

    [Fact]
    public void An_entry_queued_from_inside_the_drain_runs_at_the_next_drain()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        MonoInstance.InvokeMonoSyncInThread(() =>
        {
            calls.Add("outer");
            // Queuing here does not deadlock, since the draining thread may enter the lock again.
            // The entry is kept for the next drain, so an entry that queues itself anew runs once
            // a frame and cannot hold up a single one for ever.
            MonoInstance.InvokeMonoSyncInThread(() => calls.Add("inner"));
        });
        MonoInstance.InvokeMonoSyncInThread(() => calls.Add("second"));

        engine.Step();
        Assert.Equal(["outer", "second"], calls);

        engine.Step();
        Assert.Equal(["outer", "second", "inner"], calls);
    }

    [Fact]
    public void A_thread_queuing_during_the_drain_waits_for_the_lock_and_its_entry_runs_next_frame()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        using var trying = new ManualResetEventSlim();
        using var queued = new ManualResetEventSlim();
        Thread? worker = null;
        // Starts as true so that the assertion below fails if the draining entry never gets as far
        // as setting it.
        bool queuedWhileDrainRan = true;

        MonoInstance.InvokeMonoSyncInThread(() =>
        {
            calls.Add("drain");
            worker = new Thread(() =>
            {
                // Signals that the worker is about to queue, so the timed wait in the entry
                // measures the lock and not the start of the thread.
                trying.Set();
                MonoInstance.InvokeMonoSyncInThread(() => calls.Add("worker"));
                queued.Set();
            });
            worker.Start();
            Assert.True(trying.Wait(TimeSpan.FromSeconds(5)));

            // Held up by the lock this entry runs under.
            queuedWhileDrainRan = queued.Wait(TimeSpan.FromMilliseconds(200));
        });
        // The update event comes after the drain has let go of the lock. Waiting here gives the
        // worker time to queue before Step returns, so the next Step is sure to find its entry.
        MonoInstance.onMonoUpdate += () => queued.Wait(TimeSpan.FromSeconds(5));

        engine.Step();
        Assert.False(queuedWhileDrainRan);
        Assert.True(queued.IsSet);
        Assert.Equal(["drain"], calls);

        engine.Step();
        Assert.Equal(["drain", "worker"], calls);
        // Lets the worker leave queued.Set before the events are disposed at the end of the test.
        worker!.Join();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_live_frame_component_nothing_is_queued_or_started(bool destroyed)
    {
        // The false case never has a frame component. The true case creates one and destroys it,
        // which must count the same as having none.
        using var engine = new TestEngine(withFrameComponent: destroyed);
        if (destroyed)
        {
            EngineObject.DestroyImmediate(engine.Mono);
        }

        bool ran = false;
        MonoInstance.InvokeMonoSyncInThread(() => ran = true);
        Assert.Null(MonoInstance.InvokeMonoNextFrame(() => ran = true));
        Assert.Null(MonoInstance.InvokeMonoTimeDelay(0f, () => ran = true));
        Assert.Null(MonoInstance.StartMonoRoutine(Forever()));
        // Neither an unknown handle nor null may throw when there is no component to pass them to.
        MonoInstance.InvokeMonoCancel(new object());
        MonoInstance.StopMonoRoutine(null);

        // A frame component made afterwards does not receive the dropped entry.
        MonoInstance.Init(new SceneObject("Later"));
        // Gives any entry that was wrongly kept a drain to run in, and any delayed call a frame to
        // finish in.
        engine.Step(2);
        Assert.False(ran);

        static IEnumerator<object?> Forever()
        {
            while (true)
            {
                yield return null;
            }
        }
    }

    [Fact]
    public void Stress_every_action_from_many_threads_runs_once_in_each_threads_order_on_the_main_thread()
    {
        const int Threads = 6;
        const int PerThread = 5000;
        const int Batch = 1000;
        using var engine = new TestEngine();
        // A plain list without a lock will do, because the entries that write to it run one after
        // another in the drain. The test thread reads it after the producers have ended and the
        // last drain is over.
        var seen = new List<(int Thread, int Seq)>();
        bool offMainThread = false;
        int frames = 0;
        MonoInstance.onMonoUpdate += () => Interlocked.Increment(ref frames);

        // Each producer waits for a new frame after every batch, so queuing and draining overlap.
        Thread[] producers = [.. Enumerable.Range(0, Threads).Select(t => new Thread(() =>
            {
                for (int i = 0; i < PerThread; i++)
                {
                    // The pair travels as the argument and is copied when the entry is queued. A
                    // lambda that captured i would share the loop variable and could record a
                    // later value.
                    MonoInstance.InvokeMonoSyncInThread(entry =>
                    {
                        offMainThread |= !PlatformRuntime.IsMainThread;
                        seen.Add(entry);
                    }, (t, i));
                    // With 5000 entries and batches of 1000 this holds at i = 999, 1999, 2999,
                    // 3999 and 4999, so each producer waits five times.
                    if (i % Batch == Batch - 1)
                    {
                        int now = Volatile.Read(ref frames);
                        // The time limit keeps a producer from spinning for ever if the frames
                        // stop.
                        SpinWait.SpinUntil(() => Volatile.Read(ref frames) > now, TimeSpan.FromSeconds(10));
                    }
                }
            }))];

        foreach (Thread producer in producers)
        {
            producer.Start();
        }

        // The main thread has to keep stepping here. Joining the producers instead would stall
        // them, as each waits for the frame count to rise.
        while (producers.Any(p => p.IsAlive))
        {
            engine.Step();
        }

        engine.Step(); // entries queued while the last frame ran

        Assert.False(offMainThread);
        Assert.Equal(Threads * PerThread, seen.Count);
        foreach (IGrouping<int, (int Thread, int Seq)> perThread in seen.GroupBy(e => e.Thread))
        {
            // The order is checked per thread; entries of different threads may be mixed in any
            // way.
            Assert.Equal(Enumerable.Range(0, PerThread), perThread.Select(e => e.Seq));
        }

        // Each of a producer's five waits needs a higher frame count, so at least 5000 / 1000 = 5
        // frames must have passed.
        Assert.True(frames >= PerThread / Batch);
    }
}
