using System.Text.Json.Nodes;
using Platform.Rendering;

namespace Ky.Desktop.Tests;

/// <summary>Scripted runs of the desktop with its host: what the host log holds, line by line, and how a failing line ends the run.</summary>
public sealed class DesktopHostScriptTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-host-run").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string name) => Path.Combine(_root, name);

    private DesktopProcess.Outcome RunScript(string[] script, params string[] more)
    {
        File.WriteAllLines(At("script.jsonl"), script);
        return DesktopProcess.Run(["--headless", "--package", At("package"), "--host-script", At("script.jsonl"), "--host-log", At("host.jsonl"), .. more]);
    }

    private void BuildPackage()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);
    }

    [DisplayFact]
    public void A_mode_opened_by_the_host_a_click_and_the_back_key_leave_the_calls_in_order_in_the_host_log()
    {
        // No module part asks for a dialog yet; the standing answer stands ready and is never needed. The check
        // scene is open (its button takes the click) while the host opens the Doll mode as the launcher would.
        BuildPackage();
        string openDoll = (string)JsonNode.Parse(File.ReadAllText(At("package/host/messages/openscene.doll.json")))!["arg"]!;
        DesktopProcess.Outcome run = RunScript(
        [
            """{"answer": "openPopups", "call": "SystemPopupsFinish", "arg": "{\"state\":\"Ok\"}"}""",
            new JsonObject { ["after"] = "engineInitFinish", ["call"] = "OpenScene", ["arg"] = openDoll }.ToJsonString(),
            """{"click": "Button"}""",
            """{"key": "Escape"}""",
            """{"after": "onReturnOperate", "timeout": 20, "screenshot": "SHOT"}""".Replace("SHOT", At("back.png"), StringComparison.Ordinal),
            """{"quit": true}""",
        ], "--open", "Check");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        string[] lines = File.ReadAllLines(At("host.jsonl"));
        JsonObject[] log = [.. lines.Select(l => (JsonObject)JsonNode.Parse(l)!)];
        Assert.Equal(
            [
                ("out", "engineInitFinish", null),
                ("in", "OpenScene", openDoll),
                ("in", "ReturnOperate", ""),
                ("out", "onReturnOperate", "{\"value\":true}"),
                ("in", "CloseScene", "{\"sceneName\":\"Doll\"}"),
                ("out", "vexaStopRunning", null),
            ],
            log.Select(o => ((string)o["dir"]!, (string)o["call"]!, (string?)o["arg"])));
        Assert.All(log, o => Assert.Equal(["frame", "dir", "call", "arg"], o.Select(p => p.Key)));
        int[] frames = [.. log.Select(o => (int)o["frame"]!)];
        Assert.Equal(frames.Order(), frames);
        Assert.Equal(frames[2], frames[3]);
        Assert.Contains("host <- onReturnOperate {\"value\":true}\n", run.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Contains("host -> CloseScene {\"sceneName\":\"Doll\"}\n", run.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);

        // The check scene's button took the click: the pointer rests on it, so it shows its highlight.
        Color32[] back = Texture2D.Decode(File.ReadAllBytes(At("back.png"))).GetPixels32();
        int highlighted = back.Count(p => Math.Abs(p.R - 89) + Math.Abs(p.G - 153) + Math.Abs(p.B - 242) < 20);
        Assert.True(highlighted > 3000, $"{highlighted} highlighted pixels");
    }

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
        DesktopProcess.Outcome run = RunScript(["""{"after": "sceneLoadFinish", "timeout": 1, "quit": true}"""], "--package", At("missing"));

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("ky-desktop: host script line 1 (quit): waited more than 1 s for the call out \"sceneLoadFinish\"", run.Errors, StringComparison.Ordinal);
        Assert.Equal("out engineInitFinish", string.Join(' ', File.ReadAllLines(At("host.jsonl")).Take(1).Select(l => $"{JsonNode.Parse(l)!["dir"]} {JsonNode.Parse(l)!["call"]}")));
    }

    [DisplayFact]
    public void With_a_fixed_step_two_runs_draw_the_same_pictures()
    {
        string[] Run(string name)
        {
            DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--fixed-step", "--frames", "20", "--package", At("missing"), "--open", "PlatformCheck", "--screenshot", At(name)]);
            Assert.True(run.ExitCode == 0, run.Errors);
            return [Convert.ToHexString(File.ReadAllBytes(At(name)))];
        }

        Assert.Equal(Run("first.png"), Run("second.png"));
    }

    [Fact]
    public void A_faulty_script_is_refused_before_the_window_opens_with_the_line_and_the_usage_exit()
    {
        DesktopProcess.Outcome run = RunScript(["""{"quit": true}""", """{"clik": "Cube"}"""]);

        Assert.Equal(64, run.ExitCode);
        Assert.Equal("ky-desktop: host script line 2: unknown key \"clik\"", run.Errors.Trim());
    }
}
