/*
 * Checks the state that belongs to one run of the runtime, the check for work left over at its
 * end, and the queue that carries work to the main thread. The leftover theory creates one kind of
 * unfinished work per case, expects the check to name it, then clears it and expects an empty
 * report. The queue tests drain by hand with callbacks whose result says whether an entry is
 * finished, so they need no frames.
 */
using System.Collections;
using Platform.Bundles;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Bundles;

namespace Platform.Tests.Runtime;

public sealed class RuntimeStateTests : EngineTest, IClassFixture<LeftoverCheck>
{
    private sealed class Counter
    {
        public int Value { get; set; }
    }

    [Fact]
    public void A_slot_lives_as_long_as_its_run()
    {
        Counter first = PlatformRuntime.State.Slot<Counter>();
        first.Value = 3;
        Assert.Same(first, PlatformRuntime.State.Slot<Counter>());

        // Creating a runner begins a new run, so slots filled earlier must not be found again. A
        // slot's object is created on first request, hence the value 0.
        using var restarted = new HeadlessRunner();

        Assert.NotSame(first, PlatformRuntime.State.Slot<Counter>());
        Assert.Equal(0, PlatformRuntime.State.Slot<Counter>().Value);
    }

    public static TheoryData<string, string> LeftWork => new()
    {
        // what the test leaves, what the check names
        { "routine", "routines running" },
        { "start", "start hooks pending" },
        { "continuation", "continuations queued for the main thread" },
        { "bundle", "bundles open" },
        { "scene load", "scene loads pending" },
    };

    [Theory]
    [MemberData(nameof(LeftWork))]
    public void The_check_names_work_the_run_left_and_passes_once_it_is_gone(string leave, string named)
    {
        // Earlier leftovers would make the later assertions meaningless, so the test begins by
        // proving that there are none.
        Assert.Empty(PlatformRuntime.Leftovers());
        var holder = new SceneObject("Holder");
        SceneLoadOperation? held = null;
        switch (leave)
        {
            case "routine":
                holder.AddComponent<Probe>().StartRoutine(Forever());
                // One frame lets the new component's start hook run, leaving the routine as the
                // pending work. The "start" case skips this step to keep its hook waiting.
                Runner.Step();
                break;
            case "start":
                holder.AddComponent<Probe>();
                break;
            case "continuation":
                // Posted but not yet run, because no frame follows before the check.
                PlatformRuntime.MainThreadContext.Post(_ => { }, null);
                break;
            case "bundle":
                AssetBundle.Open(BundleTestAssets.EveryKindBuilder().ToBytes(), name: "left.ab");
                break;
            case "scene load":
                SceneManager.Register("Held", _ => { });
                held = SceneManager.LoadSceneAsync("Held", LoadSceneMode.Additive);
                // Holding back activation keeps the load pending for as long as the test needs.
                held.AllowSceneActivation = false;
                break;
        }

        InvalidOperationException failure = Assert.Throws<InvalidOperationException>(PlatformRuntime.CheckNothingLeft);
        Assert.Contains(named, failure.Message, StringComparison.Ordinal);

        // The same cleanup serves all the cases: the bundle is unloaded, destroying the holder
        // ends its routine or pending start, and a held load may activate. The frames that follow
        // run the posted callback and finish the load.
        BundleTestAssets.UnloadOpened();
        EngineObject.DestroyImmediate(holder);
        held?.AllowSceneActivation = true;
        Runner.StepFrames(3);
        Assert.Empty(PlatformRuntime.Leftovers());
    }

    [Fact]
    public void A_queue_runs_its_entries_outside_its_lock_each_guarded_and_keeps_the_unfinished_ahead()
    {
        var queue = new MainThreadQueue<string>("test entry");
        var ran = new List<string>();
        int waited = 0;
        queue.Add("adds");
        queue.Add("throws");
        queue.Add("waits");
        queue.Add("last");

        // The callback returns true when an entry is done and false to keep it for the next drain.
        queue.Drain(entry =>
        {
            ran.Add(entry);
            switch (entry)
            {
                case "adds":
                    // Another thread adds while the entry runs: it would wait for ever if the lock were held.
                    Assert.True(Task.Run(() => queue.Add("added")).Wait(TimeSpan.FromSeconds(10)), "the queue's lock was held");
                    return true;
                case "throws":
                    // A throwing entry is logged and dropped: "last" still runs after it, and the
                    // second drain does not see it again.
                    throw new InvalidOperationException("entry failed");
                case "waits":
                    // The first visit makes the counter 1 and returns false; the second drain
                    // makes it 2 and finishes the entry.
                    return ++waited > 1;
                default:
                    return true;
            }
        });

        Assert.Equal(["adds", "throws", "waits", "last"], ran);
        Assert.Contains(Logged, m => m.Kind == LogKind.Exception && m.Text.StartsWith("test entry on the main thread", StringComparison.Ordinal));
        ran.Clear();
        queue.Drain(entry =>
        {
            ran.Add(entry);
            return entry != "waits" || ++waited > 1;
        });
        // "added" arrived during the first drain but did not run in it, and the kept "waits" comes
        // first although both were left over.
        Assert.Equal(["waits", "added"], ran);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void A_queue_in_turn_runs_only_its_first_entry_until_it_finishes()
    {
        var queue = new MainThreadQueue<int>("turn", inTurn: true);
        var ran = new List<int>();
        queue.Add(1);
        queue.Add(2);
        int steps = 0;

        for (int i = 0; i < 3; i++)
        {
            queue.Drain(entry =>
            {
                ran.Add(entry);
                // Entry 1 is unfinished on its first run and done on its second, so 2 has to wait
                // behind it; without turns, 2 would already run in the first drain.
                return entry != 1 || ++steps == 2;
            });
        }

        Assert.Equal([1, 1, 2], ran);
        Assert.Equal(0, queue.Count);
    }

    /// <summary>
    /// Never ends by itself, so it counts as running until its owner is destroyed.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
