using Ky.Engine;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;

namespace Ky.Client.Tests.Services;

/// <summary>
/// A fresh headless engine for one service test: the engine started on an entry object, a manual clock,
/// and every platform log line kept. Work that ends on worker threads is waited for with
/// <see cref="PumpUntil"/>, which steps frames (by default without moving the clock) until a condition holds.
/// </summary>
internal sealed class ServiceEngine : IDisposable
{
    private readonly List<LogMessage> _logged = [];

    public ServiceEngine()
    {
        Runner = new HeadlessRunner();
        Log.MessageReceived += Keep;
        Entry = new SceneObject("Entry");
        KyEngine.Init(Entry);
    }

    public HeadlessRunner Runner { get; }

    public SceneObject Entry { get; }

    public IReadOnlyList<LogMessage> Logged
    {
        get
        {
            lock (_logged)
            {
                return [.. _logged];
            }
        }
    }

    public IEnumerable<string> LogTexts => Logged.Select(m => m.Text);

    public void Step(float seconds) => Runner.Step(seconds);

    /// <summary>
    /// Steps frames of <paramref name="frameSeconds"/> until <paramref name="condition"/> holds; fails the
    /// test when it does not within <paramref name="realSeconds"/> of wall time (worker threads are slow
    /// on a busy machine, so this bound is generous and never decides a result).
    /// </summary>
    public void PumpUntil(Func<bool> condition, float frameSeconds = 0f, double realSeconds = 20, Func<string>? state = null)
    {
        var wall = new SystemClock();
        while (!condition())
        {
            Assert.True(wall.Now < realSeconds, "the condition did not hold in time " + state?.Invoke());
            Runner.Step(frameSeconds);
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        Runner.Dispose();
        Log.MessageReceived -= Keep;
    }

    private void Keep(LogMessage message)
    {
        lock (_logged)
        {
            _logged.Add(message);
        }
    }
}
