namespace Platform.Runtime;

/// <summary>
/// A test fixture with no test framework behind it: disposed when a test class ends, it fails if the run
/// left routines, pending starts, queued main-thread work or open bundles behind.
/// </summary>
public sealed class LeftoverCheck : IDisposable
{
    public void Dispose() => PlatformRuntime.CheckNothingLeft();
}
