using System.Text.Json.Nodes;
using Platform.Rendering;

namespace Ky.Desktop.Tests;

/// <summary>The model preview opened by name on the desktop, its sample model turned by a scripted drag and the scene closed by the host.</summary>
public sealed class ModPreviewScriptTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-modpreview-run").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string name) => Path.Combine(_root, name);

    /// <summary>Pixels of the sample model's picture (its red squares, lit or in shade) in the middle of the window.</summary>
    private int Picture(string file)
    {
        var shot = Texture2D.Decode(File.ReadAllBytes(At(file)));
        Color32[] pixels = shot.GetPixels32();
        int count = 0;
        for (int y = shot.Height / 4; y < shot.Height * 3 / 4; y++)
        {
            for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x++)
            {
                Color32 p = pixels[(y * shot.Width) + x];
                count += p.R > 120 && p.R > p.G + 50 && p.R > p.B + 60 ? 1 : 0;
            }
        }

        return count;
    }

    [DisplayFact]
    public void The_sample_model_shows_in_its_material_turns_with_a_drag_and_goes_with_the_scene()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);
        File.WriteAllLines(At("script.jsonl"),
        [
            """{"answer": "openPopups", "call": "SystemPopupsFinish", "arg": "{\"state\":\"Ok\"}"}""",
            $$"""{"after": "sceneLoadFinish", "timeout": 30, "screenshot": "{{At("shown.png")}}"}""",
            """{"drag": [500, 400, 800, 450], "frames": 20}""",
            $$"""{"frame": 0, "screenshot": "{{At("turned.png")}}"}""",
            """{"call": "CloseScene", "arg": "{\"sceneName\":\"ModPreview\"}"}""",
            $$"""{"after": "sceneUnLoadFinish", "timeout": 20, "screenshot": "{{At("closed.png")}}"}""",
            """{"quit": true}""",
        ]);

        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--fixed-step", "--package", At("package"), "--host-script", At("script.jsonl"), "--host-log", At("host.jsonl"), "--open", "ModPreview"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        JsonObject[] log = [.. File.ReadAllLines(At("host.jsonl")).Select(l => (JsonObject)JsonNode.Parse(l)!)];
        Assert.Equal(
            ["engineInitFinish", "OpenScene", "showOrHideLoding", "sceneLoadFinish", "CloseScene", "switchAppWindow", "sceneUnLoadFinish", "vexaStopRunning"],
            Calls(log));
        Assert.Contains("\"state\":false", (string)log.Last(o => (string)o["call"]! == "showOrHideLoding")["arg"]!, StringComparison.Ordinal);

        // The picture covers much of the middle when shown and turned, differently after the drag, and goes with the scene.
        int shown = Picture("shown.png"), turned = Picture("turned.png"), closed = Picture("closed.png");
        Assert.True(shown > 20000 && turned > 20000, $"{shown} and {turned} picture pixels");
        Assert.NotEqual(File.ReadAllBytes(At("shown.png")), File.ReadAllBytes(At("turned.png")));
        Assert.True(closed < shown / 3, $"{closed} picture pixels after the close, {shown} shown");
    }

    /// <summary>The calls without the status bar's system info, and a run of overlay calls as one.</summary>
    private static string[] Calls(JsonObject[] log)
    {
        string[] calls = [.. log.Select(o => (string)o["call"]!).Where(c => c is not ("getSystemInfo" or "GetSystemInfoFinish"))];
        return [.. calls.Where((c, i) => i == 0 || c != "showOrHideLoding" || calls[i - 1] != "showOrHideLoding")];
    }
}
