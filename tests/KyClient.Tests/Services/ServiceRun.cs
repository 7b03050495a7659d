using Ky.Client.Services;
using Ky.Engine;
using Ky.Engine.Frame;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Client.Tests.Services;

/// <summary>
/// A fresh headless run for one test: the frame component and loader registry started, the package,
/// storage and temporary folders pointed at a fresh folder, and the platform log kept.
/// </summary>
internal sealed class ServiceRun : IDisposable
{
    public ServiceRun()
    {
        Root = Path.Combine(Path.GetTempPath(), "ky-client-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppFolders.Package = Package = Path.Combine(Root, "package");
        AppFolders.Storage = Storage = Path.Combine(Root, "storage");
        AppFolders.Temporary = Path.Combine(Root, "temp");
        Directory.CreateDirectory(Package);
        Directory.CreateDirectory(Storage);
        // Frames take no clock time unless a test says so: work on worker threads takes the real time it
        // needs, and only the tests of idle time-outs move the clock.
        Runner = new HeadlessRunner(frameSeconds: 0);
        Log.MessageReceived += Keep;
        Mono = KyEngine.Init(new SceneObject("Entry"));
    }

    public string Root { get; }

    public string Package { get; }

    public string Storage { get; }

    public HeadlessRunner Runner { get; }

    public MonoInstance Mono { get; }

    public List<LogMessage> Logged { get; } = [];

    public IEnumerable<string> Warnings => Texts(LogKind.Warning);

    public IEnumerable<string> Errors => Texts(LogKind.Error);

    public void Step(int frames = 1) => Runner.StepFrames(frames);

    /// <summary>Frames until <paramref name="condition"/> holds, for as long as work on other threads may need.</summary>
    public bool StepUntil(Func<bool> condition) => Runner.StepUntil(condition, TimeSpan.FromSeconds(20));

    public bool StepUntil(Func<bool> condition, int maxFrames) => Runner.StepUntil(condition, maxFrames);

    /// <summary>Writes a file under the package folder (relative path as given) and returns its full path.</summary>
    public string InPackage(string relative, byte[] bytes) => Write(Path.Combine(Package, relative), bytes);

    public string InStorage(string relative, byte[] bytes) => Write(Path.Combine(Storage, relative), bytes);

    /// <summary>Lets go of what the test still holds, runs frames until the run has no work left, and fails when some stays.</summary>
    public void Dispose()
    {
        ResScene.Free(null);
        foreach (ResObject resource in ResObject._resDict.Values.ToArray())
        {
            while (resource.refCount > 0)
            {
                resource.Dispose();
            }
        }

        Runner.FrameSeconds = 0;
        StepUntil(() => PlatformRuntime.Leftovers().Count == 0);
        try
        {
            PlatformRuntime.CheckNothingLeft();
        }
        finally
        {
            CleanUp();
        }
    }

    private void CleanUp()
    {
        Runner.Dispose();
        Log.MessageReceived -= Keep;
        AppFolders.Package = null;
        AppFolders.Storage = null;
        AppFolders.Temporary = null;
        Directory.Delete(Root, recursive: true);
    }

    private static string Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private IEnumerable<string> Texts(LogKind kind)
    {
        lock (Logged)
        {
            return [.. Logged.Where(m => m.Kind == kind).Select(m => m.Text)];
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
