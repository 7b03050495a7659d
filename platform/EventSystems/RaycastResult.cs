using System.Numerics;
using Platform.Scenes;

namespace Platform.EventSystems;

/// <summary>
/// One object a caster found under a pointer. Results sort by the caster's sort order (higher first),
/// then depth (drawn later first), then distance (nearer first), then the order the caster found them.
/// </summary>
public struct RaycastResult
{
    public SceneObject? SceneObject { get; set; }

    public BaseRaycaster? Module { get; set; }

    /// <summary>Distance from the camera along the ray (3D hits), 0 for UI.</summary>
    public float Distance { get; set; }

    /// <summary>Order within the caster's own results.</summary>
    public int Index { get; set; }

    /// <summary>Draw depth: higher is drawn later, so on top.</summary>
    public int Depth { get; set; }

    /// <summary>The sorting order of the canvas or renderer the object belongs to.</summary>
    public int SortingOrder { get; set; }

    public Vector3 WorldPosition { get; set; }

    public Vector3 WorldNormal { get; set; }

    public Vector2 ScreenPosition { get; set; }

    public readonly bool IsValid => SceneObject is { IsDestroyed: false } && Module is { IsDestroyed: false };

    public override readonly string ToString() => IsValid ? $"{SceneObject!.Name} (depth {Depth}, distance {Distance})" : "(nothing)";
}
