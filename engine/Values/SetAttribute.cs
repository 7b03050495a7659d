namespace Ky.Engine.Values;

/// <summary>
/// Base of the inspector presentation marks. They carry data for editor drawers and have no behaviour
/// at run time, except that the script host reads <see cref="SetLabelAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public abstract class SetAttribute : Attribute
{
    /// <summary>Per-object change flags for editor drawers.</summary>
    public static readonly Dictionary<object, bool> _guiChangedDict = new();
}
