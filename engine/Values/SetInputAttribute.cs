namespace Ky.Engine.Values;

/// <summary>An inspector mark without data.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SetInputAttribute : SetAttribute
{
}
