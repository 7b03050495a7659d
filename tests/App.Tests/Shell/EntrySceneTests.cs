/*
 * Starts the packaged entry scene in an EntryRun of the test's own and drives it by key presses,
 * button clicks, posted notices and host answers, reading the outcome from the views, the data
 * model, the log and the host's calls. What must be there when the scene starts (pixel density,
 * listeners, input source, a host answer) goes into the prepare callback, which runs before the
 * scene loads. Giving the empty folder as the package makes the material library and the sample
 * messages fail, while the scenes still load from the built one.
 */
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Content.Scenes;
using Platform.Devices;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.App.Tests.Shell;

/// <summary>The entry scene as the package holds it: material start-up, the launcher, the console, the status and progress bars.</summary>
public sealed class EntrySceneTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// Serves both as the view's identifier in ViewManager and as the first name in the Find paths.
    /// </summary>
    private const string Launcher = nameof(EntryUIMainView);

    // The failure dialog, its texts escaped as the host's JSON writes them.
    private const string FailureDialog = """{"type":"message","title":"\u521D\u59CB\u5316\u5931\u8D25","content":"3D\u7EC4\u4EF6\u521D\u59CB\u5316\u5931\u8D25","data":"","isCancel":false,"isConfirm":true,"isClose":false}""";

    private readonly BuiltPackage _package;
    private readonly string _empty = Directory.CreateTempSubdirectory("ky-empty-package").FullName;

    public EntrySceneTests(BuiltPackage package) => _package = package;

    public void Dispose() => Directory.Delete(_empty, recursive: true);

    /// <summary>
    /// The density divided by 10 is rounded up, so 326 gives 32.6 and then 33, and 96 gives 9.6 and
    /// then 10, while 320 stays at 32. Zero and NaN both count as unknown and give 0.
    /// </summary>
    [Theory]
    [InlineData(326f, 33)]
    [InlineData(320f, 32)]
    [InlineData(96f, 10)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void The_drag_threshold_is_a_tenth_of_the_density_rounded_up_and_0_while_it_is_unknown(float dpi, int pixels)
    {
        Assert.Equal(pixels, SceneEntry.DragThresholdFor(dpi));
    }

    [Fact]
    public void The_entry_sets_the_frame_rate_and_the_drag_threshold_and_the_library_is_ready_before_initFinish_reaches_a_handler()
    {
        // Holds the value of isInitMaterial at each initFinish delivery. The expected [true] thus
        // proves two things: the notice came once, and the flag was already set when it did.
        var seen = new List<bool>();
        // The density has to be known before the scene loads, since the threshold is asserted
        // right after the constructor's single step.
        using var run = new EntryRun(_package, prepare: _ =>
        {
            Screen.SetDpi(326f);
            NotifierManager.RegNotifier([new Notifier(Notify.Material.View.initFinish, (NotifierParam? _) => seen.Add(ViewData.isInitMaterial))]);
        });

        Assert.Equal((60, 33), (Application.TargetFrameRate, Application.DragThreshold));
        Assert.Same(SceneObject.Find("Camera")!.GetComponent<Platform.Rendering.Camera>(), ViewData.entryCamera);
        Assert.True(run.StepUntil(() => seen.Count > 0), "the library never finished");
        run.Runner.Step();

        Assert.Equal([true], seen);
        Assert.False(ViewData.isMaterialFailed);
        Assert.Equal("engineInitFinish", run.Heard.First());
        Assert.DoesNotContain("openPopups", run.Heard);
        Assert.Contains(run.Of(LogKind.Log), l => l.Contains("材质包初始化-------------------------------完成", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Ok")]
    [InlineData("Er")]
    public void A_failed_library_asks_for_the_dialog_and_reports_engineInitFailed_once_only_after_the_answer(string answer)
    {
        using var run = new EntryRun(_package, _empty);
        Assert.True(run.StepUntil(() => run.Heard.Contains("openPopups")), "no dialog");
        // Two spare frames, in which a failure reported without waiting for the answer would reach
        // the host and be caught below.
        run.Runner.Step();
        run.Runner.Step();

        Assert.Equal(FailureDialog, run.Host.Calls.Single(c => c.Method == "openPopups").Json);
        Assert.DoesNotContain("engineInitFailed", run.Heard);
        Assert.True(ViewData.isMaterialFailed);
        Assert.False(ViewData.isInitMaterial);

        FacadeLib.instance!.SystemPopupsFinish($$"""{"state":"{{answer}}"}""");
        // The first answer uses up the waiting request, so the repeated one finds none and must
        // not cause a second report.
        FacadeLib.instance.SystemPopupsFinish($$"""{"state":"{{answer}}"}""");
        run.Runner.Step();
        run.Runner.Step();

        Assert.Single(run.Heard, c => c == "engineInitFailed");
    }

    /// <summary>
    /// Taken from the content build's own button list, so a button added there becomes a case here;
    /// the exceptions by scene name in the test may then need extending.
    /// </summary>
    public static TheoryData<string> Buttons => [.. EntryScene.Buttons.Select(b => b.Scene)];

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_launcher_button_opens_its_scene_with_the_sample_message_and_hides_the_launcher(string scene)
    {
        using var run = new EntryRun(_package);
        BaseView launcher = ViewManager.Get(Launcher)!;
        Assert.True(SceneObject.Find($"{Launcher}/{EntryUIMainView.TestButtons}")!.ActiveInHierarchy);

        // Any value but Portrait would do: it makes the later assertion show that the scene's
        // script turned the screen.
        Application.ScreenOrientation = ScreenOrientation.AutoRotation;

        // The packaged button's own click event is raised, so the test also covers the binding
        // from button to handler. The launcher is hidden within this call, before a frame is
        // stepped.
        SceneObject.Find($"{Launcher}/{EntryUIMainView.TestButtons}/Btn{scene}")!.GetComponent<Button>()!.OnClick.Invoke();

        Assert.False(launcher.isShowEnd);
        Assert.True(run.StepUntil(() => SceneManager.GetSceneByName(scene) is { IsLoaded: true }), $"{scene} did not load");
        // The scene's own script woke and turned the screen portrait.
        SceneObject script = SceneObject.Find("Scene" + scene)!;
        // Four scenes carry their script as a component of its own, the others as a MonoScript
        // whose imps is the script. Either way the type must have the object's name, such as
        // SceneDoll.
        Assert.Equal("Scene" + scene, scene is "Doll" or "Knead" or "Pottery" or "Science"
            ? script.GetComponent<PortraitSceneComponent>()!.GetType().Name
            : script.GetComponent<MonoScript>()!.imps!.GetType().Name);
        Assert.Equal(ScreenOrientation.Portrait, Application.ScreenOrientation);
        SceneItemVo record = DataModel.data.scene.sceneDict[scene];
        Assert.Equal(Constant.scenePathDict[scene], record.path);
        Assert.Equal(scene is not ("TestA" or "TestB"), record.isFull);
        switch (scene)
        {
            case "PrintPreview":
                Assert.Equal(("custom", new Vector3(97.344f, 129.792f, 160f)), (record.supportType, record.printer!.size));
                Assert.Empty(record.modelDict);
                break;
            case "ModPreview" or "Pottery":
                // The sample's models are named inside the package the module reads (the preview's exist).
                Assert.NotEmpty(DataModel.data.model.modelDict.Values);
                Assert.All(DataModel.data.model.modelDict.Values, model =>
                {
                    Assert.StartsWith(Path.GetFullPath(_package.Folder), model.meshPath, StringComparison.Ordinal);
                    // The check works both ways: the ModPreview files must exist and the Pottery
                    // ones must not.
                    Assert.Equal(scene == "ModPreview", File.Exists(model.meshPath));
                });

                // The pottery button carries the configuration bundle's text.
                Assert.Equal(scene == "Pottery", record.config?.Contains("pottery-decal-star", StringComparison.Ordinal) ?? false);
                break;
        }
    }

    [Fact]
    public void Without_its_sample_message_a_button_sends_nothing_and_the_launcher_stays()
    {
        using var run = new EntryRun(_package, _empty);

        EntryRun.View<EntryUIMainView>(Launcher).OnClickPottery();
        run.Runner.Step();

        Assert.True(ViewManager.Get(Launcher)!.isShowEnd);
        Assert.Empty(DataModel.data.scene.sceneDict);
        Assert.Contains(run.Of(LogKind.Error), l => l.Contains("openscene.pottery.json cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void The_console_shows_coloured_error_warning_and_debug_lines_but_not_plain_ones_and_keeps_1001()
    {
        using var run = new EntryRun(_package);
        EntryUIDebugView console = EntryRun.View<EntryUIDebugView>(nameof(EntryUIDebugView));
        run.Runner.Step();
        int before = console.lines.Count;

        KyDbg.Log("plain line");
        KyDbg.Warning("careful\nnow");
        KyDbg.Error("broken");
        KyDbg.Debug("<color=red>detail");
        run.Runner.Step();

        // Each line: its colour, then the logger's line whose text comes last (on one line, its markup broken up).
        Assert.Equal(
            [("<color=yellow>", "careful now</color>"), ("<color=red>", "broken</color>"), ("<color=white>", "< color=red>detail</color>")],
            console.lines.Skip(before).Select(l => l.GetComponent<Text>()!.text).Select(t => (t[..(t.IndexOf('>', StringComparison.Ordinal) + 1)], t[(t.LastIndexOf(" -> ", StringComparison.Ordinal) + 4)..])));
        Assert.All(console.lines, l => Assert.True(l.ActiveSelf));

        // Fills the console to MaxDbgLine + 1 lines, the most it holds, as the loop still adds
        // when the count equals the limit. The next line must then push out the oldest, which
        // moves the second to the front.
        while (console.lines.Count <= EntryUIDebugView.MaxDbgLine)
        {
            console.AppendDbgText("line " + console.lines.Count);
        }

        SceneObject oldest = console.lines[0];
        SceneObject second = console.lines[1];
        console.AppendDbgText("one more");

        Assert.Equal(EntryUIDebugView.MaxDbgLine + 1, console.lines.Count);
        Assert.False(oldest.IsAlive());
        Assert.Same(second, console.lines[0]);
        Assert.Equal("one more", console.lines[^1].GetComponent<Text>()!.text);
        // Two frames let the scroll view take in the new line before its position is read; 0 is
        // the bottom, where the newest line is.
        run.Runner.Step();
        run.Runner.Step();
        Assert.Equal(0f, console.GetRefGo("Dbg")!.GetComponent<ScrollRect>()!.VerticalNormalizedPosition, 3);
        Assert.Contains("FPS = ", SceneObject.Find("EntryUIDebugView/Fps/CurFPS")!.GetComponent<Text>()!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_console_hides_and_shows_nothing_when_the_entry_turns_it_off()
    {
        using var run = new EntryRun(_package);
        EntryUIDebugView console = EntryRun.View<EntryUIDebugView>(nameof(EntryUIDebugView));
        // The flags are cleared after the scene is up, so the console must follow them while
        // running; an error, which it would otherwise show, adds no line.
        AppEntry.instance!.showDbg = false;
        AppEntry.instance.showFps = false;
        int before = console.lines.Count;

        KyDbg.Error("unseen");
        run.Runner.Step();

        Assert.Equal(before, console.lines.Count);
        Assert.False(console.GetRefGo("Dbg")!.ActiveSelf);
        Assert.False(console.GetRefGo("Fps")!.ActiveSelf);
    }

    [Fact]
    public void The_status_bar_lights_one_indicator_a_level_fills_the_battery_and_keeps_its_levels_on_a_faulty_answer()
    {
        using var run = new EntryRun(_package, prepare: host => host.AnswerWith("getSystemInfo", "GetSystemInfoFinish", """{"wifiLv":3,"mobileLv":0,"batteryLv":45}"""));
        EntryUISystemView bar = EntryRun.View<EntryUISystemView>(nameof(EntryUISystemView));
        run.Runner.Step();

        // Writes an indicator's children in order, as 1 for active and 0 for inactive. Level 3
        // gives 0010: only the third child is lit, not the ones before it. Level 0 gives 0000.
        string Active(string indicator)
        {
            Transform t = SceneObject.Find($"EntryUISystemView/Bar/{indicator}")!.Transform;
            return string.Concat(Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.ActiveSelf ? "1" : "0"));
        }

        Assert.Equal(("0010", "0000"), (Active("wifi"), Active("mobile")));
        Assert.Equal(0.45f, SceneObject.Find("EntryUISystemView/Bar/BatteryFrame/battery")!.GetComponent<Image>()!.FillAmount, 4);
        Assert.Equal($"{bar.timeHour}:{bar.timeMinute}", SceneObject.Find("EntryUISystemView/Bar/time")!.GetComponent<Text>()!.text);

        // With batteryLv missing the answer is refused whole: wifi stays at 3 and mobile at 0,
        // although both had new values.
        run.Host.AnswerWith("getSystemInfo", "GetSystemInfoFinish", """{"wifiLv":1,"mobileLv":4}""");
        bar.OnUpdateSystemInfo();
        run.Runner.Step();

        Assert.Equal((3, 0, 45), (bar.wifiLv, bar.mobileLv, bar.batteryLv));
        Assert.Equal("0010", Active("wifi"));
        Assert.Contains(run.Of(LogKind.Error), l => l.Contains("batteryLv", StringComparison.Ordinal));
    }

    [Fact]
    public void The_progress_bar_eases_towards_the_posted_percentage_and_minus_one_resets_and_hides_it()
    {
        using var run = new EntryRun(_package);
        BaseView view = ViewManager.Get(nameof(EntryUIProgressgView))!;
        EntryUIProgressgView bar = EntryRun.View<EntryUIProgressgView>(nameof(EntryUIProgressgView));
        Text text = bar.progValCom!;
        Assert.False(view.SceneObject.ActiveSelf);

        NotifierManager.Post(Notify.ViewLock.View.TipsProgressg, new NotifierParam("prog", 50f));
        Assert.True(view.SceneObject.ActiveSelf);
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            run.Runner.Step();
            seen.Add(bar.curProg);
        }

        // The list equals its own sorted copy, so the value never falls. The first frame moves at
        // most 0.1, and the fortieth is within 0.05 of the posted 50 percent, held as 0.5.
        Assert.Equal(seen.Order(), seen);
        Assert.InRange(seen[0], 0.001f, 0.1f);
        Assert.InRange(seen[^1], 0.45f, 0.5f);
        // The cast cuts the fraction off, so 0.499 would read 49%.
        Assert.Equal(((int)(seen[^1] * 100f)) + "%", text.text);
        Assert.Equal(seen[^1], bar.progCom!.Value, 4);

        // No frame is stepped after this: the reset and the hiding happen inside the post.
        NotifierManager.Post(Notify.ViewLock.View.TipsProgressg, new NotifierParam("prog", -1f));

        Assert.Equal(("0%", 0f, 0f), (text.text, bar.curProg, bar.maxProg));
        Assert.False(view.SceneObject.ActiveSelf);

        // Nearly full, the bar hides and starts again from nothing.
        NotifierManager.Post(Notify.ViewLock.View.TipsProgressg, new NotifierParam("prog", 100f));
        Assert.True(run.StepUntil(() => !view.SceneObject.ActiveSelf), "the full bar stayed");
        Assert.Equal(("0%", 0f, 0f), (text.text, bar.curProg, bar.maxProg));
    }

    [Fact]
    public void The_insert_key_toggles_the_console()
    {
        var input = new ScriptedInputSource();
        using var run = new EntryRun(_package, prepare: _ => Input.Source = input);
        SceneObject dbg = EntryRun.View<EntryUIDebugView>(nameof(EntryUIDebugView)).GetRefGo("Dbg")!;
        Assert.False(dbg.ActiveSelf);

        bool[] seen = new bool[2];
        for (int i = 0; i < 2; i++)
        {
            // Down and up fall in separate frames, so the second round is a new press. The console
            // starts hidden, hence shown after the first round and hidden after the second.
            input.KeyDown(KeyCode.Insert);
            run.Runner.Step();
            input.KeyUp(KeyCode.Insert);
            run.Runner.Step();
            seen[i] = dbg.ActiveSelf;
        }

        Assert.Equal([true, false], seen);
    }
}
