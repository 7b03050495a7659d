using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Desktop.Host;
using Platform.Devices;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Desktop.Tests.Host;

/// <summary>
/// A headless run with a started facade talking to a <see cref="DesktopHost"/> that logs to a file, an
/// album folder with two pictures and a text file, and the host's layer reading a scripted input source
/// through the gate, as the desktop wires them.
/// </summary>
internal sealed class HostFixture : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-host").FullName;
    private readonly HostLog _log;

    public HostFixture(IReadOnlyList<CannedMessage>? messages = null)
    {
        Runner = new HeadlessRunner();
        Directory.CreateDirectory(Photos);
        File.WriteAllBytes(Path.Combine(Photos, "b.png"), [1]);
        File.WriteAllBytes(Path.Combine(Photos, "a.JPG"), [1]);
        File.WriteAllText(Path.Combine(Photos, "notes.txt"), "not a picture");
        _log = HostLog.Create(LogPath);
        Host = new DesktopHost(_log, Photos, Works);
        Layer = new HostLayer(Host, messages ?? []);
        Input.Source = new HostInputGate(Scripted, Layer.HandleInput);
        FacadeLib.hostBridge = Host;
        FacadeObject = new SceneObject("Facade");
        FacadeObject.AddComponent<FacadeLib>();
        Step();
    }

    public HeadlessRunner Runner { get; }

    public DesktopHost Host { get; }

    public HostLayer Layer { get; }

    public ScriptedInputSource Scripted { get; } = new();

    public SceneObject FacadeObject { get; }

    public FacadeLib Facade => FacadeLib.instance!;

    public int Frame { get; private set; }

    public string Photos => Path.Combine(_root, "photos");

    public string Works => Path.Combine(_root, "works");

    public string LogPath => Path.Combine(_root, "host.jsonl");

    /// <summary>The log's lines so far, without their frames: (dir, call, arg).</summary>
    public List<(string Dir, string Call, string? Arg)> Logged => [.. File.ReadAllLines(LogPath).Select(line =>
    {
        var o = (JsonObject)JsonNode.Parse(line)!;
        return ((string)o["dir"]!, (string)o["call"]!, (string?)o["arg"]);
    })];

    /// <summary>One desktop frame: the host's start of frame, then the module's frame.</summary>
    public void Step()
    {
        Host.BeginFrame(Frame++);
        Runner.Step();
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Step();
        }
    }

    public void Dispose()
    {
        Runner.Dispose();
        _log.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
