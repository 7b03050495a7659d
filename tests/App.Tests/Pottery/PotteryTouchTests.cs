/*
 * Plays scripted pointer frames against a probe tool and checks the touch state that
 * PotteryUntilityBase holds in static members, read here through the alias Tool. Each test moves,
 * presses or releases the pointer inside a call to Frame, then compares the statics with the
 * callback names the probe has listed in Calls. Since the state is static rather than held by the
 * probe, a test has to release the pointer before it can begin a second, separate touch.
 */
using System.Numerics;
using Platform.Runtime;
using Tool = Ky.App.Pottery.PotteryUntilityBase;

namespace Ky.App.Tests.Pottery;

/// <summary>The touch and ray tracking the tools share, over a default pot seen from the front.</summary>
public sealed class PotteryTouchTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly PotteryRun _run = new();
    private readonly ProbeTool _tool;

    public PotteryTouchTests()
    {
        _tool = new ProbeTool(_run.Layout, _run.Pot, _run.Camera);
        _tool.Init();
        _run.Tools.Add(_tool);
        _run.Frame();
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_touch_on_the_pot_takes_its_start_the_centre_line_and_the_movement_until_the_release()
    {
        Vector2 start = PotteryRun.Pixel(3f, 7.35f);
        _run.Frame(i => i.MoveTo(start).Press());
        Assert.Equal([nameof(ProbeTool.OnEnterCtrl)], _tool.Calls);
        Assert.True(Tool.onCtrl && Tool.isHitPottery && Tool.centerHitPottery && Tool.firstHitRight);
        Assert.Equal(0.5f, Tool.firstUV.Y, 2);
        Assert.Equal(0.5f, Tool.centerUV.Y, 2);

        // The front of the pot faces the camera: at the middle of the screen the ray meets the point at 270 degrees.
        Assert.Equal(0.75f * 119 / 120, Tool.centerUV.X, 2);
        Assert.Equal(Tool.firstUV, Tool.lastUV);

        // Deltas are shares of a 1080 by 1920 screen: 108 / 1080 and 192 / 1920 both give 0.1.
        _run.Frame(i => i.MoveTo(start + new Vector2(108, 192)));
        Assert.Equal((0.1f, 0.1f), (Tool.DeltaX, Tool.DeltaY), new Close());
        Assert.Equal((0.1f, 0.1f), (Tool.DeltaXFirst, Tool.DeltaYFirst), new Close());
        // DeltaX and DeltaY count from the previous frame, the First pair from the press. The
        // height did not change in this frame, so DeltaY is 0 while DeltaYFirst keeps its 0.1.
        _run.Frame(i => i.MoveTo(start + new Vector2(216, 192)));
        Assert.Equal((0.1f, 0f), (Tool.DeltaX, Tool.DeltaY), new Close());
        Assert.Equal((0.2f, 0.1f), (Tool.DeltaXFirst, Tool.DeltaYFirst), new Close());

        _run.Frame(i => i.Release());
        Assert.Equal([nameof(ProbeTool.OnEnterCtrl), nameof(ProbeTool.OnLoseCtrl)], _tool.Calls);
        Assert.False(Tool.onCtrl);
        Assert.Equal(new Vector2(-1f, -1f), Tool.firstUV);
        Assert.Equal((0f, 0f), (Tool.DeltaXFirst, Tool.DeltaYFirst));
    }

    [Fact]
    public void A_press_in_the_top_fifth_never_starts_a_touch_and_moving_into_it_ends_the_touch_without_the_release_call()
    {
        _run.Frame(i => i.MoveTo(540, 1920 * 0.85f).Press());
        Assert.False(Tool.onCtrl);
        Assert.Empty(_tool.Calls);

        _run.Frame(i => i.Release());
        // Clearing the list here means the final check sees just the calls of the second touch,
        // where OnLoseCtrl must be absent.
        _tool.Calls.Clear();
        _run.Frame(i => i.MoveTo(PotteryRun.Pixel(0f, 5f)).Press());
        Assert.True(Tool.onCtrl);
        // 0.81 of the height lies barely inside the top fifth, which begins at 0.8.
        _run.Frame(i => i.MoveTo(540, 1920 * 0.81f));
        Assert.False(Tool.onCtrl);
        Assert.Equal([nameof(ProbeTool.OnEnterCtrl)], _tool.Calls);
    }

    [Fact]
    public void Pressed_frames_off_the_pot_call_the_off_pot_step_and_the_centre_line_may_still_meet_it()
    {
        _run.Frame(i => i.MoveTo(PotteryRun.Pixel(8.5f, 7f)).Press());
        _run.Frame(i => i.MoveTo(PotteryRun.Pixel(8.6f, 7f)));
        Assert.Equal([nameof(ProbeTool.RayOutPottery), nameof(ProbeTool.RayOutPottery)], _tool.Calls);
        Assert.True(Tool.onCtrl && Tool.centerHitPottery);
        Assert.False(Tool.isHitPottery);
        Assert.Equal(Vector2.Zero, Tool.lastUV);

        _run.Frame(i => i.Release());
        // At height 18 the centre line passes the pot as well, unlike the press at height 7 above.
        _run.Frame(i => i.MoveTo(PotteryRun.Pixel(-2f, 18f)).Press());
        Assert.False(Tool.centerHitPottery);
        Assert.False(Tool.firstHitRight);
    }

    private sealed class Close : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// A constant hash keeps the comparer consistent, because two values within the tolerance
        /// must not hash differently.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
