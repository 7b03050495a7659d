namespace Platform.Scenes;

/// <summary>
/// A component that needs its object's transform to be of a kind (a UI graphic needs a rect transform):
/// attaching it gives the object one in place of its plain transform.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RequiresTransformAttribute(Type kind) : Attribute
{
    public Type Kind { get; } = kind ?? throw new ArgumentNullException(nameof(kind));
}
