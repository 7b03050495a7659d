/*
 * Checks two text formats without running a host: script lines read by HostScript.Parse and log
 * lines written by HostLog.Line. Both are one JSON object per line. Parse either returns the lines
 * as typed records that keep their line numbers or throws a FormatException that names the faulty
 * line, and the runner's failure messages use the same numbering.
 */
using System.Numerics;
using Ky.Desktop.Host;
using Platform.Devices;

namespace Ky.Desktop.Tests.Host;

/// <summary>Reading host scripts and writing host log lines: pure text, no run.</summary>
public sealed class HostScriptTests
{
    [Fact]
    public void Each_kind_of_line_reads_with_its_condition_and_time_out()
    {
        // One line of each kind, with conditions, time-outs and optional keys spread over them, so
        // that a single parse covers every action checked below.
        IReadOnlyList<HostScriptLine> lines = HostScript.Parse(
        [
            """{"call": "OpenScene", "arg": "{\"sceneName\":\"Doll\"}", "frame": 3}""",
            "",
            """{"answer": "openPopups", "call": "SystemPopupsFinish", "arg": "{\"state\":\"Ok\"}"}""",
            """{"click": "Canvas/Main/BtnClose", "after": "sceneLoadFinish", "timeout": 2.5}""",
            """{"drag": [1, 2, 30, 40], "frames": 4, "button": 1}""",
            """{"wheel": -2}""",
            """{"key": "escape"}""",
            """{"text": "abc"}""",
            """{"screenshot": "shot.png"}""",
            """{"call": "CloseScene"}""",
            """{"after": "sceneUnLoadFinish", "quit": true}""",
        ]);

        // The key that is present decides the action. "call" is in both Send and Answer lines, and
        // it is "answer" beside it that makes the difference.
        Assert.Equal(
            [HostScriptAction.Send, HostScriptAction.Answer, HostScriptAction.Click, HostScriptAction.Drag, HostScriptAction.Wheel,
                HostScriptAction.Key, HostScriptAction.Text, HostScriptAction.Screenshot, HostScriptAction.Send, HostScriptAction.Quit],
            lines.Select(l => l.Action));
        // The second line yields no entry but is still counted, so the numbers match the lines of
        // the script as written: 1, then 3 to 11.
        Assert.Equal([1, 3, 4, 5, 6, 7, 8, 9, 10, 11], lines.Select(l => l.Number));
        // This line sets no time-out and gets the default one, while the click line below keeps
        // its own 2.5.
        Assert.Equal(("OpenScene", "{\"sceneName\":\"Doll\"}", 3, HostScriptLine.DefaultTimeout), (lines[0].Call, lines[0].Arg, lines[0].Frame, lines[0].Timeout));
        Assert.Equal(("openPopups", "SystemPopupsFinish", "{\"state\":\"Ok\"}"), (lines[1].Answer, lines[1].Call, lines[1].Arg));
        Assert.Equal(("Canvas/Main/BtnClose", "sceneLoadFinish", 2.5), (lines[2].Target, lines[2].After, lines[2].Timeout));
        Assert.Equal((new Vector2(1, 2), new Vector2(30, 40), 4, 1), (lines[3].From, lines[3].To, lines[3].Frames, lines[3].Button));
        Assert.Equal(-2f, lines[4].Notches);
        // The script says "escape" in small letters, so key names are matched without regard to
        // case.
        Assert.Equal(KeyCode.Escape, lines[5].Key);
        Assert.Equal("abc", lines[6].Text);
        // A screenshot line keeps its file name in Text, the same property that holds the typed
        // text of a text line.
        Assert.Equal("shot.png", lines[7].Text);
        // An "arg" that is left out stays null.
        Assert.Null(lines[8].Arg);
        Assert.Equal("sceneUnLoadFinish", lines[9].After);
    }

    /// <summary>
    /// Each case breaks one rule: an unknown or missing key, two conditions or two actions on one
    /// line, or a value of the wrong type or range. A message's JSON must be given as a string, not
    /// as a nested object, and a key by its name, so "3" is refused.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "a line is one JSON object")]
    [InlineData("{\"call\": ", "")]
    [InlineData("{\"calll\": \"OpenScene\"}", "unknown key \"calll\"")]
    [InlineData("{\"frame\": 2}", "a line needs \"call\"")]
    [InlineData("{\"call\": \"A\", \"frame\": 1, \"after\": \"b\"}", "at most one condition")]
    [InlineData("{\"click\": \"A\", \"key\": \"Escape\"}", "a line does one thing")]
    [InlineData("{\"call\": \"OpenScene\", \"arg\": {\"sceneName\": \"Doll\"}}", "\"arg\" is the message's JSON as a string")]
    [InlineData("{\"answer\": \"openPopups\"}", "names the message to answer with")]
    [InlineData("{\"key\": \"Hyper\"}", "there is no key \"Hyper\"")]
    [InlineData("{\"key\": \"3\"}", "there is no key \"3\"")]
    [InlineData("{\"drag\": [1, 2, 3]}", "\"drag\" is [x0, y0, x1, y1]")]
    [InlineData("{\"drag\": [1, 2, 3, 4], \"frames\": 0}", "\"frames\" is at least 1")]
    [InlineData("{\"drag\": [1, 2, 3, 4], \"button\": 3}", "\"button\" is 0 to 2")]
    [InlineData("{\"click\": \"\"}", "\"click\" is a text that is not empty")]
    [InlineData("{\"call\": \"A\", \"timeout\": 0}", "\"timeout\" is a number of seconds above 0")]
    [InlineData("{\"call\": \"A\", \"frame\": -1}", "\"frame\" is 0 or more")]
    [InlineData("{\"call\": \"A\", \"frame\": \"soon\"}", "")]
    [InlineData("{\"quit\": false}", "\"quit\" is true or absent")]
    public void A_faulty_line_is_refused_with_its_number_and_why(string line, string why)
    {
        // The faulty line comes third, after a valid one and a blank one. The error must therefore
        // count blank lines too, and one bad line refuses the whole script, valid lines included.
        FormatException ex = Assert.Throws<FormatException>(() => HostScript.Parse(["{\"call\": \"A\"}", "", line]));
        Assert.StartsWith("host script line 3: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(why, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The argument is written as a JSON string with its quotes escaped, even when it holds JSON
    /// itself, and a null argument as null. Chinese characters stay readable and are not turned
    /// into escapes.
    /// </summary>
    [Theory]
    [InlineData(7, true, "engineInitFinish", null, """{"frame":7,"dir":"out","call":"engineInitFinish","arg":null}""")]
    [InlineData(0, false, "OpenScene", "{\"sceneName\":\"素\"}", """{"frame":0,"dir":"in","call":"OpenScene","arg":"{\"sceneName\":\"素\"}"}""")]
    [InlineData(12, false, "ReturnOperate", "", """{"frame":12,"dir":"in","call":"ReturnOperate","arg":""}""")]
    public void A_log_line_holds_frame_direction_call_and_the_argument_as_text(int frame, bool outgoing, string call, string? arg, string expected) =>
        Assert.Equal(expected, HostLog.Line(frame, outgoing, call, arg));
}
