using Ky.Client.Framework;
using Platform.Scenes;
using Platform.Timing;

namespace Ky.App.Shell;

/// <summary>
/// The host event queue. Events are pushed from any thread and delivered on the main thread by one
/// dispatch pass per frame, oldest first, through <see cref="InvokeEvent"/>. The queue's lock is held for
/// the whole pass, handlers included: a handler's own push (re-entering the lock) and a push from another
/// thread (waiting for it) are both first considered by the next pass.
/// </summary>
public class FacadeBase : Behaviour
{
    private readonly List<EventInfo> _eventList;
    private readonly object _eventLock;

    public FacadeBase()
    {
        _eventList = [];
        _eventLock = new object();
    }

    /// <summary>Events waiting in the queue.</summary>
    internal int EventCount
    {
        get
        {
            lock (_eventLock)
            {
                return _eventList.Count;
            }
        }
    }

    public void PushEvent(object? func_) => Push(func_, null, null, null, null, 0);

    public void PushEvent(object? func_, object? arg1_) => Push(func_, arg1_, null, null, null, 0);

    public void PushEvent(object? func_, object? arg1_, object? arg2_) => Push(func_, arg1_, arg2_, null, null, 0);

    public void PushEvent(object? func_, object? arg1_, object? arg2_, object? arg3_) => Push(func_, arg1_, arg2_, arg3_, null, 0);

    public void PushEvent(object? func_, object? arg1_, object? arg2_, object? arg3_, object? arg4_) =>
        Push(func_, arg1_, arg2_, arg3_, arg4_, 0);

    /// <summary>
    /// Queues an event that waits <paramref name="delay_"/> seconds of real time: the first pass that sees it
    /// stamps it, and it is delivered by the first pass at least that long after the stamp.
    /// </summary>
    public void PushEvent(object? func_, object? arg1_, object? arg2_, object? arg3_, object? arg4_, float delay_) =>
        Push(func_, arg1_, arg2_, arg3_, arg4_, delay_);

    /// <summary>Delivers one event; the queue never looks inside <paramref name="func_"/> or the arguments.</summary>
    protected virtual void InvokeEvent(object func_, object? arg1_, object? arg2_, object? arg3_, object? arg4_)
    {
    }

    protected override void Start()
    {
    }

    /// <summary>
    /// The dispatch pass. A handler that fails is logged and its event leaves the queue all the same; an
    /// event without a callback is removed without effect.
    /// </summary>
    protected override void Update()
    {
        lock (_eventLock)
        {
            if (_eventList.Count == 0)
            {
                return;
            }

            var ready = new List<EventInfo>(_eventList.Count);
            foreach (EventInfo info in _eventList)
            {
                if (info.time == 0)
                {
                    ready.Add(info);
                }
                else if (info.tick == 0)
                {
                    // A stamp of 0 (a pass at the clock's very start) leaves the event unseen: the next pass stamps it again.
                    info.tick = Now();
                }
                else if (Now() - info.tick >= info.time)
                {
                    ready.Add(info);
                }
            }

            foreach (EventInfo info in ready)
            {
                try
                {
                    if (info.func is not null)
                    {
                        InvokeEvent(info.func, info.arg1, info.arg2, info.arg3, info.arg4);
                    }
                }
                catch (Exception ex)
                {
                    KyDbg.Error("KyClient -> FacadeBase -> Update -> an event failed, error = ", ex);
                }
                finally
                {
                    Remove(info);
                }
            }
        }
    }

    /// <summary>Real seconds in whole milliseconds, from the platform's clock.</summary>
    private static double Now() => (long)(Time.RealtimeSinceStartupAsDouble * 1000) / 1000.0;

    private void Push(object? func, object? arg1, object? arg2, object? arg3, object? arg4, double delay)
    {
        var info = new EventInfo { func = func, arg1 = arg1, arg2 = arg2, arg3 = arg3, arg4 = arg4, time = delay };
        lock (_eventLock)
        {
            _eventList.Add(info);
        }
    }

    // By identity, from the front in the common case.
    private void Remove(EventInfo info)
    {
        for (int i = 0; i < _eventList.Count; i++)
        {
            if (ReferenceEquals(_eventList[i], info))
            {
                _eventList.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>One queued event; a class, so that equal events stay distinct and removal is by identity.</summary>
    public sealed class EventInfo
    {
        public object? func;
        public object? arg1;
        public object? arg2;
        public object? arg3;
        public object? arg4;

        /// <summary>Delay in seconds; 0: the next pass delivers it.</summary>
        public double time;

        /// <summary>Real time in seconds at which a pass first saw a delayed event; 0 while none has.</summary>
        public double tick;
    }
}
