using Platform.Scenes;

namespace Platform.UI;

/// <summary>Base of the UI components: a behaviour on an object placed by a <see cref="UI.RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rect transform, or null while it has a plain one.</summary>
    public RectTransform? RectTransform => OwnerOrNull?.Transform as RectTransform;

    /// <summary>True while the component is enabled on a live object.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>Gives the object a rect transform when it has a plain one; subclasses that override it call it first.</summary>
    protected internal override void Awake() => EnsureRectTransform();

    private protected RectTransform EnsureRectTransform() =>
        (RectTransform)SceneObject.SetTransformKind(typeof(RectTransform));
}
