using Ky.Content;
using Ky.Content.Materials;
using Ky.Engine.Materials;
using Ky.Engine.Support;
using Platform.Bundles;
using Platform.Storage;

namespace Ky.Engine.Tests.Materials;

/// <summary>
/// The content build's material library (built once per test run, with a fresh key), copies of it with
/// assets changed, and a load of it through <see cref="KyMaterialAsset.Init"/> stepped to its end.
/// </summary>
internal static class LibraryLoad
{
    private static readonly Lazy<(string Key, byte[] Bytes)> s_built = new(Build);

    public static string Key => s_built.Value.Key;

    public static byte[] Bytes => s_built.Value.Bytes;

    /// <summary>Where the module looks for the library in the package folder.</summary>
    public static string BundleFile => Path.Combine(KyIO.streamsPath, "resdb", "material", "material_linux.ab");

    public static void Install(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(BundleFile)!);
        File.WriteAllBytes(BundleFile, bytes);
    }

    /// <summary>The library's assets in order, undecoded.</summary>
    public static List<(string Name, AssetKind Kind, byte[] Bytes)> Assets()
    {
        var bundle = AssetBundle.Open(Bytes, Key);
        try
        {
            return [.. bundle.Entries.Select(e => (e.Name, e.Kind, bundle.LoadAssetBytes(e.Name)))];
        }
        finally
        {
            bundle.Unload(keepLoadedAssets: false);
        }
    }

    public static string ConfigText() => new TextAsset(Assets()[0].Bytes).Text;

    /// <summary>A copy of the library with its assets changed, encrypted with the same key.</summary>
    public static byte[] Rebuild(Action<List<(string Name, AssetKind Kind, byte[] Bytes)>> change)
    {
        List<(string Name, AssetKind Kind, byte[] Bytes)> assets = Assets();
        change(assets);
        var builder = new BundleBuilder();
        foreach ((string name, AssetKind kind, byte[] bytes) in assets)
        {
            builder.Add(name, kind, bytes);
        }

        return builder.ToBytes(Key);
    }

    /// <summary>A copy of the library whose configuration text is changed.</summary>
    public static byte[] WithConfig(Func<string, string> change) => Rebuild(assets =>
        assets[0] = (assets[0].Name, assets[0].Kind, new TextAsset(change(new TextAsset(assets[0].Bytes).Text)).Bytes));

    /// <summary>Starts a load and steps frames (giving the reading thread real time) until a callback ended it, then a few more.</summary>
    public static Outcome Run(TestEngine engine, string? key, string? cachePath, string path = MaterialLibrary.LoadPath)
    {
        var outcome = new Outcome();
        KyMaterialAsset.Init(path, key, cachePath, outcome.OnFinish, outcome.OnFailed, outcome.OnProgress);
        Assert.True(engine.Runner.StepUntil(() => outcome.Ended, TimeSpan.FromSeconds(20)), "the load ended neither way");
        engine.Step(5);
        return outcome;
    }

    private static (string, byte[]) Build()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ky-engine-tests", "library-" + Guid.NewGuid().ToString("N"));
        try
        {
            string key = PackageSettings.NewKey();
            Assert.Empty(ContentBuild.Run(folder, key));
            return (key, File.ReadAllBytes(Path.Combine(folder, MaterialLibrary.BundlePath)));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>What the callbacks of one load saw, in order.</summary>
    public sealed class Outcome
    {
        public List<string> Events { get; } = [];

        public List<float> Progress { get; } = [];

        public int Finished { get; private set; }

        public int Failed { get; private set; }

        public bool Ended => Finished + Failed > 0;

        public void OnFinish()
        {
            Finished++;
            Events.Add("finish");
        }

        public void OnFailed()
        {
            Failed++;
            Events.Add("failed");
        }

        public void OnProgress(float progress)
        {
            Progress.Add(progress);
            Events.Add("progress");
        }
    }
}
