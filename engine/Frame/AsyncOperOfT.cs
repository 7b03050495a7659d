namespace Ky.Engine.Frame;

/// <summary>
/// An awaitable operation with callbacks and progress; <typeparamref name="T"/> is the deriving operation
/// class, which passes itself to the callbacks. The state is complete before a callback runs, and a
/// callback runs at once, on the thread that reports; an exception it throws passes to that caller.
/// </summary>
public class AsyncOper<T> : AsyncOper
    where T : AsyncOper<T>
{
    protected AsyncOper()
    {
    }

    protected AsyncOper(Action<T>? onFinish, Action<T>? onFailed, Action<T>? onProgress)
    {
        this.onFinish = onFinish;
        this.onFailed = onFailed;
        this.onProgress = onProgress;
    }

    public Action<T>? onFinish { get; set; }

    public Action<T>? onFailed { get; set; }

    public Action<T>? onProgress { get; set; }

    /// <summary>The last value reported through <see cref="ProgressImp"/>, as given (not clamped); 0 after <see cref="Reset"/>.</summary>
    public float progress { get; set; }

    /// <summary>Back to running with progress 0; the user data and the callbacks stay.</summary>
    public override void Reset()
    {
        progress = 0f;
        base.Reset();
    }

    public void FinishImp(T t)
    {
        FinishImp();
        onFinish?.Invoke(t);
    }

    public void FailedImp(T t, string? error)
    {
        FailedImp(error);
        onFailed?.Invoke(t);
    }

    /// <summary>Stores <paramref name="progress"/>, then calls <see cref="onProgress"/>; the state does not change.</summary>
    public void ProgressImp(T t, float progress)
    {
        this.progress = progress;
        onProgress?.Invoke(t);
    }
}
