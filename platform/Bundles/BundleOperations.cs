namespace Platform.Bundles;

/// <summary>The bundle requests in progress; the frame loop steps each once per frame, after the scene steps.</summary>
internal static class BundleOperations
{
    private static readonly List<IFrameStep> s_running = [];

    public static int Count => s_running.Count;

    public static void Add(IFrameStep op) => s_running.Add(op);

    public static void Step()
    {
        if (s_running.Count == 0)
        {
            return;
        }

        // Requests started by a completion handler wait for the next frame.
        IFrameStep[] due = [.. s_running];
        foreach (IFrameStep op in due)
        {
            if (op.Step())
            {
                s_running.Remove(op);
            }
        }
    }

    public static void Reset()
    {
        IFrameStep[] abandoned = [.. s_running];
        s_running.Clear();
        foreach (IFrameStep op in abandoned)
        {
            op.Abandon();
        }
    }
}
