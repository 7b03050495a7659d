/*
 * Starts the desktop as a separate process with a script of JSON lines and judges the run from
 * outside, by exit code, error text, host log and screenshots. RunScript writes the script and
 * passes its path and the log's; ReadLog and LauncherPixels read back what the run left in the
 * test's folder. Tests that open a mode call BuildPackage first, while those about failing lines
 * do without a package. A finished script exits with 0, a line that fails during the run with 3
 * and a script refused at the start with 64.
 */
using System.Text.Json.Nodes;
using Platform.Rendering;

namespace Ky.Desktop.Tests;

/// <summary>Scripted runs of the desktop with its host: what the host log holds, line by line, and how a failing line ends the run.</summary>
public sealed class DesktopHostScriptTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-host-run").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string name) => Path.Combine(_root, name);

    /// <summary>
    /// The extra arguments go after the standard ones. Two tests use them to name a package folder
    /// that is never created.
    /// </summary>
    private DesktopProcess.Outcome RunScript(string[] script, params string[] more)
    {
        File.WriteAllLines(At("script.jsonl"), script);
        return DesktopProcess.Run(["--headless", "--package", At("package"), "--host-script", At("script.jsonl"), "--host-log", At("host.jsonl"), .. more]);
    }

    private void BuildPackage()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        // Passes the process's error output as the message, so a failed build explains itself in
        // the test result.
        Assert.True(build.ExitCode == 0, build.Errors);
    }

    [DisplayFact]
    public void A_mode_opened_by_name_and_the_back_key_leave_the_calls_in_order_in_the_host_log()
    {
        // No module part asks for a dialog yet; the standing answer stands ready and is never needed.
        BuildPackage();
        // The lines run in step with the module: Escape is held back until the scene has loaded,
        // and the screenshot until it has unloaded. SHOT is replaced afterwards because the raw
        // string is not interpolated.
        DesktopProcess.Outcome run = RunScript(
        [
            """{"answer": "openPopups", "call": "SystemPopupsFinish", "arg": "{\"state\":\"Ok\"}"}""",
            """{"after": "sceneLoadFinish", "timeout": 20, "key": "Escape"}""",
            """{"after": "sceneUnLoadFinish", "timeout": 20, "screenshot": "SHOT"}""".Replace("SHOT", At("back.png"), StringComparison.Ordinal),
            """{"quit": true}""",
        ], "--open", "TestC");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        JsonObject[] log = ReadLog();
        // Takes the expected argument from the message file the content build wrote, so the test
        // follows that file when its content changes.
        string openTestC = (string)JsonNode.Parse(File.ReadAllText(At("package/host/messages/openscene.testc.json")))!["arg"]!;
        // "in" marks a call from the host to the module, "out" one from the module to the host.
        // Escape arrives as ReturnOperate, the module answers with value true, and only then does
        // the host send CloseScene.
        Assert.Equal(
            [
                ("out", "engineInitFinish", null),
                ("out", "getSystemInfo", null),
                ("in", "GetSystemInfoFinish", """{"wifiLv":3,"mobileLv":2,"batteryLv":80}"""),
                ("in", "OpenScene", openTestC),
                ("out", "sceneLoadFinish", null),
                ("in", "ReturnOperate", ""),
                ("out", "onReturnOperate", "{\"value\":true}"),
                ("in", "CloseScene", "{\"sceneName\":\"TestC\"}"),
                ("out", "switchAppWindow", null),
                ("out", "sceneUnLoadFinish", null),
                ("out", "vexaStopRunning", null),
            ],
            log.Select(o => ((string)o["dir"]!, (string)o["call"]!, (string?)o["arg"])));
        Assert.All(log, o => Assert.Equal(["frame", "dir", "call", "arg"], o.Select(p => p.Key)));
        int[] frames = [.. log.Select(o => (int)o["frame"]!)];
        // Equal to its own sorted copy, so the frame numbers never go down from one log line to
        // the next.
        Assert.Equal(frames.Order(), frames);
        // Entries 5 and 6 are ReturnOperate and onReturnOperate: the answer has to come in the
        // same frame as the question.
        Assert.Equal(frames[5], frames[6]);
        Assert.Contains("host <- onReturnOperate {\"value\":true}\n", run.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains("host -> CloseScene {\"sceneName\":\"TestC\"}\n", run.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        // The launcher's buttons fill more than 80000 pixels when it is in front. The other click
        // test takes fewer than 40000 as covered, so the two limits leave a wide gap between the
        // states.
        Assert.True(LauncherPixels(At("back.png")) > 80000, "the launcher is not back");
    }

    [DisplayFact]
    public void A_click_on_a_launcher_button_opens_its_mode_and_the_mode_s_back_button_brings_the_launcher_back()
    {
        BuildPackage();
        DesktopProcess.Outcome run = RunScript(
        [
            """{"click": "EntryUIMainView/TestBtns/BtnScience"}""",
            """{"after": "sceneLoadFinish", "timeout": 20, "screenshot": "OPEN"}""".Replace("OPEN", At("open.png"), StringComparison.Ordinal),
            """{"click": "backBtn"}""",
            """{"after": "sceneUnLoadFinish", "timeout": 20, "screenshot": "BACK"}""".Replace("BACK", At("back.png"), StringComparison.Ordinal),
            """{"quit": true}""",
        ]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        // No OpenScene, ReturnOperate or CloseScene appears here, unlike in the run above: both
        // clicks are handled inside the module, without a call from the host.
        Assert.Equal(
            ["engineInitFinish", "getSystemInfo", "GetSystemInfoFinish", "sceneLoadFinish", "showOrHideLoding", "showOrHideLoding", "switchAppWindow", "sceneUnLoadFinish", "vexaStopRunning"],
            ReadLog().Select(o => (string)o["call"]!));
        Assert.True(LauncherPixels(At("open.png")) < 40000, "the launcher stayed over the mode");
        Assert.True(LauncherPixels(At("back.png")) > 80000, "the launcher is not back");
    }

    private JsonObject[] ReadLog() => [.. File.ReadAllLines(At("host.jsonl")).Select(l => (JsonObject)JsonNode.Parse(l)!)];

    /// <summary>The pixels in the launcher's mode-button blue.</summary>
    private static int LauncherPixels(string picture) =>
        Texture2D.Decode(File.ReadAllBytes(picture)).GetPixels32().Count(p => Math.Abs(p.R - 51) + Math.Abs(p.G - 115) + Math.Abs(p.B - 204) < 12);

    [DisplayFact]
    public void A_click_on_an_unknown_name_ends_the_run_with_exit_3_naming_the_line()
    {
        DesktopProcess.Outcome run = RunScript(["""{"call": "OpenScene", "arg": "{}"}""", """{"click": "Canvas/Main/BtnNowhere"}"""], "--package", At("missing"));

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("ky-desktop: host script line 2 (click Canvas/Main/BtnNowhere): names no active object", run.Errors, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_line_that_waits_in_vain_ends_the_run_with_exit_3_after_its_time_out()
    {
        // Nothing asks for a scene in this run, so the awaited call cannot come and the one-second
        // limit decides.
        DesktopProcess.Outcome run = RunScript(["""{"after": "sceneLoadFinish", "timeout": 1, "quit": true}"""], "--package", At("missing"));

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("ky-desktop: host script line 1 (quit): waited more than 1 s for the call out \"sceneLoadFinish\"", run.Errors, StringComparison.Ordinal);
        // The first call is in the log although the run failed, so the log can be used to study a
        // failed run.
        Assert.Equal("out engineInitFinish", string.Join(' ', File.ReadAllLines(At("host.jsonl")).Take(1).Select(l => $"{JsonNode.Parse(l)!["dir"]} {JsonNode.Parse(l)!["call"]}")));
    }

    [DisplayFact]
    public void With_a_fixed_step_two_runs_draw_the_same_pictures()
    {
        string[] Run(string name)
        {
            // The fixed step ties the animation to the frame number instead of the clock. That is
            // what allows comparing the files byte for byte, where other tests here need a
            // tolerance.
            DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--fixed-step", "--frames", "20", "--package", At("missing"), "--open", "PlatformCheck", "--screenshot", At(name)]);
            Assert.True(run.ExitCode == 0, run.Errors);
            return [Convert.ToHexString(File.ReadAllBytes(At(name)))];
        }

        Assert.Equal(Run("first.png"), Run("second.png"));
    }

    /// <summary>
    /// A plain Fact, as the script is refused before a window is opened and the test needs no
    /// display.
    /// </summary>
    [Fact]
    public void A_faulty_script_is_refused_before_the_window_opens_with_the_line_and_the_usage_exit()
    {
        DesktopProcess.Outcome run = RunScript(["""{"quit": true}""", """{"clik": "Cube"}"""]);

        Assert.Equal(64, run.ExitCode);
        // Compares the whole error output, so a second message or a stack trace would fail the
        // test.
        Assert.Equal("ky-desktop: host script line 2: unknown key \"clik\"", run.Errors.Trim());
    }
}
