/*
 * Runs the client's start-up path against a content package built for each test: a shell component
 * opens the entry scene's bundle, loads that scene and disappears with its own, and the entry
 * component then sets up logging, the frame counter and global settings. The remaining tests cover
 * a script host that holds back its script until a list of resources has loaded. Loading moves
 * forward with frames, so tests step the run before they look at results. Objects kept across
 * scene loads are destroyed by the tests themselves.
 */
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Client.Tests.Services;
using Ky.Content;
using Ky.Content.Scenes;
using Ky.Engine.Support;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Client.Tests.Framework;

/// <summary>A script that notes its calls, and whether its host's preload group was set when each came.</summary>
public class PreloadScript
{
    /// <summary>
    /// Also written to by NotingSceneScript, so the script's hooks and the host's preload callback
    /// appear in one order.
    /// </summary>
    public static readonly List<string> Journal = [];

    public MonoScript? mono { get; set; }

    private void Awake() => Journal.Add($"Awake created={mono?.isCreated}");

    private void Start() => Journal.Add("Start");

    private void OnEnable() => Journal.Add("OnEnable");

    private void Update() => Journal.Add("Update");
}

/// <summary>A scene script that notes its preload's end.</summary>
public sealed class NotingSceneScript : SceneScript
{
    /// <summary>
    /// Tells a missing group ("none") from an empty one ("0"), which shows whether the context was
    /// assigned before this callback.
    /// </summary>
    public override void OnPreload() =>
        PreloadScript.Journal.Add($"OnPreload group={(preloadContext is null ? "none" : preloadContext.contexts.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
}

public sealed class ShellTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private const string Preload = "resdb/config/test.json.ab";

    private readonly ServiceRun _run = new();

    public ShellTests()
    {
        PreloadScript.Journal.Clear();
        // The build returns its problems, so an empty result means the package is complete. It
        // runs for each test, which leaves the tests free to delete or damage files in it.
        Assert.Empty(ContentBuild.Run(_run.Package, PackageSettings.NewKey()));
    }

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_bootstrap_scene_starts_the_entry_scene_whose_entry_starts_the_framework_and_keeps_its_object()
    {
        // The scene is registered as "Boot" inside the argument itself: RegisterAs returns the
        // name that LoadScene then needs.
        SceneManager.LoadScene(new SceneBundleFolder(Path.Combine(_run.Package, "resdb", "scene")).Find(BootstrapScene.Name) is { } source
            ? RegisterAs("Boot", source)
            : throw new InvalidOperationException("no bootstrap scene"));
        // Fetched before the step, because afterwards the Boot scene and its shell no longer
        // exist.
        Shell shell = SceneManager.GetSceneByName("Boot")!.GetRootObjects().Select(o => o.GetComponent<Shell>()).Single(s => s is not null)!;
        _run.Step();

        // The shell went with its scene and closed the entry bundle; the entry scene stays whole.
        Assert.False(shell.IsAlive());
        Assert.Null(SceneManager.GetSceneByName("Boot"));
        Assert.DoesNotContain(AssetBundle.OpenBundles, b => b.Name.EndsWith("entry.vexa.ab", StringComparison.Ordinal));
        Assert.Equal(EntryScene.Name, SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("EntryUIDebugView/Fps"));

        // The logger sits on the entry's own object, so its static instance leads to the entry
        // component.
        Entry entry = KyDbg.instance!.SceneObject.GetComponent<Entry>()!;
        Assert.True(SceneManager.IsKeptAcrossLoads(entry.SceneObject));
        Assert.Same(entry.SceneObject, KyFps.instance!.SceneObject);
        Assert.Equal(new LayerMask(1 << EntryScene.CullLayer), GuiBase.cullLayerMask);
        Assert.True(File.Exists(KyDbg.instance.logFile));
        Assert.StartsWith(Path.Combine(_run.Storage, "vexa", "log"), KyDbg.instance.logFile, StringComparison.Ordinal);

        _run.Step(3);
        Assert.Contains("FPS", SceneObject.Find("EntryUIDebugView/Fps/CurFPS")!.GetComponent<Platform.UI.Text>()!.text, StringComparison.Ordinal);
        // The entry object outlives scene loads, so it has to be removed by hand, and the bundles
        // still open are then unloaded together with their assets.
        EngineObject.DestroyImmediate(entry.SceneObject);
        foreach (AssetBundle open in AssetBundle.OpenBundles)
        {
            open.Unload(true);
        }
    }

    /// <summary>
    /// The last two rows separate the failures: with no bundle the scene name is looked up and not
    /// found, while a damaged bundle reports its archive error.
    /// </summary>
    public static TheoryData<string, string?, bool, string?> Places => new()
    {
        // entry path, where its bundle is put ("storage" over a damaged package copy, "package", none), loads, the start's error
        { "ResDB/Scene/Entry/Entry.vexa", "package", true, null },
        { "ResDB/Scene/Entry/Entry.vexa", "storage", true, null },
        { "Folder/Entry/Entry.vexa", "storage", true, null },
        { "Folder/Entry/Entry.vexa", null, false, "KyClient -> Shell -> Start -> Error : scene 'Entry' is not known" },
        { "Folder/Entry/Entry.vexa", "damaged", false, "is not a valid ZIP archive" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_shell_opens_the_storage_copy_else_the_package_one_by_the_lower_cased_path_and_loads_the_scene_in_its_case(
        string entryPath, string? place, bool loads, string? error)
    {
        string built = Path.Combine(_run.Package, EntryScene.BundlePath);
        // The file goes by the lower-cased path, yet the scene inside is still looked up as
        // "Entry" below, so the two spellings must not be mixed.
        string bundle = ResConst.GetBundleExt(entryPath.ToLowerInvariant(), true);
        byte[] bytes = File.ReadAllBytes(built);
        // Removes the built copy, once its bytes are read, so that the bundle exists only where
        // this row puts it.
        File.Delete(built);
        if (place == "storage")
        {
            // The package's copy is damaged: only the storage copy can load.
            _run.InStorage(bundle, bytes);
            _run.InPackage(bundle, [1, 2, 3]);
        }
        else if (place is not null)
        {
            _run.InPackage(bundle, place == "damaged" ? [1, 2, 3] : bytes);
        }

        Shell shell = Bootstrap(entryPath);
        _run.Step();

        Assert.Equal(loads, SceneManager.GetSceneByName("Entry") is not null);
        // A successful load replaces the shell's scene and destroys the shell with it; after a
        // failure it stays, holding its error.
        Assert.Equal(!loads, shell.IsAlive());
        // The lookup by name is tried when no bundle file exists. A damaged one does not fall back
        // to it.
        Assert.Equal(place is null, _run.Warnings.Contains("KyClient -> Shell -> Start -> try load from DB, name = " + entryPath));
        if (error is null)
        {
            Assert.Null(shell.IsAlive() ? shell.startError : null);
        }
        else
        {
            Assert.Contains(error, shell.startError, StringComparison.Ordinal);
            Assert.Contains(shell.startError!, _run.Warnings);
        }

        // When the entry has loaded, its object survives scene changes and would carry over into
        // the next row. The static instance can also refer to a destroyed object, hence the alive
        // check.
        if (KyDbg.instance is { } logger && logger.IsAlive())
        {
            EngineObject.DestroyImmediate(logger.SceneObject);
        }
    }

    [Fact]
    public void Without_a_bundle_a_scene_built_into_the_application_loads_by_name()
    {
        // No bundle is put in place for this path, so the registered name is the one way the scene
        // can load.
        SceneManager.Register("Builtin", scene => _ = new SceneObject("Inside"));
        Bootstrap("ResDB/Scene/Builtin/Builtin.vexa");
        _run.Step();
        Assert.NotNull(SceneManager.GetSceneByName("Builtin"));
        Assert.Contains("KyClient -> Shell -> Start -> try load from DB, name = ResDB/Scene/Builtin/Builtin.vexa", _run.Warnings);
    }

    [Fact]
    public void The_entry_copies_its_switches_into_the_framework_settings()
    {
        var o = new SceneObject("Entry");
        // Inactive while the switches are set, since the entry copies them out on activation; no
        // frame is stepped before the checks.
        o.SetActive(false);
        Entry entry = o.AddComponent<Entry>();
        entry.dbgEnable = false;
        entry.dbgEnableLOG = false;
        entry.dbgEnableNotifierLOG = false;
        entry.resLoadFromEditor = false;
        entry.runInBackground = true;
        entry.uiCullLayerMask = new LayerMask(1 << 29);
        entry.captureLayerMask = new LayerMask(1 << 12);
        o.SetActive(true);

        Assert.False(KyDbg.instance!.enableDBG || KyDbg.instance.enableLOG || NotifierManager.enableLOG || ResConst.isLoadFromEditor);
        Assert.True(Application.RunInBackground);
        // The layer number is derived from the mask: 1 << 29 gives layer 29.
        Assert.Equal(29, GuiBase.cullLayer);
        Assert.Equal(new LayerMask(1 << 12), KyClipCapture.captureLayerMask);
        // Activation adds the logger and then the frame counter next to the entry.
        Assert.Equal(["Entry", "KyDbg", "KyFps"], o.GetComponents<Component>().Select(c => c.GetType().Name).Where(n => n != "Transform"));
        EngineObject.DestroyImmediate(o);
    }

    [Fact]
    public void An_empty_preload_makes_the_script_inside_the_creation_and_its_group_is_set_already()
    {
        NotingSceneScript host = SceneScriptOn(null);
        // With nothing to load, everything happens during activation, without a frame, and
        // OnPreload falls between Awake and OnEnable.
        Assert.Equal(["Awake created=True", "OnPreload group=0", "OnEnable"], PreloadScript.Journal);
        Assert.NotNull(host.preloadContext);
        EngineObject.DestroyImmediate(host.SceneObject);
        Assert.Null(host.preloadContext);
    }

    [Fact]
    public void A_preload_makes_the_script_when_it_has_loaded_replaying_what_passed_and_lets_go_of_it_at_destruction()
    {
        NotingSceneScript host = SceneScriptOn([Preload]);

        // The read runs off the main thread and can end within the first frame; its end reaches the
        // host only through the frame, so before any frame nothing is made.
        Assert.Empty(PreloadScript.Journal);
        Assert.False(host.isCreated);

        Assert.True(_run.StepUntil(() => host.imps is not null));
        // By the time loading ends, the host's own start and enable have passed, so they are
        // replayed on the new script straight after Awake, and OnPreload comes last.
        Assert.Equal(["Awake created=True", "Start", "OnEnable", "OnPreload group=1"], PreloadScript.Journal);
        Assert.Equal(1, ResObject._resDict[Preload].refCount);

        EngineObject.DestroyImmediate(host.SceneObject);
        Assert.Null(host.preloadContext);
        // Either outcome counts as released: the entry has left the dictionary, or it remains with
        // no references.
        Assert.False(ResObject._resDict.TryGetValue(Preload, out ResObject? left) && left.refCount > 0);
    }

    [Fact]
    public void A_failed_preload_leaves_the_host_without_a_script_for_good()
    {
        NotingSceneScript host = SceneScriptOn(["resdb/config/missing.json.ab"]);
        Assert.True(_run.StepUntil(() => _run.Errors.Any(e => e.Contains("SceneScript", StringComparison.Ordinal))));
        // Further frames after the error show that the script is not made late.
        _run.Step(3);

        Assert.Contains(_run.Errors, e => e.EndsWith("KyClient -> SceneScript -> Awake -> load preload failed!", StringComparison.Ordinal));
        Assert.Null(host.imps);
        Assert.False(host.isCreated);
        Assert.Empty(PreloadScript.Journal);
        EngineObject.DestroyImmediate(host.SceneObject);
    }

    private static string RegisterAs(string name, ISceneSource source)
    {
        SceneManager.Register(name, source);
        return name;
    }

    /// <summary>
    /// Sets entryScene while the scene is being built, before the shell's Start reads it. Nothing
    /// has been loaded on return, so the caller must step a frame. Single fails unless exactly one
    /// root object carries a shell.
    /// </summary>
    private static Shell Bootstrap(string entryPath)
    {
        SceneManager.Register("Boot", scene => new SceneObject("Shell").AddComponent<Shell>().entryScene = entryPath);
        Scene boot = SceneManager.LoadScene("Boot");
        return boot.GetRootObjects().Select(o => o.GetComponent<Shell>()).Single(s => s is not null)!;
    }

    /// <summary>
    /// Fills in the script name and preload list before activation, which is when the host begins
    /// loading. A null preload leaves the list as it is, which is the empty case.
    /// </summary>
    private NotingSceneScript SceneScriptOn(List<string>? preload)
    {
        var o = new SceneObject("Scripted");
        o.SetActive(false);
        NotingSceneScript host = o.AddComponent<NotingSceneScript>();
        host.scriptName = nameof(PreloadScript);
        if (preload is not null)
        {
            host.preload.list.AddRange(preload);
        }

        o.SetActive(true);
        return host;
    }
}
