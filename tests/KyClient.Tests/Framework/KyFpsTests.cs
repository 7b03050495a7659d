/*
 * Checks the static frame rates of KyFps against frames placed at chosen clock readings. Each test
 * gets its own HeadlessRunner and adds one meter through KyFps.Init; the tests that need frames
 * play them with StepAt, so a rate follows from the readings alone and not from real time.
 * Intervals are set on the meter before its first frame.
 */
using Ky.Client.Framework;
using Ky.Engine.Support;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

public sealed class KyFpsTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    /// <summary>One frame at <paramref name="reading"/> seconds of the run's clock.</summary>
    private void StepAt(double reading)
    {
        // The clock moves by a difference, which makes the reading absolute: from 0.1, a reading
        // of 0.3 advances it by 0.2.
        _runner.Clock.Advance(reading - _runner.Clock.Now);
        FrameLoop.Step();
    }

    [Fact]
    public void Without_a_live_meter_every_rate_reads_minus_one()
    {
        Assert.Equal((-1f, -1f, -1f), (KyFps.curFPS, KyFps.minFPS, KyFps.maxFPS));
        var meter = KyFps.Init(new SceneObject("Meter"));
        Assert.Equal(0f, KyFps.curFPS);
        EngineObject.DestroyImmediate(meter);
        Assert.Equal((-1f, -1f, -1f), (KyFps.curFPS, KyFps.minFPS, KyFps.maxFPS));
    }

    /// <summary>
    /// Readings 0, 0.25 and 0.5 close a window holding 3 frames, 3 / 0.5 = 6; the next holds only
    /// 0.75 and 1.0, 2 / 0.5 = 4. At 0.1 no window has closed, so the rate is still 0.
    /// </summary>
    public static TheoryData<double[], float> CurrentRates => new()
    {
        // clock readings of the frames, current rate after the last one
        { [0, 0.25, 0.5], 6f },
        { [0, 0.25, 0.5, 0.75, 1.0], 4f },
        { [0, 0.1], 0f },
    };

    [Theory]
    [MemberData(nameof(CurrentRates))]
    public void The_current_rate_counts_frames_over_each_half_second_window(double[] readings, float expected)
    {
        _ = KyTime.timeStartup; // the first read sets the clock's origin at 0
        KyFps.Init(new SceneObject("Meter"));
        foreach (double reading in readings)
        {
            StepAt(reading);
        }

        Assert.Equal(expected, KyFps.curFPS, 3);
    }

    [Fact]
    public void Lowest_and_highest_come_from_the_samples_of_a_closed_window()
    {
        _ = KyTime.timeStartup;
        var meter = KyFps.Init(new SceneObject("Meter"));
        meter.curFPSInterval = 1f;

        // One-second windows of 58, 60 and 59 frames (the opening frame at 0 counts in the first).
        StepAt(0);
        int start = 0;
        foreach (int frames in new[] { 58, 60, 59 })
        {
            // The frame at 0 already counts, so 57 more steps make 58. Dividing by the step count
            // puts the last frame exactly on the whole second.
            int steps = start == 0 ? frames - 1 : frames;
            for (int k = 1; k <= steps; k++)
            {
                StepAt(start + (k / (double)steps));
            }

            start++;
        }

        Assert.Equal(58f, KyFps.minFPS, 3);
        Assert.Equal(60f, KyFps.maxFPS, 3);
    }

    [Fact]
    public void A_lowest_rate_window_without_samples_leaves_its_start_value()
    {
        _ = KyTime.timeStartup;
        var meter = KyFps.Init(new SceneObject("Meter"));
        // Shorter than the half-second window of the current rate, so at 0.3 no sample has been
        // taken yet.
        meter.minFPSInterval = 0.2f;
        foreach (double reading in new[] { 0, 0.1, 0.3 })
        {
            StepAt(reading);
        }

        Assert.Equal(2147483648f, KyFps.minFPS);
    }
}
