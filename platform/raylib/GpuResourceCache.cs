using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Raylib;

/// <summary>
/// The GPU copies of meshes and textures, keyed by the asset's id and brought up to date on use: an
/// asset is uploaded when first drawn and again when its version has moved on. Everything here runs
/// on the main thread; destroyed assets come back through the release queue, and assets that were
/// collected without being destroyed are found by <see cref="SweepCollected"/>.
/// </summary>
internal sealed class GpuResourceCache(IGpuDevice device)
{
    private readonly Dictionary<int, Entry> _entries = [];

    public int Count => _entries.Count;

    /// <summary>The chunks of every sub-mesh, uploaded or refreshed as needed.</summary>
    public MeshEntry? PrepareMesh(Mesh mesh)
    {
        RequireMainThread();
        if (mesh.IsDestroyed)
        {
            return null;
        }

        if (_entries.TryGetValue(mesh.RenderId, out Entry? found) && found is MeshEntry entry)
        {
            if (entry.Version == mesh.Version)
            {
                return entry;
            }

            if (mesh.IsDynamic && entry.TopologyVersion == mesh.TopologyVersion)
            {
                foreach ((MeshChunk chunk, int handle) in entry.Chunks)
                {
                    device.UpdateMesh(handle, mesh, chunk);
                }

                entry.Version = mesh.Version;
                return entry;
            }

            Free(mesh.RenderId);
        }

        entry = new MeshEntry(mesh) { Version = mesh.Version, TopologyVersion = mesh.TopologyVersion };
        foreach (MeshChunk chunk in MeshChunker.Split(mesh))
        {
            entry.Chunks.Add((chunk, device.CreateMesh(mesh, chunk, mesh.IsDynamic)));
        }

        _entries[mesh.RenderId] = entry;
        mesh.HasGpuCopy = true;
        return entry;
    }

    /// <summary>The handle of the texture's GPU copy, uploaded or refreshed as needed; -1 for a destroyed texture.</summary>
    public int PrepareTexture(Texture2D texture)
    {
        RequireMainThread();
        if (texture.IsDestroyed)
        {
            return -1;
        }

        if (_entries.TryGetValue(texture.RenderId, out Entry? found) && found is TextureEntry entry)
        {
            if (entry.Version == texture.Version)
            {
                return entry.Handle;
            }

            if (entry.Width == texture.Width && entry.Height == texture.Height)
            {
                device.UpdateTexture(entry.Handle, texture);
                entry.Version = texture.Version;
                return entry.Handle;
            }

            Free(texture.RenderId);
        }

        entry = new TextureEntry(texture, device.CreateTexture(texture))
        {
            Version = texture.Version,
            Width = texture.Width,
            Height = texture.Height,
        };
        _entries[texture.RenderId] = entry;
        texture.HasGpuCopy = true;
        return entry.Handle;
    }

    /// <summary>The handle of the render target, made on first use; -1 for a destroyed one.</summary>
    public int PrepareRenderTarget(RenderTexture texture)
    {
        RequireMainThread();
        if (texture.IsDestroyed)
        {
            return -1;
        }

        if (_entries.TryGetValue(texture.RenderId, out Entry? found) && found is TargetEntry entry)
        {
            if (entry.Version != texture.Version)
            {
                device.UpdateRenderTargetSampling(entry.Handle, texture);
                entry.Version = texture.Version;
            }

            return entry.Handle;
        }

        entry = new TargetEntry(texture, device.CreateRenderTarget(texture)) { Version = texture.Version };
        _entries[texture.RenderId] = entry;
        texture.HasGpuCopy = true;
        return entry.Handle;
    }

    /// <summary>Frees the copies of assets destroyed since the last call, on whatever thread they were destroyed.</summary>
    public void ProcessReleases()
    {
        RequireMainThread();
        while (RenderResources.TryTakeReleased(out int id))
        {
            Free(id);
        }
    }

    /// <summary>Frees the copies of assets that were collected, or destroyed before their copy was noted; returns how many.</summary>
    public int SweepCollected()
    {
        RequireMainThread();
        var gone = new List<int>();
        foreach ((int id, Entry entry) in _entries)
        {
            if (!entry.Asset.TryGetTarget(out EngineObject? asset) || asset.IsDestroyed)
            {
                gone.Add(id);
            }
        }

        foreach (int id in gone)
        {
            Free(id);
        }

        return gone.Count;
    }

    public void FreeAll()
    {
        RequireMainThread();
        foreach (int id in _entries.Keys.ToArray())
        {
            Free(id);
        }
    }

    private void Free(int id)
    {
        if (!_entries.Remove(id, out Entry? entry))
        {
            return;
        }

        switch (entry)
        {
            case MeshEntry mesh:
                foreach ((_, int handle) in mesh.Chunks)
                {
                    device.DeleteMesh(handle);
                }

                break;
            case TextureEntry texture:
                device.DeleteTexture(texture.Handle);
                break;
            case TargetEntry target:
                device.DeleteRenderTarget(target.Handle);
                break;
        }
    }

    private static void RequireMainThread()
    {
        if (!PlatformRuntime.IsMainThread)
        {
            throw new InvalidOperationException("GPU resources are touched only on the main thread");
        }
    }

    internal abstract class Entry(EngineObject asset)
    {
        public WeakReference<EngineObject> Asset { get; } = new(asset);

        public int Version { get; set; }
    }

    internal sealed class MeshEntry(Mesh mesh) : Entry(mesh)
    {
        public int TopologyVersion { get; set; }

        public List<(MeshChunk Chunk, int Handle)> Chunks { get; } = [];
    }

    internal sealed class TextureEntry(Texture2D texture, int handle) : Entry(texture)
    {
        public int Handle { get; } = handle;

        public int Width { get; init; }

        public int Height { get; init; }
    }

    internal sealed class TargetEntry(RenderTexture texture, int handle) : Entry(texture)
    {
        public int Handle { get; } = handle;
    }
}
