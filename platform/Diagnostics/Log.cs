using System.Diagnostics;
using Platform.Runtime;

namespace Platform.Diagnostics;

/// <summary>
/// The platform log. Any thread may write; every message is raised at once, on the writing thread,
/// through <see cref="MessageReceived"/>. Errors, assertions and exceptions carry a stack text; plain
/// messages and warnings carry an empty one (listeners that need one take their own).
/// </summary>
public static class Log
{
    /// <summary>Raised for every message, on the thread that wrote it. Subscribing is safe from any thread.</summary>
    public static event Action<LogMessage>? MessageReceived
    {
        add => S.MessageReceived += value;
        remove => S.MessageReceived -= value;
    }

    /// <summary>Messages of this kind and more severe are echoed to standard error (null: none).</summary>
    public static LogKind? EchoToConsole { get; set; }

    public static void Info(string text) => Write(LogKind.Log, text, string.Empty);

    public static void Warning(string text) => Write(LogKind.Warning, text, string.Empty);

    public static void Error(string text) => Write(LogKind.Error, text, CallerStack());

    public static void Assert(string text) => Write(LogKind.Assert, text, CallerStack());

    /// <summary>Logs a caught exception with its own stack; <paramref name="context"/> says where it was caught.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string text = context is null
            ? $"{exception.GetType().Name}: {exception.Message}"
            : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogKind.Exception, text, exception.ToString());
    }

    public static void Write(LogKind kind, string text, string stackTrace)
    {
        var message = new LogMessage(text ?? string.Empty, stackTrace ?? string.Empty, kind);
        if (EchoToConsole is { } echo && Severity(kind) >= Severity(echo))
        {
            Console.Error.WriteLine($"[{kind}] {message.Text}");
        }

        Action<LogMessage>? handlers = S.Handlers;
        if (handlers is null)
        {
            return;
        }

        foreach (Action<LogMessage> handler in handlers.GetInvocationList().Cast<Action<LogMessage>>())
        {
            try
            {
                handler(message);
            }
            catch (Exception ex)
            {
                // A failing listener must not take the writer down, nor log through itself again.
                Console.Error.WriteLine($"log listener failed: {ex}");
            }
        }
    }

    private static Listeners S => PlatformRuntime.State.Slot<Listeners>();

    private static int Severity(LogKind kind) => kind switch
    {
        LogKind.Log => 0,
        LogKind.Warning => 1,
        LogKind.Assert => 2,
        LogKind.Error => 3,
        _ => 4,
    };

    private static string CallerStack() => new StackTrace(2, fNeedFileInfo: true).ToString();

    /// <summary>The listeners of one run.</summary>
    private sealed class Listeners
    {
        // Field-like event: subscribing is a lock-free compare-and-swap, safe from any thread.
        public event Action<LogMessage>? MessageReceived;

        public Action<LogMessage>? Handlers => MessageReceived;
    }
}
