/*
 * Checks the static events of MonoInstance: the order in which a frame component raises them, and
 * what happens when handlers fail, change the subscriptions or come from many threads. Each test
 * builds a TestEngine, subscribes handlers that record their calls, advances frames with Step and
 * compares the record. The events belong to the class and not to one component, so two live
 * components both raise them. The last test covers which component counts as the registered one.
 */
using Ky.Engine.Frame;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Tests;

public class MonoInstanceEventTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void The_frame_components_hooks_raise_their_events_through_its_life()
    {
        var raised = new List<string>();
        // The engine starts without a frame component because Init raises awake and enable before
        // it returns. Handlers subscribed after that would miss both.
        var engine = new TestEngine(withFrameComponent: false, frameSeconds: 0.02f);
        try
        {
            MonoInstance.onMonoAwake += () => raised.Add("awake");
            MonoInstance.onMonoEnable += () => raised.Add("enable");
            MonoInstance.onMonoStart += () => raised.Add("start");
            MonoInstance.onMonoFixedUpdate += () => raised.Add("fixed");
            MonoInstance.onMonoUpdate += () => raised.Add("update");
            MonoInstance.onMonoLateUpdate += () => raised.Add("late");
            MonoInstance.onMonoApplicationFocus += f => raised.Add($"focus {f}");
            MonoInstance.onMonoApplicationPause += p => raised.Add($"pause {p}");
            MonoInstance.onMonoApplicationQuit += () => raised.Add("quit");
            MonoInstance.onMonoDisable += () => raised.Add("disable");
            MonoInstance.onMonoDestroy += () => raised.Add("destroy");

            var mono = MonoInstance.Init(engine.Entry);
            Assert.Same(mono, MonoInstance.instance);
            Assert.Equal(["awake", "enable"], raised);

            // The first frame raises start, update and late; the second raises fixed, update and
            // late. The expected list below relies on this step length and this count.
            engine.Step(2);
            FrameLoop.RaiseFocus(false);
            FrameLoop.RaisePause(true);
            mono.Enabled = false;
            // Re-enabling raises enable a second time but not start, which comes once in the
            // expected list.
            mono.Enabled = true;

            // Disabling leaves the enable flag set; nothing clears the flags.
            Assert.True(mono.isCreated && mono.isStarted && mono.isEnabled);
        }
        finally
        {
            // Disposing is part of the test: it raises quit, disable and destroy, which is why the
            // record is compared after this block. Being in the finally block, it also tears the
            // engine down when an assertion above fails.
            engine.Dispose();
        }

        Assert.Equal(
            [
                "awake", "enable",
                "start", "update", "late",
                "fixed", "update", "late",
                "focus False", "pause True", "disable", "enable",
                "quit", "disable", "destroy",
            ],
            raised);
    }

    [Fact]
    public void A_failing_handler_ends_the_raise_and_is_logged_and_the_next_frame_raises_again()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        MonoInstance.onMonoUpdate += () => calls.Add("first");
        MonoInstance.onMonoUpdate += () => throw new InvalidOperationException("handler failed");
        MonoInstance.onMonoUpdate += () => calls.Add("third");

        engine.Step(2);

        // The exception keeps the third handler from running in both frames, while the first
        // handler runs in each because the failing one stays subscribed.
        Assert.Equal(["first", "first"], calls);
        Assert.Equal(2, engine.Exceptions.Count(m => m.Text.Contains("handler failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Changes_made_by_a_handler_take_effect_from_the_next_raise()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        Action later = () => calls.Add("later");
        Action added = () => calls.Add("added");
        bool changed = false;
        // This handler edits the event while it is being raised. The running raise keeps the
        // handlers it began with, so frame one still calls the removed one and skips the new one;
        // frame two does the reverse.
        MonoInstance.onMonoUpdate += () =>
        {
            calls.Add("first");
            if (!changed)
            {
                changed = true;
                MonoInstance.onMonoUpdate -= later;
                MonoInstance.onMonoUpdate += added;
            }
        };
        MonoInstance.onMonoUpdate += later;

        engine.Step();
        Assert.Equal(["first", "later"], calls);

        engine.Step();
        Assert.Equal(["first", "later", "first", "added"], calls);
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_unsubscribing_removes_the_last_added()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        MonoInstance.onMonoUpdate += a;
        MonoInstance.onMonoUpdate += b;
        MonoInstance.onMonoUpdate += a;
        engine.Step();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // From a, b, a the last a goes, leaving a, b. Removing the first one instead would leave
        // b, a, so the order checked below tells the two apart.
        MonoInstance.onMonoUpdate -= a;
        engine.Step();
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void Subscribing_and_unsubscribing_from_many_threads_loses_no_update()
    {
        const int Threads = 8;
        const int PerThread = 500;
        using var engine = new TestEngine();
        int calls = 0;

        // Every thread subscribes its handlers, then unsubscribes every second one.
        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, _ =>
        {
            var mine = new Action[PerThread];
            for (int i = 0; i < PerThread; i++)
            {
                mine[i] = () => Interlocked.Increment(ref calls);
                MonoInstance.onMonoUpdate += mine[i];
            }

            // Indices 0, 2, 4 and so on are removed, which is 250 of the 500 handlers of each
            // thread, while other threads may still be adding theirs.
            for (int i = 0; i < PerThread; i += 2)
            {
                MonoInstance.onMonoUpdate -= mine[i];
            }
        });

        engine.Step();
        // 8 * 500 / 2 = 2000 handlers must remain. A lost subscription would lower the count, and
        // a lost removal would raise it.
        Assert.Equal(Threads * PerThread / 2, calls);
    }

    [Fact]
    public void A_second_frame_component_replaces_the_first_with_a_warning_but_Init_keeps_the_live_one()
    {
        using var engine = new TestEngine();
        MonoInstance first = engine.Mono!;
        Assert.Same(first, MonoInstance.Init(new SceneObject("Other")));
        // Init returned the live component, so it must not have added one to the object it was
        // given.
        Assert.Null(SceneObject.Find("Other")!.GetComponent<MonoInstance>());

        MonoInstance second = new SceneObject("Second").AddComponent<MonoInstance>();
        Assert.Same(second, MonoInstance.instance);
        Assert.Contains(engine.Logged, m => m.Text.Contains("second frame component", StringComparison.Ordinal));

        // Both raise the shared events.
        int updates = 0;
        MonoInstance.onMonoUpdate += () => updates++;
        engine.Step();
        Assert.Equal(2, updates);

        // A destroyed frame component stays registered and counts as missing.
        EngineObject.DestroyImmediate(second);
        // The comparison is by reference, so it shows that the destroyed component is still the
        // registered object. The two lines after it show that it is treated as absent: a call is
        // refused, and Init makes a new component.
        Assert.Same(second, MonoInstance.instance);
        Assert.Null(MonoInstance.InvokeMonoNextFrame(() => { }));
        Assert.NotSame(second, MonoInstance.Init(new SceneObject("Third")));
    }
}
