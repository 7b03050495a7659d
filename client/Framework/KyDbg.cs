using System.Globalization;
using System.Text;
using Ky.Engine.Frame;
using Ky.Engine.Support;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;
using PlatformLog = Platform.Diagnostics.Log;

namespace Ky.Client.Framework;

/// <summary>
/// The framework's logging front. <see cref="Log"/>, <see cref="Debug"/>, <see cref="Warning"/> and
/// <see cref="Error"/> stamp a line with the time and a level word and hand it to the platform log. The
/// component hears every platform log message (from any thread), queues it under a lock, and once per frame
/// writes the queued messages into the run's log files and raises one event per level.
/// </summary>
public sealed partial class KyDbg : MonoObject
{
    /// <summary>How many runs' log and stack files are kept; older ones are deleted when a run starts.</summary>
    public const int KeptRuns = 10;

    private const string LogFolder = "vexa/log";
    private const string Arrow = " -> ";

    /// <summary>While false, platform messages are ignored: nothing is queued, written or announced.</summary>
    public bool enableDBG = true;

    /// <summary>While false, Log and Debug messages are announced but not written; Error and Warning always are.</summary>
    public bool enableLOG = true;

    private readonly List<MsgItem> _msgItemList = [];
    private readonly object _msgItemLock = new();
    private KyLog? _debugLog;
    private KyLog? _writeLog;
    private KyLog? _stackLog;

    /// <summary>A listener of one level: the message text, its stack text and its parameter.</summary>
    public delegate void MsgFunc(string text_, string stack_, object? param_);

    // The listeners belong to the run; subscribing is a lock-free compare-and-swap, safe from any thread.
    public static event MsgFunc? onLog
    {
        add => S.onLog += value;
        remove => S.onLog -= value;
    }

    public static event MsgFunc? onDebug
    {
        add => S.onDebug += value;
        remove => S.onDebug -= value;
    }

    public static event MsgFunc? onError
    {
        add => S.onError += value;
        remove => S.onError -= value;
    }

    public static event MsgFunc? onWarning
    {
        add => S.onWarning += value;
        remove => S.onWarning -= value;
    }

    /// <summary>The registered logger (the last one created), or null before <see cref="Init"/>.</summary>
    public static KyDbg? instance
    {
        get => S.Instance;
        private set => S.Instance = value;
    }

    /// <summary>The run's log file (Log, Error and Warning texts), once the logger has woken.</summary>
    public string? logFile => _writeLog?.file;

    public string? stackFile => _stackLog?.file;

    public string? debugFile => _debugLog?.file;

    /// <summary>Adds a logger to <paramref name="go_"/>; its creation hook opens the files and starts listening.</summary>
    public static KyDbg Init(SceneObject go_)
    {
        ArgumentNullException.ThrowIfNull(go_);
        return go_.AddComponent<KyDbg>();
    }

    public static void Log(params object?[]? args_) => PlatformLog.Info(Compose(MsgItem.Type.Log, args_));

    public static void Debug(params object?[]? args_) => PlatformLog.Info(Compose(MsgItem.Type.Debug, args_));

    public static void Warning(params object?[]? args_) => PlatformLog.Warning(Compose(MsgItem.Type.Warning, args_));

    public static void Error(params object?[]? args_) => PlatformLog.Error(Compose(MsgItem.Type.Error, args_));

    public static void DbgTickSet() => KyTime.TickSet();

    /// <summary>Pops the timing stack (-1 when empty); logs <paramref name="log_"/> with the seconds when given; restarts when asked.</summary>
    public static float DbgTickEnd(string? log_, bool reset_ = false)
    {
        float seconds = KyTime.TickEnd();
        if (log_ is not null)
        {
            Log(log_ + seconds.ToString(CultureInfo.InvariantCulture));
        }

        if (reset_)
        {
            DbgTickSet();
        }

        return seconds;
    }

    protected override void Awake()
    {
        instance = this;
        string runId = Time.Clock.WallTime.DateTime.ToString("yyyy-MM-dd-HH_mm_ss_fff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        try
        {
            PruneOldRuns(Path.Combine(KyIO.storagePath, LogFolder), KeptRuns - 1);
            _debugLog = new KyLog(LogFolder + "/debug.txt", writeTime_: false, writeOver_: true);
            _stackLog = new KyLog(LogFolder + "/stack_" + runId + ".txt", writeTime_: false, writeOver_: true);
            _writeLog = new KyLog(LogFolder + "/log_" + runId + ".txt", writeTime_: false, writeOver_: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The logger still announces messages; only the files are missing.
            Console.Error.WriteLine($"KyClient -> KyDbg -> Awake -> log files cannot be opened: {ex.Message}");
        }

        PlatformLog.MessageReceived += LogCallback;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        PlatformLog.MessageReceived -= LogCallback;
        base.OnDestroy();
    }

    /// <summary>The per-frame drain: writes, then announces, each message queued before it began.</summary>
    protected override void Update()
    {
        lock (_msgItemLock)
        {
            // Messages logged while the drain runs (by a listener) wait for the next frame.
            int count = _msgItemList.Count;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    Deliver(_msgItemList[i]);
                }
            }
            finally
            {
                _msgItemList.RemoveRange(0, count);
            }
        }

        base.Update();
    }

    /// <summary>Joins the arguments without separators ("null" for a missing one, arrays by <see cref="ToArr"/>).</summary>
    internal static string ToStr(object?[]? args_)
    {
        if (args_ is null)
        {
            return string.Empty;
        }

        var text = new StringBuilder();
        foreach (object? arg in args_)
        {
            text.Append(arg switch
            {
                null => "null",
                Array array => ToArr(array),
                _ => Convert.ToString(arg, CultureInfo.InvariantCulture),
            });
        }

        return text.ToString();
    }

    /// <summary>"(byte[])" for bytes; otherwise "(" then "index : element" for each element, then ")".</summary>
    internal static string ToArr(Array array_)
    {
        if (array_ is byte[])
        {
            return "(byte[])";
        }

        var text = new StringBuilder("(");
        for (int i = 0; i < array_.Length; i++)
        {
            object? element = array_.GetValue(i);
            text.Append(i.ToString(CultureInfo.InvariantCulture)).Append(" : ");
            text.Append(element is null ? "null" : Convert.ToString(element, CultureInfo.InvariantCulture));
        }

        return text.Append(')').ToString();
    }

    private static string Compose(MsgItem.Type level, object?[]? args) =>
        Now() + Arrow + level + Arrow + ToStr(args);

    private static LoggerState S => PlatformRuntime.State.Slot<LoggerState>();

    private static string Now() => Time.Clock.WallTime.DateTime.ToString(KyLog.TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The handler of every platform log message, on whichever thread logged it.</summary>
    private void LogCallback(LogMessage message)
    {
        if (!enableDBG)
        {
            return;
        }

        string text = message.Text;
        if (text.Length == 0 || text[^1] != '\n')
        {
            text += "\n";
        }

        string stack = string.IsNullOrEmpty(message.StackTrace) ? Environment.StackTrace : message.StackTrace;
        string fullStack = text + "STACK = " + stack + "\n";
        MsgItem? item = LevelWord(text) is { } level
            ? new MsgItem(level, text, fullStack)
            : FromPlatform(message.Kind, text, fullStack);
        if (item is null)
        {
            return;
        }

        lock (_msgItemLock)
        {
            _msgItemList.Add(item);
        }
    }

    private static MsgItem? FromPlatform(LogKind kind, string text, string fullStack)
    {
        MsgItem.Type? level = kind switch
        {
            LogKind.Warning => MsgItem.Type.Warning,
            LogKind.Log => MsgItem.Type.Log,
            LogKind.Error or LogKind.Assert or LogKind.Exception => MsgItem.Type.Error,
            _ => null,
        };
        if (level is not { } type)
        {
            return null;
        }

        string prefix = Now() + Arrow;
        return new MsgItem(type, prefix + text, prefix + fullStack);
    }

    /// <summary>The level word between the first two arrows, when it names a level exactly.</summary>
    private static MsgItem.Type? LevelWord(string text)
    {
        int first = text.IndexOf(Arrow, StringComparison.Ordinal);
        if (first < 0)
        {
            return null;
        }

        int start = first + Arrow.Length;
        int second = text.IndexOf(Arrow, start, StringComparison.Ordinal);
        if (second < 0)
        {
            return null;
        }

        return text.AsSpan(start, second - start) switch
        {
            "Log" => MsgItem.Type.Log,
            "Debug" => MsgItem.Type.Debug,
            "Error" => MsgItem.Type.Error,
            "Warning" => MsgItem.Type.Warning,
            _ => null,
        };
    }

    private void Deliver(MsgItem item)
    {
        switch (item.type)
        {
            case MsgItem.Type.Log:
                if (enableLOG)
                {
                    WriteTo(_writeLog, item.text);
                    WriteTo(_stackLog, item.stack);
                }

                Announce(S.Listeners(MsgItem.Type.Log), item);
                break;
            case MsgItem.Type.Debug:
                if (enableLOG)
                {
                    WriteTo(_debugLog, item.text);
                }

                Announce(S.Listeners(MsgItem.Type.Debug), item);
                break;
            case MsgItem.Type.Error:
                WriteTo(_writeLog, item.text);
                WriteTo(_stackLog, item.stack);
                Announce(S.Listeners(MsgItem.Type.Error), item);
                break;
            case MsgItem.Type.Warning:
                WriteTo(_writeLog, item.text);
                WriteTo(_stackLog, item.stack);
                Announce(S.Listeners(MsgItem.Type.Warning), item);
                break;
        }
    }

    private static void WriteTo(KyLog? log, string text)
    {
        if (log is null)
        {
            return;
        }

        try
        {
            log.Write(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logging through the platform here would queue another line for the same failing file.
            Console.Error.WriteLine($"KyClient -> KyDbg -> Write -> {ex.Message}");
        }
    }

    /// <summary>Each listener on its own: one that fails is reported and the others still hear the message.</summary>
    private static void Announce(MsgFunc? listeners, MsgItem item)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (MsgFunc listener in listeners.GetInvocationList().Cast<MsgFunc>())
        {
            try
            {
                listener(item.text, item.stack, item.param);
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"KyClient -> KyDbg -> listener failed: {ex}");
            }
        }
    }

    /// <summary>Deletes the log and stack files of all but the newest <paramref name="keep"/> earlier runs.</summary>
    private static void PruneOldRuns(string folder, int keep)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        // Run ids begin with the start time, so names sort by age.
        string[] runs = [.. Directory.GetFiles(folder, "log_*.txt")
            .Select(f => Path.GetFileName(f)["log_".Length..^".txt".Length])
            .Order(StringComparer.Ordinal)];
        foreach (string run in runs.Take(Math.Max(0, runs.Length - keep)))
        {
            File.Delete(Path.Combine(folder, "log_" + run + ".txt"));
            File.Delete(Path.Combine(folder, "stack_" + run + ".txt"));
        }
    }

    /// <summary>The logger and the listeners of one run.</summary>
    private sealed class LoggerState
    {
        public event MsgFunc? onLog;

        public event MsgFunc? onDebug;

        public event MsgFunc? onError;

        public event MsgFunc? onWarning;

        public KyDbg? Instance { get; set; }

        public MsgFunc? Listeners(MsgItem.Type level) => level switch
        {
            MsgItem.Type.Log => onLog,
            MsgItem.Type.Debug => onDebug,
            MsgItem.Type.Error => onError,
            _ => onWarning,
        };
    }
}
