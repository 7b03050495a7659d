using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.App.Tests.Shell;

/// <summary>
/// The shell as the entry scene sets it up, over a content-built package: the frame component, the host
/// facade talking to a <see cref="RecordingHost"/>, the scene manager on a ctrl host, and a view switch that
/// records what the manager shows and hides. Its start-up calls are seen and cleared; the platform log is kept.
/// </summary>
internal sealed class ShellRun : IDisposable
{
    private readonly string _storage = Directory.CreateTempSubdirectory("ky-app-storage").FullName;

    public ShellRun(BuiltPackage package)
    {
        Runner = new HeadlessRunner(frameSeconds: 0);
        AppFolders.Package = package.Folder;
        AppFolders.Storage = _storage;
        Log.MessageReceived += Keep;
        KyEngine.Init(new SceneObject("Entry"));
        FacadeLib.hostBridge = Host;
        Facade = new SceneObject("Facade").AddComponent<FacadeLib>();
        Manager = Hosted<BaseCtrl>("SceneManage", nameof(SceneManageCtrl));
        Hosted<RecordingView>("Launcher", nameof(LauncherViewProbe)).calls = Views;
        Hosted<RecordingView>("Status", nameof(StatusViewProbe)).calls = Views;
        Runner.Step();
        Host.Calls.Clear();
    }

    public HeadlessRunner Runner { get; }

    public RecordingHost Host { get; } = new();

    /// <summary>What the launcher and status views were asked, in order: "show X" or "hide X".</summary>
    public List<string> Views { get; } = [];

    public FacadeLib Facade { get; }

    public BaseCtrl Manager { get; }

    public List<LogMessage> Logged { get; } = [];

    public static Dictionary<string, SceneItemVo> Records => DataModel.data.scene.sceneDict;

    /// <summary>The wire names the host has heard since the start-up.</summary>
    public IEnumerable<string> Heard => Host.Calls.Select(c => c.Method);

    /// <summary>A new object (<paramref name="name"/>) hosting the script class <paramref name="script"/> on a <typeparamref name="T"/>, named before it wakes.</summary>
    public static T Hosted<T>(string name, string script)
        where T : MonoScript
    {
        var host = new SceneObject(name);
        host.SetActive(false);
        T component = host.AddComponent<T>();
        component.scriptName = script;
        host.SetActive(true);
        return component;
    }

    public IEnumerable<string> Of(LogKind kind)
    {
        lock (Logged)
        {
            return [.. Logged.Where(m => m.Kind == kind).Select(m => m.Text)];
        }
    }

    public bool StepUntil(Func<bool> condition) => Runner.StepUntil(condition, TimeSpan.FromSeconds(20));

    /// <summary>Frees every scene, runs frames until the run has no work left and fails when some stays.</summary>
    public void Dispose()
    {
        try
        {
            ResScene.Free(null);
            StepUntil(() => PlatformRuntime.Leftovers().Count == 0);
            PlatformRuntime.CheckNothingLeft();
        }
        finally
        {
            Runner.Dispose();
            Log.MessageReceived -= Keep;
            AppFolders.Package = null;
            AppFolders.Storage = null;
            Directory.Delete(_storage, recursive: true);
        }
    }

    private void Keep(LogMessage message)
    {
        lock (Logged)
        {
            Logged.Add(message);
        }
    }
}

/// <summary>A view that records each show and hide it is asked for as "show X" or "hide X", X its identifier.</summary>
internal sealed class RecordingView : BaseView
{
    public List<string> calls = [];

    public override void Show(object? userData_)
    {
        calls.Add("show " + identifier);
        base.Show(userData_);
    }

    public override void Hide(object? userData_)
    {
        calls.Add("hide " + identifier);
        base.Hide(userData_);
    }
}

/// <summary>The launcher's script as the scene manager reaches it.</summary>
public class LauncherViewProbe : NativeViewScript
{
    public string identifier => "EntryUIMainView";

    public Notifier[] notification => [];
}

/// <summary>The status bar's script as the scene manager reaches it.</summary>
public class StatusViewProbe : NativeViewScript
{
    public string identifier => "EntryUISystemView";

    public Notifier[] notification => [];
}
