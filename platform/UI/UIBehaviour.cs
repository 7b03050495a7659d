using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Base of the UI components. Those that draw, clip or lay out require a <see cref="UI.RectTransform"/>
/// (<see cref="RequiresTransformAttribute"/>), which attaching them gives the object.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rect transform, or null while it has a plain one.</summary>
    public RectTransform? RectTransform => OwnerOrNull?.Transform as RectTransform;

    /// <summary>True while the component is enabled on a live object.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    private protected RectTransform EnsureRectTransform() =>
        (RectTransform)SceneObject.SetTransformKind(typeof(RectTransform));
}
