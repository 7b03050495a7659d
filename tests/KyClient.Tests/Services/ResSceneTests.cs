/*
 * Exercises ResScene.Load, Active and Free on scenes from freshly built bundles and on one
 * registered directly with SceneManager. The constructor prepares both kinds before each test. The
 * Load helper turns every callback into a line in _heard, and the tests step frames until an
 * awaited line appears, then compare the recorded order. After a scene is freed, several tests
 * require ResObject._resDict and AssetBundle.OpenBundles to be empty, which shows that scene and
 * preload bundles were released.
 */
using Ky.Client.Services;
using Ky.Content;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Client.Tests.Services;

public sealed class ResSceneTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// A scene takes its name from the path with its case kept: "Test" here, but "check" for the
    /// lower-case path below.
    /// </summary>
    private const string TestPath = "ResDB/Scene/Test/Test.vexa";
    private const string CheckPath = "resdb/scene/check/check.vexa";
    /// <summary>
    /// No bundle belongs to this path; its name, Slow, matches the source registered in the
    /// constructor.
    /// </summary>
    private const string SlowPath = "ResDB/Scene/Slow/Slow.vexa";
    private const string Preload = "resdb/config/test.json.ab";

    private readonly ServiceRun _run = new();
    /// <summary>
    /// One line per callback in the order they ran, written as the request's label, a space and the
    /// event. Tests compare it exactly, so a change of wording breaks them.
    /// </summary>
    private readonly List<string> _heard = [];

    public ResSceneTests()
    {
        // The bundles must be in the package folder before any scene is loaded, and a build that
        // returns anything stops the test here.
        Assert.Empty(ContentBuild.Run(_run.Package, PackageSettings.NewKey()));

        // A scene built into the application (no bundle), over ten frames.
        SceneManager.Register("Slow", new SteppedSource(10));
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Progress is written with at most three decimals, so 0.9996 is recorded as 1. The invariant
    /// culture keeps the decimal point parseable for the Progress helper.
    /// </summary>
    private ResScene.Context Load(string path, string who, List<string>? preload = null, bool resident = false, bool autoActive = true) =>
        ResScene.Load(path, resident, autoActive, preload, who,
            c => _heard.Add(who + " finish"),
            c => _heard.Add(who + " failed: " + c.error),
            c => _heard.Add(who + " progress " + c.progress.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)),
            c => _heard.Add(who + " loaded"),
            c => _heard.Add(who + " freed"));

    /// <summary>
    /// Replaces the static Verfile.current with one that lists just these files, so call it before
    /// a Load that names preloads. A listed file need not exist, which the failure cases rely on.
    /// </summary>
    private static void PreloadsKnown(params string[] files)
    {
        var minor = new Verfile.Minor { ver = "1" };
        minor.finfoList.AddRange(files.Select(f => new Verfile.Finfo(f, "0", 0, null)));
        Verfile.current = new Verfile { minor = minor };
    }

    /// <summary>
    /// Skips the label and the 10 characters of " progress ": for "a progress 0.5" parsing starts
    /// at index 11. The query is lazy and rereads _heard, so callers copy it into an array.
    /// </summary>
    private IEnumerable<float> Progress(string who) =>
        _heard.Where(h => h.StartsWith(who + " progress ", StringComparison.Ordinal)).Select(h => float.Parse(h[(who.Length + 10)..], System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_scene_loads_after_its_preload_with_progress_rising_to_one_then_its_loaded_event()
    {
        PreloadsKnown(Preload);
        ResScene.Context ctx = Load(TestPath, "a", [Preload]);
        Assert.Equal([Preload], ctx.resScene.preloadList);
        Assert.Equal("Test", ctx.resScene.name);
        Assert.True(_run.StepUntil(() => _heard.Contains("a loaded")));

        float[] progress = [.. Progress("a")];
        // Equality with the sorted copy means that progress never falls; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);
        // Loading the preload is reported in the lower half of the range; without one, no value
        // lies below 0.7, as a later test shows.
        Assert.Contains(progress, p => p is > 0 and <= 0.5f);
        Assert.Equal(1, progress[^1]);
        Assert.Equal(["a finish", "a loaded"], _heard.Where(h => !h.Contains("progress", StringComparison.Ordinal)));
        Assert.True(ctx.resScene.isLoaded);
        Assert.Equal("Camera", ctx.resScene.rootGo!.Name);
        Assert.True(SceneManager.GetSceneByName("Test")!.IsLoaded);

        // The bundle stays held while the scene is open; freeing lets go of it and of the preload.
        Assert.Contains("ResDB/Scene/Test/Test.vexa.ab", ResObject._resDict.Keys);
        ResScene.Free(TestPath);
        // Unloading takes frames, so the freed event has to be awaited before looking for
        // leftovers.
        Assert.True(_run.StepUntil(() => _heard.Contains("a freed")));
        Assert.Empty(ResObject._resDict);
        Assert.Empty(AssetBundle.OpenBundles);
    }

    [Fact]
    public void Requests_for_one_scene_share_it_and_a_late_one_completes_at_once_and_hears_only_the_unload()
    {
        ResScene.Context a = Load(TestPath, "a");
        ResScene.Context b = Load(TestPath, "b");
        Assert.Same(a.resScene, b.resScene);
        Assert.True(_run.StepUntil(() => _heard.Contains("b loaded")));
        // Callbacks go out event by event, in request order within each: every finish comes before
        // the first loaded.
        Assert.Equal(["a finish", "b finish", "a loaded", "b loaded"], _heard.Where(h => !h.Contains("progress", StringComparison.Ordinal)));

        _heard.Clear();
        ResScene.Context late = Load(TestPath, "late");
        // No frame has been stepped since the request, so it was completed inside Load.
        Assert.True(late.isDone);
        Assert.Equal(["late finish"], _heard);

        ResScene.Free(TestPath);
        Assert.True(_run.StepUntil(() => _heard.Contains("late freed")));
        // The late request missed the loaded event but is told of the unload like the others.
        Assert.Equal(["late finish", "a freed", "b freed", "late freed"], _heard);
        Assert.False(a.resScene.isLoaded);
        Assert.Null(SceneManager.GetSceneByName("Test"));
        Assert.Empty(ResObject._resDict);
        Assert.Empty(AssetBundle.OpenBundles);
    }

    [Fact]
    public void Free_drops_every_scene_that_is_not_resident_and_a_resident_one_only_by_its_path()
    {
        Load(TestPath, "test");
        Load(CheckPath, "check", resident: true);
        Assert.True(_run.StepUntil(() => _heard.Contains("test loaded") && _heard.Contains("check loaded")));

        // This path matches no scene, yet the call still frees those that are not resident.
        ResScene.Free("resdb/scene/nothing/here.vexa");
        Assert.True(_run.StepUntil(() => _heard.Contains("test freed")));
        // An event that must not come cannot be awaited, so a few extra frames give it the chance
        // to appear.
        _run.Step(3);
        Assert.DoesNotContain("check freed", _heard);
        Assert.NotNull(SceneManager.GetSceneByName("check"));

        ResScene.Free(CheckPath);
        Assert.True(_run.StepUntil(() => _heard.Contains("check freed")));
        Assert.Null(SceneManager.GetSceneByName("check"));

        // A freed path loads afresh.
        Assert.NotSame(Load(TestPath, "again").resScene, Load(CheckPath, "c2").resScene);
    }

    [Fact]
    public void A_scene_freed_while_it_loads_reports_nothing_and_does_not_stay_open()
    {
        PreloadsKnown(Preload);
        Load(TestPath, "early", [Preload]);
        // Comes before any frame, while the preload is still outstanding.
        ResScene.Free(TestPath);

        ResScene.Context slow = Load(SlowPath, "slow");
        // Without a preload, progress above 0.7 means the load is well under way; the ten-frame
        // source leaves time to free it before it ends.
        Assert.True(_run.StepUntil(() => slow.progress > 0.7f));
        ResScene.Free(SlowPath);
        // Thirty frames exceed the ten the scene needs, so a load that had carried on would have
        // shown itself.
        _run.Step(30);

        Assert.DoesNotContain(_heard, h => h.Contains("finish", StringComparison.Ordinal) || h.Contains("loaded", StringComparison.Ordinal) || h.Contains("failed", StringComparison.Ordinal));
        Assert.Null(SceneManager.GetSceneByName("Slow"));
        Assert.Null(SceneManager.GetSceneByName("Test"));
        Assert.Empty(ResObject._resDict);
        Assert.Empty(AssetBundle.OpenBundles);

        // The engine's load queue is free again.
        ResScene.Context next = Load(SlowPath, "next");
        Assert.True(_run.StepUntil(() => _heard.Contains("next loaded")));
        Assert.Equal("SlowRoot", next.resScene.rootGo!.Name);
    }

    /// <summary>
    /// The first row has neither a bundle nor a registered scene. The second is a good scene whose
    /// preload does not exist, so it must fail in the earlier stage with a different text.
    /// </summary>
    public static TheoryData<string, string[], string> Failures => new()
    {
        { "resdb/scene/none/none.vexa", [], "KyClient -> ResScene -> LoadFromRes -> load failed!" },
        { TestPath, ["resdb/config/gone.json.ab"], "KyClient -> ResScene -> LoadFromRes -> load preload failed!" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_is_reported_once_and_touches_no_other_open_scene(string path, string[] preload, string error)
    {
        PreloadsKnown(preload);
        ResScene.Context open = Load(CheckPath, "open");
        Assert.True(_run.StepUntil(() => _heard.Contains("open loaded")));

        ResScene.Context failing = Load(path, "x", [.. preload]);
        Assert.True(_run.StepUntil(() => failing.isDone));
        // Leaves room for a second report or a stray unload before the lists are compared.
        _run.Step(10);

        // Equality with a single entry also rules out a finish or loaded event for the failed
        // request.
        Assert.Equal(["x failed: " + error], _heard.Where(h => h.StartsWith("x ", StringComparison.Ordinal) && !h.Contains("progress", StringComparison.Ordinal)));
        Assert.Single(_run.Errors, e => e.EndsWith(error, StringComparison.Ordinal));
        Assert.DoesNotContain("open freed", _heard);
        Assert.True(open.resScene.isLoaded);
        Assert.NotNull(SceneManager.GetSceneByName("check"));
        Assert.Equal(ResScene.OperST.Dispose, failing.resScene.operST);
        // The dictionary is not empty here, as the open scene still holds its bundle; only the
        // failed request's entries must be gone.
        Assert.DoesNotContain(ResObject._resDict.Keys, k => k.Contains("gone", StringComparison.Ordinal) || k.Contains("none", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_path_written_with_backslashes_finds_its_bundle_and_its_name()
    {
        ResScene.Context ctx = Load("ResDB\\Scene\\Check\\Check.vexa", "check");
        // Path functions on Unix do not split at backslashes, so without converting them the whole
        // path would become the name.
        Assert.Equal("Check", ctx.resScene.name);
        Assert.True(_run.StepUntil(() => _heard.Contains("check loaded")));
        Assert.NotNull(SceneManager.GetSceneByName("Check"));
    }

    [Fact]
    public void A_built_in_scene_loads_without_a_bundle_and_an_empty_preload_starts_at_the_bundle_phase()
    {
        ResScene.Context ctx = Load(SlowPath, "slow", []);
        Assert.True(_run.StepUntil(() => _heard.Contains("slow loaded")));
        float[] progress = [.. Progress("slow")];
        Assert.All(progress, p => Assert.True(p >= 0.7f));
        // The source yields ten values, so several reports must come through and not just the
        // final 1.
        Assert.True(progress.Length >= 5);
        Assert.Equal(1, progress[^1]);
        Assert.Equal("SlowRoot", ctx.resScene.rootGo!.Name);
    }

    [Fact]
    public void Active_frees_the_other_scenes_lets_a_held_load_activate_and_shows_or_hides_the_root()
    {
        Load(CheckPath, "check");
        Assert.True(_run.StepUntil(() => _heard.Contains("check loaded")));
        ResScene.Context held = Load(TestPath, "held", autoActive: false);
        // With autoActive false the request becomes done while activation waits; no loaded event
        // comes and rootGo stays null.
        Assert.True(_run.StepUntil(() => held.isDone));
        _run.Step(5);
        Assert.DoesNotContain("held loaded", _heard);
        Assert.Null(held.resScene.rootGo);

        ResScene.Active(TestPath, true);
        // Activation and the unload of the other scene are awaited together, so the test does not
        // depend on which ends first.
        Assert.True(_run.StepUntil(() => _heard.Contains("held loaded") && _heard.Contains("check freed")));
        Assert.Equal("Test", SceneManager.ActiveScene.Name);
        Assert.True(held.resScene.rootGo!.ActiveSelf);

        // Hides the root object only; the scene stays loaded.
        ResScene.Active(TestPath, false);
        Assert.False(held.resScene.rootGo.ActiveSelf);
        Assert.True(held.resScene.isLoaded);
    }

    [Fact]
    public void A_scene_event_of_a_scene_loaded_elsewhere_is_only_logged()
    {
        Load(SlowPath, "slow");
        Assert.True(_run.StepUntil(() => _heard.Contains("slow loaded")));
        SceneManager.Register("Entry", _ => new SceneObject("EntryRoot"));
        // Goes straight to SceneManager, so ResScene hears the event without having a request for
        // it. Additive mode keeps the slow scene open.
        Scene entry = SceneManager.LoadScene("Entry", LoadSceneMode.Additive);
        SceneManager.UnloadScene(entry);

        Assert.Contains(_run.Logged, m => m.Text.EndsWith("KyClient -> ResScene -> OnSceneLoad -> can't find scene_ =Entry", StringComparison.Ordinal));
        Assert.Contains(_run.Logged, m => m.Text.EndsWith("KyClient -> ResScene -> OnSceneFree -> can't find scene_ =Entry", StringComparison.Ordinal));
        Assert.Equal(["slow finish", "slow loaded"], _heard.Where(h => !h.Contains("progress", StringComparison.Ordinal)));
    }

    /// <summary>A scene of one root object, built over <paramref name="steps"/> frames.</summary>
    private sealed class SteppedSource(int steps) : ISceneSource
    {
        /// <summary>
        /// Being an iterator, it runs only as values are pulled. Ten steps give 0.1, 0.2 and so on
        /// up to exactly 1.
        /// </summary>
        public IEnumerable<float> Build(Scene scene)
        {
            _ = new SceneObject("SlowRoot");
            for (int i = 1; i <= steps; i++)
            {
                // The cast comes before the division; dividing integers would give 0 until the
                // last step.
                yield return (float)i / steps;
            }
        }
    }
}
