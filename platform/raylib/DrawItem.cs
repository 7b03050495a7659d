using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>One sub-mesh (or line) to draw with one material, and what orders it among a camera's draws.</summary>
internal readonly record struct DrawItem(Renderer Renderer, Mesh? Mesh, int SubMesh, Material Material, int Queue, float Depth, int Order)
{
    /// <summary>By queue, then sorting order; blended queues far to near; otherwise (and on ties) in the order found.</summary>
    public static int Compare(DrawItem a, DrawItem b)
    {
        int byQueue = a.Queue.CompareTo(b.Queue);
        if (byQueue != 0)
        {
            return byQueue;
        }

        int bySortingOrder = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        if (bySortingOrder != 0)
        {
            return bySortingOrder;
        }

        if (a.Queue >= RenderQueue.Transparent)
        {
            int byDepth = b.Depth.CompareTo(a.Depth);
            if (byDepth != 0)
            {
                return byDepth;
            }
        }

        return a.Order.CompareTo(b.Order);
    }
}
