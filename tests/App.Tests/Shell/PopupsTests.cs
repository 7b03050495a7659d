/*
 * Sends popups through PopupsFacede to a recording host and compares the exact JSON that arrives
 * there. Answers go back through the facade's SystemPopupsFinish, and the fixture is stepped
 * before the handlers' results in _handled are read. The German culture is set before the fixture
 * is built, so a number formatted with the current culture would show up as a decimal comma.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Platform.Diagnostics;

namespace Ky.App.Tests.Shell;

/// <summary>Host dialogs and the loading overlay, under a culture that writes decimal commas.</summary>
public sealed class PopupsTests : IDisposable
{
    /// <summary>
    /// Read by the initialiser, before the constructor replaces the culture, so Dispose can put the
    /// old one back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly FacadeFixture _fixture;
    private readonly List<string> _handled = [];

    public PopupsTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        _fixture = new FacadeFixture();
    }

    private RecordingHost Host => _fixture.Host!;

    public void Dispose()
    {
        _fixture.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }

    /// <summary>
    /// Only the exact texts "Ok" and "Er" pick a handler. Another case, a number, a missing state
    /// or an array calls neither, and the chosen handler gets the whole answer text.
    /// </summary>
    [Theory]
    [InlineData("""{"state":"Ok"}""", "confirm")]
    [InlineData("""{"state":"Er"}""", "cancel")]
    [InlineData("""{"state":"ok"}""", null)]
    [InlineData("""{"state":1}""", null)]
    [InlineData("""{"result":"Ok"}""", null)]
    [InlineData("""["Ok"]""", null)]
    public void A_message_dialog_is_sent_exactly_and_its_answer_reaches_the_handler_of_its_state(string answer, string? handler)
    {
        ShowMessage();
        Assert.Equal(
            [("openPopups", """{"type":"message","title":"T","content":"C","data":"","isCancel":false,"isConfirm":true,"isClose":false}""")],
            Host.Calls);

        _fixture.Facade.SystemPopupsFinish(answer);
        _fixture.Step();
        Assert.Equal(handler is null ? [] : [handler + " " + answer], _handled);
    }

    [Fact]
    public void A_second_answer_to_one_dialog_calls_nothing_and_is_logged()
    {
        // The host answers from inside the openPopups call, so the first answer arrives before
        // ShowMessage returns and uses up the request.
        Host.AnswerWith("openPopups", "SystemPopupsFinish", """{"state":"Ok"}""");
        ShowMessage();
        _fixture.Facade.SystemPopupsFinish("""{"state":"Er"}""");
        _fixture.Step();

        Assert.Equal(["""confirm {"state":"Ok"}"""], _handled);
        Assert.Single(_fixture.Of(LogKind.Warning), w => w.Contains("SystemPopupsFinish -> no request waits", StringComparison.Ordinal));
    }

    [Fact]
    public void Print_tips_carry_sizes_cut_to_five_decimals_in_a_nested_text_and_take_over_the_answer_routing()
    {
        // This dialog is left waiting so that the last check can show its handlers are no longer
        // reached.
        ShowMessage();
        // The arguments are minimum, maximum, default and current size. The default is text and
        // passes unchanged, comma included, or as a JSON null.
        PopupsFacede.ShowPrintTipsPopups(0.123456f, 2.5f, "1,5", 1f);
        PopupsFacede.ShowPrintTipsPopups(-0.000019f, 12.3456789f, null, 20.999999f);

        Assert.Equal(
            """{"type":"printTips","title":"","content":"","data":"{\"curSize\":\"1\",\"defSize\":\"1,5\",\"minSize\":\"0.12345\",\"maxSize\":\"2.5\"}","isCancel":false,"isConfirm":false,"isClose":false}""",
            Host.Calls[1].Json);
        // The data field is a string that holds JSON, so the outer text is parsed first. Sizes are
        // cut, not rounded: 20.999999 gives 20.99999, not 21. The tiny minimum keeps its exponent
        // form, with five characters after the point.
        Assert.Equal(
            """{"curSize":"20.99999","defSize":null,"minSize":"-1.9E-05","maxSize":"12.34567"}""",
            (string?)JsonNode.Parse(Host.Calls[2].Json!)!["data"]);

        _fixture.Facade.SystemPopupsFinish("""{"state":"Ok"}""");
        _fixture.Step();
        Assert.Empty(_handled);
    }

    /// <summary>
    /// The whole text is compared, so field order counts; the float -1 is written as -1.0 and the
    /// integer as -1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 1, false, """{"state":true,"textCode":1,"progress":0.5,"backClose":false}""")]
    [InlineData(false, -1f, -1, true, """{"state":false,"textCode":-1,"progress":-1.0,"backClose":true}""")]
    public void The_loading_overlay_is_sent_in_its_field_order(bool state, float progress, int textCode, bool backClose, string json)
    {
        PopupsFacede.ShowLodingPopups(state, progress, textCode, backClose);
        Assert.Equal([("showOrHideLoding", json)], Host.Calls);
    }

    [Fact]
    public void Without_a_facade_nothing_is_sent_and_a_warning_says_so()
    {
        Platform.Scenes.EngineObject.DestroyImmediate(_fixture.Facade);
        // Cleared after the facade is destroyed, so only calls made by the three popups below
        // would count.
        Host.Calls.Clear();
        Assert.Null(FacadeLib.instance);

        ShowMessage();
        PopupsFacede.ShowPrintTipsPopups(1, 2, "1", 1);
        PopupsFacede.ShowLodingPopups(true, -1, -1, true);

        Assert.Empty(Host.Calls);
        Assert.Equal(3, _fixture.Of(LogKind.Warning).Count(w => w.Contains("KyClient -> PopupsFacede -> ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each handler puts its own name before the answer, so one list shows which ran and with what
    /// text.
    /// </summary>
    private void ShowMessage() =>
        PopupsFacede.ShowMsgPopups("T", "C", false, true, false, (text, _) => _handled.Add("confirm " + text), (text, _) => _handled.Add("cancel " + text));
}
