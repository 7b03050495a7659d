using Platform.Runtime;

namespace Ky.Client.Framework;

/// <summary>
/// The hub of named notifications: handlers registered per name are called at once, in registration
/// order, on the poster's thread (the main thread). A post walks a copy of the name's list, so handlers
/// may register and unregister during it; one registered during a post is first reached by the next.
/// </summary>
public static class NotifierManager
{
    /// <summary>Whether every post writes a log line (the entry component sets it).</summary>
    public static bool enableLOG
    {
        get => State.EnableLog;
        set => State.EnableLog = value;
    }

    private static NotifierState State => PlatformRuntime.State.Slot<NotifierState>();

    public static void RegNotifier(Notifier[]? notifiers_)
    {
        if (notifiers_ is null)
        {
            return;
        }

        foreach (Notifier n in notifiers_)
        {
            ArgumentNullException.ThrowIfNull(n.name, nameof(notifiers_));
            if (!State.NotifierDict.TryGetValue(n.name, out List<Notifier>? list))
            {
                State.NotifierDict[n.name] = list = [];
            }

            list.Add(n);
        }
    }

    /// <summary>
    /// Removes, for each given record, every record of its name with the very same handler object and the
    /// same target, so one observer leaving does not silence another that shares a handler.
    /// </summary>
    public static void UnregNotifier(Notifier[]? notifiers_)
    {
        if (notifiers_ is null)
        {
            return;
        }

        foreach (Notifier n in notifiers_)
        {
            if (n.name is null || !State.NotifierDict.TryGetValue(n.name, out List<Notifier>? list))
            {
                continue;
            }

            list.RemoveAll(r => ReferenceEquals(r.proc, n.proc) && ReferenceEquals(r.target, n.target));
            if (list.Count == 0)
            {
                State.NotifierDict.Remove(n.name);
            }
        }
    }

    /// <summary>Calls every handler of <paramref name="name_"/> with <paramref name="param_"/>; an error from one ends the post and reaches the poster.</summary>
    public static void Post(object name_, NotifierParam? param_)
    {
        ArgumentNullException.ThrowIfNull(name_);
        if (enableLOG)
        {
            KyDbg.Log("KyClient -> NotifierManager -> Post -> name_ = ", NameToStr(name_), " param_ = ", param_?.ToString());
        }

        if (!State.NotifierDict.TryGetValue(name_, out List<Notifier>? list))
        {
            return;
        }

        foreach (Notifier n in list.ToArray())
        {
            switch (n.proc)
            {
                case Action<NotifierParam?> one:
                    one(param_);
                    break;
                case Action<object?, NotifierParam?> two:
                    two(n.target, param_);
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>An int or text as it is; anything else as its type's full name with '+' and '.' made '_', then '_' and the value.</summary>
    public static string NameToStr(object? name_) => name_ switch
    {
        null => "null",
        int or string => name_.ToString()!,
        _ => $"{name_.GetType().FullName?.Replace('+', '_').Replace('.', '_')}_{name_}",
    };

    private sealed class NotifierState
    {
        public bool EnableLog { get; set; }

        public Dictionary<object, List<Notifier>> NotifierDict { get; } = [];
    }
}
