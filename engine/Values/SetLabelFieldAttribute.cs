namespace Ky.Engine.Values;

/// <summary>An inspector mark carrying a label text.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public class SetLabelFieldAttribute : SetAttribute
{
    public SetLabelFieldAttribute(string label_)
    {
        label = label_;
    }

    public string label { get; }
}
