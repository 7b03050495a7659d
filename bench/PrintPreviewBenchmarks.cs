/*
 * Measures how long the print preview takes to go from an open request to its batch report, in a
 * headless run. Setup builds a content package and writes the STL files once; OpenToReport then
 * starts a fresh runner, shell and host, sends a JSON message that names those files, and steps
 * frames until the host hears the report. Each finished run leaves its figures in the static
 * Outcomes table, from which PrintPreviewColumns fills its extra columns by model count. The table
 * is plain process memory, so the runs and the summary must share one process.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Content;
using Ky.Engine;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Ky.Engine.Packing;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;
using Platform.Timing;

namespace Ky.Bench;

/// <summary>
/// The print preview from the host's OpenScene to its "sendModelBatch": N models of about 100k triangles
/// each (five STL files, used in turn), loaded, baked, packed and drawn in a headless run of the shell.
/// Beside the total: the longest frame (the longest stall of the main thread), the plates the packing
/// used and, where python3-pynest2d is installed, the plates pynest2d nests the same footprints on.
/// </summary>
[Config(typeof(PrintPreviewColumns))]
public class PrintPreviewBenchmarks
{
    /// <summary>
    /// Keyed by Models. A later run with the same count overwrites the entry, so the columns show
    /// the last run, not a mean.
    /// </summary>
    internal static readonly ConcurrentDictionary<int, (double LongestFrame, int Plates, KyMeshAtlas Packer)> Outcomes = new();

    private static readonly SystemClock s_clock = new();
    private string _root = null!;
    private string _package = null!;
    private string[] _files = null!;

    [Params(10, 50)]
    public int Models { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("ky-bench-preview").FullName;
        _package = Path.Combine(_root, "package");
        // The pattern matches only a non-empty error list; null or an empty list counts as
        // success.
        if (ContentBuild.Run(_package, PackageSettings.NewKey()) is { Count: > 0 } errors)
        {
            throw new InvalidOperationException(string.Join("; ", errors));
        }

        // Initialised before WriteStl, which creates meshes and looks up the STL loader.
        PlatformRuntime.Initialize(new ManualClock());
        Loader.Init();
        // Radii run 20, 26, 32, 38, 44 and segments 280 to 312, so the footprints differ in size.
        _files = [.. Enumerable.Range(0, 5).Select(i => WriteStl(Path.Combine(_root, $"model{i}.stl"), 20 + (6 * i), 280 + (8 * i)))];
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Description = "open to report")]
    public int OpenToReport()
    {
        using var runner = new HeadlessRunner(frameSeconds: 0);
        AppFolders.Package = _package;
        var host = new Host();
        KyEngine.Init(new SceneObject("Entry"));
        FacadeLib.hostBridge = host;
        FacadeLib facade = new SceneObject("Facade").AddComponent<FacadeLib>();
        var manager = new SceneObject("SceneManage");
        // Kept inactive while the component is added, so scriptName is already set when the object
        // becomes active.
        manager.SetActive(false);
        manager.AddComponent<BaseCtrl>().scriptName = nameof(SceneManageCtrl);
        manager.SetActive(true);
        ViewData.isInitMaterial = true;
        runner.Step();

        facade.OpenScene(Message());
        double longest = 0;
        for (int frame = 0; !host.Reported; frame++)
        {
            // Turns a preview that never reports into an error instead of an endless loop.
            if (frame > 100_000)
            {
                throw new InvalidOperationException("the print preview never reported its plates");
            }

            // Only the step is timed here; the shell's start, OpenScene and the clean-up count in
            // the benchmark's total alone.
            double start = s_clock.Now;
            runner.Step();
            longest = Math.Max(longest, s_clock.Now - start);
        }

        // Read before the scene is freed below. Single throws unless exactly one preview view is
        // found.
        PrintPreview3DView view = SceneManager.GetSceneByName(Constant.SCENE_PRINTPREVIEW)!.GetRootObjects()
            .Select(o => o.GetComponent<MonoObserver>()?.imps).OfType<PrintPreview3DView>().Single();
        int plates = view.batchList.Count;
        Outcomes[Models] = (longest, plates, view.meshAtlas!);
        ResScene.Free(null);
        // Steps on until nothing is left over, so the next run does not start with this one's
        // remains.
        runner.StepUntil(() => PlatformRuntime.Leftovers().Count == 0);
        return plates;
    }

    private string Message()
    {
        // With two dollar signs, single braces are literal JSON and double braces insert values.
        // The files repeat in turn: model 7 reads file 7 % 5 = 2.
        string models = string.Join(',', Enumerable.Range(0, Models).Select(i =>
            $$"""{"source":"LocalModel","modelIndex":{{i}},"modelId":"m{{i}}","beltSupport":false,"modelRotate":{"x":0,"y":0,"z":0},"modelScale":{"x":1,"y":1,"z":1},"projPath":"","meshPath":"{{_files[i % _files.Length]}}","extend":""}"""));
        return """{"sceneName":"PrintPreview","isFull":true,"supportType":"custom","printer":{"size":{"x":220,"y":220,"z":250}},"model":{"defModId":"m0","defModIndex":0,"modlist":["""
            + models + """],"supportList":[]}}""";
    }

    /// <summary>A sphere of <paramref name="radius"/> with about 2 × segments² / 2 triangles, as the engine's STL writer writes it.</summary>
    private static string WriteStl(string path, float radius, int segments)
    {
        Mesh mesh = PrimitiveMeshes.Sphere(radius, segments, segments / 2);
        var geometry = new KyGeometry();
        geometry.Init(mesh);
        // Saves into memory; the bytes reach the disk only after taskError has been checked.
        var save = new ModelLoader.Context(new MemoryStream(), new KyModel { geometry = geometry }, true, null, null, null, null, null);
        ((ModelLoader)Loader.GetLoader(Loader.Format.STL)!).SaveImp(save);
        if (save.taskError is { } error)
        {
            throw new InvalidOperationException(error.ToString());
        }

        File.WriteAllBytes(path, ((MemoryStream)save.data!).ToArray());
        return path;
    }

    private sealed class Host : IHostBridge
    {
        public bool Reported { get; private set; }

        /// <summary>
        /// The |= keeps the flag set once the report has come, whatever calls follow.
        /// </summary>
        public void Call(string method_, string? json_) => Reported |= method_ == "sendModelBatch";
    }
}

/// <summary>The columns of <see cref="PrintPreviewBenchmarks"/> beside the time: the longest frame, the plates and pynest2d's plates.</summary>
public sealed class PrintPreviewColumns : ManualConfig
{
    public PrintPreviewColumns()
    {
        // One invocation per iteration, as each run builds and tears down a whole shell.
        AddJob(InProcessShortRun.Job.WithInvocationCount(1).WithUnrollFactor(1).WithIterationCount(3).WithWarmupCount(1));
        // A dash stands where no run finished for that count. Seconds become milliseconds, so
        // 0.0421 shows as 42.1 ms.
        AddColumn(
            new PackingColumns.Column("LongestFrame", "Longest frame", "the longest main-thread frame of the last run", (s, c) => Of(c) is { } o ? (o.LongestFrame * 1e3).ToString("0.0", CultureInfo.InvariantCulture) + " ms" : "-"),
            new PackingColumns.Column("PreviewPlates", "Plates", "plates the print preview packed on", (s, c) => Of(c) is { } o ? o.Plates.ToString(CultureInfo.InvariantCulture) : "-"),
            new PackingColumns.Column("PreviewNest", "Nest plates", "plates pynest2d (rotation 0) nests the same footprints on", (s, c) => Of(c) is { } o
                ? Pynest2d.Nest(o.Packer, new Vector3(220, 250, 220), 9, repeat: 1) is { } n ? n.Plates.ToString(CultureInfo.InvariantCulture) : "-"
                : "-"));
    }

    private static (double LongestFrame, int Plates, KyMeshAtlas Packer)? Of(BenchmarkCase c) =>
        PrintPreviewBenchmarks.Outcomes.TryGetValue((int)c.Parameters["Models"], out (double, int, KyMeshAtlas) o) ? o : null;
}
