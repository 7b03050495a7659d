using System.Collections;
using System.Text;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Networking;
using Platform.Routines;
using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>
/// A component that sends HTTP GET and POST requests, one <see cref="NetReqMsg"/> each. Messages wait in a
/// send queue; the per-frame hook starts them (a blocking message does not start in the same pass right
/// after another blocking one); a running request is polled once per frame, raises its waiting hook after
/// <see cref="waitOut"/> and fails with " Timeout!" after <see cref="timeOut"/>. Successes go to the
/// message's callback and to the listeners of its URL pattern, unless <see cref="onHandFinish"/> takes them.
/// Log lines name the pattern and the sizes of the bodies, never the bodies or a query.
/// </summary>
public sealed class NetRequest : MonoListener<NetReqMsg>
{
    /// <summary>Prefix of every message's filled-in pattern.</summary>
    public string? address;

    /// <summary>Seconds from the send after which a request fails.</summary>
    public float timeOut = 8f;

    /// <summary>Seconds from the send after which the waiting hook is raised; 0: never.</summary>
    public float waitOut = 1f;

    private readonly List<Msg> _sendList = [];
    private readonly List<Msg> _errsList = [];
    private readonly Dictionary<string, string> _headDict = new(StringComparer.Ordinal);

    public static event Action<NetReqMsg>? onLockSet
    {
        add => StaticHooks<NetReqMsg>.Add(ref Hooks.lockSet, value);
        remove => StaticHooks<NetReqMsg>.Remove(ref Hooks.lockSet, value);
    }

    public static event Action<NetReqMsg>? onLockEnd
    {
        add => StaticHooks<NetReqMsg>.Add(ref Hooks.lockEnd, value);
        remove => StaticHooks<NetReqMsg>.Remove(ref Hooks.lockEnd, value);
    }

    public static event Action<NetReqMsg>? onWaitSet
    {
        add => StaticHooks<NetReqMsg>.Add(ref Hooks.waitSet, value);
        remove => StaticHooks<NetReqMsg>.Remove(ref Hooks.waitSet, value);
    }

    public static event Action<NetReqMsg>? onWaitEnd
    {
        add => StaticHooks<NetReqMsg>.Add(ref Hooks.waitEnd, value);
        remove => StaticHooks<NetReqMsg>.Remove(ref Hooks.waitEnd, value);
    }

    /// <summary>The message whose send started most recently; null after any completion.</summary>
    public NetReqMsg? currentMsg { get; private set; }

    /// <summary>When it returns true for a finished message, the message's callback and the listeners are skipped.</summary>
    public Func<NetReqMsg, bool>? onHandFinish { get; set; }

    /// <summary>When it returns true for a failed message, the message's callback is skipped.</summary>
    public Func<NetReqMsg, bool>? onHandFailed { get; set; }

    public Action<NetRequest>? onRetry { get; set; }

    private static StaticHooks<NetReqMsg> Hooks => PlatformRuntime.State.Slot<StaticHooks<NetReqMsg>>();

    /// <summary>Expires the cookies of every request of this run.</summary>
    public static void ClearCookie() => WebTransfer.ClearCookies();

    /// <summary>
    /// Queues a new message at <paramref name="idx"/> (−1, or a position past the end: at the end).
    /// <paramref name="reqHead"/> holds name, value, name, value …; a last name without a value is left out.
    /// </summary>
    public NetReqMsg Send(
        int idx,
        NetReqMsg.Method method,
        string url,
        object?[]? urlArgs,
        string[]? reqHead,
        object? reqBody,
        bool retry,
        bool block,
        float timeout,
        string? encodeType,
        string? decodeType,
        object? userData,
        Action<NetReqMsg>? onFinish,
        Action<NetReqMsg>? onFailed,
        Action<NetReqMsg>? onLockSet,
        Action<NetReqMsg>? onLockEnd,
        Action<NetReqMsg>? onWaitSet,
        Action<NetReqMsg>? onWaitEnd)
    {
        var head = new Dictionary<string, string>(_headDict, StringComparer.Ordinal);
        if (reqHead is not null)
        {
            for (int i = 0; i + 1 < reqHead.Length; i += 2)
            {
                head[reqHead[i]] = reqHead[i + 1];
            }

            if (reqHead.Length % 2 == 1)
            {
                KyDbg.Warning("KyClient -> NetRequest -> Send -> header without a value left out: ", reqHead[^1]);
            }
        }

        var msg = new NetReqMsg(
            this, method, url, urlArgs, head, reqBody, retry, block, timeout == 0 ? timeOut : timeout, encodeType, decodeType,
            userData, onFinish, onFailed, onLockSet, onLockEnd, onWaitSet, onWaitEnd);
        KyDbg.Log("KyClient -> NetRequest -> Send -> Push MSG, _sendList.Count = ", _sendList.Count, " netMsg = ", msg.LogDescription());
        _sendList.Insert(idx < 0 || idx > _sendList.Count ? _sendList.Count : idx, new Msg(msg));
        return msg;
    }

    public NetReqMsg Get(string url, object?[]? urlArgs, bool block) =>
        Send(-1, NetReqMsg.Method.GET, url, urlArgs, null, null, true, block, 0f, null, null, null, null, null, null, null, null, null);

    public NetReqMsg Get(string url, object?[]? urlArgs, string[]? reqHead, bool block, Action<NetReqMsg>? onFinish, Action<NetReqMsg>? onFailed) =>
        Send(-1, NetReqMsg.Method.GET, url, urlArgs, reqHead, null, true, block, 0f, null, null, null, onFinish, onFailed, null, null, null, null);

    public NetReqMsg Get(
        string url, object?[]? urlArgs, string[]? reqHead, bool retry, bool block, float timeout, object? userData,
        Action<NetReqMsg>? onFinish, Action<NetReqMsg>? onFailed, Action<NetReqMsg>? onLockSet, Action<NetReqMsg>? onLockEnd,
        Action<NetReqMsg>? onWaitSet, Action<NetReqMsg>? onWaitEnd) =>
        Send(-1, NetReqMsg.Method.GET, url, urlArgs, reqHead, null, retry, block, timeout, null, null, userData, onFinish, onFailed, onLockSet, onLockEnd, onWaitSet, onWaitEnd);

    public NetReqMsg Post(string url, object? reqBody, bool block) =>
        Send(-1, NetReqMsg.Method.POST, url, null, null, reqBody, true, block, 0f, null, null, null, null, null, null, null, null, null);

    public NetReqMsg Post(string url, object? reqBody, bool block, Action<NetReqMsg>? onFinish, Action<NetReqMsg>? onFailed) =>
        Send(-1, NetReqMsg.Method.POST, url, null, null, reqBody, true, block, 0f, null, null, null, onFinish, onFailed, null, null, null, null);

    public NetReqMsg Post(
        string url, object?[]? urlArgs, string[]? reqHead, object? reqBody, bool retry, bool block, float timeout, object? userData,
        Action<NetReqMsg>? onFinish, Action<NetReqMsg>? onFailed, Action<NetReqMsg>? onLockSet, Action<NetReqMsg>? onLockEnd,
        Action<NetReqMsg>? onWaitSet, Action<NetReqMsg>? onWaitEnd) =>
        Send(-1, NetReqMsg.Method.POST, url, urlArgs, reqHead, reqBody, retry, block, timeout, null, null, userData, onFinish, onFailed, onLockSet, onLockEnd, onWaitSet, onWaitEnd);

    /// <summary>Sets the default header <paramref name="key"/>, replacing an earlier value.</summary>
    public void AddHeader(string key, string val) => _headDict[key] = val;

    /// <summary>Puts the kept failed messages back at the front of the queue, in their order, reset; they start in the next frame.</summary>
    public void Resend()
    {
        foreach (Msg entry in _errsList)
        {
            entry.isSend = false;
            entry.isEnded = false;
            entry.netMsg.Reset();
        }

        _sendList.InsertRange(0, _errsList);
        _errsList.Clear();
    }

    /// <summary>Tells the owner through <see cref="onRetry"/>; nothing is resent by itself.</summary>
    public void Retry() => onRetry?.Invoke(this);

    /// <summary>
    /// Fails every queued message with "user cancel!" without calling its callbacks, and empties both lists.
    /// Requests already running are cancelled (their hooks that are on are ended) and report nothing later.
    /// </summary>
    public void Clear()
    {
        Msg[] entries = [.. _sendList];
        _sendList.Clear();
        _errsList.Clear();
        currentMsg = null;
        foreach (Msg entry in entries)
        {
            entry.isEnded = true;
            if (entry.routine is not null)
            {
                StopRoutine(entry.routine);
                entry.routine = null;
            }

            entry.transfer?.Dispose();
            entry.netMsg.OnFailed("user cancel!");
            EndHooks(entry);
        }
    }

    /// <summary>Starts the queued messages (the blocking rule applies within this pass), then the base hook.</summary>
    protected override void Update()
    {
        bool lastBlock = false;

        // A snapshot: a hook raised by a start may queue or clear messages.
        foreach (Msg entry in _sendList.ToArray())
        {
            if (entry.isSend || entry.isEnded || (entry.netMsg.block && lastBlock))
            {
                continue;
            }

            entry.isSend = true;
            lastBlock = entry.netMsg.block;
            entry.routine = StartRoutine(SendMsg(entry));
        }

        base.Update();
    }

    protected override void OnDestroy()
    {
        Clear();
        base.OnDestroy();
    }

    private IEnumerator SendMsg(Msg entry)
    {
        NetReqMsg msg = entry.netMsg;
        KyDbg.Log("KyClient -> NetRequest -> SendMsg -> netMsg = ", msg.LogDescription());
        currentMsg = msg;
        entry.isLockSet = true;
        (msg.onLockSet ?? Hooks.lockSet)?.Invoke(msg);
        string? error = StartTransfer(entry);
        float start = KyTime.realtimeSinceStartup;
        while (error is null)
        {
            yield return null;
            if (entry.transfer!.IsDone)
            {
                break;
            }

            float elapsed = KyTime.realtimeSinceStartup - start;
            if (waitOut != 0 && elapsed > waitOut && !entry.isWaitSet)
            {
                entry.isWaitSet = true;
                (msg.onWaitSet ?? Hooks.waitSet)?.Invoke(msg);
            }

            if (elapsed > timeOut)
            {
                error = " Timeout!";
            }
        }

        entry.routine = null;
        EndHooks(entry);
        WebTransfer? transfer = entry.transfer;
        entry.transfer = null;
        using (transfer)
        {
            error ??= transfer!.Error;
            if (error is null)
            {
                msg.respHead = new Dictionary<string, string>(transfer!.ResponseHeaders ?? new Dictionary<string, string>(), StringComparer.OrdinalIgnoreCase);
                msg.respText = transfer.ReadText();
            }
        }

        if (error is null)
        {
            DoFinish(entry);
        }
        else
        {
            DoFailed(entry, error);
        }
    }

    /// <summary>Builds the address and starts the request; the error text when it cannot be sent.</summary>
    private string? StartTransfer(Msg entry)
    {
        NetReqMsg msg = entry.netMsg;
        string? full = msg.urlFormat is null ? null : string.IsNullOrEmpty(address) ? msg.urlFormat : address + msg.urlFormat;
        if (full is null || !Uri.TryCreate(full, UriKind.Absolute, out Uri? uri))
        {
            return "invalid url!";
        }

        try
        {
            if (msg.method == NetReqMsg.Method.POST)
            {
                msg.Encode();
                entry.transfer = WebTransfer.Post(uri, Encoding.UTF8.GetBytes(msg.reqText ?? string.Empty), msg.reqHead);
            }
            else
            {
                entry.transfer = WebTransfer.Get(uri, msg.reqHead);
            }

            return null;
        }
        catch (Exception ex)
        {
            // An encoder that throws, or a request the transport refuses, fails the message.
            return "send error: " + ex.Message;
        }
    }

    private void EndHooks(Msg entry)
    {
        NetReqMsg msg = entry.netMsg;
        if (entry.isWaitSet)
        {
            entry.isWaitSet = false;
            (msg.onWaitEnd ?? Hooks.waitEnd)?.Invoke(msg);
        }

        if (entry.isLockSet)
        {
            entry.isLockSet = false;
            (msg.onLockEnd ?? Hooks.lockEnd)?.Invoke(msg);
        }
    }

    private void DoFinish(Msg entry)
    {
        NetReqMsg msg = entry.netMsg;
        try
        {
            msg.Decode();
        }
        catch (Exception ex)
        {
            DoFailed(entry, "decode error: " + ex.Message);
            return;
        }

        msg.OnFinish();
        KyDbg.Log("KyClient -> NetRequest -> DoFinish -> netMsg = ", msg.LogDescription());
        Remove(entry);
        try
        {
            if (onHandFinish?.Invoke(msg) != true)
            {
                RequestCallback.Deliver(() => msg.onFinish?.Invoke(msg), "KyClient -> NetRequest -> DoFinish -> ");
                RequestCallback.Deliver(() => DispatchEvent(msg.url, msg), "KyClient -> NetRequest -> DoFinish -> ");
            }
        }
        finally
        {
            currentMsg = null;
        }
    }

    private void DoFailed(Msg entry, string error)
    {
        NetReqMsg msg = entry.netMsg;
        msg.OnFailed(error);
        KyDbg.Log("KyClient -> NetRequest -> DoFailed -> netMsg = ", msg.LogDescription());
        Remove(entry);
        if (msg.retry)
        {
            _errsList.Add(entry);
        }

        try
        {
            if (onHandFailed?.Invoke(msg) != true)
            {
                RequestCallback.Deliver(() => msg.onFailed?.Invoke(msg), "KyClient -> NetRequest -> DoFailed -> ");
            }
        }
        finally
        {
            currentMsg = null;
        }
    }

    private void Remove(Msg entry)
    {
        entry.isEnded = true;
        _sendList.Remove(entry);
    }

    /// <summary>A queue entry: the message and whether its request has been started.</summary>
    public sealed class Msg
    {
        internal Msg(NetReqMsg netMsg) => this.netMsg = netMsg;

        public NetReqMsg netMsg { get; }

        public bool isSend { get; internal set; }

        internal bool isEnded;
        internal bool isLockSet;
        internal bool isWaitSet;
        internal Routine? routine;
        internal WebTransfer? transfer;
    }
}
