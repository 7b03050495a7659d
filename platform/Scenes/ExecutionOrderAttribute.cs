namespace Platform.Scenes;

/// <summary>
/// Orders a behaviour type's per-frame hooks against other types: lower runs first; types without it are 0.
/// Within one order, behaviours run in hierarchy order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
