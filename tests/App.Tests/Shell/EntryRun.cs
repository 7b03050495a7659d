using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Content.Scenes;
using Platform.Bundles;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.App.Tests.Shell;

/// <summary>
/// The content-built entry scene, loaded as the shell loads it, with its facade talking to a
/// <see cref="RecordingHost"/>: the entry, the scene manager, the material start-up and the four views as
/// the package holds them. A package folder may be given for what the module reads (settings, library,
/// samples); the scenes come from the built package.
/// </summary>
internal sealed class EntryRun : IDisposable
{
    private readonly KeptLog _log;
    private readonly string _storage = Directory.CreateTempSubdirectory("ky-entry-storage").FullName;

    public EntryRun(BuiltPackage package, string? packageFolder = null, Action<RecordingHost>? prepare = null)
    {
        Runner = new HeadlessRunner();
        _log = new KeptLog();
        AppFolders.Package = packageFolder ?? package.Folder;
        AppFolders.Storage = _storage;
        prepare?.Invoke(Host);
        FacadeLib.hostBridge = Host;
        new SceneBundleFolder(Path.Combine(package.Folder, "resdb", "scene")).AddToSceneManager();
        SceneManager.LoadScene(EntryScene.Name);
        Runner.Step();
    }

    public HeadlessRunner Runner { get; }

    public RecordingHost Host { get; } = new();

    /// <summary>The wire names the host has heard.</summary>
    public IEnumerable<string> Heard => Host.Calls.Select(c => c.Method);

    /// <summary>The script of the view registered under <paramref name="identifier"/>.</summary>
    public static T View<T>(string identifier)
        where T : class => (T)ViewManager.Get(identifier)!.imps!;

    public IEnumerable<string> Of(LogKind kind) => _log.Of(kind);

    public bool StepUntil(Func<bool> condition) => Runner.StepUntil(condition, TimeSpan.FromSeconds(20));

    public void Dispose()
    {
        try
        {
            ResScene.Free(null);
            if (AppEntry.instance is { } entry)
            {
                EngineObject.DestroyImmediate(entry.SceneObject);
            }

            if (SceneManager.GetSceneByName(EntryScene.Name) is { } scene)
            {
                SceneManager.UnloadScene(scene);
            }

            foreach (AssetBundle open in AssetBundle.OpenBundles.ToArray())
            {
                open.Unload(true);
            }

            StepUntil(() => PlatformRuntime.Leftovers().Count == 0);
            PlatformRuntime.CheckNothingLeft();
        }
        finally
        {
            Runner.Dispose();
            _log.Dispose();
            FacadeLib.hostBridge = null;
            AppFolders.Package = null;
            AppFolders.Storage = null;
            Directory.Delete(_storage, recursive: true);
        }
    }
}
