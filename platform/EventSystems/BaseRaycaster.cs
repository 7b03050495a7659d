using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Platform.EventSystems;

/// <summary>
/// Finds what lies under a pointer for the event system: UI graphics of a canvas, or 3D colliders seen
/// by a camera. Enabled casters register themselves; a disabled caster hits nothing.
/// </summary>
public abstract class BaseRaycaster : UIBehaviour
{
    /// <summary>The camera whose view the pointer is in (none for an overlay canvas).</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Casters with a higher priority come first, whatever the depth of their hits.</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Among casters of one priority, the one drawn later (higher) comes first.</summary>
    public virtual int RenderOrderPriority => int.MinValue;

    internal static List<BaseRaycaster> Registered => PlatformRuntime.State.Slot<RaycasterList>().Casters;

    /// <summary>Adds the hits under <paramref name="eventData"/>'s position to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (!Registered.Contains(this))
        {
            Registered.Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        Registered.Remove(this);
        base.OnDisable();
    }

    private sealed class RaycasterList
    {
        public List<BaseRaycaster> Casters { get; } = [];
    }
}
