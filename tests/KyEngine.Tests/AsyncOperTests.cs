/*
 * Checks how AsyncOper moves between running, finished and failed, when its callbacks run, and how
 * a routine that yields one resumes. The tests play the part of the work by calling ProgressImp,
 * FailedImp and FinishImp themselves, with Reset to start another run. The routine test steps a
 * TestEngine and compares frame numbers.
 */
using System.Collections;
using Ky.Engine.Frame;
using Platform.Runtime;
using Platform.Timing;

namespace Ky.Engine.Tests;

public class AsyncOperTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void The_state_is_complete_before_each_callback_runs()
    {
        var seen = new List<string>();
        // The callbacks record the state they see, so one called before the state was set would
        // write done=False.
        var op = new Operation(
            o => seen.Add($"finish done={o.isDone} error={o.isError}"),
            o => seen.Add($"failed done={o.isDone} error={o.isError} text={o.error}"),
            o => seen.Add($"progress {o.progress} done={o.isDone}"));

        op.ProgressImp(op, 1.5f);
        op.FailedImp(op, "x");
        op.Reset();
        op.FinishImp(op);

        Assert.Equal(
            [
                "progress 1.5 done=False",
                "failed done=True error=True text=x",
                "finish done=True error=False",
            ],
            seen);
    }

    [Fact]
    public void Reset_after_a_failure_returns_to_running_and_keeps_the_user_data_and_callbacks()
    {
        int finished = 0;
        var op = new Operation(_ => finished++, null, null) { userData = "mine" };
        op.ProgressImp(op, 0.5f);
        op.FailedImp(op, "broken");

        op.Reset();
        Assert.Equal((false, false, null, 0f, "mine"), (op.isDone, op.isError, op.error, op.progress, op.userData));
        Assert.True(op.keepWaiting);

        op.FinishImp(op);
        // The one call comes from FinishImp: the earlier failure did not count as finishing, and
        // Reset kept the callback.
        Assert.Equal(1, finished);
        Assert.False(op.keepWaiting);
    }

    [Fact]
    public void Finishing_a_failed_run_without_a_reset_keeps_the_old_error_text()
    {
        var op = new AsyncOper("data");
        op.FailedImp("old");
        op.FinishImp();
        // The text outlives the failure, so isError and not error tells how the run ended.
        Assert.Equal((true, false, "old", "data"), (op.isDone, op.isError, op.error, op.userData));
    }

    [Fact]
    public void A_failing_callback_passes_to_the_caller_after_the_state_was_set()
    {
        var op = new Operation(_ => throw new InvalidOperationException("callback"), null, null);
        Assert.Throws<InvalidOperationException>(() => op.FinishImp(op));
        Assert.True(op.isDone);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_routine_yielding_an_operation_resumes_at_the_first_check_after_it_ended(bool endedBeforeYield, bool fails)
    {
        using var engine = new TestEngine();
        var op = new Operation(null, null, null);
        if (endedBeforeYield)
        {
            op.FinishImp(op);
        }

        int resumedInFrame = -1;
        bool sawError = false;
        MonoInstance.StartMonoRoutine(Wait());
        int startFrame = Time.FrameCount;

        if (!endedBeforeYield)
        {
            engine.Step(3);
            Assert.Equal(-1, resumedInFrame);

            // Ended on another thread: the routine sees it at its next check on the main thread.
            var worker = new Thread(() =>
            {
                if (fails)
                {
                    op.FailedImp(op, "gone");
                }
                else
                {
                    op.FinishImp(op);
                }
            });
            worker.Start();
            // Joining first makes sure the operation has ended before the next step, which keeps
            // the expected frame exact.
            worker.Join();
        }

        int endedInFrame = Time.FrameCount;
        engine.Step(2);
        // An operation that ended before the yield still costs one frame, and one ended later
        // resumes the routine in the frame after.
        Assert.Equal(endedBeforeYield ? startFrame + 1 : endedInFrame + 1, resumedInFrame);
        // Failure resumes the routine as well, without throwing, so the routine has to look at
        // isError itself.
        Assert.Equal(fails, sawError);

        IEnumerator Wait()
        {
            yield return op;
            resumedInFrame = Time.FrameCount;
            sawError = op.isError;
        }
    }

    /// <summary>
    /// Passing itself as the type argument gives the callbacks the concrete type, so the lambdas
    /// can read the state off their argument.
    /// </summary>
    private sealed class Operation(Action<Operation>? onFinish, Action<Operation>? onFailed, Action<Operation>? onProgress)
        : AsyncOper<Operation>(onFinish, onFailed, onProgress);
}
