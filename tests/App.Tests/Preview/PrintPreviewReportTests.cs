/*
 * Checks the batch report the print preview makes for its host. A packing result and model records
 * made by hand go through FacadeArgs.CreatorBatchInfo, and the report is compared as JSON text, or
 * read back after the view has adjusted it. Record and Packing supply the input; a packed entry
 * names its record by position in the list, not by the record's own index. Numbers are compared as
 * text, so their rounding is tested too.
 */
using System.Numerics;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.Engine.Packing;
using Ky.Engine.Values;
using Platform.Geometry;
using Platform.Runtime;

namespace Ky.App.Tests.Preview;

/// <summary>The batch report built from a packing result made by hand, and its adjustment for the host.</summary>
public sealed class PrintPreviewReportTests : IClassFixture<LeftoverCheck>
{
    private static PrintPreview3DView.ModelParam Record(int index, string id, Vector3 size, bool belt = false, string source = "LocalModel", Vector3? rotate = null, Vector3? scale = null) => new()
    {
        index = index,
        modelId = id,
        source = source,
        bounds = new Bounds(Vector3.Zero, size),
        beltSupport = belt,
        rotate = rotate ?? Vector3.Zero,
        scale = scale ?? Vector3.One,
    };

    /// <summary>
    /// Puts the entries on one layer, in the order given, each packed at scale 0.5. The two-part
    /// vector holds the least and greatest scale that the report gives for each model.
    /// </summary>
    private static KyMeshAtlas.Atlas Packing(params (int Index, Vector3 Position)[] placed)
    {
        var layer = new KyMeshAtlas.Atlas.LayerInfo(0);
        foreach ((int index, Vector3 position) in placed)
        {
            layer.meshInfoList.Add(new KyMeshAtlas.Atlas.MeshInfo { index = index, position = position, scale = new Vector3(0.5f) });
        }

        return new KyMeshAtlas.Atlas([layer], new Vector2(0.123456f, 5.025f), 0.5f);
    }

    [Theory]
    [InlineData(false, "25")]
    [InlineData(true, "15")]
    public void Two_models_on_one_plate_give_the_exact_report_in_placing_order(bool belt, string height)
    {
        List<PrintPreview3DView.ModelParam> records = [Record(4, "a", new Vector3(40, 30, 20), belt), Record(7, "b", new Vector3(12.3456f, 10, 8))];
        // Entry 1 is placed first, so model 7 leads the report. Sizes are halved, and the raise of
        // 10 is added to the height of a model without belt support: 30 × 0.5 + 10 = 25 for model
        // 4, but 15 with the belt.
        UpdateBatchVo report = FacadeArgs.CreatorBatchInfo(Packing((1, new Vector3(30.5f, 5, 40.25f)), (0, new Vector3(100, 15, 60))), records, "0.5", "custom", 10);

        // The least scale 0.123456 comes out cut to 0.12345, where rounding would give 0.12346.
        const string Scales = "\"curSize\":\"0.5\",\"defSize\":\"0.5\",\"minSize\":\"0.12345\",\"maxSize\":\"5.025\"";
        const string Turn = "\"rx\":\"0\",\"ry\":\"0\",\"rz\":\"0\",\"sx\":\"0.5\",\"sy\":\"0.5\",\"sz\":\"0.5\"";
        Assert.Equal(
            "{\"supportType\":\"custom\",\"batchList\":[{\"batchIndex\":0,\"modelList\":[" +
            "{\"modelIndex\":7,\"modelId\":\"b\",\"modelSize\":{\"x\":\"6.17\",\"y\":\"15\",\"z\":\"4\"}," + Scales + ",\"transform\":{\"tx\":\"30.5\",\"ty\":\"5\",\"tz\":\"40.25\"," + Turn + "}}," +
            "{\"modelIndex\":4,\"modelId\":\"a\",\"modelSize\":{\"x\":\"20\",\"y\":\"" + height + "\",\"z\":\"10\"}," + Scales + ",\"transform\":{\"tx\":\"100\",\"ty\":\"15\",\"tz\":\"60\"," + Turn + "}}]}]}",
            JsonText.Write(report));
    }

    /// <summary>(support type, source, host rotation, host scale) → (rx, ry, rz, sx, ty) of a model packed at 0.5 with ty 15.</summary>
    public static TheoryData<string, string, Vector3, Vector3, string[]> Adjustments() => new()
    {
        { "custom", "LocalModel", Vector3.Zero, new Vector3(2), ["0", "0", "0", "1", "25"] },
        { "recomm", "LocalModel", Vector3.Zero, new Vector3(2), ["0", "0", "0", "0.5", "15"] },
        { "custom", "Pottery", new Vector3(0, 90, 12.5f), new Vector3(2), ["0", "90", "12.5", "0.5", "25"] },
        { "recomm", "Pottery", new Vector3(0, 90, 0), Vector3.One, ["0", "0", "0", "0.5", "15"] },
    };

    [Theory]
    [MemberData(nameof(Adjustments))]
    public void The_report_takes_the_host_rotation_local_scale_and_raise_as_the_support_type_says(string supportType, string source, Vector3 rotate, Vector3 scale, string[] expected)
    {
        var view = new PrintPreview3DView { supportType = supportType };
        view.paramList.Add(Record(3, "m3", new Vector3(40, 30, 20), source: source, rotate: rotate, scale: scale));
        view.batchArgs = FacadeArgs.CreatorBatchInfo(Packing((0, new Vector3(50, 15, 50))), view.paramList, "0.5", supportType, view.atlasRaise);
        // Changes the report in place. Under custom supports a local model gets scale 0.5 × 2 = 1,
        // a Pottery model gets the host rotation but keeps 0.5, and both go from ty 15 to 25;
        // under recomm the packed values stay.
        view.UpdateBatchRotateAndRaise();
        UpdateBatchTransVo t = view.batchArgs.batchList[0].modelList[0].transform!;
        Assert.Equal(expected, new[] { t.rx, t.ry, t.rz, t.sx, t.ty });
    }

    /// <summary>
    /// 10.000002 has eight digits: the last is dropped, and then the zeros after the point go too.
    /// </summary>
    [Theory]
    [InlineData(0.24000001f, "0.24")]
    [InlineData(10.000002f, "10")]
    [InlineData(2f, "2")]
    [InlineData(0.5f, "0.5")]
    public void Numbers_travel_with_at_most_seven_significant_digits(float value, string text) => Assert.Equal(text, MathUtil.ToText(value));
}
