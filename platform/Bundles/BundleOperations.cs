using Platform.Runtime;

namespace Platform.Bundles;

/// <summary>The bundle requests in progress; the frame loop steps each once per frame, after the scene steps.</summary>
internal static class BundleOperations
{
    private static RequestState S => PlatformRuntime.State.Slot<RequestState>();

    public static int Count => S.Running.Count;

    public static void Add(IFrameStep op) => S.Running.Add(op);

    /// <summary>One step of each request; requests started by a completion handler wait for the next frame.</summary>
    public static void Step() => S.Running.Drain(static op => op.Step());

    /// <summary>The requests of one run; its end abandons them, which lets go of their open files.</summary>
    private sealed class RequestState : IRuntimeSlot
    {
        public MainThreadQueue<IFrameStep> Running { get; } = new("bundle request step");

        public void End()
        {
            foreach (IFrameStep op in Running.TakeAll())
            {
                op.Abandon();
            }
        }

        public IEnumerable<string> Leftovers() =>
            Running.Count > 0 ? [$"{Running.Count} bundle requests in progress"] : [];
    }
}
