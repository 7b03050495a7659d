namespace Ky.Engine.Values;

/// <summary>Keeps a public field out of the JSON text of a <see cref="JsonClass{T}"/>, both written and read.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NonJsonSerializeFieldAttribute : Attribute
{
}
