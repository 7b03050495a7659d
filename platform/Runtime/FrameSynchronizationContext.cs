namespace Platform.Runtime;

/// <summary>
/// The main thread's synchronisation context: continuations posted from any thread run on the frame,
/// in the routine phase, in the order posted. Awaited tasks resume there.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext, IRuntimeSlot
{
    private readonly MainThreadQueue<(SendOrPostCallback Callback, object? State)> _queue = new("continuation");

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Add((d, state));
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
    internal void Drain() => _queue.Drain(static entry =>
    {
        entry.Callback(entry.State);
        return true;
    });

    IEnumerable<string> IRuntimeSlot.Leftovers()
    {
        int queued = _queue.Count;
        return queued > 0 ? [$"{queued} continuations queued for the main thread"] : [];
    }
}
