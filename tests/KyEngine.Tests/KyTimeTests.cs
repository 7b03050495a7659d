/*
 * Drives KyTime from a ManualClock, so elapsed times are exact numbers and no test waits. The
 * constructor moves the clock 100 seconds past s_wallStart before it starts a HeadlessRunner on
 * it, so expected wall times include those 100 seconds. Tests then advance the clock or step
 * frames and read KyTime's static members.
 */
using Ky.Engine.Support;
using Platform.Runtime;
using Platform.Timing;

namespace Ky.Engine.Tests;

public sealed class KyTimeTests : IDisposable, IClassFixture<LeftoverCheck>
{
    // Samoa moved across the date line: its offset today (+13:00) differs from its offset in 1970 by a day.
    private static readonly DateTimeOffset s_wallStart = new(2026, 7, 1, 9, 30, 15, 250, TimeSpan.FromHours(13));

    private readonly ManualClock _clock = new(s_wallStart);
    private readonly HeadlessRunner _runner;

    public KyTimeTests()
    {
        _clock.Advance(100.0);
        _runner = new HeadlessRunner(clock: _clock);
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Ticks_end_in_the_reverse_order_of_their_start()
    {
        KyTime.TickSet();
        _clock.Advance(2.0);
        // Starts stack up: the inner one measures 0.5, the outer one 2.0 + 0.5 = 2.5, and a third
        // end finds no start and gives -1.
        KyTime.TickSet();
        _clock.Advance(0.5);

        Assert.Equal(0.5f, KyTime.TickEnd());
        Assert.Equal(2.5f, KyTime.TickEnd());
        Assert.Equal(-1f, KyTime.TickEnd());
    }

    [Fact]
    public void A_tick_end_without_a_start_changes_nothing()
    {
        Assert.Equal(-1f, KyTime.TickEnd());
        KyTime.TickSet();
        _clock.Advance(1.0);
        Assert.Equal(1f, KyTime.TickEnd());
    }

    [Fact]
    public void TimeStartup_counts_milliseconds_from_its_first_read()
    {
        _clock.Advance(4900.0);
        // The first read sets the zero point, so the 4900 seconds before it do not count.
        Assert.Equal(0.0, KyTime.timeStartup);

        _clock.Advance(0.25);

        Assert.Equal(250.0, KyTime.timeStartup, 6);
    }

    [Fact]
    public void TimeValue_is_local_milliseconds_since_year_one()
    {
        DateTime local = s_wallStart.DateTime.AddSeconds(100.0);

        // A tick is 100 nanoseconds, so 10,000 of them make a millisecond.
        Assert.Equal(local.Ticks / 10_000.0, KyTime.timeValue, 3);
    }

    [Fact]
    public void TimeStamp_is_unix_seconds_whatever_the_time_zone()
    {
        // Local time runs 13 hours, or 46,800 seconds, ahead of universal time, far beyond the
        // 3600 tested below.
        double localFormula = Math.Floor((s_wallStart.DateTime - new DateTime(1970, 1, 1)).TotalSeconds) + 100;

        double stamp = KyTime.timeStamp;

        Assert.Equal(s_wallStart.AddSeconds(100).ToUnixTimeSeconds(), stamp);
        Assert.Equal(Math.Floor(stamp), stamp);
        Assert.True(Math.Abs(localFormula - stamp) > 3600, "the local time was taken for universal time");
    }

    [Fact]
    public void Engine_clocks_come_from_the_frame_time()
    {
        _runner.Step(0.1f);
        _runner.Step(0.25f);
        // Moves the real time to 0.1 + 0.25 + 0.05 = 0.4 but starts no frame, so deltaTime stays
        // at 0.25.
        _runner.Clock.Advance(0.05);

        Assert.Equal(0.25f, KyTime.deltaTime, 5);
        Assert.Equal(0.4f, KyTime.realtimeSinceStartup, 5);
    }

    [Fact]
    public void A_restart_forgets_the_start_times()
    {
        KyTime.TickSet();
        using var restarted = new HeadlessRunner(clock: _clock);

        Assert.Equal(-1f, KyTime.TickEnd());
    }
}
