using Ky.Engine.Frame;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Tests;

/// <summary>
/// A fresh headless engine for one test: the run's state (the frame component's with it) starts
/// afresh, an entry object carries the frame component (unless asked not to), and log messages are kept.
/// </summary>
internal sealed class TestEngine : IDisposable
{
    public TestEngine(bool withFrameComponent = true, float frameSeconds = 1f / 60f)
    {
        Runner = new HeadlessRunner(frameSeconds);
        Log.MessageReceived += Keep;
        Entry = new SceneObject("Entry");
        if (withFrameComponent)
        {
            Mono = MonoInstance.Init(Entry);
        }
    }

    public HeadlessRunner Runner { get; }

    public SceneObject Entry { get; }

    public MonoInstance? Mono { get; }

    public List<LogMessage> Logged { get; } = [];

    public IEnumerable<LogMessage> Exceptions => Logged.Where(m => m.Kind == LogKind.Exception);

    public void Step() => Runner.Step();

    public void Step(int frames) => Runner.StepFrames(frames);

    public void Dispose()
    {
        Runner.Dispose();
        Log.MessageReceived -= Keep;
    }

    private void Keep(LogMessage message)
    {
        lock (Logged)
        {
            Logged.Add(message);
        }
    }
}
