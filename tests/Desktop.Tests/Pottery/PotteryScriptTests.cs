/*
 * Tests the pottery scene from outside, in a separate desktop process that knows the test only
 * through files. Each test builds a content package into its own temporary folder, writes a script
 * with one JSON command a line, runs the process headless with fixed steps, and then reads what it
 * left: screenshots, the host log or saved files. The package and the script must exist before the
 * run starts. Pictures are judged by counting pixels of a colour in the middle band of the screen,
 * with thresholds loose enough not to depend on exact rendering.
 */
using System.Text.Json.Nodes;
using Platform.Rendering;

namespace Ky.Desktop.Tests.Pottery;

/// <summary>The pottery scene driven as a person would, through a host script: opened from the launcher, reshaped by drags, left with its discard dialog.</summary>
public sealed class PotteryScriptTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so runs do not see each other's
    /// package, script or pictures.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("ky-pottery-run").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string name) => Path.Combine(_root, name);

    [DisplayFact]
    public void Drags_reshape_the_pot_and_back_asks_before_leaving_the_changes()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        // Checked before the run, so a failed build is reported with its own errors and not as a
        // scene that did not open.
        Assert.True(build.ExitCode == 0, build.Errors);
        // Two commands write before.png, and the later one, with frame 90, leaves the picture that
        // is counted. The answer to openPopups is given before the click on back, because that
        // click is what raises the popup; without an answer ready the scene would have nothing to
        // let it close.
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
        // Comparing the last five calls leaves the start-up calls free to change, and fixes the
        // order: the question, its answer, then the closing of the scene.
        Assert.Equal(["openPopups", "SystemPopupsFinish", "switchAppWindow", "sceneUnLoadFinish", "vexaStopRunning"], calls[^5..]);
        // The argument is itself JSON held in a string, so it is parsed a second time; index ^5 is
        // openPopups, as the assertion above has proved.
        var popup = (JsonObject)JsonNode.Parse((string)log[^5]["arg"]!)!;
        Assert.Equal("放弃编辑", (string)popup["title"]!);

        int before = PotPixels(At("before.png")), after = PotPixels(At("after.png"));
        // The floor comes first because the growth check alone would pass on an empty picture: 0
        // pixels before and 1 after is growth.
        Assert.True(before > 20000, $"no pot drawn: {before} pixels");
        // From 20,000 pixels, for example, the pot would have to pass 21,000, which keeps small
        // rendering differences from counting as growth.
        Assert.True(after > before * 1.05, $"the pot did not grow: {before} to {after} pixels");
    }

    [DisplayFact]
    public void A_brush_stroke_shows_on_the_pot_goes_with_undo_and_a_decal_from_the_list_is_put_on_it()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);
        // The placeholder is replaced together with its quotes, since Quoted brings its own.
        string Shot(string name) => """{"frame": 2, "screenshot": "A"}""".Replace("\"A\"", Quoted(At(name)), StringComparison.Ordinal);
        // The order carries the proof: the stroke is undone and photographed before the decal is
        // placed, so yellow counted in the last picture cannot come from the stroke.
        File.WriteAllLines(At("script.jsonl"),
        [
            """{"click": "EntryUIMainView/TestBtns/BtnPottery"}""",
            """{"after": "sceneLoadFinish", "timeout": 20, "click": "stopButton"}""",
            """{"click": "tool0"}""",
            """{"click": "color3"}""",
            """{"drag": [150, 450, 400, 470], "frames": 30, "button": 0}""",
            Shot("painted.png"),
            """{"click": "undo"}""",
            Shot("undone.png"),
            """{"click": "close"}""",
            """{"click": "tool2"}""",
            """{"click": "decal0"}""",
            """{"click": "decalEnsure"}""",
            """{"click": "decalRemove"}""",
            Shot("decal.png"),
            """{"frame": 2, "quit": true}""",
        ]);

        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--fixed-step", "--package", At("package"), "--host-script", At("script.jsonl")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        int painted = YellowPixels(At("painted.png")), undone = YellowPixels(At("undone.png")), decal = YellowPixels(At("decal.png"));
        Assert.True(painted > 400, $"the yellow stroke shows {painted} pixels");
        // A near-zero count also shows that the band holds hardly any yellow of its own at this
        // point, so the stroke's count is not made up of buttons or palette.
        Assert.True(undone < 20, $"after undo {undone} yellow pixels are left");
        Assert.True(decal > 3000, $"the yellow star shows {decal} pixels");
    }

    [DisplayFact]
    public void The_save_button_writes_the_pot_folder_and_reports_it_before_the_scene_closes()
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);
        File.WriteAllLines(At("script.jsonl"),
        [
            """{"click": "EntryUIMainView/TestBtns/BtnPottery"}""",
            """{"after": "sceneLoadFinish", "timeout": 20, "click": "stopButton"}""",
            """{"click": "tool0"}""",
            """{"click": "color3"}""",
            """{"drag": [150, 450, 400, 470], "frames": 30, "button": 0}""",
            """{"click": "save"}""",
            """{"after": "sceneUnLoadFinish", "timeout": 60, "quit": true}""",
        ]);

        // XDG_DATA_HOME sends the saved work into the temporary folder, where the test can check
        // the paths and Dispose removes the files.
        DesktopProcess.Outcome run = DesktopProcess.Run(["--headless", "--fixed-step", "--package", At("package"), "--host-script", At("script.jsonl"), "--host-log", At("host.jsonl")],
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = At("data") });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        JsonObject[] log = [.. File.ReadAllLines(At("host.jsonl")).Select(l => (JsonObject)JsonNode.Parse(l)!)];
        // Single fails on no report and on a second one, so one click must lead to exactly one
        // save.
        JsonObject saved = Assert.Single(log, o => (string)o["call"]! == "saveModelWorks");
        var report = (JsonObject)JsonNode.Parse((string)saved["arg"]!)!;
        Assert.Equal("Pottery", (string)report["source"]!);
        // The report gives these four paths; each must lie under the redirected data folder and
        // name a file with content.
        foreach (string key in new[] { "icon", "mdlMeshPath", "stlMeshPath", "projPath" })
        {
            string path = (string)report[key]!;
            Assert.StartsWith(At("data"), path, StringComparison.Ordinal);
            Assert.True(new FileInfo(path).Length > 0, $"{key} {path} is missing or empty");
        }

        // The icon shows the yellow stroke on the pot.
        var icon = Texture2D.Decode(File.ReadAllBytes((string)report["icon"]!));
        Assert.Equal(512, icon.Width);
        // The icon is counted whole, without the middle band used for screenshots, as it has no
        // bars to leave out.
        Assert.True(icon.GetPixels32().Count(p => p.R > 150 && p.G > 110 && p.B < 90) > 100, "no yellow stroke in the icon");
    }

    /// <summary>
    /// Writes the path as a JSON string with its quotes, so backslashes or quotes in it are escaped
    /// and the script line stays valid.
    /// </summary>
    private static string Quoted(string path) => JsonValue.Create(path).ToJsonString();

    /// <summary>The bluish pixels between the top bar and the tool panel: the pot in its sample's blue.</summary>
    private static int PotPixels(string picture) => Pixels(picture, p => p.B > p.R + 30);

    /// <summary>The yellow pixels there (the palette's yellow and the star decal).</summary>
    private static int YellowPixels(string picture) => Pixels(picture, p => p.R > 150 && p.G > 110 && p.B < 90);

    /// <summary>
    /// Decodes the picture and counts the pixels that meet the condition in rows from one sixth to
    /// five sixths of the height, over the full width. At a height of 1920 those are rows 320 to
    /// 1599. The band is symmetric, so it is the same whether rows run from the top or the bottom.
    /// </summary>
    private static int Pixels(string picture, Func<Color32, bool> counted)
    {
        var image = Texture2D.Decode(File.ReadAllBytes(picture));
        Color32[] pixels = image.GetPixels32();
        int count = 0;
        for (int y = image.Height / 6; y < image.Height * 5 / 6; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                count += counted(pixels[(y * image.Width) + x]) ? 1 : 0;
            }
        }

        return count;
    }
}
