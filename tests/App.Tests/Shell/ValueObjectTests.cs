/*
 * Compares the JSON that value objects write and read with fixed strings, character by character,
 * and checks float cutting, a drawing's step record and the links between data records. xUnit
 * makes a new instance for each test, so the constructor switches to the de-DE culture before each
 * one and Dispose puts the earlier culture back. Since whole strings are compared, a change of
 * field order, number format or escaping shows up here.
 */
using System.Globalization;
using System.Numerics;
using Ky.App.Shell;
using Ky.Engine.Values;
using Platform.Diagnostics;
using Platform.Runtime;

namespace Ky.App.Tests.Shell;

/// <summary>The host's JSON, byte for byte, also under a culture that writes decimal commas.</summary>
public sealed class ValueObjectTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch, for Dispose to restore.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly HeadlessRunner _runner = new();

    /// <summary>
    /// German format writes 20.5 as 20,5, which would break the JSON wherever a float is formatted
    /// with the current culture.
    /// </summary>
    public ValueObjectTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _runner.Dispose();
    }

    [Fact]
    public void A_saved_model_is_written_in_field_order_with_whole_floats_and_null_strings()
    {
        var vo = new SaveModelVo { source = "Pottery", meshSize = new Vector3(10, 20.5f, 0), stlMeshPath = "/a/b.stl" };
        Assert.Equal(
            """{"source":"Pottery","icon":null,"meshSize":{"x":10.0,"y":20.5,"z":0.0},"mdlMeshPath":null,"stlMeshPath":"/a/b.stl","projPath":null,"extend":null}""",
            JsonText.Write(vo));
    }

    /// <summary>
    /// U+007F comes straight after ~ (U+007E), the last printable ASCII character, so these cases
    /// sit on both sides of the boundary. The expected texts are raw strings: \n there is a
    /// backslash and an n.
    /// </summary>
    [Theory]
    [InlineData("quote \" backslash \\", """quote \" backslash \\""")]
    [InlineData("\n\r\t\b\f", """\n\r\t\b\f""")]
    [InlineData("\u007f\u001f", """\u007F\u001F""")]
    [InlineData("中文", """\u4E2D\u6587""")]
    [InlineData("plain ~ text", "plain ~ text")]
    public void Strings_escape_everything_outside_printable_ascii_and_read_back(string text, string escaped)
    {
        string json = JsonText.Write(new SaveModelExtendVo { matPath = text });
        Assert.Equal($$"""{"matPath":"{{escaped}}"}""", json);
        Assert.Equal(text, JsonText.Read<SaveModelExtendVo>(json).matPath);
    }

    [Fact]
    public void Reading_is_lenient_and_keeps_defaults_of_absent_keys()
    {
        var knead = new ConfKneadVo();
        // Only uuid is given, so isGirl = true and aniCount = -1 are the item's own defaults;
        // unknown and extra are skipped without making FromJson return false.
        Assert.True(knead.FromJson("""{"itemList":[{"uuid":3,"unknown":[1,2]}],"extra":true}"""));
        ConfKneadItemVo item = Assert.Single(knead.itemList);
        Assert.Equal((3, true, -1, 0, string.Empty), (item.uuid, item.isGirl, item.aniCount, item.usableAni.Count, item.bodyRes));

        OpenSceneVo open = JsonText.Read<OpenSceneVo>("""{"sceneName":"Doll","isFull":true,"printer":{"size":{"x":200,"y":180,"z":220}}}""");
        Assert.Null(open.model);
        Assert.Equal(new Vector3(200, 180, 220), open.printer!.size);
        Assert.Null(JsonText.Read<OpenSceneVo>("""{"sceneName":"Doll"}""").printer);
    }

    [Fact]
    public void A_malformed_text_changes_nothing_logs_once_and_still_runs_the_hook()
    {
        var log = new List<LogMessage>();
        Log.MessageReceived += log.Add;
        var conf = new HookedConf();
        // This text is well-formed but gives a string for the number uuid; the next one lacks its
        // last brace, after a readable item. The empty list shows that not even the readable part
        // is kept.
        conf.FromJson("""{"itemList":[{"uuid":"a"}]}""");
        conf.FromJson("""{"itemList":[{"uuid":7}]""");

        Assert.Empty(conf.itemList);
        Assert.Equal(2, conf.Hooked);
        Assert.Equal(2, log.Count(m => m.Text.Contains("BaseVo -> ", StringComparison.Ordinal)));
        Assert.True(conf.FromJson("""{"itemList":[{"uuid":7}]}"""));
        Assert.Equal(7, conf.itemList[0].uuid);
    }

    [Fact]
    public void The_payload_builders_write_the_hosts_texts()
    {
        Assert.Equal(
            """{"batchIndex":2,"modelList":[{"modelIndex":5,"modelId":"m5","modelSize":null,"curSize":null,"defSize":null,"minSize":null,"maxSize":null,"transform":null}]}""",
            FacadeArgs.CreatorSelMeshBatchInfo(2, 5, "m5"));
        // The null passed as the fourth argument is written as an empty modelCompList.
        Assert.Equal(
            """{"source":"Science","uuid":"u","icon":"i.png","name":"Kit","existSupport":true,"deviceType":3,"modelCompList":[]}""",
            FacadeArgs.CreatorPrintModelInfo("Science", "i.png", true, null, 3, "u", "Kit"));
        PrintOperateVo print = JsonText.Read<PrintOperateVo>(FacadeArgs.CreatorPrintOperateUnitTest("PrintPreview", "printSupport", "recomm", "/p", 3));
        Assert.Equal([0, 1, 2], print.supportList.Select(s => s.batchIndex));
        Assert.Empty(JsonText.Read<PrintOperateVo>(FacadeArgs.CreatorPrintOperateUnitTest("P", "t", "s", "/p", 0)).supportList);
        Assert.Equal(
            """{"sceneName":null,"type":"modSelect","batchIndex":1,"modelIndex":4,"modelId":null,"modelSize":{"x":1.5,"y":2.0,"z":3.0}}""",
            FacadeArgs.CreatorModelOperateUnitTest(string.Empty, "modSelect", 1, null, 4, new Vector3(1.5f, 2, 3)));
        Assert.Equal("""{"sceneName":"P","supportType":"custom"}""", FacadeArgs.CreatorSwitchSupportTypeUnitTest("P", "custom"));
    }

    /// <summary>
    /// Cutting goes towards zero: -2.999 gives -2.99, where rounding down would give -3. The value
    /// 1e-05, whose text has an exponent, comes back unchanged although two decimals would leave 0.
    /// </summary>
    [Theory]
    [InlineData(3.14159f, 2, 3.14f)]
    [InlineData(2.999f, 2, 2.99f)]
    [InlineData(-2.999f, 2, -2.99f)]
    [InlineData(7.5f, 5, 7.5f)]
    [InlineData(7f, 2, 7f)]
    [InlineData(1e-05f, 2, 1e-05f)]
    [InlineData(0.123456f, 5, 0.12345f)]
    public void Decimals_are_cut_never_rounded_and_exponent_texts_pass(float value, int decimals, float expected)
    {
        Assert.Equal(expected, MathUtil.DecimalsRetain(value, decimals));
    }

    [Fact]
    public void The_step_record_drops_undone_steps_and_their_strokes_before_appending()
    {
        var draw = new DrawEditeDataVo();
        draw.strokeList.AddRange([new DrawEditeStrokeItemVo { index = 0 }, new DrawEditeStrokeItemVo { index = 1 }, new DrawEditeStrokeItemVo { index = 2 }]);
        draw.DrawStepsRecord(Constant.DrawType.stroke, 0, true);
        draw.DrawStepsRecord(Constant.DrawType.stroke, 1, true);
        draw.DrawStepsRecord(Constant.DrawType.text, false);
        // Going back to step 0 marks the stroke 1 and text steps as undone. The next record
        // removes both along with stroke 1, but stroke 2 stays because no step names it;
        // cleanScene then lands at index 1.
        draw.setpsIndex = 0;

        draw.DrawStepsRecord(Constant.DrawType.cleanScene, true);

        Assert.Equal(["stroke", "cleanScene"], draw.stepsList.Select(s => s.funcType));
        Assert.Equal([0, 2], draw.strokeList.Select(s => s.index));
        Assert.Equal(1, draw.setpsIndex);
    }

    [Fact]
    public void Data_records_point_back_to_their_tables()
    {
        var data = new DataVo();
        Assert.Same(data, data.model.data);
        Assert.Same(data, data.scene.data);
        // The scene record and its owner refer to each other, so writing it has to end in spite of
        // that cycle.
        Assert.Contains("\"sceneDict\":{}", data.scene.ToJson(), StringComparison.Ordinal);
    }

    private sealed class HookedConf : ConfKneadVo
    {
        public int Hooked { get; private set; }

        /// <summary>
        /// Counts the runs of the hook, so the test can see that a failed read reaches it too.
        /// </summary>
        public override void OnCustom() => Hooked++;
    }
}
