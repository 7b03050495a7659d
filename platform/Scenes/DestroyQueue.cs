using Platform.Runtime;
using Platform.Timing;

namespace Platform.Scenes;

/// <summary>Objects waiting for the end of the frame (or a delay) to be destroyed.</summary>
internal static class DestroyQueue
{
    public static int Count => Pending.Count;

    private static List<(EngineObject Obj, double Due)> Pending => PlatformRuntime.State.Slot<PendingDestroys>().Objects;

    public static void Add(EngineObject obj, float delay)
    {
        double due = delay > 0 ? Time.ElapsedPrecise + delay : double.NegativeInfinity;
        Pending.Add((obj, due));
    }

    /// <summary>Destroys every object whose time has come, including those queued by the destruction hooks it runs.</summary>
    public static void Flush()
    {
        // Bounded: each pass handles what is due; hooks may queue more, which the next pass takes.
        List<(EngineObject Obj, double Due)> pending = Pending;
        for (int pass = 0; pass < 64 && pending.Count > 0; pass++)
        {
            var due = new List<EngineObject>();
            double now = Time.ElapsedPrecise;
            for (int i = 0; i < pending.Count;)
            {
                if (pending[i].Due <= now || pending[i].Obj.IsDestroyed)
                {
                    due.Add(pending[i].Obj);
                    pending.RemoveAt(i);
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

    private sealed class PendingDestroys
    {
        public List<(EngineObject Obj, double Due)> Objects { get; } = [];
    }
}
