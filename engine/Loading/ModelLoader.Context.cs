using Ky.Engine.Models;
using Ky.Engine.Support;

namespace Ky.Engine.Loading;

public partial class ModelLoader
{
    /// <summary>A model load or save: <see cref="model"/> holds the model read or the model to write.</summary>
    public sealed class Context : LoaderContext<Context>
    {
        public Context(Stream? data, KyModel? model, bool isSync, Action<Context>? onFinish, Action<Context>? onFailed, Action<Context>? onProgress, Action<Context>? onTaskFinish, Action<Context>? onTaskFailed)
            : base(data, isSync, onFinish, onFailed, onProgress, onTaskFinish, onTaskFailed)
        {
            this.model = model;
        }

        /// <summary>The model to fill or to write; a load without one gets a new model from the format code.</summary>
        public KyModel? model { get; set; }

        /// <summary>Where a save writes the encoded bytes (through its <c>data</c>); null for a load.</summary>
        internal string? savePath { get; init; }

        private protected override string? CompleteTask()
        {
            if (savePath is null)
            {
                return null;
            }

            return data is FileReplacement file ? (file.Commit() ? null : "file write failed!") : "no data to write!";
        }
    }
}
