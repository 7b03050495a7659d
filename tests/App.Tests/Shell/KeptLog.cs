using Platform.Diagnostics;

namespace Ky.App.Tests.Shell;

/// <summary>The platform log's messages from its making (after the run has started) until it is disposed, read by kind.</summary>
internal sealed class KeptLog : IDisposable
{
    private readonly List<LogMessage> _messages = [];

    public KeptLog() => Log.MessageReceived += Keep;

    /// <summary>The texts of the kept messages of <paramref name="kind"/>, in order.</summary>
    public IEnumerable<string> Of(LogKind kind)
    {
        lock (_messages)
        {
            return [.. _messages.Where(m => m.Kind == kind).Select(m => m.Text)];
        }
    }

    public void Dispose() => Log.MessageReceived -= Keep;

    private void Keep(LogMessage message)
    {
        lock (_messages)
        {
            _messages.Add(message);
        }
    }
}
