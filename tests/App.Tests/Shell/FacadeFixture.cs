using Ky.App.Shell;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Shell;

/// <summary>
/// A headless engine with a started host facade talking to a <see cref="RecordingHost"/> (or to no host),
/// its start-up call already seen and cleared, and the platform log kept.
/// </summary>
internal sealed class FacadeFixture : IDisposable
{
    public FacadeFixture(bool withHost = true)
    {
        Runner = new HeadlessRunner(0.25f);
        Log.MessageReceived += Keep;
        Host = withHost ? new RecordingHost() : null;
        FacadeLib.hostBridge = Host;
        Facade = new SceneObject("Facade").AddComponent<FacadeLib>();
        Runner.Step();
        Host?.Calls.Clear();
    }

    public HeadlessRunner Runner { get; }

    public RecordingHost? Host { get; }

    public FacadeLib Facade { get; }

    public List<LogMessage> Logged { get; } = [];

    public IEnumerable<string> Of(LogKind kind)
    {
        lock (Logged)
        {
            return [.. Logged.Where(m => m.Kind == kind).Select(m => m.Text)];
        }
    }

    public void Step() => Runner.Step();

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
