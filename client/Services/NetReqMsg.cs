using System.Globalization;
using Ky.Engine.Frame;
using Platform.Runtime;

namespace Ky.Client.Services;

/// <summary>
/// One HTTP request of a <see cref="NetRequest"/> queue: the address pattern and its arguments, headers,
/// the body object with its text, and once answered the response headers, text and body object. Bodies
/// pass through converters registered by type name. Awaitable until done.
/// </summary>
public sealed class NetReqMsg : AsyncOper
{
    public NetReqMsg(
        NetRequest? request,
        Method method,
        string url,
        object?[]? urlArgs,
        Dictionary<string, string>? reqHead,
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
        : base(userData)
    {
        this.request = request;
        this.method = method;
        this.url = url ?? string.Empty;
        this.urlArgs = urlArgs;
        this.reqHead = reqHead ?? [];
        this.reqBody = reqBody;
        this.retry = retry;
        this.block = block;
        this.timeout = timeout;
        this.encodeType = encodeType;
        this.decodeType = decodeType;
        this.onFinish = onFinish;
        this.onFailed = onFailed;
        this.onLockSet = onLockSet;
        this.onLockEnd = onLockEnd;
        this.onWaitSet = onWaitSet;
        this.onWaitEnd = onWaitEnd;
        urlFormat = FillPattern(this.url, urlArgs);
    }

    /// <summary>GET 0, POST 1.</summary>
    public enum Method
    {
        GET = 0,
        POST = 1,
    }

    public static string? defaultEncodeType
    {
        get => Converters.defaultEncodeType;
        set => Converters.defaultEncodeType = value;
    }

    public static string? defaultDecodeType
    {
        get => Converters.defaultDecodeType;
        set => Converters.defaultDecodeType = value;
    }

    public NetRequest? request { get; }

    public Method method { get; }

    /// <summary>The pattern as given; also the event name under which a success is dispatched.</summary>
    public string url { get; }

    public object?[]? urlArgs { get; }

    /// <summary>The pattern with its escaped arguments filled in; null when the arguments do not fit the pattern.</summary>
    public string? urlFormat { get; }

    public Dictionary<string, string> reqHead { get; }

    public object? reqBody { get; set; }

    public string? reqText { get; set; }

    public bool retry { get; set; }

    public bool block { get; set; }

    public float timeout { get; set; }

    public string? encodeType { get; set; }

    public string? decodeType { get; set; }

    public Dictionary<string, string>? respHead { get; set; }

    public object? respBody { get; set; }

    public string? respText { get; set; }

    public Action<NetReqMsg>? onLockSet { get; set; }

    public Action<NetReqMsg>? onLockEnd { get; set; }

    public Action<NetReqMsg>? onWaitSet { get; set; }

    public Action<NetReqMsg>? onWaitEnd { get; set; }

    public Action<NetReqMsg>? onFinish { get; set; }

    public Action<NetReqMsg>? onFailed { get; set; }

    private static ConverterTable Converters => PlatformRuntime.State.Slot<ConverterTable>();

    /// <summary>Registers the encoder of a type name; the first registration of a name stays.</summary>
    public static void RegEncoder(string type, Func<object?, string?> func)
    {
        ArgumentNullException.ThrowIfNull(type);
        Converters.encoders.TryAdd(type, func);
    }

    /// <summary>Registers the decoder of a type name; the first registration of a name stays.</summary>
    public static void RegDecoder(string type, Func<string?, object?> func)
    {
        ArgumentNullException.ThrowIfNull(type);
        Converters.decoders.TryAdd(type, func);
    }

    /// <summary>The registered encoder of <paramref name="type"/> applied to <paramref name="code"/>; null when none is registered.</summary>
    public static string? Encode(object? code, string? type) =>
        type is not null && Converters.encoders.TryGetValue(type, out Func<object?, string?>? func) ? func(code) : null;

    /// <summary>The registered decoder of <paramref name="type"/> applied to <paramref name="text"/>; null when none is registered.</summary>
    public static object? Decode(string? text, string? type) =>
        type is not null && Converters.decoders.TryGetValue(type, out Func<string?, object?>? func) ? func(text) : null;

    public void Encode() => reqText = Encode(reqBody, encodeType ?? defaultEncodeType);

    public void Decode() => respBody = Decode(respText, decodeType ?? defaultDecodeType);

    public void OnFinish() => FinishImp();

    public void OnFailed(string? text) => FailedImp(text);

    /// <summary>The full description, bodies included: for the owner's own use, never for log lines.</summary>
    public override string ToString() =>
        "NetReqMsg(url = " + Text(url) + ", error = " + Text(error) + ", reqText = " + Text(reqText) + ", reqBody = " + Text(reqBody)
        + ", respText = " + Text(respText) + ", respBody = " + Text(respBody) + ")";

    /// <summary>What a log line may say: the pattern without its query, the error, and the sizes of the texts.</summary>
    internal string LogDescription() =>
        "NetReqMsg(url = " + LogText.Address(url) + ", error = " + Text(error) + ", reqText = " + LogText.Size(reqText)
        + ", respText = " + LogText.Size(respText) + ")";

    private static string Text(object? value) => value is null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";

    /// <summary>Fills "{0}", "{1}" … with the escaped texts of the arguments; null when the pattern and the arguments do not fit.</summary>
    private static string? FillPattern(string pattern, object?[]? args)
    {
        if (args is null)
        {
            return pattern;
        }

        object[] escaped = [.. args.Select(a => (object)Uri.EscapeDataString(Convert.ToString(a, CultureInfo.InvariantCulture) ?? string.Empty))];
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, escaped);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The converters by type name and the default type names of this run.</summary>
    private sealed class ConverterTable
    {
        public readonly Dictionary<string, Func<object?, string?>> encoders = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<string?, object?>> decoders = new(StringComparer.Ordinal);
        public string? defaultEncodeType;
        public string? defaultDecodeType;
    }
}
