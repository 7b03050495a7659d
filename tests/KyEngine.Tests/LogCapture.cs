/*
 * Subscribes to the platform log from construction until Dispose, and guards its list with a lock
 * so that messages may arrive on another thread while a test reads them.
 */
using Platform.Diagnostics;

namespace Ky.Engine.Tests;

/// <summary>Collects the platform log's messages while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogMessage> _messages = [];

    public LogCapture() => Log.MessageReceived += Add;

    public IReadOnlyList<LogMessage> Messages
    {
        get
        {
            lock (_messages)
            {
                // A copy, so callers can enumerate it outside the lock while messages still
                // arrive.
                return [.. _messages];
            }
        }
    }

    public IReadOnlyList<LogMessage> Of(LogKind kind) => Messages.Where(m => m.Kind == kind).ToList();

    public void Dispose() => Log.MessageReceived -= Add;

    private void Add(LogMessage message)
    {
        lock (_messages)
        {
            _messages.Add(message);
        }
    }
}
