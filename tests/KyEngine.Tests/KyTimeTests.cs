using Ky.Engine.Support;
using Platform.Runtime;

namespace Ky.Engine.Tests;

public sealed class KyTimeTests : IDisposable
{
    private readonly Func<double> _clock = KyTime.MonotonicSeconds;
    private double _now = 100.0;

    public KyTimeTests()
    {
        KyTime.Reset();
        KyTime.MonotonicSeconds = () => _now;
    }

    public void Dispose()
    {
        KyTime.MonotonicSeconds = _clock;
        KyTime.Reset();
    }

    [Fact]
    public void Ticks_end_in_the_reverse_order_of_their_start()
    {
        KyTime.TickSet();
        _now += 2.0;
        KyTime.TickSet();
        _now += 0.5;

        Assert.Equal(0.5f, KyTime.TickEnd());
        Assert.Equal(2.5f, KyTime.TickEnd());
        Assert.Equal(-1f, KyTime.TickEnd());
    }

    [Fact]
    public void A_tick_end_without_a_start_changes_nothing()
    {
        Assert.Equal(-1f, KyTime.TickEnd());
        KyTime.TickSet();
        _now += 1.0;
        Assert.Equal(1f, KyTime.TickEnd());
    }

    [Fact]
    public void TimeStartup_counts_milliseconds_from_its_first_read()
    {
        _now = 5000.0;
        Assert.Equal(0.0, KyTime.timeStartup);

        _now += 0.25;

        Assert.Equal(250.0, KyTime.timeStartup, 6);
    }

    [Fact]
    public void TimeValue_is_local_milliseconds_since_year_one()
    {
        double before = DateTime.Now.Ticks / 10_000.0;
        double value = KyTime.timeValue;
        double after = DateTime.Now.Ticks / 10_000.0;

        Assert.InRange(value, before, after);
    }

    [Fact]
    public void TimeStamp_is_unix_seconds_whatever_the_time_zone()
    {
        string? saved = Environment.GetEnvironmentVariable("TZ");
        try
        {
            // Samoa moved across the date line: its offset today differs from its offset in 1970 by a day.
            Environment.SetEnvironmentVariable("TZ", "Pacific/Apia");
            TimeZoneInfo.ClearCachedData();
            double localFormula = Math.Floor((DateTime.Now - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime()).TotalSeconds);
            long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

            double stamp = KyTime.timeStamp;

            Assert.InRange(stamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            Assert.Equal(Math.Floor(stamp), stamp);
            Assert.True(Math.Abs(localFormula - stamp) > 3600, "the time zone change did not take effect");
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", saved);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void Engine_clocks_come_from_the_frame_time()
    {
        using var runner = new HeadlessRunner();

        runner.Step(0.1f);
        runner.Step(0.25f);
        runner.Clock.Advance(0.05);

        Assert.Equal(0.25f, KyTime.deltaTime, 5);
        Assert.Equal(0.4f, KyTime.realtimeSinceStartup, 5);
    }
}
