/*
 * Checks the component that hosts a native script: finding the class by name, making the instance,
 * filling its fields, forwarding hooks, invoking methods and taking it down again. Most tests
 * activate a host through the shared helper, step frames as needed and compare the script's static
 * journal with an exact list of lines. Because the lines include the host's flags, they fix when
 * each flag changes as well as the order of the hooks. The journal is emptied before each test.
 */
using Ky.Client.Framework;
using Ky.Engine.Values;
using Platform.Diagnostics;
using Platform.Documents;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

public sealed class ScriptHostTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly List<LogMessage> _log = [];

    public ScriptHostTests()
    {
        DemoView.Journal.Clear();
        Log.MessageReceived += _log.Add;
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void A_script_from_a_document_gets_its_host_references_and_values_before_its_hooks()
    {
        SceneObject panel = DocumentLoader.Instantiate(ScriptDocuments.Demo, "demo");
        MonoScript host = panel.GetComponent<MonoScript>()!;
        DemoView view = Assert.IsType<DemoView>(host.imps);
        // Two frames give two Update lines; Start runs once, ahead of the first Update.
        _runner.StepFrames(2);

        Assert.Same(host, view.mono);
        // The enabled and started flags still read False inside their own hooks: the host raises
        // each one after the hook, whereas the created flag is already up in Awake.
        Assert.Equal(
            ["Awake speed=5 title=hello created=True", "OnEnable enabled=False", "Start started=False", "Update", "Update"],
            DemoView.Journal);

        // Depth-first from the object: the first "Button" stays, the later one is reported.
        Assert.IsType<Target>(view.comp!.Get("Button"));
        Assert.Equal("Button", view.comp.GetGo("Button")!.Name);
        Assert.NotNull(view.comp.Get<Target>("Button"));
        Assert.Null(view.comp.Get("Nothing"));
        Assert.Contains(_log, m => m.Text.Contains("go_ = Panel reference Button is already exist!", StringComparison.Ordinal));
    }

    [Fact]
    public void Recreating_a_live_script_commits_values_then_replays_creation_start_and_enable_in_that_order()
    {
        MonoScript host = Host("DemoView");
        _runner.Step();
        // Added after the script was made, so the value 9 can reach it only through the
        // recreation.
        host.scriptFieldList.list.Add(new MonoScript.Field { name = "speed", type = TypedParam.Type.Int, value = new TypedParam { valueInt = 9 } });
        DemoView.Journal.Clear();

        host.CreateScript();

        // The old script goes first, with its host already detached. Start then comes before
        // OnEnable, the reverse of a first activation, and both flags read True because the host
        // itself has stayed started and enabled.
        Assert.Equal(
            ["dispose mono=False comp=False", "Awake speed=9 title= created=True", "Start started=True", "OnEnable enabled=True"],
            DemoView.Journal);
    }

    [Fact]
    public void Hooks_are_forwarded_by_name_and_disposal_hands_back_the_host_before_the_script_disposes()
    {
        MonoScript host = Host("DemoView");
        _runner.Step();
        FrameLoop.RaiseFocus(false);
        host.SceneObject.SetActive(false);
        EngineObject.DestroyImmediate(host.SceneObject);

        // Destroying the object after deactivating it adds no second OnDisable. The script sees
        // OnDestroy first and is disposed last, when mono and comp have been cleared.
        Assert.Equal(
            ["Awake speed=0 title= created=True", "OnEnable enabled=False", "Start started=False", "Update", "Focus False", "OnDisable", "OnDestroy", "dispose mono=False comp=False"],
            DemoView.Journal);
        Assert.Null(host.imps);
        // Invoking on a host whose script is gone gives null and does not throw.
        Assert.Null(host.InvokeScript("Echo", ["x"]));
    }

    [Fact]
    public void Methods_are_called_by_exact_name_with_inherited_static_and_ambiguous_cases()
    {
        MonoScript host = Host("DerivedView");
        var view = (DerivedView)host.imps!;

        Assert.Equal("echo hi", host.InvokeScript("Echo", ["hi"]));
        Assert.Null(host.InvokeScript("echo", ["hi"]));
        // A null argument list is passed on as one null argument, so Take receives null. For the
        // same reason Dispose, which has no parameters, fails below with a parameter count error;
        // a call without arguments needs an empty array.
        host.InvokeScript("Take", null);
        host.InvokeScript("Shared", []);
        // Skips the Awake and OnEnable lines written during activation; no frame has run, so there
        // is no Start line.
        Assert.Equal(["take none", "static"], DemoView.Journal.Skip(2));

        Assert.Throws<System.Reflection.TargetParameterCountException>(() => host.InvokeScript("Dispose", null));
        Assert.Throws<System.Reflection.AmbiguousMatchException>(() => host.InvokeScript("Twice", [1]));
        Assert.Throws<InvalidCastException>(() => host.InvokeScript("Echo", [3]));
        Assert.Equal(0, view.Calls);
    }

    [Fact]
    public void Method_and_member_lists_follow_the_declaring_class_and_the_label_rules()
    {
        MonoScript host = Host("DemoView");
        var view = (DemoView)host.imps!;

        ScriptObject.Method echo = host.GetScriptMethod("Echo(System.String)@native")!;
        Assert.Equal([typeof(string)], echo.paramList);
        Assert.DoesNotContain(host.GetScriptMethodList()!, m => m.name == "ToString");

        List<ScriptObject.Member> members = host.GetScriptMemberList()!;
        // Public fields are listed under their own names and a private field needs SetLabel, so
        // _unlisted is missing, as are the properties.
        Assert.Equal(["speed:speed", "title:title", "_secret:Secret label"], members.Select(m => $"{m.name}:{m.label}"));
        Assert.Equal("speed(Ky.Client.Tests.Framework.DemoView)", members[0].uuid);

        view.speed = 12;
        // The entry starts without a value; the update has to create one and copy the script's
        // current 12 into it.
        host.scriptFieldList.list.Add(new MonoScript.Field { name = "speed", type = TypedParam.Type.Int });
        host.UpdateScriptMember("speed");
        Assert.Equal(12, host.scriptFieldList.list[^1].value!.valueInt);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_reported_and_skipped_and_the_other_values_still_arrive()
    {
        MonoScript host = Host("DemoView", init: h =>
        {
            // Text aimed at an int field. It stands ahead of the valid title entry, so the test
            // would fail if the first error ended the loop.
            h.scriptFieldList.list.Add(new MonoScript.Field { name = "speed", type = TypedParam.Type.String, value = new TypedParam { valueString = "fast" } });
            h.scriptFieldList.list.Add(new MonoScript.Field { name = "title", type = TypedParam.Type.String, value = new TypedParam { valueString = "ok" } });
        });

        Assert.Equal("ok", ((DemoView)host.imps!).title);
        Assert.Contains(_log, m => m.Kind == LogKind.Warning && m.Text.Contains("Script field speed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Views/Demo/DemoView.cs", typeof(DemoView))]
    [InlineData("DemoView", typeof(DemoView))]
    [InlineData("Ky.Client.Tests.Framework.DemoView", null)]
    [InlineData("Timer", null)]
    [InlineData("Camera", null)]
    [InlineData("", null)]
    public void Script_classes_are_found_by_simple_name_among_script_assemblies_only(string name, Type? expected)
    {
        // A path is cut down to its file name without the extension, so "Views/Demo/DemoView.cs"
        // finds DemoView. A name qualified with its namespace, a name with no script class behind
        // it and an empty name all give null.
        Assert.Equal(expected, NativeInstance.FindClass(name));
    }

    [Fact]
    public void An_unknown_class_an_empty_name_and_the_scripted_kind_host_nothing_and_say_so()
    {
        MonoScript unknown = Host("NoSuchView");
        MonoScript empty = Host(string.Empty);
        MonoScript lua = Host("DemoView", init: h => h.scriptType = MonoScript.Type.Lua);
        _runner.StepFrames(2);

        Assert.All(new[] { unknown, empty, lua }, h => Assert.Null(h.imps));
        // The two cases are told apart: the Lua host has no method list at all, while a native
        // host without a class has an empty one.
        Assert.Null(lua.GetScriptMethodList());
        Assert.Empty(unknown.GetScriptMethodList()!);
        Assert.Contains(_log, m => m.Kind == LogKind.Warning && m.Text.Contains("no script class NoSuchView for Script", StringComparison.Ordinal));
        // Hosts count as started even with nothing to run.
        Assert.True(unknown.isStarted && empty.isStarted && lua.isStarted);
        Assert.Empty(DemoView.Journal);
        Assert.Null(LuaInstance.CreateObject("DemoView", null));
        Assert.False(LuaInstance.IsMethodExist(null, "Start"));
        Assert.Null(LuaComponentReference.Create(unknown.SceneObject).luaObject);
    }

    [Fact]
    public void A_failing_start_reaches_the_hook_guard_and_leaves_the_start_flag_unset()
    {
        MonoScript host = Host("FailingStartView");
        _runner.StepFrames(2);

        // The flag is set after Start returns, so an exception leaves it down; the hook guard logs
        // the error and the frames go on.
        Assert.False(host.isStarted);
        Assert.Contains(_log, m => m.Kind == LogKind.Exception && m.Text.Contains("start failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Activation creates the script, so the name and anything done by init must be in place while
    /// the object is still inactive. No frame is run here: on return the script has had Awake and
    /// OnEnable but not Start.
    /// </summary>
    private static MonoScript Host(string scriptName, Action<MonoScript>? init = null)
    {
        var o = new SceneObject("Script");
        o.SetActive(false);
        MonoScript host = o.AddComponent<MonoScript>();
        host.scriptName = scriptName;
        init?.Invoke(host);
        o.SetActive(true);
        return host;
    }
}
