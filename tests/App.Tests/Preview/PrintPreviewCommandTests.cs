/*
 * Sends the host's model commands to an open print preview and checks the plates, the models and
 * what the host hears back. Open loads the boxes and waits for the first report; Operate then
 * sends a command and runs the frame that delivers it, and the tests step further frames until a
 * slide or a packing has ended. Some tests call OnOperateModelCallback directly, to pass broken
 * text or to control the frame in which a command arrives. Many compare the number of host calls
 * before and after, since most of these commands must stay silent.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Engine.Models;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Tests.Preview;

/// <summary>The host's model commands on an open print preview: plate slides, the scale preview, re-packing and cancelling.</summary>
public sealed class PrintPreviewCommandTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    // A plate 200 wide and deep: models 150 wide get a plate each, 300 apart.
    private const string Printer = """{"size":{"x":200,"y":200,"z":250}}""";
    /// <summary>
    /// At this frame length a slide of 3 seconds takes 180 steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly PreviewRun _run;

    public PrintPreviewCommandTests(BuiltPackage package) => _run = new PreviewRun(package);

    public void Dispose() => _run.Dispose();

    /// <summary>Opens the preview with <paramref name="count"/> boxes of 150 × 20 × 150 and waits for its report; frames then last 1/60 s.</summary>
    private PrintPreview3DView Open(int count, string supportType = "custom")
    {
        // All models share one file and differ by index and id. Two boxes of 150 cannot lie side
        // by side on a plate of 200, so count is also the number of plates.
        PreviewModels.WriteObj(_run.File("wide.obj"), new Vector3(150, 20, 150));
        PrintPreview3DView view = _run.Open(PreviewRun.Message(supportType, Enumerable.Range(0, count).Select(i => new PreviewModel(i, _run.File("wide.obj"))), Printer));
        _run.WaitFor("sceneLoadFinish");
        // Set after loading has finished, so that the frame counts of slides are predictable.
        _run.Shell.Runner.FrameSeconds = Frame;
        return view;
    }

    /// <summary>Sends an OperateModel and runs the frame that delivers it.</summary>
    private void Operate(string type, int batchIndex = -1, float size = 1f)
    {
        // The scale travels in x. The 5s in y and z would show up in the checked scales if either
        // were read instead.
        _run.Shell.Facade.OperateModel(FacadeArgs.CreatorModelOperateUnitTest(Constant.SCENE_PRINTPREVIEW, type, batchIndex, null, -1, new Vector3(size, 5, 5)));
        _run.Shell.Runner.Step();
    }

    /// <summary>
    /// Rounding hides float noise, and adding 0 turns a negative zero into zero: -0.0001 rounds to
    /// -0 and ends as 0.
    /// </summary>
    private static float[] RootsX(PrintPreview3DView view) => [.. view.batchList.Select(b => MathF.Round(b.Transform.LocalPosition.X, 3) + 0f)];

    private static bool[] Shown(PrintPreview3DView view) => [.. view.batchList.Select(b => b.ActiveSelf)];

    /// <summary>
    /// Steps until the slide clears its coroutine field and returns the number of frames. The limit
    /// of 400, more than 6 seconds, makes a slide that never ends fail at the assertion instead of
    /// hanging the test.
    /// </summary>
    private int StepUntilSlideEnds(PrintPreview3DView view)
    {
        int frames = 0;
        while (view.batchMoveCorout is not null && frames < 400)
        {
            _run.Shell.Runner.Step();
            frames++;
        }

        Assert.Null(view.batchMoveCorout);
        return frames;
    }

    [Fact]
    public void A_switch_from_plate_0_to_2_slides_every_plate_600_left_showing_both_ends_on_the_way_and_only_2_after()
    {
        PrintPreview3DView view = Open(3);
        Assert.Equal([0f, 300f, 600f], RootsX(view));
        // Taken after opening, so the calls made while loading do not count against the slide.
        int calls = _run.Host.Calls.Count;

        Operate("modBatch", 2);
        Assert.NotNull(view.batchMoveCorout);
        Assert.Equal(2, view.curBatchIndex);
        // Going from plate 0 to plate 2 covers two gaps of 300, so each end lies 600 left of its
        // start: 0, 300 and 600 become -600, -300 and 0.
        Assert.Equal([-600f, -300f, 0f], view.batchEndPosList.Select(p => p.X));
        // Just the plate left and the plate approached are shown; plate 1 passes by hidden, and so
        // do its outline and grid.
        Assert.Equal([true, false, true], Shown(view));
        Assert.Equal([true, false, true], view.boundsList.Select(o => o.ActiveSelf));
        Assert.Equal([true, false, true], view.boundsGridList.Select(o => o.ActiveSelf));
        float midway = view.batchList[2].Transform.LocalPosition.X;
        // The delivery frame has already moved the plate, but not all the way.
        Assert.InRange(midway, 0.01f, 599.99f);

        // Every step moves each plate a share of its remaining way; the share reaches 1 after 3 s at the latest.
        int frames = StepUntilSlideEnds(view);
        // 3 seconds are 180 frames, with a margin of 5; the lower limit requires a visible slide
        // of at least a second.
        Assert.InRange(frames, 60, 185);
        Assert.Equal([-600f, -300f, 0f], RootsX(view));
        Assert.Equal([false, false, true], Shown(view));
        Assert.Equal([false, false, true], view.boundsGridList.Select(o => o.ActiveSelf));
        Assert.Equal(0f, view.progTime);

        // The outline and the models' size boxes were drawn at their plates' new places.
        LineRenderer floor = view.boundsList[2].Transform.Find("BoxLine/Floor")!.SceneObject.GetComponent<LineRenderer>()!;
        // The first four points are the corners of the floor outline and their mean is its middle.
        // Plate 2 now stands at 0, so a line left at the old place would give about 600.
        Assert.InRange(floor.GetPositions().Take(4).Average(p => p.X), -1f, 1f);
        SceneObject model = view.meshObjDict[view.meshBatchInfoDict[2].Keys.Single()];
        LineRenderer box = model.Transform.Find("MeshSize/LineFloor")!.SceneObject.GetComponent<LineRenderer>()!;
        // The size box is measured against the model's own position, as the model need not lie in
        // the middle of the plate.
        Assert.InRange(box.GetPositions().Take(4).Average(p => p.X) - model.Transform.Position.X, -0.01f, 0.01f);

        // A slide tells the host nothing.
        Assert.Equal(calls, _run.Host.Calls.Count);
    }

    [Fact]
    public void A_select_during_a_slide_snaps_it_to_its_end_and_slides_from_there_to_the_new_plate()
    {
        PrintPreview3DView view = Open(3);
        Operate("modBatch", 2);
        // 20 frames are a third of a second, so the first slide is still under way when the next
        // command comes.
        for (int i = 0; i < 20; i++)
        {
            _run.Shell.Runner.Step();
        }

        Operate("modSelect", 1);

        // The new ends are the old ones moved back one plate: the plates stood at the old ends when it began.
        Assert.Equal([-300f, 0f, 300f], view.batchEndPosList.Select(p => MathF.Round(p.X, 3) + 0f));
        Assert.Equal(1, view.curBatchIndex);
        // The second slide runs from plate 2 to plate 1, so these two are shown and plate 0 is
        // hidden at once.
        Assert.Equal([false, true, true], Shown(view));
        StepUntilSlideEnds(view);
        Assert.Equal([-300f, 0f, 300f], RootsX(view));
        Assert.Equal([false, true, false], Shown(view));

        // A command for the plate shown does nothing.
        Operate("modSelect", 1);
        Assert.Null(view.batchMoveCorout);
    }

    /// <summary>
    /// Type, plate and scale. Each row has one thing wrong: with three plates the valid indices are
    /// 0 to 2, the rows with a bad scale name plate 0, and the rows with an unknown type name plate
    /// 1, which exists, so just the type can be the reason for ignoring them.
    /// </summary>
    public static TheoryData<string, int, float> BadCommands() => new()
    {
        { "modSelect", 3, 1 },
        { "modBatch", -1, 1 },
        { "modBatch", 7, 1 },
        { "modUpdate", 0, 0 },
        { "modSort", 0, -0.5f },
        { "modSpin", 1, 1 },
        { "modSwitchs", 1, 1 },
        { "3", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public void A_command_for_a_plate_that_is_not_drawn_a_scale_that_is_not_positive_or_an_unknown_type_changes_nothing(string type, int batchIndex, float size)
    {
        PrintPreview3DView view = Open(3);
        int calls = _run.Host.Calls.Count;
        Operate(type, batchIndex, size);
        // Cut-off JSON, a plate index that is not a number and a null text go straight to the
        // callback, where an exception would fail the test.
        view.OnOperateModelCallback("{\"type\":", null);
        view.OnOperateModelCallback("{\"type\":\"modBatch\",\"batchIndex\":\"two\"}", null);
        view.OnOperateModelCallback(null, null);

        Assert.Null(view.batchMoveCorout);
        Assert.Equal(0, view.curBatchIndex);
        Assert.Equal([0f, 300f, 600f], RootsX(view));
        Assert.Equal([true, false, false], Shown(view));
        Assert.All(view.meshObjDict.Values, m => Assert.Equal(Vector3.One, m.Transform.LocalScale));
        Assert.Equal(calls, _run.Host.Calls.Count);
    }

    [Fact]
    public void Commands_for_a_view_whose_object_is_not_live_are_ignored()
    {
        PrintPreview3DView view = Open(3);
        int calls = _run.Host.Calls.Count;
        // The callback is called directly because the point is the view's own check while its
        // object is inactive.
        view.gameObject!.SetActive(false);
        view.OnOperateModelCallback(FacadeArgs.CreatorModelOperateUnitTest(Constant.SCENE_PRINTPREVIEW, "modSort", 0, null, 0, new Vector3(0.4f)), null);
        view.OnOperateModelCallback(FacadeArgs.CreatorModelOperateUnitTest(Constant.SCENE_PRINTPREVIEW, "modBatch", 2, null, 0, Vector3.One), null);
        // Made active again and stepped once, so that a command that had been stored instead of
        // dropped would take effect before the checks.
        view.gameObject.SetActive(true);
        _run.Shell.Runner.Step();

        Assert.Null(view.batchMoveCorout);
        Assert.Equal(3, view.batchList.Count);
        Assert.Equal(0, view.curBatchIndex);
        Assert.Equal(calls, _run.Host.Calls.Count);
    }

    /// <summary>Host scale → the scale every model is shown at and its width label.</summary>
    public static TheoryData<float, float, string> ScalePreviews() => new()
    {
        { 0.995f, 1f, "X:150mm" },
        { 0.5f, 0.5f, "X:75mm" },
        { 1.25f, 1.25f, "X:187.5mm" },
    };

    [Theory]
    [MemberData(nameof(ScalePreviews))]
    public void A_scale_preview_shows_every_model_at_the_corrected_scale_on_its_lowest_point_and_tells_the_host_nothing(float size, float shown, string label)
    {
        PrintPreview3DView view = Open(2);
        // The lowest points at full size, by model index. Scaling about the model's origin could
        // lift or sink it, so the height has to be compared with the state before the command.
        var bottoms = view.meshObjDict.ToDictionary(p => p.Key, p => p.Value.GetComponent<MeshRenderer>()!.Bounds.Min.Y);
        int calls = _run.Host.Calls.Count;
        // The command names plate 0, yet the loop below expects the new scale on the models of
        // both plates.
        Operate("modUpdate", 0, size);

        foreach ((int index, SceneObject model) in view.meshObjDict)
        {
            Assert.Equal(new Vector3(shown), model.Transform.LocalScale);
            Assert.Equal(bottoms[index], model.GetComponent<MeshRenderer>()!.Bounds.Min.Y, 3);
            Assert.Equal(label, model.Transform.Find("MeshSize/SizeTextX")!.SceneObject.GetComponentInChildren<Text>(true)!.text);
        }

        Assert.Equal(calls, _run.Host.Calls.Count);
        // The one report comes from opening; a second would mean that the preview had packed
        // again.
        Assert.Single(_run.Heard("sendModelBatch"));
    }

    /// <summary>Host scale → the reported scale: 0.4 as it is, 0.05 raised to the minimum (0.1 of 181 / 150).</summary>
    [Theory]
    [InlineData(0.4f, "0.4", 1)]
    [InlineData(0.05f, "0.12066", 1)]
    [InlineData(1.1f, "1.1", 3)]
    public void A_sort_packs_again_at_the_scale_reports_it_and_draws_the_new_plates(float size, string reported, int plates)
    {
        // The entry scene's camera comes first, as on a device.
        new SceneObject("Entry Camera").AddComponent<Camera>();
        PrintPreview3DView view = Open(3);
        // Starts a slide on purpose, so that the sort arrives while plates are moving.
        Operate("modBatch", 2);
        Assert.NotNull(view.batchMoveCorout);
        int calls = _run.Host.Calls.Count;

        // The overlay goes on first; the slide stops with the plates it moved.
        Operate("modSort", 0, size);
        Assert.Null(view.batchMoveCorout);
        // Index calls is the first call after the command, so nothing may reach the host before
        // the overlay.
        Assert.Equal(("showOrHideLoding", """{"state":true,"textCode":-1,"progress":-1.0,"backClose":true}"""), _run.Host.Calls[calls]);
        // Opening already gave one of each call, so the second belongs to the sort.
        _run.WaitFor("sendModelBatch", 2);
        _run.WaitFor("sceneLoadFinish", 2);

        JsonNode report = JsonNode.Parse(_run.Heard("sendModelBatch").Last()!)!;
        JsonArray batches = report["batchList"]!.AsArray();
        Assert.Equal(plates, batches.Count);
        Assert.All(batches.SelectMany(b => b!["modelList"]!.AsArray()), m => Assert.Equal(reported, (string?)m!["curSize"]));
        Assert.Equal(plates, view.batchList.Count);
        // Plate 2 was current before, but may not exist after packing; the view starts again at
        // plate 0.
        Assert.Equal(0, view.curBatchIndex);
        Assert.Equal([true, .. Enumerable.Repeat(false, plates - 1)], Shown(view));
        Assert.Equal(3, view.meshObjDict.Count);
        Assert.All(view.meshObjDict.Values, m => Assert.True(m.IsAlive()));

        // Their labels are drawn for the model camera (not the entry scene's main camera).
        Assert.All(view.batchList.SelectMany(b => b.GetComponentsInChildren<Canvas>(true)), c => Assert.Same(view.modelCamera, c.WorldCamera));
    }

    [Fact]
    public void A_sort_that_arrives_while_a_packing_runs_waits_for_it_and_gives_one_report_at_its_own_scale()
    {
        var pending = new List<(PrintPreview3DView.ModelParam Request, Action<KyModel?> Finish)>();
        // The loader just stores the requests, so the test decides when the loads end. The files
        // named below are not needed for that reason.
        ModelLoads.Current = (request, finish, _) => pending.Add((request, finish));
        PrintPreview3DView view = _run.Open(PreviewRun.Message("custom", [new PreviewModel(0, "/models/a.stl"), new PreviewModel(1, "/models/b.stl")], Printer));
        Assert.True(_run.Shell.StepUntil(() => pending.Count == 2), "the loads did not start");
        string sort = FacadeArgs.CreatorModelOperateUnitTest(Constant.SCENE_PRINTPREVIEW, "modSort", 0, null, 0, new Vector3(0.4f));
        // Queued into the view's next frame so that both loads finish and the sort arrives within
        // the same frame, with no chance for the packing result to come in between.
        view.InvokeNextFrame(() =>
        {
            foreach ((PrintPreview3DView.ModelParam request, Action<KyModel?> finish) in pending)
            {
                var geometry = new KyGeometry();
                geometry.Init(PreviewModels.BoxMesh(new Vector3(150, 20, 150)));
                finish(new KyModel { geometry = geometry });
            }

            // The packing has started on a worker and cannot be back inside this frame.
            Assert.NotNull(view.meshAtlas);
            view.OnOperateModelCallback(sort, null);
        });
        _run.Shell.Runner.Step();
        _run.WaitFor("sendModelBatch");
        // Ten more frames give a surplus report time to arrive before Single checks that there is
        // exactly one.
        for (int i = 0; i < 10; i++)
        {
            _run.Shell.Runner.Step();
        }

        JsonNode report = JsonNode.Parse(_run.Heard("sendModelBatch").Single()!)!;
        Assert.All(report["batchList"]!.AsArray().SelectMany(b => b!["modelList"]!.AsArray()), m => Assert.Equal("0.4", (string?)m!["curSize"]));
        // Two boxes of 60 share a plate, whereas at full size they would need two, so the plates
        // drawn are those of the sort as well.
        Assert.Single(view.batchList);
    }

    [Fact]
    public void Cancel_shows_the_default_scale_again_and_puts_back_the_angles_the_gizmo_changed()
    {
        PrintPreview3DView view = Open(2);
        Operate("modUpdate", 0, 0.5f);
        int first = view.meshObjDict.Keys.Min();
        SceneObject model = view.meshObjDict[first];
        // The gizmo works on the current model, so one is chosen by hand, with a shown angle of 40
        // that the cancel has to clear.
        view.curModelIndex = first;
        view.modCurRotAnage = new Vector3(0, 40, 0);
        view.OnTooltipEventDown(GizmoTests.Handle(view, "Y", Vector2.Zero));
        view.OnTooltipEventDrag(GizmoTests.Handle(view, "Y", new Vector2(-20, 0)));
        // The drag has really turned the model, otherwise the zero angles after the cancel would
        // prove nothing.
        Assert.Equal(10f, model.Transform.LocalEulerAngles.Y, 3);

        Operate("cancelOperate");
        Assert.Equal("1", view.defModelScale);
        Assert.All(view.meshObjDict.Values, m => Assert.Equal(Vector3.One, m.Transform.LocalScale));
        Assert.Equal(Vector3.Zero, model.Transform.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, view.modCurRotAnage);
        // The remembered angles are dropped along with the selection, and the model goes back to
        // the default colour.
        Assert.Empty(view.curModDefAngDict);
        Assert.Equal(-1, view.curModelIndex);
        Assert.Equal(PrintPreview3DView.DefaultModelColour, model.GetComponent<MeshRenderer>()!.Material!.GetColor("_Color"));
    }

    [Fact]
    public void With_recommended_supports_a_plate_command_turns_to_that_plate_s_pictures_without_a_slide()
    {
        PrintPreview3DView view = Open(2, "recomm");
        // In this mode no plates are drawn, so the command below has no roots to slide. The index
        // is still accepted, which means its limit cannot come from batchList here.
        Assert.Empty(view.batchList);
        Operate("modBatch", 1);
        Assert.Equal(1, view.curBatchIndex);
        Assert.Null(view.batchMoveCorout);
    }
}
