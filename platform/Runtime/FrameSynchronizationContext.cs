namespace Platform.Runtime;

/// <summary>
/// The main thread's synchronisation context: continuations posted from any thread run on the frame,
/// in the routine phase, in the order posted. Awaited tasks resume there.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly object _lock = new();
    private List<(SendOrPostCallback Callback, object? State)> _queue = [];
    private List<(SendOrPostCallback Callback, object? State)> _spare = [];

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_lock)
        {
            _queue.Add((d, state));
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (PlatformRuntime.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("a callback sent to the main thread failed", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; posts made while running wait for the next drain.</summary>
    internal void Drain()
    {
        List<(SendOrPostCallback Callback, object? State)> work;
        lock (_lock)
        {
            if (_queue.Count == 0)
            {
                return;
            }

            work = _queue;
            _queue = _spare;
        }

        foreach ((SendOrPostCallback callback, object? state) in work)
        {
            try
            {
                callback(state);
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Exception(ex, "continuation on the main thread");
            }
        }

        work.Clear();
        lock (_lock)
        {
            _spare = work;
        }
    }
}
