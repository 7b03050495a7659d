using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Ray casts against the enabled colliders of live objects, in world space. A layer mask picks the
/// objects' layers (by default every layer but "Ignore Raycast"); triggers are hit as the query or
/// <see cref="QueriesHitTriggers"/> says. No simulation runs.
/// </summary>
public static class Physics
{
    /// <summary>Every layer except layer 2, "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    /// <summary>Whether queries that leave it to the global setting hit triggers (true at start).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsState.Current.QueriesHitTriggers;
        set => PhysicsState.Current.QueriesHitTriggers = value;
    }

    /// <summary>Whether mesh colliders are hit from behind their triangles too (false at start).</summary>
    public static bool QueriesHitBackfaces
    {
        get => PhysicsState.Current.QueriesHitBackfaces;
        set => PhysicsState.Current.QueriesHitBackfaces = value;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        bool found = false;
        foreach (Collider collider in Candidates(ray, maxDistance, layerMask, triggers))
        {
            if (collider.Raycast(ray, out RaycastHit h, maxDistance) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }

        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit of every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        foreach (Collider collider in Candidates(ray, maxDistance, layerMask, triggers))
        {
            if (collider.Raycast(ray, out RaycastHit h, maxDistance))
            {
                hits.Add(h);
            }
        }

        // A stable sort: equal distances keep the order the colliders were enabled in.
        return [.. hits.OrderBy(h => h.Distance)];
    }

    /// <summary>
    /// Builds the ray-cast hierarchy of <paramref name="mesh"/> now (it is otherwise built at the first cast
    /// after the mesh's shape changes), so that a later first cast costs no more than any other.
    /// </summary>
    public static void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _ = PhysicsState.Current.HierarchyOf(mesh);
    }

    private static List<Collider> Candidates(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        var found = new List<Collider>();
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return found;
        }

        PhysicsState state = PhysicsState.Current;
        bool hitTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => state.QueriesHitTriggers,
        };
        var mask = new LayerMask(layerMask);
        foreach (Collider collider in state.Colliders)
        {
            if (collider.IsDestroyed || !mask.Contains(collider.SceneObject.Layer) || (collider.IsTrigger && !hitTriggers))
            {
                continue;
            }

            // The quick test first: most colliders are far from the ray.
            if (collider.MayHit(ray, maxDistance))
            {
                found.Add(collider);
            }
        }

        return found;
    }
}
