using System.Text.Json.Nodes;
using Platform.Rendering;

namespace Ky.Desktop.Tests.Pottery;

/// <summary>The pottery scene driven as a person would, through a host script: opened from the launcher, reshaped by drags, left with its discard dialog.</summary>
public sealed class PotteryScriptTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-pottery-run").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string name) => Path.Combine(_root, name);

    [DisplayFact]
    public void Drags_reshape_the_pot_and_back_asks_before_leaving_the_changes()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);
        File.WriteAllLines(At("script.jsonl"),
        [
            """{"click": "EntryUIMainView/TestBtns/BtnPottery"}""",
            """{"after": "sceneLoadFinish", "timeout": 20, "screenshot": "A"}""".Replace("\"A\"", Quoted(At("before.png")), StringComparison.Ordinal),
            """{"frame": 90, "screenshot": "A"}""".Replace("\"A\"", Quoted(At("before.png")), StringComparison.Ordinal),
            // Sideways on the wall below the shoulder, then up along the middle: wider and taller.
            """{"drag": [420, 560, 520, 560], "frames": 60, "button": 0}""",
            """{"drag": [270, 300, 270, 420], "frames": 10, "button": 0}""",
            """{"screenshot": "B"}""".Replace("\"B\"", Quoted(At("after.png")), StringComparison.Ordinal),
            """{"answer": "openPopups", "call": "SystemPopupsFinish", "arg": "{\"state\":\"Ok\"}"}""",
            """{"click": "back"}""",
            """{"after": "sceneUnLoadFinish", "timeout": 20, "quit": true}""",
        ]);

        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--fixed-step", "--package", At("package"), "--host-script", At("script.jsonl"), "--host-log", At("host.jsonl")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        JsonObject[] log = [.. File.ReadAllLines(At("host.jsonl")).Select(l => (JsonObject)JsonNode.Parse(l)!)];
        string[] calls = [.. log.Select(o => (string)o["call"]!)];
        Assert.Equal(["openPopups", "SystemPopupsFinish", "switchAppWindow", "sceneUnLoadFinish", "vexaStopRunning"], calls[^5..]);
        var popup = (JsonObject)JsonNode.Parse((string)log[^5]["arg"]!)!;
        Assert.Equal("放弃编辑", (string)popup["title"]!);

        int before = PotPixels(At("before.png")), after = PotPixels(At("after.png"));
        Assert.True(before > 20000, $"no pot drawn: {before} pixels");
        Assert.True(after > before * 1.05, $"the pot did not grow: {before} to {after} pixels");
    }

    private static string Quoted(string path) => JsonValue.Create(path).ToJsonString();

    /// <summary>The bluish pixels between the top bar and the tool panel: the pot in its sample's blue.</summary>
    private static int PotPixels(string picture)
    {
        var image = Texture2D.Decode(File.ReadAllBytes(picture));
        Color32[] pixels = image.GetPixels32();
        int count = 0;
        for (int y = image.Height / 6; y < image.Height * 5 / 6; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color32 p = pixels[(y * image.Width) + x];
                count += p.B > p.R + 30 ? 1 : 0;
            }
        }

        return count;
    }
}
