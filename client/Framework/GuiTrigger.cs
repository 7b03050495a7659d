using Ky.Engine.Frame;
using Ky.Engine.Values;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// The handlers of one widget event: first the calls authored in the scene (a script method by uuid with
/// at most one typed argument), then those code appended.
/// </summary>
public class GuiTrigger
{
    [SceneData]
    private List<Entry> _entryList = [];

    private readonly List<object?> _paramList = [];

    /// <summary>The calls authored in the scene.</summary>
    public List<Entry> entryList => _entryList;

    /// <summary>Whether <paramref name="type_"/> is a scripted component (every widget is).</summary>
    public static bool IsGuiType(Type type_) => typeof(Behaviour).IsAssignableFrom(type_);

    /// <summary>
    /// Calls each authored entry in order: the host's method found by uuid gets the script instance first
    /// when it asks for it, then the control when its first parameter is a widget, then the typed argument
    /// converted to the next parameter's type. An entry whose arguments do not match is skipped.
    /// </summary>
    public virtual void Invoke(object? ctrl_)
    {
        foreach (Entry entry in _entryList.ToArray())
        {
            if (entry is null || !entry.script.IsAlive() || entry.uuid is null || entry.script.GetScriptMethod(entry.uuid) is not { } method)
            {
                continue;
            }

            _paramList.Clear();
            if (method.isRefSelf)
            {
                _paramList.Add(entry.script.imps);
            }

            int k = 0;
            if (method.paramList.Count > 0 && IsGuiType(method.paramList[0]))
            {
                _paramList.Add(ctrl_);
                k = 1;
            }

            if (entry.paramNum >= 1)
            {
                if (k < method.paramList.Count)
                {
                    _paramList.Add((entry.param1 ?? new TypedParam()).GetValue(method.paramList[k]));
                }

                k++;
            }

            if (k == method.paramList.Count)
            {
                entry.script.InvokeScript(method.name, [.. _paramList]);
            }
        }
    }

    /// <summary>One call authored in the scene.</summary>
    public class Entry
    {
        public MonoScript? script;

        /// <summary>The method's uuid in the host's method list.</summary>
        public string? uuid;

        public TypedParam? param1 = new();

        /// <summary>How many typed arguments are given: 0 none, 1 or more <see cref="param1"/>.</summary>
        public int paramNum;
    }
}

/// <summary>A trigger of a <typeparamref name="T"/> control, with handlers code appends: of nothing, of the control, or of an argument and the control.</summary>
public class GuiTrigger<T> : GuiTrigger
    where T : class
{
    private readonly List<PairVal<object, object?>> _eventList = [];

    /// <summary>Whether code appended any handler.</summary>
    public bool HasHandlers => _eventList.Count > 0;

    public void Append(Action proc_, object? args_ = null) => Add(proc_, args_);

    public void Append(Action<T> proc_, object? args_ = null) => Add(proc_, args_);

    public void Append(Action<object, T> proc_, object? args_ = null) => Add(proc_, args_);

    /// <summary>Removes the first pair whose handler calls the same method on the same target.</summary>
    public void Remove(Action proc_) => Take(proc_);

    public void Remove(Action<T> proc_) => Take(proc_);

    public void Remove(Action<object, T> proc_) => Take(proc_);

    /// <summary>The authored entries, then each appended handler in order (over a copy: handlers may change the list).</summary>
    public override void Invoke(object? ctrl_)
    {
        base.Invoke(ctrl_);
        foreach (PairVal<object, object?> pair in _eventList.ToArray())
        {
            switch (pair.k)
            {
                case Action plain:
                    plain();
                    break;
                case Action<T> ofControl:
                    ofControl((T)ctrl_!);
                    break;
                case Action<object, T> withArgs when pair.v is not null:
                    withArgs(pair.v, (T)ctrl_!);
                    break;
                default:
                    break;
            }
        }
    }

    private void Add(Delegate proc, object? args)
    {
        ArgumentNullException.ThrowIfNull(proc);
        _eventList.Add(new PairVal<object, object?>(proc, args));
    }

    private void Take(Delegate proc)
    {
        int index = _eventList.FindIndex(p => Equals(p.k, proc));
        if (index >= 0)
        {
            _eventList.RemoveAt(index);
        }
    }
}
