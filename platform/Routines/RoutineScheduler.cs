namespace Platform.Routines;

/// <summary>Every running routine in start order; resumed once per frame in the routine phase.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> s_routines = [];

    public static int Count => s_routines.Count;

    public static void Add(Routine routine) => s_routines.Add(routine);

    public static void ResumeDue()
    {
        // Routines started during this pass were stepped in their start call and wait for the next frame.
        int count = s_routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = s_routines[i];
            if (r.IsDue())
            {
                r.Advance();
            }
        }

        s_routines.RemoveAll(r => !r.IsRunning);
    }

    public static void Clear() => s_routines.Clear();
}
