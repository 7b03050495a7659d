using System.Globalization;
using Ky.Engine.Support;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.App.Shell;

/// <summary>
/// The run's registry of temporary render textures: each comes from the platform's pool, cleared, in a
/// <see cref="RenderInfo"/> keyed by the clock's time value as text. Main thread only.
/// </summary>
public static class RenderTextureManager
{
    /// <summary>Every record made by <see cref="CreateRT"/> until <see cref="Disposes"/> or <see cref="DisposesAll"/> removes it.</summary>
    public static IReadOnlyDictionary<string, RenderInfo> canvasInfoDict => S.Infos;

    private static RegistryState S => PlatformRuntime.State.Slot<RegistryState>();

    /// <summary>
    /// A temporary <paramref name="width_"/> x <paramref name="height_"/> render texture with a depth buffer of
    /// <paramref name="depth_"/> bits, cleared to <paramref name="color_"/>, in a new registered record. Two
    /// records made at the same time value get the ids "T", "T#2", "T#3", ... so none replaces another.
    /// </summary>
    public static RenderInfo CreateRT(int width_, int height_, int depth_, Color color_)
    {
        var texture = RenderTexture.GetTemporary(width_, height_, depth_);
        try
        {
            TextureUtil.SetRenderTexture(texture, color_);
        }
        catch
        {
            RenderTexture.ReleaseTemporary(texture);
            throw;
        }

        Dictionary<string, RenderInfo> infos = S.Infos;
        string stamp = KyTime.timeValue.ToString(CultureInfo.InvariantCulture);
        string id = stamp;
        for (int n = 2; infos.ContainsKey(id); n++)
        {
            id = stamp + "#" + n.ToString(CultureInfo.InvariantCulture);
        }

        var info = new RenderInfo(id, KyTime.timeStamp, texture);
        infos.Add(id, info);
        return info;
    }

    /// <summary>The registered record of <paramref name="id_"/>, or null.</summary>
    public static RenderInfo? GetRT(string? id_) => id_ is not null && S.Infos.TryGetValue(id_, out RenderInfo? info) ? info : null;

    /// <summary>Releases the record's texture and removes it from the registry; null does nothing.</summary>
    public static void Disposes(RenderInfo? info_)
    {
        if (info_ is null)
        {
            return;
        }

        info_.Disposes();
        if (S.Infos.TryGetValue(info_.getId, out RenderInfo? registered) && ReferenceEquals(registered, info_))
        {
            S.Infos.Remove(info_.getId);
        }
    }

    /// <summary>Releases the texture of every registered record, then empties the registry.</summary>
    public static void DisposesAll()
    {
        Dictionary<string, RenderInfo> infos = S.Infos;
        foreach (RenderInfo info in infos.Values)
        {
            info.Disposes();
        }

        infos.Clear();
    }

    /// <summary>One temporary render texture with its id and creation time; it owns the texture.</summary>
    public sealed class RenderInfo
    {
        private readonly string id;
        private readonly double createTime;
        private RenderTexture? texture;

        internal RenderInfo(string id_, double createTime_, RenderTexture texture_)
        {
            id = id_;
            createTime = createTime_;
            texture = texture_;
        }

        /// <summary>The registry's key: the time value at creation as text.</summary>
        public string getId => id;

        /// <summary>Whole seconds since 1970 at creation.</summary>
        public double getCreateTime => createTime;

        /// <summary>The render texture; null once the record has been disposed.</summary>
        public RenderTexture? getTexture => texture;

        /// <summary>Clears the texture to <paramref name="color_"/>; a disposed record has nothing to clear.</summary>
        public void SetColor(Color color_)
        {
            if (texture is not null)
            {
                TextureUtil.SetRenderTexture(texture, color_);
            }
        }

        /// <summary>Returns the texture to the pool and forgets it, once; the record stays registered.</summary>
        public void Disposes()
        {
            RenderTexture.ReleaseTemporary(texture);
            texture = null;
        }
    }

    /// <summary>The records of one run.</summary>
    private sealed class RegistryState
    {
        public Dictionary<string, RenderInfo> Infos { get; } = new(StringComparer.Ordinal);
    }
}
