using System.Numerics;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Finds the 3D objects under a screen point for pointer input: sits beside a <see cref="Camera"/> and casts
/// from it through the point against the colliders on the layers both the camera and <see cref="EventMask"/>
/// see, out to the far plane. The enabled casters are listed in <see cref="AllEnabled"/>.
/// </summary>
public sealed class PhysicsRaycaster : BaseRaycaster
{
    [SceneData]
    private int _eventMask = -1;

    [SceneData]
    private QueryTriggerInteraction _triggers = QueryTriggerInteraction.UseGlobal;

    /// <summary>The enabled casters of live objects, in the order they were enabled.</summary>
    public static IReadOnlyList<PhysicsRaycaster> AllEnabled => PhysicsState.Current.Raycasters;

    /// <summary>Layers this caster sees, within the camera's culling mask.</summary>
    public LayerMask EventMask
    {
        get => new(_eventMask);
        set => _eventMask = value.Value;
    }

    public QueryTriggerInteraction Triggers
    {
        get => _triggers;
        set => _triggers = value;
    }

    /// <summary>The camera on this object, which the rays start from.</summary>
    public override Camera? EventCamera => GetComponent<Camera>();

    /// <summary>The colliders under the pointer for the event system, nearest first.</summary>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        RaycastHit[] hits = Raycast(eventData.Position);
        for (int i = 0; i < hits.Length; i++)
        {
            results.Add(new RaycastResult
            {
                SceneObject = hits[i].Collider.SceneObject,
                Module = this,
                Distance = hits[i].Distance,
                Index = i,
                WorldPosition = hits[i].Point,
                WorldNormal = hits[i].Normal,
                ScreenPosition = eventData.Position,
            });
        }
    }

    /// <summary>
    /// The hits under <paramref name="screenPoint"/> (pixels from the bottom left), nearest first. Empty when
    /// the caster is disabled, has no camera, or the point lies outside the camera's rectangle.
    /// </summary>
    public RaycastHit[] Raycast(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled || EventCamera is not { } camera || !camera.PixelRect.Contains(screenPoint))
        {
            return [];
        }

        Geometry.Ray ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        float along = Vector3.Dot(ray.Direction, camera.Transform.Forward);
        float distance = along > 1e-6f ? (camera.FarClipPlane - camera.NearClipPlane) / along : float.PositiveInfinity;
        return Physics.RaycastAll(ray, distance, camera.CullingMask.Value & _eventMask, _triggers);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        PhysicsState.Current.Raycasters.Add(this);
    }

    protected internal override void OnDisable()
    {
        PhysicsState.Current.Raycasters.Remove(this);
        base.OnDisable();
    }
}
