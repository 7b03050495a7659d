using Platform.Runtime;

namespace Ky.App.Doll;

/// <summary>The avatar package unpacks running on workers in this run: a scene left early leaves one running, which the run names until it ends.</summary>
internal sealed class DollUnpacks : IRuntimeSlot
{
    private readonly List<Task> _running = [];

    public static DollUnpacks Current => PlatformRuntime.State.Slot<DollUnpacks>();

    /// <summary>Keeps <paramref name="unpack"/> until it has ended; returns it.</summary>
    public Task Track(Task unpack)
    {
        _running.RemoveAll(t => t.IsCompleted);
        _running.Add(unpack);
        return unpack;
    }

    public IEnumerable<string> Leftovers()
    {
        int running = _running.Count(t => !t.IsCompleted);
        return running == 0 ? [] : [$"{running} doll package unpacks running"];
    }
}
