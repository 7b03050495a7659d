using Platform.Diagnostics;
using Platform.Routines;

namespace Platform.Runtime;

/// <summary>A long platform operation: progress from 0 to 1, done once, with an optional error text. Routines can yield it.</summary>
public class AsyncOperation : IYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public float Progress { get; protected set; }

    public bool IsDone { get; private set; }

    /// <summary>Why the operation failed, or null when it succeeded (or is still running).</summary>
    public string? Error { get; private set; }

    /// <summary>Raised once when the operation ends; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (IsDone)
            {
                Invoke(value);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    protected void Complete(string? error = null)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        Progress = 1f;
        IsDone = true;
        Action<AsyncOperation>? handlers = _completed;
        _completed = null;
        if (handlers is not null)
        {
            Invoke(handlers);
        }
    }

    private void Invoke(Action<AsyncOperation> handlers)
    {
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList().Cast<Action<AsyncOperation>>())
        {
            try
            {
                h(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{GetType().Name}.Completed handler");
            }
        }
    }
}
