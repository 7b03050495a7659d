/*
 * Drives a print preview from the host's side for the tests. The constructor starts a shell,
 * Message builds the JSON a host would send, Open sends it and steps frames until the view exists,
 * and WaitFor steps until the recording host has heard a call often enough. Model files go into a
 * temporary folder that belongs to the run, and Dispose removes it together with the shell.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Platform.Scenes;

namespace Ky.App.Tests.Preview;

/// <summary>One model of an open message: its source, id, index, file and the host's rotation and scale.</summary>
internal sealed record PreviewModel(int Index, string Path, string Source = "LocalModel", Vector3? Rotate = null, Vector3? Scale = null, bool Belt = false)
{
    /// <summary>
    /// Message names m0 with index 0 as the default model, so a list normally starts with a model
    /// of index 0.
    /// </summary>
    public string Id => "m" + Index;
}

/// <summary>The shell with the material library ready, a folder for model files and the open print preview's view.</summary>
internal sealed class PreviewRun : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ky-preview-models").FullName;

    public PreviewRun(BuiltPackage package)
    {
        Shell = new ShellRun(package);
        ViewData.isInitMaterial = true;
    }

    public ShellRun Shell { get; }

    public RecordingHost Host => Shell.Host;

    /// <summary>The host's calls of <paramref name="method"/>, their texts.</summary>
    public List<string?> Heard(string method) => [.. Host.Calls.Where(c => c.Method == method).Select(c => c.Json)];

    /// <summary>
    /// Gives a path in the run's folder without creating the file; the test writes it before
    /// opening the preview.
    /// </summary>
    public string File(string name) => Path.Combine(_folder, name);

    /// <summary>The view of the open print preview, or none.</summary>
    public PrintPreview3DView? View =>
        SceneManager.GetSceneByName(Constant.SCENE_PRINTPREVIEW)?.GetRootObjects()
            .Select(o => o.GetComponent<MonoObserver>()?.imps).OfType<PrintPreview3DView>().FirstOrDefault();

    /// <summary>
    /// Builds the open message. A model without a rotation is sent with zero angles and one without
    /// a scale with 1 on each axis; the printer text "null" sends a JSON null in place of a
    /// printer.
    /// </summary>
    public static string Message(string supportType, IEnumerable<PreviewModel> models, string printer = """{"size":{"x":220,"y":220,"z":250}}""")
    {
        var list = new JsonArray();
        foreach (PreviewModel m in models)
        {
            list.Add(new JsonObject
            {
                ["source"] = m.Source,
                ["modelIndex"] = m.Index,
                ["modelId"] = m.Id,
                ["beltSupport"] = m.Belt,
                ["modelRotate"] = Vec(m.Rotate ?? Vector3.Zero),
                ["modelScale"] = Vec(m.Scale ?? Vector3.One),
                ["projPath"] = string.Empty,
                ["meshPath"] = m.Path,
                ["extend"] = string.Empty,
            });
        }

        var message = new JsonObject
        {
            ["sceneName"] = Constant.SCENE_PRINTPREVIEW,
            ["isFull"] = true,
            ["supportType"] = supportType,
            ["printer"] = printer == "null" ? null : JsonNode.Parse(printer),
            ["model"] = new JsonObject { ["defModId"] = "m0", ["defModIndex"] = 0, ["modlist"] = list, ["supportList"] = new JsonArray() },
        };
        return message.ToJsonString();
    }

    /// <summary>Opens the print preview and runs frames until its view is there.</summary>
    public PrintPreview3DView Open(string message)
    {
        // The view is not expected on return from OpenScene; it appears while frames run, hence
        // the stepping.
        Shell.Facade.OpenScene(message);
        Assert.True(Shell.StepUntil(() => View is not null), "the print preview did not open");
        return View!;
    }

    /// <summary>
    /// Counts calls since the run began, not since the last wait: a second report after opening
    /// needs a count of 2.
    /// </summary>
    public void WaitFor(string method, int count = 1) =>
        Assert.True(Shell.StepUntil(() => Heard(method).Count >= count), $"the host never heard {method} ({count})");

    public void Dispose()
    {
        // The loader override is static and would carry over into the next test, so it is cleared
        // first.
        ModelLoads.Current = null;
        try
        {
            Shell.Dispose();
        }
        finally
        {
            // In the finally block so that the folder goes even when the shell's disposal throws.
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Makes new nodes on each call, because a JsonNode can have just one parent.
    /// </summary>
    private static JsonObject Vec(Vector3 v) => new() { ["x"] = v.X, ["y"] = v.Y, ["z"] = v.Z };

    public static string F(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}
