namespace Ky.Engine.Values;

/// <summary>A label mark that the script host also reads at run time, as the member's display name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SetLabelAttribute : SetLabelFieldAttribute
{
    public SetLabelAttribute(string label_)
        : base(label_)
    {
    }
}
