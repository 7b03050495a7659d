using Ky.Engine.Frame;

namespace Ky.Client.Services;

public sealed partial class ResDownl
{
    /// <summary>One request of a shared download; it releases its reference after its finish or failure callback.</summary>
    public sealed class Context : AsyncOper<Context>
    {
        public Context(ResDownl? resDownl, object? userData, Action<Context>? onFinish, Action<Context>? onFailed, Action<Context>? onProgress)
            : base(onFinish, onFailed, onProgress)
        {
            this.resDownl = resDownl;
            this.userData = userData;
        }

        /// <summary>The shared download; null after <see cref="Dispose"/>.</summary>
        public ResDownl? resDownl { get; private set; }

        /// <summary>Done, then the callback; the reference is released even when the callback throws.</summary>
        public void OnFinish()
        {
            try
            {
                FinishImp(this);
            }
            finally
            {
                Dispose();
            }
        }

        public void OnFailed(string? error)
        {
            try
            {
                FailedImp(this, error);
            }
            finally
            {
                Dispose();
            }
        }

        public void OnProgress(float progress) => ProgressImp(this, progress);

        /// <summary>Releases the request's reference; a second call does nothing.</summary>
        public void Dispose()
        {
            ResDownl? download = resDownl;
            resDownl = null;
            download?.Dispose();
        }
    }
}
