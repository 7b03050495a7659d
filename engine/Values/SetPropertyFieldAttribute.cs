namespace Ky.Engine.Values;

/// <summary>An inspector mark carrying a property name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public class SetPropertyFieldAttribute : SetAttribute
{
    public SetPropertyFieldAttribute(string name_)
    {
        name = name_;
    }

    public string name { get; }
}
