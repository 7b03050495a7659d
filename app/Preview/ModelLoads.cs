using Ky.Engine.Models;
using Platform.Runtime;

namespace Ky.App.Preview;

/// <summary>
/// Where the print preview's model loads go: the resource loader, unless a loader of the run's own is put
/// in place (a test that decides when each load ends).
/// </summary>
public static class ModelLoads
{
    /// <summary>Starts the load of <c>request</c>; it ends with exactly one call of <c>finish</c> (the model) or <c>failed</c> (the error).</summary>
    public delegate void Loader(PrintPreview3DView.ModelParam request, Action<KyModel?> finish, Action<string?> failed);

    /// <summary>The loader of this run; none means the resource loader.</summary>
    public static Loader? Current
    {
        get => PlatformRuntime.State.Slot<LoadsState>().current;
        set => PlatformRuntime.State.Slot<LoadsState>().current = value;
    }

    private sealed class LoadsState
    {
        public Loader? current;
    }
}
