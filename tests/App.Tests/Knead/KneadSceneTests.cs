/*
 * Drives the knead mode from opening to closing: a test opens the scene through the facade with a
 * JSON configuration, works the view by calling its handlers, and steps frames by hand until the
 * view or the host's record shows the outcome. Open is the way in and hands back the view once it
 * has started and, unless told otherwise, carries a figure. Loading, host answers and closing take
 * frames, so their results are read after Step or StepUntil. Names of host calls are checked in
 * _run.Heard and their payloads in _run.Host.Calls. The sorting test needs no scene and uses the
 * run just for its log.
 */
using System.Text.Json.Nodes;
using Ky.App.Knead;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Ky.Content.Knead;
using Ky.Engine.Values;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Knead;

/// <summary>The knead scene over the content-built package, opened by the host with the built configuration on a 1080 × 1920 screen.</summary>
public sealed class KneadSceneTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a test has its own run, host
    /// record and log, while the built package is shared through the class fixture.
    /// </summary>
    private readonly ShellRun _run;

    public KneadSceneTests(BuiltPackage package)
    {
        _run = new ShellRun(package);
        // Set before a scene is opened, because the camera areas and speed asserted below follow
        // from this size.
        Screen.SetSize(1080, 1920);
    }

    public void Dispose()
    {
        _run.Dispose();
        // The screen is static and outlives the test, so the size must not stay at 1080 × 1920 for
        // whatever runs next.
        Screen.SetSize(1, 1);
    }

    [Fact]
    public void The_configuration_sorts_items_by_sex_and_kind_and_an_index_past_a_list_gives_a_default_item()
    {
        // Each uuid is one more than its list index, which tells the two apart below: the sorted
        // lists hold indices, the lookups give items. Item 2 has both head and hair and counts as
        // hair, item 6 is hidden and goes to unUseRes, and item 7 names no resource and counts as
        // cloth.
        List<ConfKneadItemVo> items =
        [
            new() { uuid = 1, isGirl = true, bodyRes = "a", usableAni = [1, 2] },
            new() { uuid = 2, isGirl = true, headRes = "h", hairRes = "hair wins" },
            new() { uuid = 3, isGirl = true, headRes = "h" },
            new() { uuid = 4, isGirl = false, clothRes = ["c"] },
            new() { uuid = 5, isGirl = true, bodyRes = "later", usableAni = [1, 2, 3] },
            new() { uuid = 6, isGirl = false, hideRes = true, bodyRes = "hidden" },
            new() { uuid = 7, isGirl = true },
        ];

        var conf = new KneadMainView.KneadConfClassfy(items);

        // A later body replaces an earlier one of the same sex: the girl's is index 4, not 0, and
        // her pose count 3 comes from that item's usableAni. Without a boy's body the index is -1
        // and the count 0.
        Assert.Equal((4, 3, -1, 0), (conf.girlBody, conf.GirlAniCount, conf.boyBody, conf.BoyAniCount));
        Assert.Equal([5], conf.unUseRes);
        // The order is the girl's head, hair and cloth, then the same three for the boy. The
        // entries are indices, so [2] means uuid 3.
        Assert.Equal([[2], [1], [6], [], [], [3]], conf.res);
        Assert.Equal((1, 1, 1, 0, 0, 1), (conf.GirlHeadCount, conf.GirlHairCount, conf.GirlClothCount, conf.BoyHeadCount, conf.BoyHairCount, conf.BoyClothCount));
        // A body lookup disregards the index, so 9 still finds uuid 5. Other kinds go through the
        // sorted lists: girl's hair 0 is list index 1, hence uuid 2.
        Assert.Equal(5, conf.GetRes(true, Constant.KneadResType.Body, 9).uuid);
        Assert.Equal(2, conf.GetRes(true, Constant.KneadResType.Hair, 0).uuid);
        Assert.Equal(4, conf.GetRes(false, Constant.KneadResType.Cloth, 0).uuid);
        Assert.Equal(-1, conf.GetRes(false, Constant.KneadResType.Head, 0).uuid);
        Assert.Equal(-1, conf.GetRes(false, Constant.KneadResType.Body, 0).uuid);
        // The two misses, the boy's head and body, log one warning each and give a default item
        // with uuid -1. GetResByID differs: an unknown id gives null.
        Assert.Equal(2, _run.Of(LogKind.Warning).Count(t => t.EndsWith("Index Out Of Range In Knead GetRes", StringComparison.Ordinal)));
        Assert.Equal(3, conf.GetResByID(3)!.uuid);
        Assert.Null(conf.GetResByID(42));
    }

    [Fact]
    public void The_girl_stands_assembled_and_untouched_the_back_button_leaves_at_once_and_save_does_nothing()
    {
        KneadMainView view = Open();

        Transform figure = view.meshRoot!.Transform.GetChild(0);
        Assert.Same(view.kneadCtrl!.skinRoot, figure);
        // Four items make five skins, because the clothes bring a top and a skirt as separate
        // renderers.
        Assert.Equal(["Root", "girl_body", "girl_head", "girl_hair", "girl_top", "girl_skirt"], Children(figure));
        Assert.Equal([1, 2, 3, 4], view.currentMehs);
        Assert.Equal(5, view.kneadCtrl.skinList.Count);
        Assert.True(view.sexBtnGirl!.ActiveSelf && !view.sexBtnBoy!.ActiveSelf);
        Assert.Equal((10, 4), (view.sliderList.Count, view.underTableList.Count));
        Assert.Equal(5, view.iconList.Count(t => t is not null) - 5);

        // The sliders start in the middle: the girl's root bone at 1.05 after the frame.
        _run.Runner.Step();
        Assert.Equal(1.05f, view.kneadCtrl.boneRoot!.LocalScale.X, 4);

        // The camera's areas and speed on this screen.
        Assert.Equal(405f, view.cameraCtrl!.rotaSpeed);
        // As shares of the 1920 pixel height: 288 is 15 %, 672 is 35 % and 1728 is 90 %. The
        // second area, used while a tab is open, starts higher.
        Assert.Equal((288f, 1728f), (view.ctrlCamArea1.YMin, view.ctrlCamArea1.YMax), new NearPair());
        Assert.Equal((672f, 1728f), (view.ctrlCamArea2.YMin, view.ctrlCamArea2.YMax), new NearPair());
        Assert.Equal(view.c1, view.saveText!.Color);

        // With nothing changed the save returns without raising buttonCompete, and leaving needs
        // no dialog.
        view.SaveMDL();
        Assert.False(view.buttonCompete);
        view.OnClickBack();
        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneUnLoadFinish")));
        Assert.DoesNotContain("openPopups", _run.Heard);
        Assert.DoesNotContain("saveModelWorks", _run.Heard);
    }

    [Fact]
    public void Clothes_change_keeps_the_figure_a_click_on_the_worn_ones_loads_nothing_and_the_boy_marks_a_change()
    {
        KneadMainView view = Open();
        Transform figure = view.meshRoot!.Transform.GetChild(0);

        Click(view.clothBtnList!, 0);
        // A click on the clothes already worn marks a change even though the load is skipped.
        Assert.True(view.isChange);
        Assert.Contains(_run.Of(LogKind.Log), t => t.EndsWith("Don't Load Same", StringComparison.Ordinal));

        Click(view.clothBtnList!, 1);
        Assert.True(_run.StepUntil(() => view.running));
        // Clothes are swapped on the standing figure: the root stays the same object, the overall
        // replaces both top and skirt, and entry 3 goes from 4 to 5.
        Assert.Same(figure, view.kneadCtrl!.skinRoot);
        Assert.Equal(["Root", "girl_body", "girl_head", "girl_hair", "girl_overall"], Children(figure));
        Assert.Equal(5, view.currentMehs[3]);
        Assert.Equal([false, true], Marks(view.clothBtnList!));
        // The save text takes its new colour during a frame, so one step must pass before it is
        // read.
        _run.Runner.Step();
        Assert.Equal(view.c2, view.saveText!.Color);

        // To the boy and back: a new figure each time, and the change stays marked.
        view.OnClickSexBtn();
        Assert.True(_run.StepUntil(() => view.running));
        Assert.Equal(["Root", "boy_body", "boy_head", "boy_hair", "boy_shirt"], Children(view.kneadCtrl.skinRoot!));
        // Unlike a change of clothes, a change of sex destroys the old root, so references to it
        // must not be kept.
        Assert.True(figure.IsDestroyed);
        Assert.Equal(-1.0f, view.rtCam!.Transform.Parent!.GetChild(1).LocalPosition.Y);
        view.OnClickSexBtn();
        Assert.True(_run.StepUntil(() => view.running));
        // The girl comes back in her default clothes, 4 and not the 5 chosen before, yet isChange
        // stays true.
        Assert.True(view.isChange && view.currentGirl);
        Assert.Equal([1, 2, 3, 4], view.currentMehs);
    }

    [Fact]
    public void The_first_tab_narrows_where_a_drag_turns_the_camera_and_a_pose_button_switches_the_pose()
    {
        KneadMainView view = Open();

        view.OnClickToolBtn(0);
        Assert.True(view.openArea && view.underTable!.SceneObject.ActiveSelf && !view.toolTable!.ActiveSelf);
        Assert.True(view.underTableList[0].SceneObject.ActiveSelf && !view.underTableList[2].SceneObject.ActiveSelf);
        // Going straight from one tab to another hides the first tab's panel without a close in
        // between.
        view.OnClickToolBtn(3);
        Assert.False(view.underTableList[0].SceneObject.ActiveSelf);
        Assert.True(view.btnList!.SceneObject.ActiveSelf);

        // The index counts from 0 and the animator states from 1, so button 2 leads to take3.
        Click(view.btnList, 2);
        Assert.Equal(2, view.kneadCtrl!.currentAni);
        // Three frames of 0.05 s give the animator 0.15 s to reach the new state before it is
        // read.
        _run.Runner.FrameSeconds = 0.05f;
        _run.Runner.StepFrames(3);
        Assert.True(view.kneadCtrl.ani!.GetCurrentAnimatorStateInfo(0).IsName("take3"));
        view.OnClickCloseTab();
        Assert.True(!view.openArea && view.toolTable!.ActiveSelf && !view.underTable!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_knead_items_the_host_is_asked_for_the_dialog_and_its_answer_closes_the_mode()
    {
        // Must be registered before Open, since the dialog is asked for while the scene starts.
        _run.Host.AnswerWith("openPopups", "SystemPopupsFinish", """{"state":"Ok"}""");

        // No figure will ever stand here, so waiting for one would fail inside Open.
        Open(items => items.Clear(), waitForFigure: false);

        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneUnLoadFinish")));
        JsonNode dialog = JsonNode.Parse(_run.Host.Calls.First(c => c.Method == "openPopups").Json!)!;
        Assert.Equal(("捏人", "配置加载错误"), (dialog["title"]!.GetValue<string>(), dialog["content"]!.GetValue<string>()));
    }

    [Fact]
    public void A_back_request_with_changes_asks_and_a_cancel_keeps_the_figure_and_asks_again()
    {
        KneadMainView view = Open();
        // Setting the value from code is enough to mark a change, as a drag by the user would.
        view.sliderList[0].Value = 0.9f;
        Assert.True(view.isChange);
        _run.Host.AnswerWith("openPopups", "SystemPopupsFinish", """{"state":"Er"}""");

        view.OnClickBack();
        // buttonCompete stays up while the dialog is open and falls when the host's answer arrives
        // in the next frame. Only then can a second request ask again.
        Assert.True(view.buttonCompete);
        _run.Runner.Step();
        Assert.False(view.buttonCompete);
        view.BackHomeAndroid(null, null);
        _run.Runner.Step();

        Assert.Equal(2, _run.Heard.Count(h => h == "openPopups"));
        // The system's back request also has to be answered to the host: ReturnStay tells it that
        // the mode stays open.
        Assert.Equal(FacadeLib.ReturnStay, _run.Host.Calls.Last(c => c.Method == "onReturnOperate").Json);
        Assert.False(view.meshRoot!.Transform.GetChild(0).IsDestroyed);
        Assert.DoesNotContain("sceneUnLoadFinish", _run.Heard);
    }

    [Fact]
    public void A_save_writes_the_display_and_print_models_and_the_project_file_reports_them_and_closes()
    {
        KneadMainView view = Open();
        view.sliderList[1].Value = 0.8f;
        _run.Runner.FrameSeconds = 0.1f;

        view.SaveMDL();
        // The second call comes while the first save is under way and must have no effect:
        // Assert.Single below fails if two saves are reported.
        view.SaveMDL();

        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneUnLoadFinish")));
        SaveModelVo saved = JsonText.Read<SaveModelVo>(Assert.Single(_run.Host.Calls, c => c.Method == "saveModelWorks").Json!);
        Assert.Equal("Knead", saved.source);
        Assert.Equal("{\"matPath\":\"ResDB/Scene/Knead/Render/Mat.prefab\"}", saved.extend);
        Assert.Equal(Path.GetDirectoryName(saved.mdlMeshPath), Path.GetDirectoryName(saved.projPath));
        Assert.Equal("Test Knead Don't Support Reedit"u8.ToArray(), File.ReadAllBytes(saved.projPath!));
        Assert.Equal(["KneadModel.mdl", "KneadPrint.stl", "KneadProj.data"],
            Directory.GetFiles(Path.GetDirectoryName(saved.projPath)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // The print model is turned a quarter: its x within the box's depth, its z within the box's width.
        Assert.True(saved.meshSize.X <= 79.35f && saved.meshSize.Y <= 148.01f && saved.meshSize.Z <= 110.8f, saved.meshSize.ToString());
        // Shows that the turn took place: the figure's wider side now lies along z.
        Assert.True(saved.meshSize.Z > saved.meshSize.X);
    }

    /// <summary>Opens the scene with the built configuration, changed by <paramref name="change"/>, and waits for the girl.</summary>
    private KneadMainView Open(Action<JsonArray>? change = null, bool waitForFigure = true)
    {
        // Parsed anew on each call, so what a test changes in the tree does not reach another
        // test.
        var config = (JsonObject)JsonNode.Parse(KneadContent.ConfigText())!;
        change?.Invoke((JsonArray)config["itemList"]!);
        _run.Facade.OpenScene(JsonText.Write(new OpenSceneVo { sceneName = Constant.SCENE_KNEAD, isFull = true, config = config.ToJsonString() }));
        // Running alone is not enough for tests that read the figure, so skinRoot must be there
        // too. The pattern also covers the first frames, when Find still gives null.
        Assert.True(_run.StepUntil(() => Find() is { } v && (!waitForFigure || (v.running && v.kneadCtrl?.skinRoot is not null))), "the knead view did not start");
        return Find()!;
    }

    /// <summary>
    /// Gives null while the scene or its view does not exist yet, which lets Open poll it frame by
    /// frame.
    /// </summary>
    private static KneadMainView? Find() =>
        SceneManager.GetSceneByName(Constant.SCENE_KNEAD)?.GetRootObjects().Select(o => o.GetComponent<BaseView>()?.imps).OfType<KneadMainView>().FirstOrDefault();

    /// <summary>
    /// Names come in sibling order, so the comparisons also check the order in which parts were
    /// attached.
    /// </summary>
    private static string[] Children(Transform root) => [.. Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject.Name)];

    /// <summary>
    /// Invokes the button's event directly, with no pointer or hit test, so it works wherever the
    /// item lies on the screen.
    /// </summary>
    private static void Click(GuiList list, int index) => list.GetItem(index)!.go!.GetComponent<Platform.UI.Widgets.Button>()!.OnClick.Invoke();

    /// <summary>
    /// Child 1 of an item is the mark that shows it as chosen; its active state is the result.
    /// </summary>
    private static bool[] Marks(GuiList list) => [.. Enumerable.Range(0, list.count).Select(i => list.GetItem(i)!.go!.Transform.GetChild(1).SceneObject.ActiveSelf)];

    private sealed class NearPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f;

        /// <summary>
        /// Pairs that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
