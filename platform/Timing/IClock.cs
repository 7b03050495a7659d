namespace Platform.Timing;

/// <summary>
/// The run's one source of time: monotonic seconds for durations and frames, and the wall-clock time for
/// stamps and names. The frame loop reads <see cref="Now"/> once per frame.
/// </summary>
public interface IClock
{
    /// <summary>Monotonic seconds from an arbitrary start; a change of the wall clock never bends them.</summary>
    double Now { get; }

    /// <summary>The wall-clock time now, with the local offset.</summary>
    DateTimeOffset WallTime { get; }
}
