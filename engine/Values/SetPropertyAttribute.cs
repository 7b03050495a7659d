namespace Ky.Engine.Values;

/// <summary>A property-name mark whose constructor takes the name as its label argument.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SetPropertyAttribute : SetPropertyFieldAttribute
{
    public SetPropertyAttribute(string label_)
        : base(label_)
    {
    }
}
