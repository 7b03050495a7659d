using Ky.Engine.Frame;

namespace Ky.Client.Services;

public sealed partial class ResDownl
{
    /// <summary>
    /// Requests a list of files with at most <paramref name="maxDownloadCount"/> transfers at once (a bound
    /// below 1 counts as 1). The group finishes when every file has finished and fails at the first failed
    /// file, with the empty text; an empty list finishes at once.
    /// </summary>
    public static ContextGroup Download(
        IReadOnlyList<Info> infoList, int maxDownloadCount, bool isBreakContinue, float timeOut, int retry,
        object? userData = null, Action<ContextGroup>? onFinish = null, Action<ContextGroup>? onFailed = null, Action<ContextGroup>? onProgress = null,
        Action<Context>? onContextFinish = null, Action<Context>? onContextFailed = null, Action<Context>? onContextProgress = null)
    {
        ArgumentNullException.ThrowIfNull(infoList);
        var group = new ContextGroup(infoList.Count, userData, onFinish, onFailed, onProgress);
        if (infoList.Count == 0)
        {
            group.OnFinish();
            return group;
        }

        // One index for every start, also for a start made from inside another file's callbacks.
        int next = 0;
        void StartNext()
        {
            if (group.isDone || next >= infoList.Count)
            {
                return;
            }

            Info file = infoList[next++];
            Download(file.sourceFile, file.targetFile, file.tempFile, file.codeMD5, isBreakContinue, timeOut, retry, file.userData, FileFinish, FileFailed, FileProgress);
        }

        // The caller's per-file callbacks on their own, so one that throws cannot stall the group.
        void FileFinish(Context ctx)
        {
            Deliver(() => onContextFinish?.Invoke(ctx));
            if (group.isDone)
            {
                return;
            }

            group.Add(ctx);
            group.OnFinish();
            StartNext();
        }

        void FileFailed(Context ctx)
        {
            Deliver(() => onContextFailed?.Invoke(ctx));
            if (!group.isDone)
            {
                group.OnFailed();
            }
        }

        void FileProgress(Context ctx)
        {
            Deliver(() => onContextProgress?.Invoke(ctx));
            if (!group.isDone)
            {
                group.OnProgress();
            }
        }

        int first = Math.Min(Math.Max(1, maxDownloadCount), infoList.Count);
        for (int i = 0; i < first && !group.isDone; i++)
        {
            StartNext();
        }

        return group;
    }

    /// <summary>The awaitable result of a group: the contexts of its finished files, in the order of finishing.</summary>
    public sealed class ContextGroup : AsyncOper<ContextGroup>
    {
        private List<Context>? _ctxList = [];

        public ContextGroup(int totalNum, object? userData, Action<ContextGroup>? onFinish, Action<ContextGroup>? onFailed, Action<ContextGroup>? onProgress)
            : base(onFinish, onFailed, onProgress)
        {
            this.totalNum = totalNum;
            this.userData = userData;
        }

        public int totalNum { get; }

        /// <summary>How many of the kept contexts are done.</summary>
        public int countNum => _ctxList?.Count(c => c.isDone) ?? 0;

        public void Add(Context ctx) => _ctxList?.Add(ctx);

        /// <summary>The first kept context whose user data is <paramref name="key"/> itself, or null.</summary>
        public Context? Get(object? key) => _ctxList?.Find(c => ReferenceEquals(c.userData, key));

        /// <summary>Disposes every kept context and drops the list: the group has ended.</summary>
        public void Dispose()
        {
            List<Context>? contexts = _ctxList;
            _ctxList = null;
            contexts?.ForEach(c => c.Dispose());
        }

        public void OnFinish()
        {
            if (countNum == totalNum)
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
        }

        public void OnFailed()
        {
            if (!isError)
            {
                try
                {
                    FailedImp(this, string.Empty);
                }
                finally
                {
                    Dispose();
                }
            }
        }

        /// <summary>The sum of the finished files' progress over the file count.</summary>
        public void OnProgress()
        {
            float sum = _ctxList?.Sum(c => c.progress) ?? 0f;
            ProgressImp(this, totalNum == 0 ? 0f : sum / totalNum);
        }
    }
}
