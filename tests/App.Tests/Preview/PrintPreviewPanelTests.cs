/*
 * Works the panel by calling its methods, invoking its buttons or posting notifications, and
 * compares the JSON it sends with exact texts. The constructor loads the real scene first and then
 * exchanges the facade's listeners, so that messages land in a list. Sent empties that list, acts
 * and runs one frame, because delivery happens in a frame; Single adds the demand for exactly one
 * message of a given kind. Batch reports go the other way: they are posted to the panel, which
 * builds buttons and sets its slider from them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Tests.Preview;

/// <summary>The developer panel of the print preview, judged by the host messages it hands the bridge.</summary>
public sealed class PrintPreviewPanelTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// The modelSize of commands that carry no scale, written exactly as the serializer writes it,
    /// with decimals.
    /// </summary>
    private const string Zero = "{\"x\":0.0,\"y\":0.0,\"z\":0.0}";
    private readonly PreviewRun _run;
    /// <summary>
    /// Filled by the three listeners set in the constructor and emptied by Sent before each action.
    /// </summary>
    private readonly List<(string Message, string? Text)> _sent = [];
    private readonly PrintPreviewMainView _panel;

    public PrintPreviewPanelTests(BuiltPackage package)
    {
        _run = new PreviewRun(package);
        PreviewModels.WriteObj(_run.File("a.obj"), new Vector3(20, 20, 20));
        PrintPreview3DView view = _run.Open(PreviewRun.Message("custom", [new PreviewModel(0, _run.File("a.obj"))]));
        // The scene must have finished loading before its listeners are removed, so that the view
        // and panel used below are there and startup traffic is over.
        _run.WaitFor("sceneLoadFinish");

        // What the panel sends is caught instead of reaching the print preview.
        FacadeLib facade = _run.Shell.Facade;
        // Without the two removals the preview would act on the commands as well, and its
        // reactions could mix with what the tests look at.
        facade.UnOperateModelCallback(view.OnOperateModelCallback);
        facade.UnPrintOperateCallback(view.OnPrintOperateCallback);
        facade.OperateModelCallback((t, _) => _sent.Add(("OperateModel", t)));
        facade.PrintOperateCallback((t, _) => _sent.Add(("PrintOperate", t)));
        facade.UpdateSceneCallback((t, _) => _sent.Add(("UpdateScene", t)));
        _panel = (PrintPreviewMainView)ViewManager.Get(nameof(PrintPreviewMainView))!.imps!;
        // These paths only have to be recognisable: they come back unchanged in the expected
        // messages.
        _panel.testModelA = "t/a.mdl";
        _panel.testModelB = "t/b.mdl";
        _panel.testSupport = "t/plate.gif";
    }

    public void Dispose() => _run.Dispose();

    /// <summary>Runs <paramref name="act"/> and the frame that delivers what it sent; the messages sent.</summary>
    private List<(string Message, string? Text)> Sent(Action act)
    {
        // Whatever the constructor or an earlier action left behind is dropped, so the result
        // holds only what this action sent.
        _sent.Clear();
        act();
        _run.Shell.Runner.Step();
        // A copy, because the next call clears the shared list while the caller may still hold
        // this result.
        return [.. _sent];
    }

    /// <summary>
    /// Fails when the action sends nothing, sends twice or sends through another channel; otherwise
    /// gives the message's text for closer checks.
    /// </summary>
    private string Single(string message, Action act)
    {
        (string m, string? text) = Assert.Single(Sent(act));
        Assert.Equal(message, m);
        return text!;
    }

    /// <summary>
    /// The report is built to be awkward: model 2 stands in both batches, and model 1 has a current
    /// scale of 0.5 above its largest of 0.4. With two dollar signs, single braces are plain JSON
    /// and only the doubled ones insert the support type.
    /// </summary>
    private static string Report(string supportType) => $$"""
        {"supportType":"{{supportType}}","batchList":[
          {"batchIndex":0,"modelList":[{"modelIndex":1,"modelId":"a","curSize":"0.5","defSize":"0.8","minSize":"0.1","maxSize":"0.4"},{"modelIndex":2,"modelId":"b"}]},
          {"batchIndex":1,"modelList":[{"modelIndex":3,"modelId":"c"},{"modelIndex":2,"modelId":"b"}]}]}
        """;

    /// <summary>
    /// Fires the trigger's event directly, so no pointer, camera or frame is needed for the click
    /// itself.
    /// </summary>
    private static void Click(SceneObject button) => button.GetComponent<ClickTrigger>()!.onClick.Invoke(button.GetComponent<ClickTrigger>()!);

    private static string[] Labels(IEnumerable<SceneObject> buttons) => [.. buttons.Select(b => b.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.text)];

    [Fact]
    public void The_buttons_send_the_model_commands_and_print_operations_the_host_would()
    {
        // A batch command names the batch and sends 0 for the model, both as index and as id,
        // while cancelling sends -1 for both indices and a null id.
        Assert.Equal(
            "{\"sceneName\":\"PrintPreview\",\"type\":\"modBatch\",\"batchIndex\":2,\"modelIndex\":0,\"modelId\":\"0\",\"modelSize\":" + Zero + "}",
            Single("OperateModel", () => _panel.BatchClickEvent(2)));
        Assert.Equal(
            "{\"sceneName\":\"PrintPreview\",\"type\":\"cancelOperate\",\"batchIndex\":-1,\"modelIndex\":-1,\"modelId\":null,\"modelSize\":" + Zero + "}",
            Single("OperateModel", _panel.ModelClickCancelOperate));
        Assert.Equal(
            """{"sceneName":"PrintPreview","type":"printAdjust","supportType":null,"supportList":[]}""",
            Single("PrintOperate", _panel.ShowAdjustModel));
        // The support command lists the test picture for batch 0; the adjust command above sends
        // an empty list.
        Assert.Equal(
            """{"sceneName":"PrintPreview","type":"printSupport","supportType":null,"supportList":[{"batchIndex":0,"imagesPath":"t/plate.gif"}]}""",
            Single("PrintOperate", _panel.ShowSupportModel));
        // Saving locally uses none of the three channels the tests listen on.
        Assert.Empty(Sent(_panel.SaveModelLocal));
    }

    [Fact]
    public void The_scale_buttons_send_the_sliders_scale_cut_to_five_decimals_and_label_it_as_a_percentage()
    {
        GuiSlider slider = _panel.GetRef<GuiSlider>("ScaleSlider")!;
        GuiText label = _panel.GetRef<GuiText>("ScaleSliderText")!;
        // The lower end is moved to 0 first, so that the small value set next lies inside the
        // slider's range.
        slider.MinValue = 0f;
        // Chosen to tell cutting from rounding: cut to five decimals it is 0.12345, rounded it
        // would be 0.12346.
        slider.Value = 0.1234567f;

        JsonNode update = JsonNode.Parse(Single("OperateModel", _panel.ModelClickScale))!;
        // A scale command names no model: both indices are -1 and the id is null.
        Assert.Equal(("modUpdate", -1, -1, null), ((string?)update["type"], (int)update["batchIndex"]!, (int)update["modelIndex"]!, (string?)update["modelId"]));
        Assert.Equal("""{"x":0.12345,"y":0.12345,"z":0.12345}""", update["modelSize"]!.ToJsonString());
        Assert.Equal(PrintPreviewMainView.Percentage(0.12345f), label.text);

        JsonNode sort = JsonNode.Parse(Single("OperateModel", _panel.ModelClickResetMeshAtlas))!;
        Assert.Equal("modSort", (string?)sort["type"]);
        Assert.Equal("""{"x":0.12345,"y":0.12345,"z":0.12345}""", sort["modelSize"]!.ToJsonString());
        // Worked out: 0.12345 - 1 = -0.87655, which is -87.7 percent with one decimal.
        Assert.Equal("-87.7%", label.text);
    }

    /// <summary>
    /// The label is the scale minus one, in percent: 1.25 gives +25 and 0.9 gives -10. No change
    /// counts as positive, "+0%", and a decimal is written only when it is not zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "-50%")]
    [InlineData(1f, "+0%")]
    [InlineData(1.25f, "+25%")]
    [InlineData(0.9f, "-10%")]
    [InlineData(0.123f, "-87.7%")]
    [InlineData(3f, "+200%")]
    public void A_scale_is_labelled_as_its_signed_change_in_percent(float scale, string label) =>
        Assert.Equal(label, PrintPreviewMainView.Percentage(scale));

    [Fact]
    public void The_dropdown_and_the_update_buttons_send_scene_updates_of_the_test_printer_and_models()
    {
        Assert.Equal(["推荐", "自定义"], _panel.dropDown!.Options.Select(o => o.Text));
        (string? Support, string? Source, string? Id, string? Mesh, string? DefId, string Supports, string Printer) Read(string text)
        {
            JsonNode u = JsonNode.Parse(text)!;
            Assert.Equal(("PrintPreview", true), ((string?)u["sceneName"], (bool)u["isFull"]!));
            JsonNode model = Assert.Single(u["model"]!["modlist"]!.AsArray())!;
            Assert.Equal((1, ""), ((int)model["modelIndex"]!, (string?)model["projPath"]));
            return ((string?)u["supportType"], (string?)model["source"], (string?)model["modelId"], (string?)model["meshPath"], (string?)u["model"]!["defModId"],
                u["model"]!["supportList"]!.ToJsonString(), u["printer"]!.ToJsonString());
        }

        const string printer = """{"size":{"x":97.344,"y":129.792,"z":160.0}}""";
        // Setting the dropdown is itself the action that sends. 1 is set before 0, so the second
        // assignment surely changes the value.
        Assert.Equal(("custom", "Pottery", "1", "t/b.mdl", null, "[]", printer), Read(Single("UpdateScene", () => _panel.dropDown.Value = 1)));
        Assert.Equal(("recomm", "Pottery", "1", "t/b.mdl", null, "[]", printer), Read(Single("UpdateScene", () => _panel.dropDown.Value = 0)));
        // Index 2 lies beyond the two options: the update still goes out, with a null support
        // type.
        Assert.Equal((null, "Pottery", "1", "t/b.mdl", null, "[]", printer), Read(Single("UpdateScene", () => _panel.SwitchSupportType(2))));

        BaseView view = ViewManager.Get(nameof(PrintPreviewMainView))!;
        Click(SceneManager.GetSceneByName("PrintPreview")!.GetRootObjects().Single(o => o.Name == "UnitTestSwitch").Transform.Find("Switch")!.SceneObject);
        // The panel has to be visible here, or the check after the update could not show that
        // sending it hides the panel.
        Assert.True(view.SceneObject.ActiveSelf);
        // This button sends model A together with the support picture, where the dropdown sends
        // model B and an empty support list.
        Assert.Equal(("custom", "Pottery", "1", "t/a.mdl", null, """[{"batchIndex":0,"imagesPath":"t/plate.gif"}]""", printer), Read(Single("UpdateScene", _panel.UnitTestUpdateScene)));
        Assert.False(view.SceneObject.ActiveSelf);
        // Brings the panel back after the update hid it, so that the last check proves that the
        // scene cut hides it too.
        _panel.SwitchPanel();
        JsonNode cut = JsonNode.Parse(Single("UpdateScene", _panel.UnitTestCutScene))!;
        Assert.Equal(("custom", "ModPreview", "123456", "t/a.mdl", "123456", "[]", printer), Read(cut.ToJsonString()));
        Assert.Equal(1, (int)cut["model"]!["defModIndex"]!);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_batch_report_makes_batch_and_model_buttons_whose_clicks_select_on_the_batch_holding_the_model()
    {
        // A custom report only builds buttons; the panel answers it with no message.
        Assert.Empty(Sent(() => NotifierManager.Post(Notify.UnitTest.View.SendModelBatch, new NotifierParam("modelBatch", Report("custom")))));
        Assert.Equal(["批次0", "批次1"], Labels(_panel.batchObjList));
        // Model buttons form one flat list across the batches, in report order, so model 2 gets
        // two of them.
        Assert.Equal(["模型1", "模型2", "模型3", "模型2"], Labels(_panel.modObjList));
        Assert.All(_panel.batchObjList.Concat(_panel.modObjList), b => Assert.True(b.ActiveSelf));
        Assert.Equal(0, _panel.batchIndex);
        Assert.Equal("custom", _panel.supportType);

        // The slider from the first model: from its smallest scale to the larger of its largest and current one.
        GuiSlider slider = _panel.GetRef<GuiSlider>("ScaleSlider")!;
        // Worked out: the upper end is the larger of 0.4 and 0.5, so the current scale of 0.5
        // still fits on the slider.
        Assert.Equal((0.1f, 0.5f, 0.5f), (slider.MinValue, slider.MaxValue, slider.Value));
        Assert.Equal("-50%", _panel.GetRef<GuiText>("ScaleSliderText")!.text);
        Assert.Equal(new Vector2(128f, -20.7f), _panel.GetRef<RectTransform>("DefSize")!.AnchoredPosition);

        // Model 2 stands in both batches: the last one is selected; a model in none keeps that batch.
        JsonNode select = JsonNode.Parse(Single("OperateModel", () => Click(_panel.modObjList[1])))!;
        Assert.Equal(("modSelect", 1, 2, "b"), ((string?)select["type"], (int)select["batchIndex"]!, (int)select["modelIndex"]!, (string?)select["modelId"]));
        // Index 1 belongs to id "a" and id "c" to index 3, so this pair matches no model in the
        // report, and the batch stays at 1 from the click before.
        JsonNode stray = JsonNode.Parse(Single("OperateModel", () => _panel.ModelClickEvent(new UpdateBatchModVo { modelIndex = 1, modelId = "c" })))!;
        Assert.Equal(("modSelect", 1, 1, "c"), ((string?)stray["type"], (int)stray["batchIndex"]!, (int)stray["modelIndex"]!, (string?)stray["modelId"]));
        JsonNode batch = JsonNode.Parse(Single("OperateModel", () => Click(_panel.batchObjList[1])))!;
        Assert.Equal(("modBatch", 1), ((string?)batch["type"], (int)batch["batchIndex"]!));

        // A recommended report replaces the buttons and asks for the support pictures once.
        List<SceneObject> old = [.. _panel.batchObjList.Concat(_panel.modObjList)];
        string support = Single("PrintOperate", () => NotifierManager.Post(Notify.UnitTest.View.SendModelBatch, new NotifierParam("modelBatch", Report("recomm"))));
        Assert.Equal("""{"sceneName":"PrintPreview","type":"printSupport","supportType":"recomm","supportList":[{"batchIndex":0,"imagesPath":"t/plate.gif"}]}""", support);
        // Replaced buttons must be destroyed and not just dropped from the lists, or they would
        // stay in the scene.
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.Equal(2, _panel.batchObjList.Count);

        // The batch count adds buttons to those there are.
        NotifierManager.Post(Notify.UnitTest.View.SendModelBatchCount, new NotifierParam("batchCount", 3));
        // A count of 3 adds batches 0 to 2 behind the two from the report, so the first numbers
        // appear twice.
        Assert.Equal(["批次0", "批次1", "批次0", "批次1", "批次2"], Labels(_panel.batchObjList));
        Assert.Equal(0, _panel.batchIndex);
    }

    [Fact]
    public void A_report_without_models_makes_its_batch_buttons_and_leaves_the_slider_alone()
    {
        GuiSlider slider = _panel.GetRef<GuiSlider>("ScaleSlider")!;
        // The slider's starting value is read and not assumed, so the test holds whatever the
        // opening scene set.
        float before = slider.Value;
        NotifierManager.Post(Notify.UnitTest.View.SendModelBatch, new NotifierParam("modelBatch", """{"supportType":"custom","batchList":[{"batchIndex":4,"modelList":[]}]}"""));
        Assert.Equal(["批次4"], Labels(_panel.batchObjList));
        Assert.Empty(_panel.modObjList);
        // The current batch is the number the report gives, 4, and not its position in the list,
        // which is 0.
        Assert.Equal(4, _panel.batchIndex);
        Assert.Equal(before, slider.Value);
    }

    [Fact]
    public void Back_closes_the_print_preview()
    {
        _panel.UnitTestBack();
        // Closing runs over several frames, so the scene's record is looked up only after the host
        // has heard that the unload is done.
        _run.WaitFor("sceneUnLoadFinish");
        Assert.False(ShellRun.Records.ContainsKey("PrintPreview"));
    }
}
