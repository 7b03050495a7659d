/*
 * Compares two hits through a chain of tie-breaks in which the first key that differs decides; a
 * negative result puts a ahead of b.
 */
namespace Platform.EventSystems;

/// <summary>Topmost first: the caster's camera depth, sort and render priorities, then sorting order, draw depth, distance and the caster's own order.</summary>
internal sealed class RaycastComparer : IComparer<RaycastResult>
{
    public static readonly RaycastComparer Instance = new();

    public int Compare(RaycastResult a, RaycastResult b)
    {
        // Hits of one caster, or a hit without a caster, skip straight to the per-hit keys.
        if (a.Module != b.Module && a.Module is not null && b.Module is not null)
        {
            // Camera depth counts only when both casters have a camera; otherwise the priorities
            // decide.
            if (a.Module.EventCamera is { } ca && b.Module.EventCamera is { } cb && ca != cb && ca.Depth != cb.Depth)
            {
                // Swapped operands sort descending: depths 5 and 2 give 2.CompareTo(5), negative,
                // so a leads.
                return cb.Depth.CompareTo(ca.Depth);
            }

            if (a.Module.SortOrderPriority != b.Module.SortOrderPriority)
            {
                return b.Module.SortOrderPriority.CompareTo(a.Module.SortOrderPriority);
            }

            if (a.Module.RenderOrderPriority != b.Module.RenderOrderPriority)
            {
                return b.Module.RenderOrderPriority.CompareTo(a.Module.RenderOrderPriority);
            }
        }

        if (a.SortingOrder != b.SortingOrder)
        {
            return b.SortingOrder.CompareTo(a.SortingOrder);
        }

        if (a.Depth != b.Depth)
        {
            return b.Depth.CompareTo(a.Depth);
        }

        // Unlike the keys above, smaller wins here.
        if (a.Distance != b.Distance)
        {
            return a.Distance.CompareTo(b.Distance);
        }

        return a.Index.CompareTo(b.Index);
    }
}
