namespace Ky.Engine.Frame;

/// <summary>
/// Handler lists keyed by an event name (any object, compared by its own equality). Removal only marks a
/// handler; marked handlers are swept from every list after a dispatch, so no list changes while it is
/// walked and handlers may remove any handler, their own included, from inside a dispatch.
/// </summary>
public class Listener<T>
{
    private readonly Dictionary<object, List<Info>> _eventDict = [];

    // Dispatches may nest (a handler dispatching again); only the outermost one sweeps, after every walk has ended.
    private int _dispatchDepth;

    /// <summary>One handler: its data (passed back as the second argument), its action and its removal mark.</summary>
    public sealed class Info(object? data, Action<T, object?>? proc)
    {
        public object? data = data;
        public Action<T, object?>? proc = proc;
        public bool isNull;
    }

    /// <summary>Adds a handler at the end of the name's list (creating the list). The same action may be added again.</summary>
    public void Append(object name, object? data, Action<T, object?>? proc)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_eventDict.TryGetValue(name, out List<Info>? list))
        {
            list = [];
            _eventDict.Add(name, list);
        }

        list.Add(new Info(data, proc));
    }

    /// <summary>
    /// Marks every handler of the name whose action equals <paramref name="proc"/> (same target and method),
    /// or every handler of the name when it is null. Marked handlers are skipped at once and swept later.
    /// </summary>
    public void Remove(object? name, Action<T, object?>? proc)
    {
        if (name is null || !_eventDict.TryGetValue(name, out List<Info>? list))
        {
            return;
        }

        foreach (Info info in list)
        {
            if (proc is null || Equals(info.proc, proc))
            {
                info.isNull = true;
            }
        }
    }

    /// <summary>
    /// Files the name's list under <paramref name="newName"/>. Nothing happens when the name has no list.
    /// When the new name already has a list, nothing changes and an <see cref="InvalidOperationException"/>
    /// says so: merging two lists silently would reorder handlers, dropping one would lose them.
    /// </summary>
    public void Rename(object? name, object newName)
    {
        ArgumentNullException.ThrowIfNull(newName);
        if (name is null || !_eventDict.TryGetValue(name, out List<Info>? list) || Equals(name, newName))
        {
            return;
        }

        if (_eventDict.ContainsKey(newName))
        {
            throw new InvalidOperationException($"KyEngine -> Listener -> Rename -> '{newName}' already has handlers; '{name}' was not renamed");
        }

        _eventDict.Remove(name);
        _eventDict.Add(newName, list);
    }

    /// <summary>Whether the name has a list; one whose handlers are all marked counts until it is swept.</summary>
    public bool IsExist(object? name) => name is not null && _eventDict.ContainsKey(name);

    /// <summary>
    /// Calls the name's unmarked handlers in order with (<paramref name="args"/>, their data), then sweeps
    /// every list. A handler appended during the dispatch is first called by the next one. A handler that
    /// throws ends the walk and skips the sweep; the exception passes to the caller.
    /// </summary>
    public void Dispatch(object? name, T args)
    {
        if (name is null || !_eventDict.TryGetValue(name, out List<Info>? list))
        {
            return;
        }

        _dispatchDepth++;
        try
        {
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                Info info = list[i];
                if (!info.isNull && info.proc is { } proc)
                {
                    proc(args, info.data);
                }
            }
        }
        finally
        {
            _dispatchDepth--;
        }

        if (_dispatchDepth == 0)
        {
            Sweep();
        }
    }

    /// <summary>Drops every name and handler; handlers still due in a running dispatch are not called.</summary>
    public void Dispose()
    {
        foreach (List<Info> list in _eventDict.Values)
        {
            foreach (Info info in list)
            {
                info.isNull = true;
            }
        }

        _eventDict.Clear();
    }

    private void Sweep()
    {
        List<object>? emptied = null;
        foreach ((object name, List<Info> list) in _eventDict)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].isNull)
                {
                    list.RemoveAt(i);
                }
            }

            if (list.Count == 0)
            {
                (emptied ??= []).Add(name);
            }
        }

        if (emptied is null)
        {
            return;
        }

        foreach (object name in emptied)
        {
            _eventDict.Remove(name);
        }
    }
}
