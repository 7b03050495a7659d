using BenchmarkDotNet.Attributes;
using Ky.Client.Services;
using Ky.Engine;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Bench;

/// <summary>
/// 1,000 requests for 100 text bundles through the shared resources, per request, beside the same 1,000
/// reads done plainly (open the bundle file, take its text, unload it). "shared" reads each bundle once
/// and serves 900 requests from the table; "hits" asks for paths held loaded all along, so it is the bare cost
/// of a request and its release; "joins" starts 100 asynchronous reads that 900 requests join, then runs
/// frames until all are done. Every request is released at the end.
/// </summary>
[Config(typeof(InProcessShortRun))]
public class ResourceSharingBenchmarks
{
    private const int Paths = 100;
    private const int Requests = 1000;

    private readonly ResObject.Context[] _held = new ResObject.Context[Requests];
    private readonly ResObject.Context[] _kept = new ResObject.Context[Paths];
    private string _root = null!;
    private string[] _paths = null!;
    private string[] _files = null!;
    private HeadlessRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), $"ky-bench-res-{Environment.ProcessId}");
        AppFolders.Package = Path.Combine(_root, "package");
        AppFolders.Storage = Path.Combine(_root, "storage");
        _paths = new string[Paths];
        _files = new string[Paths];
        for (int i = 0; i < Paths; i++)
        {
            _paths[i] = $"resdb/config/c{i}.json.ab";
            _files[i] = Path.Combine(AppFolders.Package, _paths[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(_files[i])!);
            new BundleBuilder().AddText($"resdb/config/c{i}.json", $"{{\"value\":{i}}}").WriteTo(_files[i]);
        }

        _runner = new HeadlessRunner(frameSeconds: 0);
        KyEngine.Init(new SceneObject("Entry"));

        // The hits read paths of their own, loaded here and held for the whole run.
        for (int i = 0; i < Paths; i++)
        {
            string path = $"resdb/config/h{i}.json.ab";
            new BundleBuilder().AddText($"resdb/config/h{i}.json", $"{{\"held\":{i}}}").WriteTo(Path.Combine(AppFolders.Package, path));
            _kept[i] = ResObject.Load(path, true);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (ResObject.Context ctx in _kept)
        {
            ctx.Dispose();
        }

        _runner.Dispose();
        AppFolders.Package = null;
        AppFolders.Storage = null;
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Requests, Description = "plain bundle read")]
    public int Plain()
    {
        int length = 0;
        for (int i = 0; i < Requests; i++)
        {
            var bundle = AssetBundle.OpenFile(_files[i % Paths]);
            length += ((TextAsset)bundle.LoadAsset(bundle.GetAllAssetNames()[0])).Text.Length;
            bundle.Unload(true);
        }

        return length;
    }

    [Benchmark(OperationsPerInvoke = Requests, Description = "shared")]
    public int Shared()
    {
        int length = 0;
        for (int i = 0; i < Requests; i++)
        {
            _held[i] = ResObject.Load(_paths[i % Paths], true);
            length += _held[i].toString!.Length;
        }

        return length + ReleaseAll();
    }

    [Benchmark(OperationsPerInvoke = Requests, Description = "hits")]
    public int Hits()
    {
        int length = 0;
        for (int i = 0; i < Requests; i++)
        {
            _held[i] = ResObject.Load(_kept[i % Paths].resObject!.path, true);
            length += _held[i].toString!.Length;
        }

        return length + ReleaseAll();
    }

    [Benchmark(OperationsPerInvoke = Requests, Description = "joins")]
    public int Joins()
    {
        for (int i = 0; i < Requests; i++)
        {
            _held[i] = ResObject.Load(_paths[i % Paths], false);
        }

        _runner.StepUntil(() => Array.TrueForAll(_held, c => c.isDone), 10_000_000);
        return ReleaseAll();
    }

    private int ReleaseAll()
    {
        int failed = 0;
        foreach (ResObject.Context ctx in _held)
        {
            failed += ctx.isError ? 1 : 0;
            ctx.Dispose();
        }

        return failed;
    }
}
