using Platform.Diagnostics;
using Platform.Runtime;

namespace Platform.Tests;

/// <summary>Base of tests that run frames: a fresh engine per test and a journal of hooks and log lines.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Runner = new HeadlessRunner();
        Probe.Journal.Clear();
        Log.MessageReceived += Logged.Add;
    }

    protected HeadlessRunner Runner { get; }

    protected static List<string> Journal => Probe.Journal;

    protected List<LogMessage> Logged { get; } = [];

    /// <summary>The journal since the last call, then cleared.</summary>
    protected static string[] TakeJournal()
    {
        string[] entries = [.. Journal];
        Journal.Clear();
        return entries;
    }

    public void Dispose()
    {
        Runner.Dispose();
        GC.SuppressFinalize(this);
    }
}
