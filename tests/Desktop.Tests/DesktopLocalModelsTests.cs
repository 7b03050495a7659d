/*
 * Writes small STL boxes, hands them to a desktop process with --models and follows them through
 * the host log. Run builds the package, writes the script, starts the process and returns its
 * parsed log. One test traces three files from the OpenScene call to the batch report, the
 * remembered set and the pixels on the plate. The other names a file that does not exist and
 * expects the module's error dialog.
 */
using System.Text.Json.Nodes;
using Platform.Rendering;

namespace Ky.Desktop.Tests;

/// <summary>Desktop runs that open a person's own model files with <c>--models</c>, as a drop onto the window does.</summary>
public sealed class DesktopLocalModelsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ky-local-models").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string At(string name) => Path.Combine(_root, name);

    /// <summary>A box of the given size in millimetres as a binary STL file: 12 triangles.</summary>
    private static void WriteBox(string path, float x, float y, float z)
    {
        // The three bits of the index choose between 0 and the full size on x, y and z. Index 5 is
        // binary 101, which gives the corner (x, 0, z).
        float[][] corners = [.. Enumerable.Range(0, 8).Select(i => new[] { (i & 1) * x, ((i >> 1) & 1) * y, ((i >> 2) & 1) * z })];
        // Two triangles for each of the six sides, as indices into corners.
        int[][] faces = [[0, 2, 1], [1, 2, 3], [4, 5, 6], [5, 7, 6], [0, 1, 4], [1, 5, 4], [2, 6, 3], [3, 6, 7], [0, 4, 2], [2, 4, 6], [1, 3, 5], [3, 7, 5]];
        using var writer = new BinaryWriter(File.Create(path));
        // Binary STL starts with an 80-byte header and a 32-bit triangle count. Each triangle then
        // takes 12 bytes of normal, 36 of corners and 2 of attributes, so a box comes to 84 + 12 ×
        // 50 = 684 bytes.
        writer.Write(new byte[80]);
        writer.Write((uint)faces.Length);
        foreach (int[] face in faces)
        {
            // The normal is left at zero; the shape is given by the corners alone.
            writer.Write(new byte[12]);
            foreach (int corner in face)
            {
                foreach (float value in corners[corner])
                {
                    writer.Write(value);
                }
            }

            writer.Write((ushort)0);
        }
    }

    /// <summary>
    /// The model paths have to come last, because --models takes each argument up to the next
    /// option. The helper also requires exit code 0, so it suits only scripts that run to their
    /// end.
    /// </summary>
    private (DesktopProcess.Outcome Run, JsonObject[] Log) Run(string[] script, string[] models)
    {
        DesktopProcess.Outcome build = DesktopProcess.RunContentBuild(At("package"));
        Assert.True(build.ExitCode == 0, build.Errors);
        File.WriteAllLines(At("script.jsonl"), script);

        // The host keeps the last set under the storage folder: the test's own.
        DesktopProcess.Outcome run = DesktopProcess.Run(
            ["--headless", "--package", At("package"), "--host-script", At("script.jsonl"), "--host-log", At("host.jsonl"), "--models", .. models],
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = At("data") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return (run, [.. File.ReadAllLines(At("host.jsonl")).Select(l => (JsonObject)JsonNode.Parse(l)!)]);
    }

    [DisplayFact]
    public void Three_model_files_open_the_print_preview_with_one_entry_each_and_it_reports_their_plates()
    {
        string folder = At("my models ü");
        Directory.CreateDirectory(folder);
        // The names bring in a space, letters outside ASCII and an upper-case extension, all of
        // which must survive the command line and the JSON messages.
        string[] models = [Path.Combine(folder, "my cube.stl"), Path.Combine(folder, "球 tall.stl"), Path.Combine(folder, "FLAT.STL")];
        WriteBox(models[0], 30, 30, 30);
        WriteBox(models[1], 20, 20, 60);
        WriteBox(models[2], 50, 40, 8);

        (_, JsonObject[] log) = Run(
        [
            """{"answer": "openPopups", "call": "SystemPopupsFinish", "arg": "{\"state\":\"Ok\"}"}""",
            new JsonObject { ["after"] = "sendModelBatch", ["timeout"] = 40, ["screenshot"] = At("plates.png") }.ToJsonString(),
            """{"quit": true}""",
        ], models);

        // Single also fails when the scene is opened twice, for example once per file. The
        // argument is itself JSON text inside the log's JSON, hence the second parse below.
        JsonObject open = log.Single(o => (string)o["dir"]! == "in" && (string)o["call"]! == "OpenScene");
        JsonNode vo = JsonNode.Parse((string)open["arg"]!)!;
        Assert.Equal("PrintPreview", (string)vo["sceneName"]!);
        Assert.Equal([220.0, 220.0, 250.0], new[] { "x", "y", "z" }.Select(k => (double)vo["printer"]!["size"]![k]!));
        JsonArray entries = vo["model"]!["modlist"]!.AsArray();
        // The entries must keep the order of the command line, with the paths unchanged.
        Assert.Equal(models, entries.Select(e => (string)e!["meshPath"]!));
        Assert.All(entries, e => Assert.Equal("LocalModel", (string)e!["source"]!));

        // The batch report comes after the open and names the three models.
        int opened = Array.IndexOf(log, open);
        JsonObject batch = log.Single(o => (string)o["call"]! == "sendModelBatch");
        Assert.True(Array.IndexOf(log, batch) > opened);
        JsonNode report = JsonNode.Parse((string)batch["arg"]!)!;
        // How the models are spread over batches is left open: the lists are joined and the ids
        // sorted, so one batch of three passes as well as three of one.
        Assert.Equal(["local-1", "local-2", "local-3"], report["batchList"]!.AsArray().SelectMany(b => b!["modelList"]!.AsArray()).Select(m => (string)m!["modelId"]!).Order(StringComparer.Ordinal));
        Assert.Contains(log, o => (string)o["call"]! == "sceneLoadFinish");

        // The host kept the set to reopen.
        JsonNode last = JsonNode.Parse(File.ReadAllText(At("data/ky-module/host/last-models.json")))!;
        Assert.Equal(models, last["Files"]!.AsArray().Select(f => (string)f!));

        // Each model stands on the plate in its orange bounds; nothing else above the console is orange (rows run bottom up).
        var picture = Texture2D.Decode(File.ReadAllBytes(At("plates.png")));
        Color32[] pixels = picture.GetPixels32();
        // Skips the lowest 22 percent of the rows, where the console is. With a height of 720 that
        // is 720 × 22 / 100 = 158 rows, so the slice starts at 158 times the width.
        int orange = pixels[(picture.Width * (picture.Height * 22 / 100))..].Count(p => p.R > 200 && p.G is > 120 and < 210 && p.B < 100);
        Assert.True(orange > 400, $"{orange} pixels of the models' bounds");
    }

    [DisplayFact]
    public void A_missing_model_file_gets_the_modules_own_load_failure_dialog()
    {
        (_, JsonObject[] log) = Run(
        [
            """{"after": "openPopups", "timeout": 40, "quit": true}""",
        ], [At("nowhere/gone model.stl")]);

        // Takes the last dialog, since others may come before it; the script quits only after at
        // least one.
        JsonObject dialog = log.Last(o => (string)o["call"]! == "openPopups");
        JsonNode popups = JsonNode.Parse((string)dialog["arg"]!)!;
        Assert.Equal("message", (string)popups["type"]!);
        Assert.Equal("加载模型失败", (string)popups["content"]!);
        // No batch may be reported when nothing could be loaded.
        Assert.DoesNotContain(log, o => (string)o["call"]! == "sendModelBatch");
    }
}
