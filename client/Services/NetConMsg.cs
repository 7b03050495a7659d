using System.Globalization;
using Ky.Engine.Frame;
using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>
/// One exchange of a <see cref="NetConnect"/> (a sent pack, and the reply that answers it) or one received
/// frame. Encoders and decoders are registered per message id; reply pairing (<see cref="CreateBlock"/>)
/// says which replies end an exchange. Awaitable until done.
/// </summary>
public sealed class NetConMsg : AsyncOper
{
    /// <summary>A connection record's message: no packs.</summary>
    public NetConMsg(
        NetConnect? connect_, float timeout_, object? userData_, Action<NetConMsg>? onFinish_, Action<NetConMsg>? onFailed_,
        Action<NetConMsg>? onLockSet_, Action<NetConMsg>? onLockEnd_, Action<NetConMsg>? onWaitSet_, Action<NetConMsg>? onWaitEnd_)
        : base(userData_)
    {
        connect = connect_;
        timeout = timeout_;
        onFinish = onFinish_;
        onFailed = onFailed_;
        onLockSet = onLockSet_;
        onLockEnd = onLockEnd_;
        onWaitSet = onWaitSet_;
        onWaitEnd = onWaitEnd_;
    }

    /// <summary>An outgoing message: a send pack of id and content, without a body until encoded.</summary>
    public NetConMsg(
        NetConnect? connect_, object? sendUUID_, object? sendData_, bool retry_, float timeout_, object? userData_,
        Action<NetConMsg>? onFinish_, Action<NetConMsg>? onFailed_, Action<NetConMsg>? onLockSet_, Action<NetConMsg>? onLockEnd_,
        Action<NetConMsg>? onWaitSet_, Action<NetConMsg>? onWaitEnd_)
        : this(connect_, timeout_, userData_, onFinish_, onFailed_, onLockSet_, onLockEnd_, onWaitSet_, onWaitEnd_)
    {
        sendPack = new Pack(sendUUID_, sendData_, null);
        retry = retry_;
    }

    /// <summary>A received frame: a receive pack holding only the body.</summary>
    public NetConMsg(NetConnect? connect_, byte[]? recvBuff_)
    {
        connect = connect_;
        recvPack = new Pack(null, null, recvBuff_);
    }

    public NetConnect? connect { get; private set; }

    public Pack? sendPack { get; set; }

    public Pack? recvPack { get; set; }

    public bool retry { get; set; }

    /// <summary>The time-out given at creation; the checks use the component's.</summary>
    public float timeout { get; set; }

    public Action<NetConMsg>? onLockSet { get; set; }

    public Action<NetConMsg>? onLockEnd { get; set; }

    public Action<NetConMsg>? onWaitSet { get; set; }

    public Action<NetConMsg>? onWaitEnd { get; set; }

    public Action<NetConMsg>? onFinish { get; set; }

    public Action<NetConMsg>? onFailed { get; set; }

    /// <summary>
    /// Reads the message id of a received body, before its decoder is looked up: a frame carries no id of
    /// its own, so the owner says where in the body it lies. Without one, received frames have no id.
    /// </summary>
    public static Func<byte[], object?>? uuidReader
    {
        get => Tables.uuidReader;
        set => Tables.uuidReader = value;
    }

    /// <summary>The reply pairing registered for the id of the send pack; null when there is none.</summary>
    public List<Pair<object, Func<object?, object?, bool>?>>? blockList =>
        sendPack?.uuid is { } id && Tables.blocks.TryGetValue(id, out List<Pair<object, Func<object?, object?, bool>?>>? list) ? list : null;

    public bool hasBlock => blockList is { Count: > 0 };

    private static CodecTable Tables => PlatformRuntime.State.Slot<CodecTable>();

    /// <summary>Registers the encoder of a message id (it fills <see cref="Pack.buff"/>); the first one of an id stays.</summary>
    public static void RegEncoder(object uuid_, Action<Pack> proc_)
    {
        ArgumentNullException.ThrowIfNull(uuid_);
        Tables.encoders.TryAdd(uuid_, proc_);
    }

    /// <summary>Registers the decoder of a message id (it fills <see cref="Pack.data"/>); the first one of an id stays.</summary>
    public static void RegDecoder(object uuid_, Action<Pack> proc_)
    {
        ArgumentNullException.ThrowIfNull(uuid_);
        Tables.decoders.TryAdd(uuid_, proc_);
    }

    /// <summary>In the pairing of <paramref name="sendUUID_"/>, replaces the predicate of reply <paramref name="recvUUID_"/>, or adds the pair.</summary>
    public static void CreateBlock(object sendUUID_, object recvUUID_, Func<object?, object?, bool>? func_)
    {
        ArgumentNullException.ThrowIfNull(sendUUID_);
        ArgumentNullException.ThrowIfNull(recvUUID_);
        if (!Tables.blocks.TryGetValue(sendUUID_, out List<Pair<object, Func<object?, object?, bool>?>>? list))
        {
            list = [];
            Tables.blocks.Add(sendUUID_, list);
        }

        Pair<object, Func<object?, object?, bool>?>? pair = list.Find(p => Equals(p.k, recvUUID_));
        if (pair is null)
        {
            list.Add(new Pair<object, Func<object?, object?, bool>?>(recvUUID_, func_));
        }
        else
        {
            pair.v = func_;
        }
    }

    public static void Encode(Pack? pack_)
    {
        if (pack_?.uuid is { } id && Tables.encoders.TryGetValue(id, out Action<Pack>? proc))
        {
            proc(pack_);
        }
    }

    /// <summary>Reads the id of a received body when it has none yet (<see cref="uuidReader"/>), then runs the id's decoder.</summary>
    public static void Decode(Pack? pack_)
    {
        if (pack_ is null)
        {
            return;
        }

        if (pack_.uuid is null && pack_.buff is { } buff && uuidReader is { } reader)
        {
            pack_.uuid = reader(buff);
        }

        if (pack_.uuid is { } id && Tables.decoders.TryGetValue(id, out Action<Pack>? proc))
        {
            proc(pack_);
        }
    }

    public void Encode() => Encode(sendPack);

    public void Decode() => Decode(recvPack);

    public void OnFinish() => FinishImp();

    public void OnFailed(string? text_) => FailedImp(text_);

    /// <summary>The full description, contents included: for the owner's own use, never for log lines.</summary>
    public override string ToString() =>
        "NetConMsg(" + Describe(" sendPack = (", sendPack, p => Text(p.data)) + Describe(" recvPack = (", recvPack, p => Text(p.data)) + ")";

    /// <summary>What a log line may say: the ids and the body sizes, never the contents.</summary>
    internal string LogDescription() =>
        "NetConMsg(" + Describe(" sendPack = (", sendPack, p => LogText.Size(p.buff)) + Describe(" recvPack = (", recvPack, p => LogText.Size(p.buff)) + ")";

    private static string Describe(string head, Pack? pack, Func<Pack, string> content) =>
        pack is null ? head + " uuid = null data = null)" : head + " uuid = " + Text(pack.uuid) + " data = " + content(pack) + ")";

    private static string Text(object? value) => value is null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";

    /// <summary>One side of an exchange: the message id, the content, and the frame body.</summary>
    public sealed class Pack(object? uuid, object? data, byte[]? buff)
    {
        public object? uuid = uuid;
        public object? data = data;
        public byte[]? buff = buff;
    }

    /// <summary>The run's encoders, decoders, reply pairings and id reader.</summary>
    private sealed class CodecTable
    {
        public readonly Dictionary<object, Action<Pack>> encoders = [];
        public readonly Dictionary<object, Action<Pack>> decoders = [];
        public readonly Dictionary<object, List<Pair<object, Func<object?, object?, bool>?>>> blocks = [];
        public Func<byte[], object?>? uuidReader;
    }
}
