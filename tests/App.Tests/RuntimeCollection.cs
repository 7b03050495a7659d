namespace Ky.App.Tests;

/// <summary>
/// Tests of the run's state: one process has one run (one main thread, one frame loop), so these take
/// turns. Each of their classes takes a <see cref="Platform.Runtime.LeftoverCheck"/>: when the class ends,
/// the run must have left no work behind.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RuntimeCollection
{
    public const string Name = "runtime";
}
