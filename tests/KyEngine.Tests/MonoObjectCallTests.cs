/*
 * Checks the calls that a MonoObject can put off to the next frame or for a time, and how they
 * end. A call returns a Routine handle, engine.Step advances the frames in which it comes due, and
 * the test then looks at what ran. The calls belong to the component that made them: they stop
 * when it is destroyed or its object is deactivated, and no other component can cancel them. Probe
 * is the component under test, with an Update that a test can fill in. Deferred destruction by
 * Dispose and the collection done by Clean are covered as well.
 */
using Ky.Engine.Frame;
using Platform.Routines;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;

namespace Ky.Engine.Tests;

public class MonoObjectCallTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// The ways in which a component can go out of use between making a call and the frame in which
    /// the call is due.
    /// </summary>
    public enum Ending
    {
        DestroyedAtOnce,
        DestroyedInTheFrameOfTheCall,
        ObjectDeactivated,
        ComponentDisabledOnly,
    }

    [Fact]
    public void Next_frame_calls_run_once_in_the_next_frame_with_their_argument()
    {
        using var engine = new TestEngine();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        var calls = new List<string>();

        Assert.NotNull(host.InvokeNextFrame(() => calls.Add("plain")));
        host.InvokeNextFrame(arg => calls.Add(arg), "with argument");
        MonoInstance.InvokeMonoNextFrame(n => calls.Add($"frame component {n}"), 7);
        Assert.Empty(calls);

        engine.Step();
        Assert.Equal(["plain", "with argument", "frame component 7"], calls);

        // Three more frames must add nothing, which shows that each call ran once.
        engine.Step(3);
        Assert.Equal(3, calls.Count);
    }

    /// <summary>
    /// At 0.1 s a frame, a delay of 0.25 s is still short after two frames (0.2 s) and is passed in
    /// the third (0.3 s), hence the 3. Zero and negative delays are due in the next frame, hence
    /// the 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(0.25f, 3)]
    public void A_delayed_call_runs_after_its_scaled_delay_and_a_delay_of_zero_or_less_in_the_next_frame(float seconds, int frames)
    {
        using var engine = new TestEngine(frameSeconds: 0.1f);
        engine.Step();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        int ranInFrame = -1;
        // Stores the frame number and not a flag, so a call that ran a second time would overwrite
        // it with a later number and fail the comparison.
        host.InvokeTimeDelay(seconds, () => ranInFrame = Time.FrameCount);
        int calledInFrame = Time.FrameCount;

        // Two frames more than needed, so that a late or repeated run shows up.
        engine.Step(frames + 2);
        Assert.Equal(calledInFrame + frames, ranInFrame);
    }

    [Fact]
    public void A_delay_stands_still_while_the_time_scale_is_zero()
    {
        using var engine = new TestEngine(frameSeconds: 0.1f);
        bool ran = false;
        // 0.15 s needs two frames of 0.1 s. The lambda sets ran to true just when the argument
        // arrives as 1.
        MonoInstance.InvokeMonoTimeDelay(0.15f, n => ran = n == 1, 1);

        Time.TimeScale = 0f;
        // Ten frames would be ample at normal speed, but at a scale of zero they add nothing to
        // the elapsed time.
        engine.Step(10);
        Assert.False(ran);

        Time.TimeScale = 1f;
        engine.Step(2);
        Assert.True(ran);
    }

    [Theory]
    [InlineData(Ending.DestroyedAtOnce, false)]
    [InlineData(Ending.DestroyedInTheFrameOfTheCall, false)]
    [InlineData(Ending.ObjectDeactivated, false)]
    [InlineData(Ending.ComponentDisabledOnly, true)]
    public void A_next_frame_call_ends_with_its_component_but_not_when_the_component_is_only_disabled(Ending ending, bool runs)
    {
        using var engine = new TestEngine();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        bool ran = false;
        if (ending == Ending.DestroyedInTheFrameOfTheCall)
        {
            // Call and destroy inside one frame: the destroy takes effect at its end.
            host.OnUpdate = () =>
            {
                // Clearing the hook first limits the test to one call and one destroy.
                host.OnUpdate = null;
                host.InvokeNextFrame(() => ran = true);
                EngineObject.Destroy(host);
            };
            engine.Step();
        }
        else
        {
            host.InvokeNextFrame(() => ran = true);
            switch (ending)
            {
                case Ending.DestroyedAtOnce:
                    EngineObject.DestroyImmediate(host);
                    break;
                case Ending.ObjectDeactivated:
                    host.SceneObject.SetActive(false);
                    break;
                case Ending.ComponentDisabledOnly:
                    // The object stays active, and a disabled component keeps its pending calls,
                    // so this is the one case expected to run.
                    host.Enabled = false;
                    break;
            }
        }

        engine.Step(2);
        Assert.Equal(runs, ran);
    }

    [Fact]
    public void Cancel_stops_only_a_handle_of_this_component()
    {
        using var engine = new TestEngine();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        Probe other = new SceneObject("Other").AddComponent<Probe>();
        var calls = new List<string>();
        Routine? cancelled = host.InvokeNextFrame(() => calls.Add("cancelled"));
        // A delay of zero is due in the next frame, so both calls would run in the single Step
        // below if nothing were cancelled.
        Routine? kept = host.InvokeTimeDelay(0f, () => calls.Add("kept"));

        host.InvokeCancel(cancelled);
        host.InvokeCancel("not a handle");
        host.InvokeCancel(null);
        // The handle belongs to host, so other must leave it running. The expected "kept" depends
        // on this.
        other.InvokeCancel(kept);
        engine.Step();

        Assert.Equal(["kept"], calls);
    }

    [Fact]
    public void A_call_without_an_action_fails_at_its_call_step_and_nothing_else_happens()
    {
        using var engine = new TestEngine();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        // The missing action is not checked when the call is made: a handle comes back, and the
        // NullReferenceException appears in the log once the frame reaches the call.
        Routine? routine = host.InvokeNextFrame(null!);
        Assert.NotNull(routine);

        engine.Step();
        Assert.False(routine.IsRunning);
        Assert.Contains(engine.Exceptions, m => m.Text.Contains(nameof(NullReferenceException), StringComparison.Ordinal));

        bool later = false;
        // The failure ended that one routine; the component can still make calls.
        host.InvokeNextFrame(() => later = true);
        engine.Step();
        Assert.True(later);
    }

    [Fact]
    public void Dispose_destroys_the_component_at_the_end_of_the_frame()
    {
        using var engine = new TestEngine();
        Probe host = new SceneObject("Host").AddComponent<Probe>();
        host.Dispose();
        // The destroy takes effect at the end of the frame, so the component is still alive until
        // Step has run.
        Assert.False(host.IsDestroyed);

        engine.Step();
        Assert.True(host.IsDestroyed);
        Assert.Null(host.SceneObject.GetComponent<Probe>());
    }

    [Fact]
    public void Clean_returns_after_the_finalisers_of_unreferenced_objects_ran()
    {
        // The counter is static and is not reset, so the test compares against its value before
        // the garbage was made.
        int before = Volatile.Read(ref Finalisable.s_finalised);
        MakeGarbage();
        MonoObject.Clean();
        Assert.True(Volatile.Read(ref Finalisable.s_finalised) >= before + 100);

        // Without inlining, the allocations stay in a stack frame of their own that is gone when
        // Clean runs. Inlined into the test, a leftover reference could keep an object alive and
        // its finaliser from running.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        static void MakeGarbage()
        {
            for (int i = 0; i < 100; i++)
            {
                _ = new Finalisable();
            }
        }
    }

    private sealed class Finalisable
    {
        public static int s_finalised;

        /// <summary>
        /// Finalisers run on the runtime's own thread, hence the interlocked increment here and the
        /// volatile reads in the test.
        /// </summary>
        ~Finalisable() => Interlocked.Increment(ref s_finalised);
    }

    private sealed class Probe : MonoObject
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }
}
