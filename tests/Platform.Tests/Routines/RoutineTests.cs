/*
 * Runs iterator-based routines on a component, frame by frame, and checks when each step happens
 * and what ends a routine. The small iterators at the end of the class append labels to a shared
 * step list, and the tests compare that list after a set number of frames. StartRoutine runs the
 * first step at once, so labels can appear before any frame has run. Later steps need the runner
 * to advance, which makes the number and order of Step calls part of each test.
 */
using System.Collections;
using Platform.Routines;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Tests.Routines;

public sealed class RoutineTests : EngineTest, IClassFixture<LeftoverCheck>
{
    private readonly Probe _owner;
    /// <summary>
    /// Labels in the order they were written. xUnit creates a new instance for each test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<string> _steps = [];

    public RoutineTests()
    {
        _owner = new SceneObject("Owner").AddComponent<Probe>();
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_then_one_step_per_frame()
    {
        _owner.StartRoutine(Count(3));
        Assert.Equal(["0"], _steps);

        Runner.Step();
        Runner.Step();
        Assert.Equal(["0", "1", "2"], _steps);
    }

    /// <summary>
    /// With 0.25 s at 0.1 s a frame the elapsed time goes 0.1, 0.2, 0.3, so the routine resumes in
    /// frame 3. Zero and negative waits still cost one frame.
    /// </summary>
    public static TheoryData<float, float, int> Delays => new()
    {
        // seconds to wait, seconds per frame, frames until the routine goes on
        { 0f, 0.1f, 1 },
        { -1f, 0.1f, 1 },
        { 0.25f, 0.1f, 3 },
        { 1f, 0.25f, 4 },
        { 1f, 0.5f, 3 }, // frames longer than the maximum delta count as the maximum
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void Scaled_waits_resume_in_the_first_frame_past_the_delay_and_never_in_the_same_frame(float seconds, float frame, int frames)
    {
        _owner.StartRoutine(Wait(new WaitForSeconds(seconds)));
        // The first step has already run up to the yield, so an empty list means that even a zero
        // wait does not finish inside the start call.
        Assert.Empty(_steps);

        Assert.Equal(frames, FramesUntil(() => _steps.Count > 0, frame));
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_real_ones()
    {
        Time.TimeScale = 0;
        _owner.StartRoutine(Wait(new WaitForSeconds(0.5f), "scaled"));
        _owner.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), "real"));

        Runner.StepFrames(60);
        // The real-time wait is over while the scaled one has not advanced, as scaled time stood
        // still for all 60 frames.
        Assert.Equal(["real"], _steps);

        Time.TimeScale = 1;
        // The scaled wait still needs its whole half second. At 1/60 s a frame, 31 frames give
        // about 0.517 s.
        Runner.StepFrames(31);
        Assert.Equal(["real", "scaled"], _steps);
    }

    [Fact]
    public void Wait_until_and_nested_routines()
    {
        bool open = false;
        _owner.StartRoutine(Outer(() => open));
        Runner.StepFrames(3);
        Assert.Equal(["outer", "inner 1"], _steps);

        open = true;
        // One frame is enough for both labels: the inner routine ends and the outer one goes on
        // without waiting for another frame.
        Runner.Step();
        Assert.Equal(["outer", "inner 1", "inner 2", "after inner"], _steps);
    }

    [Fact]
    public void Deactivating_the_object_ends_routines_but_disabling_the_component_does_not()
    {
        _owner.StartRoutine(Count(100));
        _owner.Enabled = false;
        Runner.StepFrames(2);
        // "0" from the start call plus one label for each of the two frames, although the
        // component is disabled.
        Assert.Equal(3, _steps.Count);

        Routine? running = _owner.StartRoutine(Count(100));
        _owner.SceneObject.SetActive(false);
        // Counted after deactivation, so it includes the "0" that the second routine wrote when it
        // started on the disabled component. Neither routine may add to it.
        int before = _steps.Count;
        Runner.StepFrames(2);
        Assert.Equal(before, _steps.Count);
        Assert.False(running!.IsRunning);
    }

    [Fact]
    public void A_destroyed_components_routine_never_resumes_and_its_finally_runs()
    {
        bool cleaned = false;
        _owner.StartRoutine(WithFinally(() => cleaned = true));
        // The iterator is suspended inside its try block, so its finally runs only if the engine
        // disposes of it.
        EngineObject.DestroyImmediate(_owner);
        Runner.StepFrames(3);

        Assert.Equal(["begin"], _steps);
        Assert.True(cleaned);
    }

    [Fact]
    public void A_routine_waits_for_another_routine_and_an_operation()
    {
        Routine child = _owner.StartRoutine(Count(3))!;
        _owner.StartRoutine(WaitOn(child, "after child"));
        var op = new TestOperation();
        _owner.StartRoutine(WaitOn(op, "after op"));

        // The child writes "1" and "2" in frames 1 and 2 and ends in frame 3, so four frames leave
        // room for its waiter to resume. The operation is unfinished and must keep its own waiter
        // back.
        Runner.StepFrames(4);
        Assert.Equal(["0", "1", "2", "after child"], _steps);

        op.Finish();
        Runner.Step();
        Assert.Equal("after op", _steps[^1]);
    }

    [Fact]
    public void Stopping_by_handle_and_a_throwing_routine_are_contained()
    {
        Routine r = _owner.StartRoutine(Count(100))!;
        _owner.StopRoutine(r);
        _owner.StartRoutine(Throws());
        Runner.StepFrames(3);

        Assert.Equal(["0", "before throw"], _steps);
        // The exception goes to the log instead of out of StepFrames, and its stack must name the
        // iterator so that the failing routine can be found.
        Assert.Contains(Logged, m => m.Kind == Diagnostics.LogKind.Exception && m.StackTrace.Contains("Throws", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        _owner.SceneObject.SetActive(false);
        // Not even the first step runs, and the caller gets null instead of a handle.
        Assert.Null(_owner.StartRoutine(Count(1)));
        Assert.Empty(_steps);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_render_phase_and_before_the_next_update()
    {
        FrameLoop.AddHandler(FramePhase.Update, () => _steps.Add($"update {Time.FrameCount}"));
        FrameLoop.AddHandler(FramePhase.Render, () => _steps.Add($"render {Time.FrameCount}"));
        // This handler shares the end-of-frame phase with the waiting routines; the expected list
        // requires them to resume before it.
        FrameLoop.AddHandler(FramePhase.EndOfFrame, () => _steps.Add($"end {Time.FrameCount}"));
        _owner.StartRoutine(EndOfFrames());
        Assert.Equal(["start"], _steps);

        Runner.Step();
        Runner.Step();
        Runner.Step();
        // "again 1" is followed by a new wait that must hold until frame 2, or one frame would
        // resume the routine twice. The plain yield made at the end of frame 2 then resumes in
        // frame 3, after the update handler and before rendering.
        Assert.Equal(
            [
                "start",
                "update 1", "render 1", "resumed 1", "again 1", "end 1",
                "update 2", "render 2", "resumed 2", "end 2",
                "update 3", "next 3", "render 3", "end 3",
            ],
            _steps);
    }

    // Waits for the end of frame 1, again for the end of frame 2 (not frame 1 a second time), then a plain frame.
    private IEnumerator EndOfFrames()
    {
        _steps.Add("start");
        yield return new WaitForEndOfFrame();
        _steps.Add($"resumed {Time.FrameCount}");
        _steps.Add($"again {Time.FrameCount}");
        yield return new WaitForEndOfFrame();
        _steps.Add($"resumed {Time.FrameCount}");
        yield return null;
        _steps.Add($"next {Time.FrameCount}");
    }

    /// <summary>
    /// Counts from 1, so a condition met in the first frame gives 1. After 1000 frames it gives -1,
    /// which fails the comparison instead of hanging the test.
    /// </summary>
    private int FramesUntil(Func<bool> condition, float frame)
    {
        for (int frames = 1; frames <= 1000; frames++)
        {
            Runner.Step(frame);
            if (condition())
            {
                return frames;
            }
        }

        return -1;
    }

    /// <summary>
    /// Writes one label per step and needs one more step to end: Count(3) writes "0", "1", "2" and
    /// finishes on its fourth step.
    /// </summary>
    private IEnumerator Count(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _steps.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }
    }

    private IEnumerator Wait(object wait, string label = "done")
    {
        yield return wait;
        _steps.Add(label);
    }

    private IEnumerator WaitOn(object wait, string label)
    {
        yield return wait;
        _steps.Add(label);
    }

    private IEnumerator Outer(Func<bool> open)
    {
        _steps.Add("outer");
        // Yielding the bare iterator makes it a nested routine, without a StartRoutine call.
        yield return Inner(open);
        _steps.Add("after inner");
    }

    private IEnumerator Inner(Func<bool> open)
    {
        _steps.Add("inner 1");
        yield return new WaitUntil(open);
        _steps.Add("inner 2");
    }

    private IEnumerator WithFinally(Action cleanup)
    {
        try
        {
            _steps.Add("begin");
            // The loop has no end of its own, so cleanup can come only from disposal; a "resumed"
            // label would show that the routine went on.
            while (true)
            {
                yield return null;
                _steps.Add("resumed");
            }
        }
        finally
        {
            cleanup();
        }
    }

    private IEnumerator Throws()
    {
        _steps.Add("before throw");
        yield return null;
        // Thrown after a yield, so the failure happens during a frame and not inside the
        // StartRoutine call.
        throw new InvalidOperationException("routine failure");
    }

    /// <summary>
    /// Lets a test choose the moment at which the operation completes.
    /// </summary>
    private sealed class TestOperation : Platform.Runtime.AsyncOperation
    {
        public void Finish() => Complete();
    }
}
