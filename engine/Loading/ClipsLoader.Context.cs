using Ky.Engine.Models;

namespace Ky.Engine.Loading;

public partial class ClipsLoader
{
    /// <summary>A clip load: <see cref="clips"/> holds the grid read.</summary>
    public sealed class Context : LoaderContext<Context>
    {
        public Context(Stream? data, KyClips? clips, bool isSync, Action<Context>? onFinish, Action<Context>? onFailed, Action<Context>? onProgress, Action<Context>? onTaskFinish, Action<Context>? onTaskFailed)
            : base(data, isSync, onFinish, onFailed, onProgress, onTaskFinish, onTaskFailed)
        {
            this.clips = clips;
        }

        /// <summary>The grid to fill; a load without one gets new clips from the format code.</summary>
        public KyClips? clips { get; set; }
    }
}
