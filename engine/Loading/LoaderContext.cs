using Ky.Engine.Frame;

namespace Ky.Engine.Loading;

/// <summary>
/// What the model and clip operations share: the stream, the synchronous flag, the format step's
/// failure text and the operation's own reactions to the step's outcome. <typeparamref name="T"/> is the
/// deriving context class, which every callback receives.
/// </summary>
public abstract class LoaderContext<T> : AsyncOper<T>
    where T : LoaderContext<T>
{
    private int _reported;

    protected LoaderContext(Stream? data, bool isSync, Action<T>? onFinish, Action<T>? onFailed, Action<T>? onProgress, Action<T>? onTaskFinish, Action<T>? onTaskFailed)
        : base(onFinish, onFailed, onProgress)
    {
        this.data = data;
        this.isSync = isSync;
        this.onTaskFinish = onTaskFinish;
        this.onTaskFailed = onTaskFailed;
    }

    /// <summary>The bytes to read, or (during a save) the stream being written; null after a save ended.</summary>
    public Stream? data { get; set; }

    /// <summary>Run the format code and deliver the outcome at once, on the calling thread.</summary>
    public bool isSync { get; set; }

    /// <summary>The failure message of the format step.</summary>
    public string? taskError { get; set; }

    /// <summary>The operation's own reaction to a finished format step.</summary>
    public Action<T>? onTaskFinish { get; set; }

    /// <summary>The operation's own reaction to a failed format step (after <see cref="taskError"/> is set).</summary>
    public Action<T>? onTaskFailed { get; set; }

    /// <summary>True once the format step has reported its outcome.</summary>
    internal bool isReported => Volatile.Read(ref _reported) != 0;

    /// <summary>Marks the operation done, then calls <c>onFinish</c>.</summary>
    public void OnFinish() => FinishImp((T)this);

    /// <summary>Marks the operation failed with <paramref name="text"/>, then calls <c>onFailed</c>.</summary>
    public void OnFailed(string? text) => FailedImp((T)this, text);

    public void OnTaskFinish() => onTaskFinish?.Invoke((T)this);

    public void OnTaskFailed(string text)
    {
        taskError = text;
        onTaskFailed?.Invoke((T)this);
    }

    /// <summary>
    /// The format step's success: runs <see cref="CompleteTask"/> where the step ran, then delivers
    /// Finish (or Failed with the text it gave). Only the first report of a run counts.
    /// </summary>
    internal void ReportFinish()
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0)
        {
            return;
        }

        string? failure;
        try
        {
            failure = CompleteTask();
        }
        catch (Exception ex)
        {
            failure = Loader.Describe(ex);
        }

        if (failure is null)
        {
            Loader.PushEvent(Loader.Event.Finish, OnTaskFinish, isSync);
        }
        else
        {
            Loader.PushEvent(Loader.Event.Failed, OnTaskFailed, failure, isSync);
        }
    }

    /// <summary>The format step's failure with <paramref name="text"/>. Only the first report of a run counts.</summary>
    internal void ReportFailed(string text)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 0)
        {
            Loader.PushEvent(Loader.Event.Failed, OnTaskFailed, text, isSync);
        }
    }

    /// <summary>
    /// Work that ends a successful step on the step's own thread, before the outcome is queued (a save
    /// writes its file here, so the main thread only delivers); a text makes the outcome a failure.
    /// </summary>
    private protected virtual string? CompleteTask() => null;
}
