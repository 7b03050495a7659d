namespace Platform.Tests.Rendering;

/// <summary>Tests that open a window: one at a time, never beside another test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlCollection
{
    public const string Name = "GL";
}
