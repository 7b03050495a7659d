/*
 * Loads models from real files into the print preview scene and checks what comes out at both
 * ends: the calls the host hears and the objects the view builds. Each test writes small boxes to
 * disk, opens the scene with a host message and runs frames until a named host call arrives. Only
 * then does it read the recorded calls and the view's fields, because loading and packing take
 * several frames. The cases cover a normal plate, failures, belt printers, several plates and taps
 * on models.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Platform.Devices;
using Platform.Physics;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Tests.Preview;

/// <summary>
/// xunit makes a new instance of the class for each test but builds the class fixtures once, so
/// tests share the built package while each has its own run, files and recorded calls.
/// </summary>
public sealed class PrintPreviewLoadTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly PreviewRun _run;

    public PrintPreviewLoadTests(BuiltPackage package) => _run = new PreviewRun(package);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Two_models_from_obj_and_stl_files_are_packed_on_one_plate_reported_drawn_and_framed()
    {
        // The numbers 100, 5 and -7 turn up in none of the expected sizes and positions below:
        // where a box lies in its file must not influence where it lands on the plate.
        PreviewModels.WriteObj(_run.File("a.obj"), new Vector3(40, 30, 20), new Vector3(100, 5, -7));
        PreviewModels.WriteStl(_run.File("b.stl"), new Vector3(20, 10, 20));
        PrintPreview3DView view = _run.Open(PreviewRun.Message("custom", [new PreviewModel(0, _run.File("a.obj")), new PreviewModel(3, _run.File("b.stl"))]));
        _run.WaitFor("sceneLoadFinish");

        // Filtering keeps the order of the calls, so this one comparison proves that the report
        // goes out once, that the finish goes out once, and that the report comes first.
        string[] heard = [.. _run.Host.Calls.Select(c => c.Method)];
        Assert.Equal(["sendModelBatch", "sceneLoadFinish"], heard.Where(m => m is "sendModelBatch" or "sceneLoadFinish"));
        // Only the last overlay call counts, since earlier ones may show the overlay or its
        // progress; what matters is that it ends hidden.
        Assert.Equal("""{"state":false,"textCode":1,"progress":-1.0,"backClose":true}""", _run.Heard("showOrHideLoding").Last());
        JsonNode report = JsonNode.Parse(_run.Heard("sendModelBatch").Single()!)!;
        Assert.Equal("custom", (string?)report["supportType"]);
        JsonArray plates = report["batchList"]!.AsArray();
        JsonArray models = Assert.Single(plates)!["modelList"]!.AsArray();
        Assert.Equal(0, (int)plates[0]!["batchIndex"]!);

        // max = min((220 - 19) / 40, (250 - 11) / 30, (220 - 19) / 20) = 5.025; min 0.1 of it; a first scale of 1.
        var byIndex = models.ToDictionary(m => (int)m!["modelIndex"]!, m => m!);
        Assert.Equal("m0", (string?)byIndex[0]["modelId"]);
        Assert.Equal("m3", (string?)byIndex[3]["modelId"]);
        // The expected y repeats the width, not the height: the 40 × 30 × 20 box is reported as
        // 40, 40, 20. The height shows up only in ty further down.
        Assert.Equal("""{"x":"40","y":"40","z":"20"}""", byIndex[0]["modelSize"]!.ToJsonString());
        Assert.Equal("""{"x":"20","y":"20","z":"20"}""", byIndex[3]["modelSize"]!.ToJsonString());
        foreach (JsonNode m in models!)
        {
            Assert.Equal(["1", "1", "0.5025", "5.025"], new[] { "curSize", "defSize", "minSize", "maxSize" }.Select(k => (string?)m[k]));
        }

        // The lowest point on the plate, raised by 10: ty is half the height plus 10.
        Assert.Equal("25", (string?)byIndex[0]["transform"]!["ty"]);
        // Worked out: the box 30 high gives 15 + 10 = 25, the one 10 high gives 5 + 10 = 15.
        Assert.Equal("15", (string?)byIndex[3]["transform"]!["ty"]);
        Assert.Equal(["0", "0", "0", "1", "1", "1"], new[] { "rx", "ry", "rz", "sx", "sy", "sz" }.Select(k => (string?)byIndex[0]["transform"]![k]));

        // Footprints inside the plate and apart (the margin of 9 around each).
        float Tx(int i) => FacadeArgs.ParseText((string?)byIndex[i]["transform"]!["tx"]);
        // Positions travel as text in the report, so they are parsed back before any arithmetic.
        float Tz(int i) => FacadeArgs.ParseText((string?)byIndex[i]["transform"]!["tz"]);
        (float MinX, float MaxX, float MinZ, float MaxZ) a = Bounds2(Tx(0), Tz(0), 40, 20);
        (float MinX, float MaxX, float MinZ, float MaxZ) b = Bounds2(Tx(3), Tz(3), 20, 20);
        Assert.True(a.MinX >= 0 && a.MaxX <= 220 && a.MinZ >= 0 && a.MaxZ <= 220 && b.MinX >= 0 && b.MaxX <= 220);
        // Two upright rectangles are apart as soon as one axis separates them, hence the four
        // alternatives. Edges that merely touch pass.
        Assert.True(a.MaxX <= b.MinX || b.MaxX <= a.MinX || a.MaxZ <= b.MinZ || b.MaxZ <= a.MinZ, "the footprints overlap");

        // The plate: its root, outline and grid active, each model a clone placed from the plate's centre.
        SceneObject root = Assert.Single(view.batchList);
        Assert.Equal("Batch_0", root.Name);
        Assert.True(root.ActiveInHierarchy);
        Assert.Equal("Bounds_0", view.boundsList[0].Name);
        Assert.Equal("Grid_0", view.boundsGridList[0].Name);
        Assert.Equal(new Vector3(220, 250, 220), view.boundsList[0].Transform.LocalScale);
        SceneObject clone = view.meshObjDict[0];
        // The clone's number is the model's place in paramList, which follows the order in which
        // loads end, so it is looked up instead of being taken as 0.
        Assert.Equal("Mesh_" + view.paramList.FindIndex(p => p.index == 0), clone.Name);
        // The report measures tx and tz from a corner of the plate and the clone is placed from
        // its centre, so half of 220 is taken off. The clone's height is 15, half of 30, without
        // the extra 10 that the reported ty carries.
        Assert.Equal(new Vector3(Tx(0) - 110, 15, Tz(0) - 110), clone.Transform.LocalPosition);
        Assert.Equal(view.AtlasLayer, clone.Layer);
        Assert.Equal(new Vector3(40, 30, 20), clone.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Dictionary<int, string?> { [0] = "m0", [3] = "m3" }, view.meshBatchInfoDict[0]);

        // The camera looks at plate 0 from above and in front.
        Vector3 eye = view.modelCamera!.Transform.Position;
        Assert.True(eye.Y > 0 && eye.Length() > 200, $"camera at {eye}");
    }

    /// <summary>
    /// Each row names a failure and the dialog text it must give. Only the flat model, whose file
    /// can be read but whose mesh is refused, gets the second text; missing files, an empty list
    /// and an unusable printer share the other.
    /// </summary>
    public static TheoryData<string, string> Failures() => new()
    {
        { "missing file", "加载模型失败" },
        { "flat model", "模型解析失败" },
        { "no models", "加载模型失败" },
        { "no printer", "加载模型失败" },
        { "zero printer", "加载模型失败" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_hides_the_overlay_asks_once_for_a_dialog_whose_answer_closes_the_scene_and_sends_no_report(string failure, string text)
    {
        PreviewModels.WriteObj(_run.File("good.obj"), new Vector3(10, 10, 10));
        PreviewModels.WriteObj(_run.File("flat.obj"), new Vector3(10, 0, 10));
        PreviewModel good = new(0, _run.File("good.obj"));
        // The first case names two missing files beside a good one, so the single dialog asserted
        // below also proves that a second failing load does not ask again. The last arm serves
        // "zero printer", whose width is 0.
        string message = failure switch
        {
            "missing file" => PreviewRun.Message("custom", [good, new PreviewModel(1, _run.File("none.obj")), new PreviewModel(2, _run.File("gone.stl"))]),
            "flat model" => PreviewRun.Message("custom", [good, new PreviewModel(1, _run.File("flat.obj"))]),
            "no models" => PreviewRun.Message("custom", []),
            "no printer" => PreviewRun.Message("custom", [good], "null"),
            _ => PreviewRun.Message("custom", [good], """{"size":{"x":0,"y":220,"z":250}}"""),
        };
        // The answer has to be registered before the scene opens: the dialog is asked for while
        // frames run, and without its "Ok" the unload awaited below would not follow.
        _run.Host.AnswerWith("openPopups", "SystemPopupsFinish", """{"state":"Ok"}""");
        _run.Shell.Facade.OpenScene(message);
        _run.WaitFor("sceneUnLoadFinish");

        string dialog = Assert.Single(_run.Heard("openPopups"))!;
        Assert.Contains("\"content\":\"" + text + "\"", System.Text.RegularExpressions.Regex.Unescape(dialog), StringComparison.Ordinal);
        // A failed load still tells the host once that loading has finished; only the model report
        // is held back.
        Assert.Single(_run.Heard("sceneLoadFinish"));
        Assert.Empty(_run.Heard("sendModelBatch"));
        Assert.Equal("""{"state":false,"textCode":1,"progress":-1.0,"backClose":true}""", _run.Heard("showOrHideLoding").Last());
    }

    /// <summary>
    /// The labels take the margin off both sides of width and depth: 97.34 - 2 × 9 = 79.34 normally
    /// and 97.34 - 2 × 1 = 95.34 with a belt. The height loses 10 normally, 160 to 150, and nothing
    /// with a belt.
    /// </summary>
    [Theory]
    [InlineData(false, "X:79.34mm", "Y:111.79mm", "Z:150mm")]
    [InlineData(true, "X:95.34mm", "Y:127.79mm", "Z:160mm")]
    public void The_plate_is_the_printer_rounded_to_two_decimals_and_its_labels_leave_out_the_margins(bool belt, string x, string y, string z)
    {
        PreviewModels.WriteObj(_run.File("small.obj"), new Vector3(10, 10, 10));
        PrintPreview3DView view = _run.Open(PreviewRun.Message("custom", [new PreviewModel(0, _run.File("small.obj"), Belt: belt)], """{"size":{"x":97.344,"y":129.792,"z":160}}"""));
        _run.WaitFor("sendModelBatch");
        // The printer's y is depth and its z is height, while the scene has y pointing up, so the
        // last two values change places. 97.344 and 129.792 become 97.34 and 129.79.
        Assert.Equal(new Vector3(97.34f, 160, 129.79f), view.panelSize);
        Assert.Equal(belt ? 1f : 9f, view.atlasSpritePad);
        Assert.Equal([x, y, z], new[] { "panelSizeX", "panelSizeY", "panelSizeZ" }.Select(n => view.GetRefGo(n)!.GetComponent<Text>()!.text));
    }

    [Fact]
    public void Models_too_wide_to_share_a_plate_get_plates_in_a_row_with_only_the_first_shown()
    {
        // Two boxes of 150 need 300 in either direction and the plate offers 220, so three models
        // must take three plates.
        PreviewModels.WriteObj(_run.File("wide.obj"), new Vector3(150, 20, 150));
        PrintPreview3DView view = _run.Open(PreviewRun.Message("custom", Enumerable.Range(0, 3).Select(i => new PreviewModel(i, _run.File("wide.obj")))));
        _run.WaitFor("sendModelBatch");

        JsonNode report = JsonNode.Parse(_run.Heard("sendModelBatch").Single()!)!;
        Assert.Equal([0, 1, 2], report["batchList"]!.AsArray().Select(b => (int)b!["batchIndex"]!));
        Assert.Equal(["Batch_0", "Batch_1", "Batch_2"], view.batchList.Select(b => b.Name));
        Assert.Equal([true, false, false], view.batchList.Select(b => b.ActiveSelf));
        // Plates stand 330 apart, one and a half times the width of 220.
        Assert.Equal([0f, 330f, 660f], view.batchList.Select(b => b.Transform.LocalPosition.X));

        // One path loaded three times: each model has its own mesh, baked once.
        Assert.Equal(3, view.meshList.Distinct().Count());
        Assert.All(view.paramList, p => Assert.Equal(new Vector3(150, 20, 150), p.bounds.Size));
        Assert.All(view.meshList, m => Assert.Equal(new Vector3(150, 20, 150), m.Bounds.Size));
    }

    [Fact]
    public void A_tap_on_a_model_while_adjusting_reports_it_and_a_drag_a_miss_or_the_support_mode_do_not()
    {
        var input = new ScriptedInputSource();
        // Input.Source is static, so the script replaces the pointer for whatever reads Input from
        // here on.
        Input.Source = input;
        PreviewModels.WriteObj(_run.File("a.obj"), new Vector3(40, 30, 40));
        PrintPreview3DView view = _run.Open(PreviewRun.Message("custom", [new PreviewModel(0, _run.File("a.obj")), new PreviewModel(1, _run.File("a.obj"))]));
        _run.WaitFor("sendModelBatch");
        Assert.Equal("printAdjust", view.printOperateType);
        Vector3 centre = view.meshObjDict[1].Transform.Position;
        // Projecting the model's centre through the preview camera gives a screen point that is
        // sure to lie over the model, wherever the packing put it.
        Vector3 screen = view.modelCamera!.WorldToScreenPoint(centre);
        var at = new Vector2(screen.X, screen.Y);

        // Each change of the pointer gets a frame of its own, so the view sees arrival, press,
        // move and release one after another. Several changes within one step could hide the press
        // or the drag.
        void Click(Vector2 from, Vector2 to)
        {
            input.MoveTo(from);
            _run.Shell.Runner.Step();
            input.Press();
            _run.Shell.Runner.Step();
            input.MoveTo(to);
            _run.Shell.Runner.Step();
            input.Release();
            _run.Shell.Runner.Step();
        }

        Click(at, at);
        // A tap report fills in only the batch, the model index and the id; sizes and transform
        // stay null.
        Assert.Equal(["""{"batchIndex":0,"modelList":[{"modelIndex":1,"modelId":"m1","modelSize":null,"curSize":null,"defSize":null,"minSize":null,"maxSize":null,"transform":null}]}"""], _run.Heard("selectUpdateModel"));
        // A move of 3 pixels between press and release is already enough to count as a drag.
        Click(at, at + new Vector2(3, 0));
        Click(new Vector2(2, 2), new Vector2(2, 2));
        // Still one call in total, so neither the drag nor the click near the screen's corner
        // added a report.
        Assert.Single(_run.Heard("selectUpdateModel"));
        Assert.Equal(-1, view.curModelIndex);
        // The tap that worked before is repeated at the same point, so the mode is the only thing
        // that can silence it.
        view.printOperateType = "printSupport";
        Click(at, at);
        Assert.Single(_run.Heard("selectUpdateModel"));
    }

    /// <summary>
    /// Turns a centre and a size into edges, for instance x = 30 and w = 40 into 10 and 50. It fits
    /// only footprints that are not turned.
    /// </summary>
    private static (float MinX, float MaxX, float MinZ, float MaxZ) Bounds2(float x, float z, float w, float d) => (x - (w / 2), x + (w / 2), z - (d / 2), z + (d / 2));
}
