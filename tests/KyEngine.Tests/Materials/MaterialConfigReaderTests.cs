/*
 * Checks how JSON configuration text becomes the entries and parameters of a
 * KyMaterialAsset.AssetObject, and how faulty text is refused. The tests share one well-formed
 * text: one reads it as it stands, one swaps a single fragment per case, and one uses JSON that is
 * cut short. ToObject makes a new library from text, while FromString reads into an existing one,
 * which lets the refusal test compare the list before and after.
 */
using System.Numerics;
using System.Text.Json;
using Ky.Engine.Materials;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.Engine.Tests.Materials;

public sealed class MaterialConfigReaderTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Holds one parameter for each type number from 0 to 5 in order, so a parameter's index equals
    /// its type number. The refusal cases search this text for exact fragments, so a change to
    /// spacing, number form or line order can break them.
    /// </summary>
    private const string Config = """
        { "infoList": [
          { "uuid": "a", "desc": "First", "iconPath": "icon/a.png", "paramList": [
            { "uuid": "_I", "text": "Count", "type": 0, "value": 3, "ctrl": 1, "ctrlMin": 0, "ctrlMax": 9, "ctrlList": [] },
            { "uuid": "_B", "text": "Flag", "type": 1, "value": true, "ctrl": 0, "ctrlMin": null, "ctrlMax": 1, "ctrlList": [true, "x"] },
            { "uuid": "_F", "text": "Gloss", "type": 2, "value": 0.5, "ctrl": 2, "ctrlMin": 0.0, "ctrlMax": 1e0, "ctrlList": [0.25, 0.75] },
            { "uuid": "_S", "text": "Name", "type": 3, "value": "text", "ctrl": 0, "ctrlMin": null, "ctrlMax": null, "ctrlList": [] },
            { "uuid": "_V", "text": "Tint", "type": 4, "value": { "x": 1.0, "y": 2.0, "z": 3.0, "w": 4.0 }, "ctrl": 0,
              "ctrlMin": { "x": 0.0, "y": 0.0, "z": 0.0, "w": 0.0 }, "ctrlMax": { "x": 9.0, "y": 9.0, "z": 9.0, "w": 9.0 }, "ctrlList": [] },
            { "uuid": "_C", "text": "Colour", "type": 5, "value": { "r": 1.0, "g": 0.5, "b": 0.0, "a": 1.0 }, "ctrl": 2,
              "ctrlMin": { "r": 0.0, "g": 0.0, "b": 0.0, "a": 0.0 }, "ctrlMax": { "r": 1.0, "g": 1.0, "b": 1.0, "a": 1.0 },
              "ctrlList": [ { "r": 0.0, "g": 0.0, "b": 1.0, "a": 1.0 } ] } ] },
          { "uuid": "b", "desc": "", "iconPath": "", "paramList": [] } ] }
        """;

    [Fact]
    public void Entries_and_parameters_are_read_in_order_with_values_by_type()
    {
        var library = KyMaterialAsset.AssetObject.ToObject(Config);

        Assert.Equal(["a", "b"], library.infoList.Select(e => e.uuid));
        KyMaterialAssetInfo a = library.infoList[0];
        Assert.Equal(("First", "icon/a.png"), (a.desc, a.iconPath));
        Assert.Null(a.material);
        // Bool and String parameters come back with null value and limits, although the text gives
        // true and "text"; the other four types carry typed values. The ctrl numbers 0, 1 and 2
        // read as Free, Range and List.
        Assert.Equal(
            [
                ("_I", "Count", TypedParam.Type.Int, (object?)3, KyMaterialParamInfo.Ctrl.Range, (object?)0, (object?)9, 0),
                ("_B", "Flag", TypedParam.Type.Bool, null, KyMaterialParamInfo.Ctrl.Free, null, null, 2),
                ("_F", "Gloss", TypedParam.Type.Float, 0.5f, KyMaterialParamInfo.Ctrl.List, 0f, 1f, 2),
                ("_S", "Name", TypedParam.Type.String, null, KyMaterialParamInfo.Ctrl.Free, null, null, 0),
                ("_V", "Tint", TypedParam.Type.Vector4, new Vector4(1f, 2f, 3f, 4f), KyMaterialParamInfo.Ctrl.Free, Vector4.Zero, new Vector4(9f), 0),
                ("_C", "Colour", TypedParam.Type.Color, new Color(1f, 0.5f, 0f), KyMaterialParamInfo.Ctrl.List, new Color(0f, 0f, 0f, 0f), Color.White, 1),
            ],
            a.paramList.Select(p => (p.uuid, p.text, p.type, p.value, p.ctrl, p.ctrlMin, p.ctrlMax, p.ctrlList.Count)));
        Assert.Equal([0.25f, 0.75f], a.paramList[2].ctrlList);
        // The elements true and "x" each become null but still count, so the list keeps its length
        // of 2.
        Assert.Equal([null, null], a.paramList[1].ctrlList);
        Assert.Equal(new Color(0f, 0f, 1f), a.paramList[5].ctrlList[0]);
        Assert.Empty(library.infoList[1].paramList);
    }

    /// <summary>
    /// Number form matters: 1 is refused for a Float, although 1e0 passes in the shared text, and
    /// 1.0 is refused for a ctrl number. Positions in the messages count from 0.
    /// </summary>
    [Theory]
    [InlineData("\"infoList\"", "\"entries\"", "the configuration lacks \"infoList\"")]
    [InlineData("\"iconPath\": \"\"", "\"icon\": \"\"", "entry 1 lacks \"iconPath\"")]
    [InlineData("\"ctrlList\": [] },\n    { \"uuid\": \"_B\"", "\"list\": [] },\n    { \"uuid\": \"_B\"", "parameter 0 of entry 0 ('a') lacks \"ctrlList\"")]
    [InlineData("\"type\": 3", "\"type\": 9", "\"type\" of parameter 3 of entry 0 ('a') is no Type number")]
    [InlineData("\"ctrl\": 1,", "\"ctrl\": 1.0,", "\"ctrl\" of parameter 0 of entry 0 ('a') is no Ctrl number")]
    [InlineData("\"value\": 0.5", "\"value\": 1", "\"value\" of parameter 2 of entry 0 ('a') is no Float value")]
    [InlineData("\"value\": 3", "\"value\": 3.5", "\"value\" of parameter 0 of entry 0 ('a') is no Int value")]
    [InlineData("\"r\": 0.0, \"g\": 0.0, \"b\": 1.0, \"a\": 1.0", "\"r\": 0.0, \"g\": 0.0, \"b\": 1.0", "\"ctrlList\" element 0 of parameter 5 of entry 0 ('a') is no Color value")]
    [InlineData("\"desc\": \"First\"", "\"desc\": 1", "\"desc\" of entry 0 is no text")]
    [InlineData("\"paramList\": []", "\"paramList\": {}", "\"paramList\" of entry 1 is no JSON array")]
    public void A_missing_key_or_a_value_of_the_wrong_kind_is_refused_naming_its_place_and_changes_nothing(string find, string replace, string message)
    {
        // One fragment spans a line break written as \n, while a raw string takes the line ends of
        // its source file; with CRLF there it would not be found.
        string config = Config.ReplaceLineEndings("\n");
        // A fragment that no longer occurs would leave the text valid, and the test would then
        // seem to show a reader that accepts bad input.
        Assert.Contains(find, config, StringComparison.Ordinal);
        var library = KyMaterialAsset.AssetObject.ToObject(Config);
        List<KyMaterialAssetInfo> before = library.infoList;

        FormatException fault = Assert.Throws<FormatException>(() => library.FromString(config.Replace(find, replace, StringComparison.Ordinal)));

        Assert.StartsWith(message, fault.Message, StringComparison.Ordinal);
        // Compares the reference: a reader that put a new list in place before it met the fault
        // would fail here.
        Assert.Same(before, library.infoList);
    }

    [Fact]
    public void Text_that_is_no_JSON_throws_the_readers_error()
    {
        // The parser throws a type derived from JsonException, which Assert.Throws would reject
        // because it wants the exact type.
        Assert.ThrowsAny<JsonException>(() => KyMaterialAsset.AssetObject.ToObject("{ \"infoList\": ["));
    }
}
