/*
 * Fixes the order in which component hooks run through creation, activation, frames, copying,
 * scene loads, destruction and quitting. Most cases sit in a table of named scenarios: each acts
 * on the engine, its Probe components write "tag.Hook" entries to the shared Journal, and one
 * theory compares the joined entries with the expected line. Separate facts cover field values
 * seen in Awake, execution order and inherited activity. Scenarios that care only about later
 * hooks empty the journal with TakeJournal or put a "|" mark in it.
 */
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class LifecycleTests : EngineTest, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Only the names serve as theory data; the delegates stay in the table and are looked up by
    /// name when the test runs.
    /// </summary>
    public static TheoryData<string> Scenarios => [.. s_scenarios.Keys];

    // Each scenario acts on a fresh engine; the journal it leaves is compared with the expected hooks.
    private static readonly Dictionary<string, (Action<LifecycleTests> Act, string Expected)> s_scenarios = new()
    {
        ["add to an active object wakes inside the call"] = (t => Add(new SceneObject("A"), "A"),
            "A.Awake A.OnEnable"),
        ["first frame: start before update, then late update"] = (t =>
            {
                Add(new SceneObject("A"), "A");
                // Drops the Awake and OnEnable entries, so the expected text covers the frame
                // alone.
                TakeJournal();
                t.Runner.Step();
            },
            "A.Start A.Update A.LateUpdate"),
        ["add to an inactive object: nothing until activated"] = (t =>
            {
                var o = new SceneObject("A");
                o.SetActive(false);
                Add(o, "A");
                // The mark makes early hooks visible: an entry written before activation would
                // stand to the left of "|" and break the comparison.
                Journal.Add("|");
                o.SetActive(true);
            },
            "| A.Awake A.OnEnable"),
        ["child of an inactive parent wakes with the parent"] = (t =>
            {
                var parent = new SceneObject("P");
                parent.SetActive(false);
                var child = new SceneObject("C");
                child.Transform.SetParent(parent.Transform);
                // The child gets its component before the parent does, yet the parent wakes first,
                // so the order follows the hierarchy and not the order of adding.
                Add(child, "C");
                Add(parent, "P");
                Journal.Add("|");
                parent.SetActive(true);
            },
            "| P.Awake P.OnEnable C.Awake C.OnEnable"),
        ["deactivate and reactivate: no second wake, no second start"] = (t =>
            {
                var o = new SceneObject("A");
                Add(o, "A");
                t.Runner.Step();
                o.SetActive(false);
                // The second activation repeats OnEnable only; Awake and Start belong to the
                // component's first time and must not appear again.
                o.SetActive(true);
                t.Runner.Step();
            },
            "A.Awake A.OnEnable A.Start A.Update A.LateUpdate A.OnDisable A.OnEnable A.Update A.LateUpdate"),
        ["a disabled component gets no update until enabled"] = (t =>
            {
                var o = new SceneObject("A");
                Probe p = Add(o, "A");
                p.Enabled = false;
                // This frame leaves no entry at all: Start is held back too, and comes in the
                // first frame after the component is enabled.
                t.Runner.Step();
                p.Enabled = true;
                t.Runner.Step();
            },
            "A.Awake A.OnEnable A.OnDisable A.OnEnable A.Start A.Update A.LateUpdate"),
        ["disabled before the object first activates: wakes, does not enable"] = (t =>
            {
                var o = new SceneObject("A");
                o.SetActive(false);
                Probe p = Add(o, "A");
                p.Enabled = false;
                // Activating the object still wakes the disabled component, but OnEnable, Start
                // and the updates all depend on its own Enabled flag.
                o.SetActive(true);
                t.Runner.Step();
            },
            "A.Awake"),
        ["destroy waits for the end of the frame, children follow"] = (t =>
            {
                var parent = new SceneObject("P");
                Add(parent, "P");
                var child = new SceneObject("C");
                child.Transform.SetParent(parent.Transform);
                Add(child, "C");
                t.Runner.Step();
                TakeJournal();
                // The destroy is requested in the middle of the update phase, yet both objects
                // still get LateUpdate. At the end of the frame the whole tree is disabled before
                // the first OnDestroy runs.
                parent.Transform.GetChild(0).GetComponent<Probe>()!.OnUpdate = _ => EngineObject.Destroy(parent);
                t.Runner.Step();
            },
            "P.Update C.Update P.LateUpdate C.LateUpdate P.OnDisable C.OnDisable P.OnDestroy C.OnDestroy"),
        ["destroying a never-woken object runs no hooks"] = (t =>
            {
                var o = new SceneObject("A");
                o.SetActive(false);
                Add(o, "A");
                // Awake never ran, so neither OnDisable nor OnDestroy may run; the journal stays
                // empty and joins to an empty string.
                EngineObject.DestroyImmediate(o);
            },
            ""),
        ["destroying one component leaves the rest"] = (t =>
            {
                var o = new SceneObject("A");
                Probe first = Add(o, "X");
                Add(o, "Y");
                TakeJournal();
                EngineObject.DestroyImmediate(first);
                t.Runner.Step();
            },
            "X.OnDisable X.OnDestroy Y.Start Y.Update Y.LateUpdate"),
        ["a copy of an active template wakes in document order"] = (t =>
            {
                var template = new SceneObject("T");
                template.SetActive(false);
                Add(template, "T");
                var child = new SceneObject("C");
                child.Transform.SetParent(template.Transform);
                Add(child, "C");
                template.SetActive(true);
                TakeJournal();
                // The copy's entries read "T" and not "T(Clone)", so the tag has been copied
                // before Awake runs on the new object.
                EngineObject.Instantiate(template);
            },
            "T.Awake T.OnEnable C.Awake C.OnEnable"),
        ["a copy of an inactive template is not created until activated"] = (t =>
            {
                var template = new SceneObject("T");
                template.SetActive(false);
                Add(template, "T");
                SceneObject copy = EngineObject.Instantiate(template);
                // The copy takes over the inactive state, so even a full frame writes nothing
                // before the mark.
                t.Runner.Step();
                Journal.Add("|");
                copy.SetActive(true);
            },
            "| T.Awake T.OnEnable"),
        ["a scene load wakes per component in document order"] = (t =>
            {
                SceneManager.Register("Two", scene =>
                {
                    var a = new SceneObject("A");
                    Add(a, "A1");
                    Add(a, "A2");
                    var b = new SceneObject("B");
                    b.Transform.SetParent(a.Transform);
                    Add(b, "B");
                    // Recorded as the builder's last act. Awake entries after it show that hooks
                    // are held back until the builder has returned, unlike adding to an active
                    // object outside a load.
                    Journal.Add("built");
                });
                SceneManager.LoadScene("Two", LoadSceneMode.Additive);
            },
            "built A1.Awake A1.OnEnable A2.Awake A2.OnEnable B.Awake B.OnEnable"),
        ["quit: quit hooks, then disable and destroy"] = (t =>
            {
                Add(new SceneObject("A"), "A");
                // Disposing the runner is what quits the application here. No frame was stepped,
                // so Start is missing from the expected line.
                t.Runner.Dispose();
            },
            "A.Awake A.OnEnable A.OnApplicationQuit A.OnDisable A.OnDestroy"),
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Hooks_run_in_the_expected_order(string scenario)
    {
        (Action<LifecycleTests> act, string expected) = s_scenarios[scenario];
        act(this);
        Assert.Equal(expected, string.Join(' ', Journal));
    }

    [Fact]
    public void Fields_set_while_a_scene_builds_are_seen_by_the_creation_hook()
    {
        Probe? probe = null;
        SceneManager.Register("Fields", _ =>
        {
            probe = new SceneObject("A").AddComponent<Probe>();
            // Set after AddComponent has returned, yet Awake must see 42. That works only because
            // the load delays Awake until the builder is done; outside a load it would already
            // have run.
            probe.Value = 42;
        });

        SceneManager.LoadScene("Fields");

        Assert.Equal(42, probe!.ValueSeenInAwake);
    }

    [Fact]
    public void Update_follows_execution_order_then_hierarchy()
    {
        new SceneObject("Late").AddComponent<Probe>().Tag = "plain1";
        // Created second but expected first, because its execution order outranks creation order;
        // the two plain probes keep the order in which they were created.
        new SceneObject("Early").AddComponent<EarlyProbe>().Tag = "early";
        new SceneObject("Late2").AddComponent<Probe>().Tag = "plain2";
        Runner.Step();
        // The first frame has its own Update entries, which would show up twice in the filtered
        // list if they stayed.
        TakeJournal();

        Runner.Step();

        string[] updates = [.. Journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal))];
        Assert.Equal(["early.Update", "plain1.Update", "plain2.Update"], updates);
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents()
    {
        var root = new SceneObject("R");
        var mid = new SceneObject("M");
        var leaf = new SceneObject("L");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);

        root.SetActive(false);
        // Only the root was switched off: the leaf's own flag stays true while its effective
        // state, like that of its parent, is false.
        Assert.Equal((false, true, false), (leaf.ActiveInHierarchy, leaf.ActiveSelf, mid.ActiveInHierarchy));

        // Leaving the inactive tree is enough to make the leaf active again, since its own flag
        // was never cleared.
        leaf.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
    }

    /// <summary>
    /// Adds a probe whose entries carry the given tag from its first hook on, which lets two probes
    /// on one object be told apart, such as X and Y on object A. The object's own name is put back
    /// before returning.
    /// </summary>
    private static Probe Add(SceneObject o, string tag)
    {
        // The tag is set after the creation hook of an active object, so journal under the object's name first.
        string name = o.Name;
        o.Name = tag;
        Probe p = o.AddComponent<Probe>();
        p.Tag = tag;
        o.Name = name;
        return p;
    }

    /// <summary>
    /// Lower numbers run earlier, so -100 places this probe ahead of those without the attribute.
    /// </summary>
    [ExecutionOrder(-100)]
    private sealed class EarlyProbe : Probe
    {
    }
}
