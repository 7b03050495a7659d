using Platform.Routines;

namespace Ky.Engine.Frame;

/// <summary>
/// An awaitable operation: running, finished or failed (with an error text). A routine that yields it
/// resumes in the first frame in which <see cref="keepWaiting"/> reads false. The operation's own code
/// calls one of <see cref="FinishImp()"/> and <see cref="FailedImp(string)"/> per run.
/// </summary>
public class AsyncOper : IYieldInstruction
{
    public AsyncOper()
    {
    }

    public AsyncOper(object? userData) => this.userData = userData;

    /// <summary>The caller's data; <see cref="Reset"/> keeps it.</summary>
    public object? userData { get; set; }

    public bool isDone { get; set; }

    public bool isError { get; set; }

    /// <summary>Why the last failed run failed; null until then and after <see cref="Reset"/>.</summary>
    public string? error { get; set; }

    /// <summary>True exactly while the operation is not done.</summary>
    public virtual bool keepWaiting => !isDone;

    bool IYieldInstruction.KeepWaiting => keepWaiting;

    /// <summary>Back to running for another run: not done, no error. The user data stays.</summary>
    public virtual void Reset()
    {
        isDone = false;
        isError = false;
        error = null;
    }

    /// <summary>Marks the run finished. An error text of an earlier failed run is left as it was.</summary>
    public void FinishImp()
    {
        isError = false;
        isDone = true;
    }

    /// <summary>Marks the run failed with <paramref name="error"/>.</summary>
    public void FailedImp(string? error)
    {
        this.error = error;
        isError = true;
        isDone = true;
    }
}
