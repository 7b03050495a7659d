using Platform.Runtime;

namespace Platform.Rendering;

/// <summary>The sweep of unused assets asked for by <see cref="Resources.UnloadUnusedAssets"/>.</summary>
public sealed class UnloadAssetsOperation : AsyncOperation
{
    /// <summary>How many textures, meshes and materials the sweep destroyed; 0 until it ran.</summary>
    public int FreedCount { get; private set; }

    internal void Finish(int freed)
    {
        FreedCount = freed;
        Complete();
    }
}
