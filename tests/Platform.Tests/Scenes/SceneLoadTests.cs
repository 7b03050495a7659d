/*
 * Covers loading and unloading scenes, at once or over several frames, and what happens to
 * objects, events and hooks on the way. Scenes are registered by name with a builder delegate or
 * an ISceneSource and then loaded; asynchronous operations advance as the Runner steps frames. The
 * tests follow the returned operation's progress, completion and error, and use the Journal to see
 * which hooks ran and when.
 */
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class SceneLoadTests : EngineTest, IClassFixture<LeftoverCheck>
{
    /// <summary>A scene built over three frames, one object per step.</summary>
    private sealed class SlowSource : ISceneSource
    {
        public IEnumerable<float> Build(Scene scene)
        {
            for (int i = 0; i < 3; i++)
            {
                new SceneObject($"Part{i}").AddComponent<Probe>().Tag = $"Part{i}";
                // Reports 1/3, 2/3 and 1 as the build's own progress. The operation scales this to
                // its first nine tenths, which gives the 0.3, 0.6 and 0.9 expected by the test.
                yield return (i + 1) / 3f;
            }
        }
    }

    [Fact]
    public void An_additive_load_over_frames_reports_progress_holds_at_point_nine_and_then_activates()
    {
        var first = new SceneObject("Existing");
        SceneManager.Register("Slow", new SlowSource());
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (scene, mode) => loaded.Add($"{scene.Name} {mode}");

        SceneLoadOperation op = SceneManager.LoadSceneAsync("Slow", LoadSceneMode.Additive);
        // Must be switched off before the first step, or the scene would activate as soon as it is
        // built and progress would not hold at 0.9.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // Three steps build the scene; the other two show that progress stays put while activation
        // is withheld.
        for (int i = 0; i < 5; i++)
        {
            Runner.Step();
            progress.Add(op.Progress);
        }

        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 2)));
        Assert.False(op.IsDone);
        Assert.DoesNotContain(Journal, e => e.EndsWith("Awake", StringComparison.Ordinal));
        // Parts that are built but not activated must stay out of reach of the global search as
        // well as without hooks.
        Assert.Null(SceneObject.Find("Part0"));

        op.AllowSceneActivation = true;
        Runner.Step();

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(["Slow Additive"], loaded);
        Assert.Equal(3, op.Scene.RootCount);
        Assert.True(first.IsAlive());
        Assert.NotNull(SceneObject.Find("Part2"));
        // Neither Start nor Update appears: activation happens after this frame's updates, so the
        // parts join the loop in the next one.
        Assert.Equal(["Part0.Awake", "Part0.OnEnable", "Part1.Awake", "Part1.OnEnable", "Part2.Awake", "Part2.OnEnable"], Journal);
    }

    [Fact]
    public void A_single_load_unloads_the_other_scenes_but_keeps_objects_kept_across_loads()
    {
        var kept = new SceneObject("Kept");
        SceneManager.KeepAcrossLoads(kept);
        var dropped = new SceneObject("Dropped");
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        SceneManager.Register("Next", _ => new SceneObject("Inside"));

        Scene next = SceneManager.LoadScene("Next");

        Assert.True(kept.IsAlive());
        Assert.True(dropped.IsDestroyed);
        // Only the scene the test started in is reported; the kept object survives without a scene
        // unload being announced for it.
        Assert.Equal(["Untitled"], unloaded);
        Assert.Same(next, SceneManager.ActiveScene);
        Assert.True(SceneManager.IsKeptAcrossLoads(kept));
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_objects_with_their_hooks()
    {
        SceneManager.Register("Extra", _ => new SceneObject("E").AddComponent<Probe>().Tag = "E");
        Scene extra = SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        // The synchronous load has already run Awake and OnEnable, and these entries would precede
        // the expected ones.
        Journal.Clear();

        SceneUnloadOperation op = SceneManager.UnloadSceneAsync(extra);
        Runner.Step();

        Assert.True(op.IsDone);
        Assert.False(extra.IsLoaded);
        // The unload runs in the scene step, after this frame's updates.
        Assert.Equal(["E.Start", "E.Update", "E.OnDisable", "E.OnDestroy"], Journal);
    }

    [Fact]
    public void Unknown_scenes_and_failing_builders_fail_the_operation_and_leave_nothing_behind()
    {
        SceneLoadOperation unknown = SceneManager.LoadSceneAsync("Nowhere");
        // An unknown name fails inside the call, so no frame is stepped before this check.
        Assert.True(unknown.IsDone);
        Assert.Contains("not known", unknown.Error, StringComparison.Ordinal);

        SceneManager.Register("Broken", _ =>
        {
            // Created before the throw on purpose, so that the failed load has something to clean
            // up.
            new SceneObject("Half");
            throw new InvalidOperationException("builder failed");
        });
        SceneLoadOperation broken = SceneManager.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        Runner.Step();

        Assert.True(broken.IsDone);
        Assert.Contains("builder failed", broken.Error, StringComparison.Ordinal);
        Assert.Null(SceneManager.GetSceneByName("Broken"));
        Assert.Null(SceneObject.Find("Half"));
    }
}
