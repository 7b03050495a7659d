using Ky.Engine.Frame;
using Platform.Diagnostics;
using Platform.Runtime;

namespace Ky.Engine.Loading;

/// <summary>
/// Base of the format loaders and home of their shared machinery: the registry, searched by file
/// extension or by format, and the outcome pump. Format code runs at once on the calling thread or on a
/// worker task; its outcome comes back through a locked queue that the main thread drains once per frame,
/// so callers get their callbacks on the main thread, in the order in which the workers queued them.
/// </summary>
public class Loader
{
    /// <summary>File formats; the lower-cased member name is the file extension.</summary>
    public enum Format
    {
        Unknown = 0,
        MDL = 1,
        OBJ = 2,
        STL = 3,
        OFF = 4,
        PNG = 5,
        JPG = 6,
        GIF = 7,
    }

    /// <summary>What a queued outcome calls: a callback without argument, with a text, or with a float.</summary>
    public enum Event
    {
        Finish = 0,
        Failed = 1,
        Progress = 2,
    }

    private static readonly List<Loader> _loaderList = [];

    private static readonly Lock _cleanLocker = new();
    private static bool s_registered;

    /// <summary>The format this loader reads or writes; <see cref="Format.Unknown"/> for the bases.</summary>
    public virtual Format format => Format.Unknown;

    // Outcomes waiting for the main thread: (event, callback, argument), one list per run. The list is also the queue's lock.
    private static List<PairVal<Event, Delegate, object?>> _eventList => PlatformRuntime.State.Slot<OutcomeQueue>().Events;

    /// <summary>
    /// Fills the registry (model loaders, then clip loaders) and subscribes the per-frame drain. The
    /// registry is filled only by the first call; the drain is subscribed again by every call, since an
    /// engine restart drops the frame events' handlers, and once only.
    /// </summary>
    public static void Init()
    {
        lock (_loaderList)
        {
            if (!s_registered)
            {
                s_registered = true;
                ModelLoader.InitLoader();
                ClipsLoader.InitLoader();
            }
        }

        MonoInstance.onMonoUpdate -= OnMonoFrame;
        MonoInstance.onMonoUpdate += OnMonoFrame;
    }

    /// <summary>
    /// The first registered loader whose format name equals the extension of <paramref name="path"/>
    /// (the text after its last ".", or the whole path without one), ignoring case; null when none does.
    /// </summary>
    public static Loader? GetLoader(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int dot = path.LastIndexOf('.');
        string extension = dot >= 0 ? path[(dot + 1)..] : path;
        foreach (Loader loader in _loaderList)
        {
            if (string.Equals(loader.format.ToString(), extension, StringComparison.OrdinalIgnoreCase))
            {
                return loader;
            }
        }

        return null;
    }

    /// <summary>The first registered loader of <paramref name="format"/>; null when none is.</summary>
    public static Loader? GetLoader(Format format)
    {
        foreach (Loader loader in _loaderList)
        {
            if (loader.format == format)
            {
                return loader;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="argument"/> at once when <paramref name="isSync"/>,
    /// otherwise on a task of the worker pool. An exception that escapes a worker is logged; the steps
    /// the loaders pass here catch their own (see <see cref="RunStep{T}"/>), so none is left unfinished.
    /// </summary>
    public static void InvokeTask(Action<object?> action, object? argument, bool isSync)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (isSync)
        {
            action(argument);
            return;
        }

        _ = Task.Run(() =>
        {
            try
            {
                action(argument);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "KyEngine -> Loader -> InvokeTask -> a worker step failed");
            }
        });
    }

    /// <summary>Delivers <paramref name="action"/>(<paramref name="text"/>) at once or at the next drain.</summary>
    public static void PushEvent(Event @event, Action<string> action, string text, bool isSync) =>
        PushEventImp(@event, action, text, isSync);

    /// <summary>Delivers <paramref name="action"/>() at once or at the next drain.</summary>
    public static void PushEvent(Event @event, Action action, bool isSync) => PushEventImp(@event, action, null, isSync);

    /// <summary>Delivers the event at once when <paramref name="isSync"/>, otherwise queues it for the main thread's next drain.</summary>
    public static void PushEventImp(Event @event, Delegate action, object? argument, bool isSync)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (isSync)
        {
            InvokeEvent(@event, action, argument);
            return;
        }

        lock (_eventList)
        {
            _eventList.Add(new PairVal<Event, Delegate, object?>(@event, action, argument));
        }
    }

    /// <summary>
    /// Calls the action in the form its event asks for: Finish without argument, Failed with the text,
    /// Progress with the boxed float. An action of another form throws <see cref="InvalidCastException"/>;
    /// other event values do nothing.
    /// </summary>
    public static void InvokeEvent(Event @event, Delegate action, object? argument)
    {
        switch (@event)
        {
            case Event.Finish:
                ((Action)action)();
                break;
            case Event.Failed:
                ((Action<string>)action)((string)argument!);
                break;
            case Event.Progress:
                ((Action<float>)action)((float)argument!);
                break;
            default:
                break;
        }
    }

    /// <summary>A full garbage collection that waits for finalisers; concurrent callers run one after the other.</summary>
    public static void Clean()
    {
        lock (_cleanLocker)
        {
            MonoObject.Clean();
        }
    }

    internal static void Register(Loader loader) => _loaderList.Add(loader);

    /// <summary>
    /// Runs a format step through <see cref="InvokeTask"/> with the context's <c>isSync</c>. An exception
    /// the step lets escape before it reported ends the operation as failed with the exception's message,
    /// " STACK = " and its trace. One raised after the report (a synchronous caller's own callback) passes
    /// on to the caller.
    /// </summary>
    internal static void RunStep<T>(T context, Action<T> step)
        where T : LoaderContext<T>
    {
        InvokeTask(
            argument =>
            {
                var c = (T)argument!;
                try
                {
                    step(c);
                }
                catch (Exception ex) when (!c.isReported)
                {
                    c.ReportFailed(Describe(ex));
                }
            },
            context,
            context.isSync);
    }

    /// <summary>The failure text of an unexpected exception.</summary>
    internal static string Describe(Exception ex) => ex.Message + " STACK = " + ex.StackTrace;

    /// <summary>
    /// The per-frame drain. The queued outcomes are taken out under the lock and delivered after it, in
    /// queue order: a worker that queues meanwhile does not wait for the callbacks, and its outcome (like
    /// one queued by a callback) comes at the next drain. A callback that throws is logged and the others
    /// still run; none is delivered twice.
    /// </summary>
    private static void OnMonoFrame()
    {
        PairVal<Event, Delegate, object?>[] events;
        lock (_eventList)
        {
            if (_eventList.Count == 0)
            {
                return;
            }

            events = [.. _eventList];
            _eventList.Clear();
        }

        foreach (PairVal<Event, Delegate, object?> e in events)
        {
            try
            {
                InvokeEvent(e.x, e.y, e.z);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "KyEngine -> Loader -> OnMonoFrame -> a callback failed");
            }
        }
    }

    /// <summary>The outcomes of one run that wait for the main thread.</summary>
    private sealed class OutcomeQueue : IRuntimeSlot
    {
        public List<PairVal<Event, Delegate, object?>> Events { get; } = [];

        public IEnumerable<string> Leftovers()
        {
            int queued;
            lock (Events)
            {
                queued = Events.Count;
            }

            return queued > 0 ? [$"{queued} loader outcomes queued for the main thread"] : [];
        }
    }
}
