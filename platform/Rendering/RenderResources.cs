using System.Collections.Concurrent;

namespace Platform.Rendering;

/// <summary>
/// The link between CPU-first assets and whatever holds their GPU copies. Every mesh and texture gets
/// an id; destroying one that has a GPU copy queues its id here, from any thread, and the renderer
/// frees the copy when it drains the queue on the main thread.
/// </summary>
internal static class RenderResources
{
    private static readonly ConcurrentQueue<int> s_released = new();
    private static int s_lastId;

    public static int NextId() => Interlocked.Increment(ref s_lastId);

    public static void Release(int id) => s_released.Enqueue(id);

    public static bool TryTakeReleased(out int id) => s_released.TryDequeue(out id);

    public static int PendingReleases => s_released.Count;
}
