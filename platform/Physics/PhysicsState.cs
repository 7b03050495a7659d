using System.Runtime.CompilerServices;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Physics;

/// <summary>The run's physics state: the colliders that can be hit, the casters, the query settings and each mesh's hierarchy.</summary>
internal sealed class PhysicsState
{
    public static PhysicsState Current => PlatformRuntime.State.Slot<PhysicsState>();

    /// <summary>Enabled colliders of live objects, in the order they were enabled.</summary>
    public List<Collider> Colliders { get; } = [];

    public List<PhysicsRaycaster> Raycasters { get; } = [];

    public bool QueriesHitTriggers { get; set; } = true;

    public bool QueriesHitBackfaces { get; set; }

    /// <summary>One hierarchy per mesh, refitted or rebuilt when the mesh's positions or triangles have changed since.</summary>
    public ConditionalWeakTable<Mesh, MeshBvh> Hierarchies { get; } = [];

    public MeshBvh HierarchyOf(Mesh mesh)
    {
        if (Hierarchies.TryGetValue(mesh, out MeshBvh? bvh) && (bvh.ShapeVersion == mesh.ShapeVersion || bvh.TryRefit(mesh)))
        {
            return bvh;
        }

        bvh = MeshBvh.Build(mesh);
        Hierarchies.AddOrUpdate(mesh, bvh);
        return bvh;
    }
}
