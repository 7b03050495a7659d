using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Frees rendering assets nothing uses any more. <see cref="UnloadUnusedAssets"/> destroys, at the end
/// of the frame, every texture, mesh and material made in this run that cannot be reached from the
/// scenes (every object, active or not, and every field of their components), the run's state slots
/// (where static facades keep what they hold), the assets of open bundles, pending routines and
/// queued work, or the renderer. An asset held only by a local variable outside a routine, or by a
/// static field outside the run's state, is not seen and is freed.
/// </summary>
public static class Resources
{
    private static SweepState S => PlatformRuntime.State.Slot<SweepState>();

    /// <summary>Asks for the sweep; the operation completes once it ran, at the end of this frame.</summary>
    public static UnloadAssetsOperation UnloadUnusedAssets()
    {
        var operation = new UnloadAssetsOperation();
        lock (S.Pending)
        {
            S.Pending.Add(operation);
        }

        return operation;
    }

    /// <summary>Counts an asset made in this run as a candidate of the sweep.</summary>
    internal static void Track(EngineObject asset)
    {
        SweepState s = S;
        lock (s.Tracked)
        {
            // Without sweeps the list would only grow: it drops the collected and destroyed now and then.
            if (s.Tracked.Count >= s.PruneAt)
            {
                Prune(s);
                s.PruneAt = Math.Max(SweepState.FirstPrune, s.Tracked.Count * 2);
            }

            s.Tracked.Add(new WeakReference<EngineObject>(asset));
        }
    }

    /// <summary>The frame's end: one sweep for every operation asked for since the last.</summary>
    internal static void RunPending()
    {
        SweepState s = S;
        UnloadAssetsOperation[] operations;
        lock (s.Pending)
        {
            if (s.Pending.Count == 0)
            {
                return;
            }

            operations = [.. s.Pending];
            s.Pending.Clear();
        }

        int freed = Sweep(s);
        foreach (UnloadAssetsOperation operation in operations)
        {
            operation.Finish(freed);
        }
    }

    private static int Sweep(SweepState s)
    {
        HashSet<object> used = AssetSweep.Reachable(
        [
            .. PlatformRuntime.State.SlotObjects(),
            .. SceneManager.AllScenes,
            .. AssetBundle.OpenBundles,
            RenderBackend.Current,
        ]);
        var unused = new List<EngineObject>();
        lock (s.Tracked)
        {
            Prune(s);
            foreach (WeakReference<EngineObject> w in s.Tracked)
            {
                if (w.TryGetTarget(out EngineObject? asset) && !used.Contains(asset))
                {
                    unused.Add(asset);
                }
            }
        }

        foreach (EngineObject asset in unused)
        {
            EngineObject.DestroyImmediate(asset);
        }

        return unused.Count;
    }

    private static void Prune(SweepState s) => s.Tracked.RemoveAll(w => !w.TryGetTarget(out EngineObject? asset) || asset.IsDestroyed);

    /// <summary>The sweep's candidates (weakly: the sweep keeps nothing alive) and the operations waiting for it.</summary>
    private sealed class SweepState : IRuntimeSlot
    {
        public const int FirstPrune = 1024;

        public List<WeakReference<EngineObject>> Tracked { get; } = [];

        public int PruneAt { get; set; } = FirstPrune;

        public List<UnloadAssetsOperation> Pending { get; } = [];

        public IEnumerable<string> Leftovers()
        {
            lock (Pending)
            {
                return Pending.Count > 0 ? [$"{Pending.Count} asset sweeps asked for and not run"] : [];
            }
        }
    }
}
