using Platform.Diagnostics;

namespace Platform.Runtime;

/// <summary>
/// Work waiting for the main thread, with one rule for every platform queue: any thread adds; a drain
/// takes the entries under the lock and runs them outside it, in order, each guarded (an exception is
/// logged with the queue's name, the entry is dropped and the others still run). Entries added while a
/// drain runs wait for the next drain. A step that returns false is not finished and keeps its place,
/// ahead of entries added meanwhile. A queue made <c>inTurn</c> runs only its first entry per drain.
/// </summary>
public sealed class MainThreadQueue<T>
{
    private readonly Lock _lock = new();
    private readonly string _name;
    private readonly bool _inTurn;
    private List<T> _entries = [];
    private List<T> _spare = [];

    /// <param name="name">What the queue holds, for the log line of a failing entry.</param>
    /// <param name="inTurn">True when entries run one at a time, the next once the first has finished.</param>
    public MainThreadQueue(string name, bool inTurn = false)
    {
        _name = name;
        _inTurn = inTurn;
    }

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _entries.Count;
            }
        }
    }

    public void Add(T entry)
    {
        lock (_lock)
        {
            _entries.Add(entry);
        }
    }

    /// <summary>Runs the entries present now through <paramref name="step"/>; those it reports unfinished stay queued.</summary>
    public void Drain(Func<T, bool> step)
    {
        if (_inTurn)
        {
            DrainFirst(step);
            return;
        }

        List<T> work;
        lock (_lock)
        {
            if (_entries.Count == 0)
            {
                return;
            }

            work = _entries;
            _entries = _spare;
        }

        List<T>? unfinished = null;
        foreach (T entry in work)
        {
            if (!Run(step, entry))
            {
                (unfinished ??= []).Add(entry);
            }
        }

        work.Clear();
        lock (_lock)
        {
            if (unfinished is not null)
            {
                _entries.InsertRange(0, unfinished);
            }

            _spare = work;
        }
    }

    /// <summary>Takes every entry out without running it.</summary>
    public T[] TakeAll()
    {
        lock (_lock)
        {
            T[] all = [.. _entries];
            _entries.Clear();
            return all;
        }
    }

    private void DrainFirst(Func<T, bool> step)
    {
        T first;
        lock (_lock)
        {
            if (_entries.Count == 0)
            {
                return;
            }

            first = _entries[0];
        }

        if (Run(step, first))
        {
            lock (_lock)
            {
                _entries.Remove(first);
            }
        }
    }

    private bool Run(Func<T, bool> step, T entry)
    {
        try
        {
            return step(entry);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{_name} on the main thread");
            return true;
        }
    }
}
