namespace Ky.Engine.Tests;

/// <summary>Classes that touch no run state (geometry, values, text): they run beside the run's tests.</summary>
[CollectionDefinition(Name)]
public sealed class PureCollection
{
    public const string Name = "pure";
}
