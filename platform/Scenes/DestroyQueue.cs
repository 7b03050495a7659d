using Platform.Timing;

namespace Platform.Scenes;

/// <summary>Objects waiting for the end of the frame (or a delay) to be destroyed.</summary>
internal static class DestroyQueue
{
    private static readonly List<(EngineObject Obj, double Due)> s_pending = [];

    public static int Count => s_pending.Count;

    public static void Add(EngineObject obj, float delay)
    {
        double due = delay > 0 ? Time.ElapsedPrecise + delay : double.NegativeInfinity;
        s_pending.Add((obj, due));
    }

    /// <summary>Destroys every object whose time has come, including those queued by the destruction hooks it runs.</summary>
    public static void Flush()
    {
        // Bounded: each pass handles what is due; hooks may queue more, which the next pass takes.
        for (int pass = 0; pass < 64 && s_pending.Count > 0; pass++)
        {
            var due = new List<EngineObject>();
            double now = Time.ElapsedPrecise;
            for (int i = 0; i < s_pending.Count;)
            {
                if (s_pending[i].Due <= now || s_pending[i].Obj.IsDestroyed)
                {
                    due.Add(s_pending[i].Obj);
                    s_pending.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }

            if (due.Count == 0)
            {
                return;
            }

            foreach (EngineObject obj in due)
            {
                try
                {
                    obj.DestroyNow();
                }
                catch (Exception ex)
                {
                    Diagnostics.Log.Exception(ex, $"destroying '{obj.Name}'");
                }
            }
        }
    }

    public static void Clear() => s_pending.Clear();
}
