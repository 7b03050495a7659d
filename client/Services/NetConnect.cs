using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Ky.Client.Framework;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Routines;
using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>
/// A component that keeps one TCP connection and exchanges frames with it: two bytes of body length, high
/// byte first, then the body. Connect, send and receive complete on worker threads; their results are
/// reported on the main thread by the per-frame hook, never while a lock is held. Time-outs run on real
/// time, so a paused game does not stop them. Log lines carry message ids and body sizes, not contents.
/// The stream is plain TCP: no encryption and no authentication of the peer.
/// </summary>
public sealed class NetConnect : MonoListener<NetConMsg>
{
    /// <summary>Socket buffer size and receive block size.</summary>
    public const int BufferSize = 1048576;

    /// <summary>The longest body the two-byte length can carry.</summary>
    public const int MaxBodySize = 65535;

    /// <summary>The server: host, a colon, the port.</summary>
    public string? address;

    /// <summary>Seconds after which a connect or an exchange fails with "timeout!".</summary>
    public float timeOut = 8f;

    /// <summary>Seconds after which the wait hook of a pending connect or exchange is called.</summary>
    public float waitOut = 1f;

    private readonly object _connLock = new();
    private readonly List<Msg> _sendList = [];
    private readonly List<Msg> _recvList = [];
    private readonly List<Msg> _errsList = [];
    private readonly MemoryStream _recvSize = new();
    private readonly MemoryStream _recvData = new();
    private Msg? _connect;
    private int _receives;

    public static event Action<NetConMsg>? onLockSet
    {
        add => StaticHooks<NetConMsg>.Add(ref Hooks.lockSet, value);
        remove => StaticHooks<NetConMsg>.Remove(ref Hooks.lockSet, value);
    }

    public static event Action<NetConMsg>? onLockEnd
    {
        add => StaticHooks<NetConMsg>.Add(ref Hooks.lockEnd, value);
        remove => StaticHooks<NetConMsg>.Remove(ref Hooks.lockEnd, value);
    }

    public static event Action<NetConMsg>? onWaitSet
    {
        add => StaticHooks<NetConMsg>.Add(ref Hooks.waitSet, value);
        remove => StaticHooks<NetConMsg>.Remove(ref Hooks.waitSet, value);
    }

    public static event Action<NetConMsg>? onWaitEnd
    {
        add => StaticHooks<NetConMsg>.Add(ref Hooks.waitEnd, value);
        remove => StaticHooks<NetConMsg>.Remove(ref Hooks.waitEnd, value);
    }

    /// <summary>The message most recently handed to the socket.</summary>
    public NetConMsg? currentMsg { get; private set; }

    public Action<NetConMsg>? onConnectFinish { get; set; }

    public Action<NetConMsg>? onConnectFailed { get; set; }

    public Action<NetConMsg>? onHandFinish { get; set; }

    public Action<NetConMsg>? onHandFailed { get; set; }

    public Action<NetConnect>? onRetry { get; set; }

    /// <summary>A connection record exists and its socket is connected.</summary>
    public bool isConnected => IsConnect(_connect);

    public bool isSendEmpty => _sendList.Count == 0;

    /// <summary>How many receives have completed (for tests that split a frame across reads).</summary>
    internal int receiveCount => Volatile.Read(ref _receives);

    private static StaticHooks<NetConMsg> Hooks => PlatformRuntime.State.Slot<StaticHooks<NetConMsg>>();

    /// <summary>Closes any connection and starts a new one to <see cref="address"/>; the result comes in a later frame.</summary>
    public NetConMsg Connect()
    {
        Close();
        var record = new Msg(new NetConMsg(this, timeOut, null, null, null, null, null, null, null)) { operTime = KyTime.realtimeSinceStartup };
        lock (_connLock)
        {
            _connect = record;
        }

        try
        {
            int colon = address?.IndexOf(':', StringComparison.Ordinal) ?? -1;
            if (colon < 0)
            {
                throw new FormatException("the address has no port (host:port expected)");
            }

            string host = address![..colon];
            int port = int.Parse(address.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture);
            IPAddress[] addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0)
            {
                throw new SocketException((int)SocketError.HostNotFound);
            }

            AddressFamily family = addresses[0].AddressFamily == AddressFamily.InterNetworkV6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
            KyDbg.Log("KyClient -> NetConnect -> Connect -> address = ", address, " family = ", addresses[0].AddressFamily);
            var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp) { Blocking = false, SendBufferSize = BufferSize, ReceiveBufferSize = BufferSize };
            record.socket = socket;
            SetLock(record);
            After(timeOut, () => ConnectTimeout(record));
            After(waitOut, () => ConnectWait(record));
            socket.ConnectAsync([.. addresses.Where(a => a.AddressFamily == family)], port)
                .ContinueWith(t => ConnectDone(record, t), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        catch (Exception ex)
        {
            lock (_connLock)
            {
                record.operText = ex.Message;
                record.isOperEnd = true;
            }
        }

        return record.netMsg;
    }

    /// <summary>Drops the connection record (its hooks that are on are ended) and the partly received frame; the send queue stays.</summary>
    public void Close()
    {
        Msg? record;
        lock (_connLock)
        {
            KyDbg.Log("KyClient -> NetConnect -> Close");
            _recvList.Clear();
            _recvSize.SetLength(0);
            _recvData.SetLength(0);
            record = _connect;
            _connect = null;
            if (record is not null)
            {
                record.socket?.Dispose();
                record.socket = null;
                record.isOperAbort = true;
            }
        }

        // Outside the lock: a hook may connect again.
        if (record is not null)
        {
            EndHooks(record);
        }
    }

    /// <summary>Queues <paramref name="netMsg_"/>; it is sent in a frame in which the connection is up.</summary>
    public NetConMsg Send(NetConMsg netMsg_)
    {
        ArgumentNullException.ThrowIfNull(netMsg_);
        _sendList.Add(new Msg(netMsg_));
        return netMsg_;
    }

    public NetConMsg SendData(object uuid_, object? data_) => SendData(uuid_, data_, true, 0f, null, null, null, null, null, null, null);

    public NetConMsg SendData(object uuid_, object? data_, float timeout_) => SendData(uuid_, data_, true, timeout_, null, null, null, null, null, null, null);

    public NetConMsg SendData(object uuid_, object? data_, bool retry_, float timeout_) =>
        SendData(uuid_, data_, retry_, timeout_, null, null, null, null, null, null, null);

    public NetConMsg SendData(object uuid_, object? data_, Action<NetConMsg>? onFinish_, Action<NetConMsg>? onFailed_) =>
        SendData(uuid_, data_, true, 0f, null, onFinish_, onFailed_, null, null, null, null);

    public NetConMsg SendData(object uuid_, object? data_, bool retry_, float timeout_, Action<NetConMsg>? onFinish_, Action<NetConMsg>? onFailed_) =>
        SendData(uuid_, data_, retry_, timeout_, null, onFinish_, onFailed_, null, null, null, null);

    public NetConMsg SendData(
        object uuid_, object? data_, bool retry_, float timeout_, object? userData_, Action<NetConMsg>? onFinish_, Action<NetConMsg>? onFailed_,
        Action<NetConMsg>? onLockSet_, Action<NetConMsg>? onLockEnd_, Action<NetConMsg>? onWaitSet_, Action<NetConMsg>? onWaitEnd_) =>
        Send(new NetConMsg(this, uuid_, data_, retry_, timeout_ == 0 ? timeOut : timeout_, userData_, onFinish_, onFailed_, onLockSet_, onLockEnd_, onWaitSet_, onWaitEnd_));

    /// <summary>Queues the kept failed messages again at the front, in their order, reset.</summary>
    public void Resend()
    {
        foreach (Msg record in _errsList)
        {
            lock (record)
            {
                record.operText = null;
                record.isOperSet = false;
                record.isOperEnd = false;
                record.isOperAbort = false;
            }

            record.netMsg.Reset();
        }

        _sendList.InsertRange(0, _errsList);
        _errsList.Clear();
    }

    /// <summary>Tells the owner through <see cref="onRetry"/>; what a retry means is the owner's choice.</summary>
    public void Retry() => onRetry?.Invoke(this);

    /// <summary>Fails every queued message with "user cancel!" without calling its callbacks (hooks that are on are ended).</summary>
    public void Clear()
    {
        Msg[] records;
        lock (_connLock)
        {
            records = [.. _sendList];
            _sendList.Clear();
            _errsList.Clear();
            currentMsg = null;
        }

        foreach (Msg record in records)
        {
            lock (record)
            {
                record.isOperSet = false;
                record.isOperEnd = false;
                record.isOperAbort = true;
            }

            EndHooks(record);
            record.netMsg.OnFailed("user cancel!");
        }
    }

    protected override void Update()
    {
        ConnectionStep();
        SendStep();
        ReceiveStep();
        base.Update();
    }

    protected override void OnDestroy()
    {
        Clear();
        Close();
        base.OnDestroy();
    }

    private static bool IsConnect(Msg? msg_) => msg_?.socket is { Connected: true };

    /// <summary>A callback that throws is logged; the records after it are still handled and none is reported twice.</summary>
    private static void Guard(Action report, string where) => RequestCallback.Deliver(report, "KyClient -> NetConnect -> " + where + " -> ");

    private void ConnectionStep()
    {
        Msg? record = _connect;
        string? failure;
        lock (_connLock)
        {
            if (record is null || !record.isOperEnd || record.isOperAbort)
            {
                return;
            }

            // Reported once: the delayed checks of this connect must not fire on the live connection later.
            record.isOperEnd = false;
            record.isReported = true;
            failure = record.operText;
        }

        if (failure is not null)
        {
            Close();
            Guard(() => DoConnectFailed(record, failure), "DoConnectFailed");
        }
        else
        {
            StartRecv(record);
            Guard(() => DoConnectFinish(record), "DoConnectFinish");
        }
    }

    private void SendStep()
    {
        bool blocking = false;

        // A snapshot: callbacks may queue, clear or resend.
        foreach (Msg record in _sendList.ToArray())
        {
            if (record.isOperAbort)
            {
                _sendList.Remove(record);
                continue;
            }

            if (!record.isOperSet)
            {
                // A message waits, unstarted, until the connection is up.
                if ((blocking && record.netMsg.hasBlock) || !isConnected)
                {
                    continue;
                }

                blocking = record.netMsg.hasBlock;
                record.isOperSet = true;
                StartSend(record);
            }

            bool ended;
            lock (record)
            {
                ended = record.isOperEnd;
            }

            if (ended && _sendList.Remove(record))
            {
                if (record.operText is { } error)
                {
                    Guard(() => DoHandFailed(record, error), "DoHandFailed");
                }
                else
                {
                    Guard(() => DoHandFinish(record), "DoHandFinish");
                }
            }
        }
    }

    private void ReceiveStep()
    {
        // The records are taken out under the lock and reported after it is released.
        Msg[] received;
        lock (_connLock)
        {
            received = [.. _recvList];
            _recvList.Clear();
        }

        foreach (Msg record in received)
        {
            if (record.operText is { } error)
            {
                // The connection this failure ended is closed first, so the callbacks see it down.
                if (record.endsConnection is { } ended && ReferenceEquals(ended, _connect))
                {
                    Close();
                }

                Guard(() => DoHandFailed(record, error), "DoHandFailed");
                continue;
            }

            Guard(() => Answer(record), "DoHandFinish");
        }
    }

    /// <summary>Decodes a received frame, then ends the exchange it answers, or reports it as a message of its own.</summary>
    private void Answer(Msg received)
    {
        received.netMsg.Decode();
        NetConMsg.Pack pack = received.netMsg.recvPack!;
        foreach (Msg record in _sendList)
        {
            lock (record)
            {
                if (record.isOperAbort || !record.isOperSet || record.isOperEnd || !record.isPaired)
                {
                    continue;
                }

                object? sent = record.netMsg.sendPack?.data;
                bool matches = record.netMsg.blockList?.Exists(p => Equals(p.k, pack.uuid) && (p.v is null || p.v(sent, pack.data))) == true;
                if (matches)
                {
                    record.netMsg.recvPack = pack;
                    record.isOperEnd = true;
                    return;
                }
            }
        }

        DoHandFinish(received);
    }

    private void StartSend(Msg record)
    {
        NetConMsg msg = record.netMsg;
        KyDbg.Log("KyClient -> NetConnect -> SendMsg -> netMsg = ", msg.LogDescription(), " isConnected = ", isConnected);
        Msg connection = _connect!;
        currentMsg = msg;
        try
        {
            msg.Encode();
        }
        catch (Exception ex)
        {
            EndNow(record, "send error, " + ex.Message);
            return;
        }

        byte[]? body = msg.sendPack?.buff;
        if (body is null)
        {
            EndNow(record, "send error, buff is null!");
            return;
        }

        if (body.Length > MaxBodySize)
        {
            // The length field cannot carry it; a cut length would garble every frame after it.
            EndNow(record, "send error, body too long!");
            return;
        }

        byte[] frame = new byte[body.Length + 2];
        frame[0] = (byte)(body.Length >> 8);
        frame[1] = (byte)body.Length;
        body.CopyTo(frame, 2);
        record.sendSize = frame.Length;
        record.isPaired = msg.hasBlock;
        if (record.isPaired)
        {
            SetLock(record);
            After(waitOut, () => SendWait(record));
        }

        After(timeOut, () => SendTimeout(record));

        // One send at a time per connection, so frames never interleave on the wire.
        connection.sendChain = SendAfter(connection.sendChain, connection.socket!, frame, record);
    }

    /// <summary>Sends the whole frame once the frames before it are out, then notes the result (worker thread).</summary>
    private static async Task SendAfter(Task previous, Socket socket, byte[] frame, Msg record)
    {
        await previous.ConfigureAwait(false);
        int sent = 0;
        string? error = null;
        try
        {
            while (sent < frame.Length)
            {
                int n = await socket.SendAsync(frame.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
                if (n <= 0)
                {
                    break;
                }

                sent += n;
            }
        }
        catch (Exception ex)
        {
            // A send on a closed or broken socket: the record fails with the error's text.
            error = ex.Message;
        }

        SendDone(record, sent, error);
    }

    private static void EndNow(Msg record, string error)
    {
        lock (record)
        {
            record.operText = error;
            record.isOperEnd = true;
        }
    }

    private static void SendDone(Msg record, int sent, string? error)
    {
        lock (record)
        {
            if (record.isOperAbort || record.isOperEnd)
            {
                return;
            }

            if (error is not null)
            {
                record.operText = error;
                record.isOperEnd = true;
            }
            else if (sent != record.sendSize)
            {
                record.operText = "send bytes error!";
                record.isOperEnd = true;
            }
            else if (!record.isPaired)
            {
                record.isOperEnd = true;
            }
        }
    }

    private void SendWait(Msg record)
    {
        lock (record)
        {
            if (record.isOperAbort || record.isOperEnd)
            {
                return;
            }
        }

        SetWait(record);
    }

    private static void SendTimeout(Msg record)
    {
        lock (record)
        {
            if (!record.isOperAbort && !record.isOperEnd)
            {
                record.operText = "timeout!";
                record.isOperEnd = true;
            }
        }
    }

    private void ConnectDone(Msg record, Task connecting)
    {
        lock (_connLock)
        {
            if (record.isOperAbort || record.isOperEnd)
            {
                return;
            }

            if (connecting.IsFaulted || connecting.IsCanceled)
            {
                record.operText = connecting.Exception?.GetBaseException().Message ?? "can't connect to server!";
            }
            else if (!IsConnect(record))
            {
                record.operText = "can't connect to server!";
            }

            record.isOperEnd = true;
        }
    }

    private void ConnectWait(Msg record)
    {
        lock (_connLock)
        {
            if (record.isOperAbort || record.isOperEnd || record.isReported)
            {
                return;
            }
        }

        SetWait(record);
    }

    private void ConnectTimeout(Msg record)
    {
        lock (_connLock)
        {
            if (!record.isOperAbort && !record.isOperEnd && !record.isReported)
            {
                record.operText = "timeout!";
                record.isOperEnd = true;
            }
        }
    }

    private void StartRecv(Msg record)
    {
        if (!IsConnect(record))
        {
            return;
        }

        record.recvBuffer ??= new byte[BufferSize];
        _ = Receive(record, record.socket!);
    }

    /// <summary>One receive into the connection's buffer; its result is handled on the worker thread.</summary>
    private async Task Receive(Msg record, Socket socket)
    {
        int received = 0;
        string? error = null;
        try
        {
            received = await socket.ReceiveAsync(record.recvBuffer!, SocketFlags.None).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // Also a receive ended by Close: RecvDone drops what belongs to a closed connection.
            error = ex.Message;
        }

        RecvDone(record, received, error);
    }

    private void RecvDone(Msg record, int received, string? error)
    {
        bool more = false;
        lock (_connLock)
        {
            // A completion of a connection that was closed meanwhile belongs to no session.
            if (record.isOperAbort || !ReferenceEquals(record, _connect))
            {
                return;
            }

            Interlocked.Increment(ref _receives);
            if (error is not null)
            {
                _recvList.Add(ReceiveFailure(error, record));
            }
            else if (received <= 0)
            {
                _recvList.Add(ReceiveFailure("recv bytes error!", record));
            }
            else
            {
                Unpack(record.recvBuffer!, received);
                more = true;
            }
        }

        if (more)
        {
            StartRecv(record);
        }
    }

    /// <summary>Cuts the received bytes into frames, carrying a partial length or body over to the next receive.</summary>
    private void Unpack(byte[] buffer, int count)
    {
        int at = 0;
        while (at < count)
        {
            while (_recvSize.Length < 2 && at < count)
            {
                _recvSize.WriteByte(buffer[at++]);
            }

            if (_recvSize.Length < 2)
            {
                break;
            }

            byte[] size = _recvSize.GetBuffer();
            int length = (size[0] << 8) | size[1];
            if (length == 0)
            {
                // An empty frame is complete as soon as its length is known.
                KyDbg.Error("KyClient -> NetConnect -> StartRecv -> receive size = 0!");
            }
            else
            {
                int take = Math.Min(count - at, length - (int)_recvData.Length);
                _recvData.Write(buffer, at, take);
                at += take;
            }

            if (_recvData.Length == length)
            {
                _recvList.Add(new Msg(new NetConMsg(this, _recvData.ToArray())));
                _recvSize.SetLength(0);
                _recvData.SetLength(0);
            }
        }
    }

    private Msg ReceiveFailure(string error, Msg connection) =>
        new(new NetConMsg(this, (byte[]?)null)) { operText = error, endsConnection = connection };

    private void After(float seconds, Action action) => StartRoutine(AfterRealSeconds(seconds, action));

    private static IEnumerator AfterRealSeconds(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    private void DoConnectFinish(Msg record)
    {
        NetConMsg msg = record.netMsg;
        KyDbg.Log("KyClient -> NetConnect -> DoConnectFinish");
        EndHooks(record);
        msg.OnFinish();
        onConnectFinish?.Invoke(msg);
        msg.onFinish?.Invoke(msg);
    }

    private void DoConnectFailed(Msg record, string error)
    {
        NetConMsg msg = record.netMsg;
        KyDbg.Log("KyClient -> NetConnect -> DoConnectFailed -> error_ = ", error);
        EndHooks(record);
        msg.OnFailed(error);
        onConnectFailed?.Invoke(msg);
        msg.onFailed?.Invoke(msg);
    }

    private void DoHandFinish(Msg record)
    {
        NetConMsg msg = record.netMsg;
        KyDbg.Log("KyClient -> NetConnect -> DoHandFinish -> isConnected = ", isConnected, " netMsg = ", msg.LogDescription());
        EndHooks(record);
        msg.OnFinish();
        onHandFinish?.Invoke(msg);
        msg.onFinish?.Invoke(msg);
        DispatchEvent(msg.recvPack?.uuid ?? msg.sendPack?.uuid, msg);
    }

    private void DoHandFailed(Msg record, string error)
    {
        NetConMsg msg = record.netMsg;
        KyDbg.Log("KyClient -> NetConnect -> DoHandFailed -> msg_.operText = ", error, " isConnect = ", isConnected, " netMsg = ", msg.LogDescription());
        EndHooks(record);
        if (msg.retry)
        {
            _errsList.Add(record);
        }

        msg.OnFailed(error);
        onHandFailed?.Invoke(msg);
        msg.onFailed?.Invoke(msg);
    }

    private static void SetLock(Msg record)
    {
        record.isLockSet = true;
        (record.netMsg.onLockSet ?? Hooks.lockSet)?.Invoke(record.netMsg);
    }

    private static void SetWait(Msg record)
    {
        record.isWaitSet = true;
        (record.netMsg.onWaitSet ?? Hooks.waitSet)?.Invoke(record.netMsg);
    }

    /// <summary>Wait end when the wait hook is on, then lock end when the lock hook is on.</summary>
    private static void EndHooks(Msg record)
    {
        NetConMsg msg = record.netMsg;
        if (record.isWaitSet)
        {
            record.isWaitSet = false;
            (msg.onWaitEnd ?? Hooks.waitEnd)?.Invoke(msg);
        }

        if (record.isLockSet)
        {
            record.isLockSet = false;
            (msg.onLockEnd ?? Hooks.lockEnd)?.Invoke(msg);
        }
    }

    /// <summary>One record: the connection, an outgoing message, or a received frame or receive failure.</summary>
    public sealed class Msg(NetConMsg netMsg)
    {
        public NetConMsg netMsg = netMsg;
        public Socket? socket;
        public bool isLockSet;
        public bool isWaitSet;
        public bool isOperSet;
        public bool isOperEnd;
        public bool isOperAbort;
        public float operTime;
        public string? operText;
        public int sendSize;

        internal bool isPaired;
        internal bool isReported;
        internal Msg? endsConnection;
        internal byte[]? recvBuffer;
        internal Task sendChain = Task.CompletedTask;
    }
}
