using Platform.Runtime;

namespace Platform.Routines;

/// <summary>Every running routine in start order; resumed once per frame in the routine phase, or after rendering when it waits for the end of the frame.</summary>
internal static class RoutineScheduler
{
    private static List<Routine> Routines => PlatformRuntime.State.Slot<RoutineList>().Routines;

    public static int Count => Routines.Count;

    public static void Add(Routine routine) => Routines.Add(routine);

    public static void ResumeDue()
    {
        List<Routine> routines = Routines;

        // Routines started during this pass were stepped in their start call and wait for the next frame.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = routines[i];
            if (r.IsDue())
            {
                r.Advance();
            }
        }

        routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>Resumes the routines that wait for the end of the frame; those that wait again go on next frame's end.</summary>
    public static void ResumeEndOfFrame()
    {
        List<Routine> routines = Routines;
        Routine[] waiting = [.. routines.Where(r => r.WaitsForEndOfFrame)];
        foreach (Routine r in waiting)
        {
            if (r.WaitsForEndOfFrame)
            {
                r.Advance();
            }
        }

        routines.RemoveAll(r => !r.IsRunning);
    }

    /// <summary>The routines of one run.</summary>
    private sealed class RoutineList : IRuntimeSlot
    {
        public List<Routine> Routines { get; } = [];

        public IEnumerable<string> Leftovers()
        {
            int running = Routines.Count(r => r.IsRunning);
            return running > 0 ? [$"{running} routines running"] : [];
        }
    }
}
