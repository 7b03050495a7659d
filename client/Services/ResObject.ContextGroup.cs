using Ky.Engine.Frame;

namespace Ky.Client.Services;

public sealed partial class ResObject
{
    /// <summary>Several requests awaited as one: done when every member has completed, failed as soon as one fails.</summary>
    public sealed class ContextGroup : AsyncOper<ContextGroup>
    {
        private List<Context>? _ctxList = [];

        /// <summary>Makes the group; one of size 0 completes here (and with <paramref name="autoDispose_"/> is released).</summary>
        public ContextGroup(int size_, bool autoDispose_, object? userData_, Action<ContextGroup>? onFinish_, Action<ContextGroup>? onFailed_, Action<ContextGroup>? onProgress_)
            : base(onFinish_, onFailed_, onProgress_)
        {
            size = size_;
            autoDispose = autoDispose_;
            userData = userData_;
            if (size_ <= 0)
            {
                Complete();
            }
        }

        /// <summary>The number of members the group waits for.</summary>
        public int size { get; set; }

        /// <summary>Release every member once the group has completed.</summary>
        public bool autoDispose { get; set; }

        /// <summary>The members, in the order they were added; empty after <see cref="Dispose"/>.</summary>
        public IReadOnlyList<Context> contexts => _ctxList ?? [];

        internal bool isDisposed => _ctxList is null;

        public void Add(Context ctx_)
        {
            ArgumentNullException.ThrowIfNull(ctx_);
            _ctxList?.Add(ctx_);
        }

        public Context? Get(int index_) => _ctxList is { } list && index_ >= 0 && index_ < list.Count ? list[index_] : null;

        /// <summary>The first member whose user data is the very object <paramref name="key_"/>.</summary>
        public Context? Get(object? key_) => _ctxList?.Find(c => ReferenceEquals(c.userData, key_));

        /// <summary>Releases every member in order and drops the list.</summary>
        public void Dispose()
        {
            if (_ctxList is not { } list)
            {
                return;
            }

            _ctxList = null;
            foreach (Context ctx in list)
            {
                ctx.Dispose();
            }
        }

        public void OnProgress()
        {
            if (_ctxList is not { } list || isDone)
            {
                return;
            }

            float sum = 0;
            foreach (Context ctx in list)
            {
                sum += ctx.progress;
            }

            ProgressImp(this, size > 0 ? sum / size : 0);
        }

        public void OnFailed()
        {
            if (_ctxList is not { } list || isDone || !list.Exists(c => c.isError))
            {
                return;
            }

            FailedImp(this, string.Empty);
            Dispose();
        }

        public void OnFinish()
        {
            if (_ctxList is not { } list || isDone)
            {
                return;
            }

            if (list.Count(c => c.isDone && !c.isError) == size)
            {
                Complete();
            }
        }

        private void Complete()
        {
            FinishImp(this);
            if (autoDispose)
            {
                Dispose();
            }
        }
    }
}
