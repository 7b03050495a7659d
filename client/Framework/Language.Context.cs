using Ky.Engine.Frame;

namespace Ky.Client.Framework;

public static partial class Language
{
    /// <summary>The operation of one load; it ends once, finished or failed.</summary>
    public sealed class Context : AsyncOper<Context>
    {
        public Context(Action<Context>? onFinish_, Action<Context>? onFailed_)
            : base(onFinish_, onFailed_, null)
        {
        }

        public void OnFinish()
        {
            if (!isDone)
            {
                FinishImp(this);
            }
        }

        /// <summary>Logs <paramref name="error_"/> as an error and fails the operation; an operation already ended stays as it is.</summary>
        public void OnFailed(string? error_)
        {
            if (isDone)
            {
                return;
            }

            KyDbg.Error(error_);
            FailedImp(this, error_);
        }
    }
}
