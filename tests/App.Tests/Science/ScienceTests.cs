/*
 * Plays the kit browser through its life: opening, choosing kits, printing and buying, the
 * step-by-step course, a failed load and closing. Open hands the built configuration to the
 * facade, optionally altered, and waits until the first kit's model is in place. The tests then
 * press buttons or call the view's handlers and step frames, since loading and animations take
 * several. What the view does is checked on its fields, and what it asks of the host on the calls
 * recorded by the shell run. A handler called while a load or an animation is running is expected
 * to do nothing, so the waits between calls matter.
 */
using System.Text.Json.Nodes;
using Ky.App.Science;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Ky.Content.Science;
using Ky.Engine.Values;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Science;

/// <summary>The science scene over the content-built package, opened by the host with the built configuration.</summary>
public sealed class ScienceTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly ShellRun _run;

    public ScienceTests(BuiltPackage package) => _run = new ShellRun(package);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Null until the view has been made, which lets the waiting loop in Open poll it from the
    /// first frame.
    /// </summary>
    private static ScienceMainView? Find() => ViewManager.Get(nameof(ScienceMainView))?.imps as ScienceMainView;

    private List<string?> Heard(string method) => [.. _run.Host.Calls.Where(c => c.Method == method).Select(c => c.Json)];

    /// <summary>Opens the scene with the built configuration, changed by <paramref name="change"/>, and waits for the first kit's model.</summary>
    private ScienceMainView Open(Action<JsonArray>? change = null)
    {
        var config = (JsonObject)JsonNode.Parse(ScienceContent.ConfigText())!;
        // The change works on the parsed list before it is turned into text again; once the scene
        // is open it would have no effect.
        change?.Invoke((JsonArray)config["itemList"]!);
        // The configuration travels as a JSON string inside the outer JSON message, so it is
        // serialised twice.
        _run.Facade.OpenScene(JsonText.Write(new OpenSceneVo { sceneName = Constant.SCENE_SCIENCE, isFull = true, config = config.ToJsonString() }));
        Assert.True(_run.StepUntil(() => Find() is { isLoadItemFinish: true }), "the first kit did not show");
        return Find()!;
    }

    /// <summary>
    /// Starting at 0, left wraps to 5 and right wraps back to 0. Just those two kits are ever
    /// chosen, so modelDic ends with two entries.
    /// </summary>
    [Fact]
    public void The_list_shows_six_kits_and_choosing_keeps_each_model_once_and_wraps_at_both_ends()
    {
        ScienceMainView view = Open();

        Assert.Equal(6, view.modelList.Count);
        Assert.Equal(["太阳能小车", "风车", "拱桥", "水火箭", "照片相框", "机械臂"], view.modelList.Select(i => i.itemVo.name));
        Assert.Equal([true, false, false, false, false, false], view.modelList.Select(i => i.selected!.ActiveSelf));
        SceneObject first = view.modelDic[0];
        // The loaded model is renamed and hung under modelMesh; the check of the scene roots below
        // makes sure that no instantiated copy stays at the top level.
        Assert.Equal(("Shows", view.modelMesh), (first.Name, first.Transform.Parent));
        Assert.Equal(ScienceMainView.ModelLayerName, Layers.LayerToName(first.Layer));
        IEnumerable<SceneObject> roots = Enumerable.Range(0, SceneManager.SceneCount).SelectMany(i => SceneManager.GetSceneAt(i).GetRootObjects());
        Assert.DoesNotContain(roots, o => o.Name.EndsWith("(Clone)", StringComparison.Ordinal));
        Assert.Equal([true, false], Heard("showOrHideLoding").Select(j => JsonNode.Parse(j!)!["state"]!.GetValue<bool>()));

        // Choosing the kit that is already shown adds no second model.
        view.OnSelModel(0);
        Assert.Single(view.modelDic);

        view.leftBtn!.OnClick.Invoke();
        Assert.True(_run.StepUntil(() => view.isLoadItemFinish));
        Assert.Equal(5, view.modelIndex);
        Assert.False(first.ActiveSelf);
        Assert.True(view.modelList[5].selected!.ActiveSelf);

        view.rightBtn!.OnClick.Invoke();
        // No waiting is needed here: kit 0 is still held in modelDic, so it is shown again at
        // once, as the same object.
        Assert.True(view.isLoadItemFinish);
        Assert.Equal(0, view.modelIndex);
        Assert.Same(first, view.modelDic[0]);
        Assert.True(first.ActiveSelf);
        Assert.Equal(2, view.modelDic.Count);
    }

    [Fact]
    public void The_panel_offers_buying_only_for_kits_with_electronics_and_hides_an_empty_description()
    {
        // A description of blanks and an '@' counts as empty, so its text object is hidden.
        ScienceMainView view = Open(items => items[1]!["desc"] = "  @ ");

        // Read in the order print, other print, buy, buy label. The two print buttons exclude each
        // other: a kit with electronics shows the second, beside buying, and one without shows the
        // first alone.
        bool[] Shown() => [view.printBtn!.SceneObject.ActiveSelf, view.otherPrintBtn!.SceneObject.ActiveSelf, view.buyBtn!.SceneObject.ActiveSelf, view.buyLabel!.ActiveSelf];
        Assert.Equal([false, true, true, true], Shown());
        Assert.True(view.modelDesc!.SceneObject.ActiveSelf);
        Assert.True(view.suggest!.ActiveSelf);

        // The panel is checked without stepping a frame, so it has to be filled in before the
        // kit's model has loaded.
        view.OnSelModel(1);
        Assert.Equal([true, false, false, false], Shown());
        Assert.False(view.modelDesc.SceneObject.ActiveSelf);
        Assert.Equal("风车", view.modelName!.text);
    }

    [Fact]
    public void Print_asks_the_host_per_component_buy_names_the_kit_and_a_photo_kit_hands_over_instead()
    {
        // The second kit is turned into a photo kit, so both kinds of print press can be tried in
        // one run.
        ScienceMainView view = Open(items => items[1]!["type"] = (int)ScienceMainView.ScienceModelType.Photo);

        // Invoking the event runs the handler directly, even though this button is hidden for a
        // kit with electronics.
        view.printBtn!.OnClick.Invoke();
        view.buyBtn!.OnClick.Invoke();
        PrintModelWorkVo print = JsonText.Read<PrintModelWorkVo>(Assert.Single(Heard("printModelWorks"))!);
        Assert.Equal(("Science", "science-car", "太阳能小车", true, 1), (print.source, print.uuid, print.name, print.existSupport, print.deviceType));
        Assert.Equal(6, print.modelCompList.Count);
        Assert.Equal(new System.Numerics.Vector3(90, 12, 46), print.modelCompList[0].stlMeshlSize);
        Assert.Equal("{\"shopID\":\"science-car\"}", Assert.Single(Heard("buyElectronics")));

        view.OnSelModel(1);
        Assert.True(_run.StepUntil(() => view.isLoadItemFinish));
        view.printBtn.OnClick.Invoke();
        // Still the one request from the first kit: the photo kit hides the browser instead of
        // asking the host to print.
        Assert.Single(Heard("printModelWorks"));
        Assert.False(view.gameObject!.ActiveSelf);

        // This notification brings the hidden browser back, together with its 3D model.
        NotifierManager.Post(Notify.UnitTest.View.OpenScienceView, null);
        _run.Runner.Step();
        Assert.True(view.gameObject.ActiveSelf);
        Assert.True(view.model3D!.ActiveSelf);
    }

    [Fact]
    public void The_course_steps_through_the_kit_with_its_field_of_view_and_the_back_request_returns_to_the_assembled_view()
    {
        ScienceMainView view = Open();
        // The kit's "idle" pose plays out first.
        _run.Runner.FrameSeconds = 0.1f;
        _run.Runner.StepFrames(3);

        _run.Facade.ReturnOperate(null);
        _run.Runner.Step();
        // In the assembled view there is nothing to step back from, so the host is told that it
        // may leave.
        Assert.Equal(FacadeLib.ReturnLeave, Heard("onReturnOperate")[^1]);

        view.courseBtn!.OnClick.Invoke();
        // Both conditions are needed: the state names the course view, but the buttons and the
        // camera are checked once the animation has ended.
        Assert.True(_run.StepUntil(() => view.curState == ScienceMainView.ViewState.VIEW_MODEL_DISPE && !view.isPlayAnim));
        Assert.Equal(("1 ", " 5"), (view.animCurNum!.text, view.animTotleNum!.text));
        // On the first of five steps there is nothing to go back to, so "up" is off and its label
        // faded to 0.3. The slider shows 1 / 5 = 0.2.
        Assert.Equal((false, false, true), (view.upBtn!.interactable, view.retryBtn!.interactable, view.nextBtn!.interactable));
        Assert.Equal(0.3f, view.upBtn.labelColor!.Value.A, 3);
        Assert.Equal(0.2f, view.slider!.Value, 3);
        Assert.Equal(ScienceMainView.FIELDOFVIEW_ONE, view.exhibitionCamera!.FieldOfView, 3);
        Assert.False(view.modelInfo!.ActiveSelf);
        Assert.True(view.detailsInfo!.ActiveSelf);

        view.OnModelNextInstall();
        // The second call comes while the first step is still playing and is ignored, so the index
        // is 1 and not 2.
        view.OnModelNextInstall();
        Assert.Equal(1, view.modelAniIndex);
        Assert.True(_run.StepUntil(() => !view.isPlayAnim));
        Assert.Equal(ScienceMainView.FIELDOFVIEW_OTHER, view.exhibitionCamera.FieldOfView, 3);

        view.OnModelUpInstall();
        Assert.True(_run.StepUntil(() => !view.isPlayAnim));
        Assert.Equal((0, ScienceMainView.FIELDOFVIEW_ONE), (view.modelAniIndex, view.exhibitionCamera.FieldOfView));

        _run.Facade.ReturnOperate(null);
        _run.Runner.Step();
        // During the course the same back request is used up by the view: it returns to the
        // assembled kit and the host stays in the scene.
        Assert.Equal(FacadeLib.ReturnStay, Heard("onReturnOperate")[^1]);
        Assert.True(_run.StepUntil(() => view.curState == ScienceMainView.ViewState.VIEW_MODEL_COMB && !view.isPlayAnim));
        Assert.True(view.modelInfo.ActiveSelf);
        Assert.Equal(ScienceMainView.FIELDOFVIEW_DEFAULT, view.exhibitionCamera.FieldOfView, 3);
    }

    /// <summary>
    /// The two changes do not disturb each other: the first kit still loads, just without steps,
    /// while the second names a prefab that does not exist.
    /// </summary>
    [Fact]
    public void A_kit_without_steps_has_no_course_and_a_model_that_fails_to_load_stops_the_list()
    {
        ScienceMainView view = Open(items =>
        {
            items[0]!["animClips"] = "[]";
            items[1]!["resModelShows"] = "resdb/scene/science/kits/missing.prefab";
        });

        // With an empty clip list the view must stay in the assembled state and start no
        // animation, or it would wait for one that cannot end.
        view.OnModelSpread();
        Assert.Equal(ScienceMainView.ViewState.VIEW_MODEL_COMB, view.curState);
        Assert.False(view.isPlayAnim);

        view.OnSelModel(1);
        _run.Runner.StepFrames(3);
        Assert.Single(Heard("engineInitFailed"));
        // The load never counts as finished, and choosing is blocked until it does. Both attempts
        // below therefore leave the index at 1.
        Assert.False(view.isLoadItemFinish);
        view.OnListRightCut();
        view.OnSelModel(3);
        Assert.Equal(1, view.modelIndex);
    }

    [Fact]
    public void Back_clears_the_view_and_closes_the_scene()
    {
        ScienceMainView view = Open();
        // Taken before closing, because the view empties modelDic and the model could not be
        // looked up afterwards.
        SceneObject model = view.modelDic[0];

        view.backBtn!.OnClick.Invoke();
        Assert.True(_run.StepUntil(() => SceneManager.GetSceneByName(Constant.SCENE_SCIENCE) is null));
        Assert.False(model.IsAlive());
        // The view's managed object can still be read after its scene is gone, so its cleared
        // state can be checked here.
        Assert.Empty(view.modelDic);
        Assert.Contains("sceneUnLoadFinish", _run.Heard);
    }
}
