/*
 * Checks bundle work that is spread over engine frames: opening from bytes or a file, loading
 * assets, waiting on both from a routine, and unloading. A request object comes back from
 * AssetBundle straight away, the test steps the HeadlessRunner, and then it reads Progress,
 * IsDone, Error and the result. xUnit builds a new instance per test, so every test has its own
 * runner and temporary folder. ReadChunkBytes is static and outlives the instance, so its value is
 * captured at construction and put back in Dispose.
 */
using System.Collections;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Documents;

namespace Platform.Tests.Bundles;

public sealed class BundleFrameTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("ky-bundle").FullName;
    /// <summary>
    /// Read by the field initializer, before a test body can change the static value.
    /// </summary>
    private readonly int _chunk = AssetBundleCreateRequest.ReadChunkBytes;

    public void Dispose()
    {
        AssetBundleCreateRequest.ReadChunkBytes = _chunk;
        _runner.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(BundleTestAssets.Key)]
    public void Opening_a_file_over_frames_reports_rising_progress_and_finishes(string? key)
    {
        // Random bytes do not compress, so the file stays longer than 40,000 bytes, which is more
        // than five chunks of 8,000. The fixed seed repeats the same content on every run.
        byte[] noise = new byte[40_000];
        new Random(5).NextBytes(noise);
        string path = Path.Combine(_dir, "big.ab");
        BundleTestAssets.EveryKindBuilder().Add("noise.bin", AssetKind.Bytes, noise).WriteTo(path, key);
        AssetBundleCreateRequest.ReadChunkBytes = 8_000;

        AssetBundleCreateRequest request = AssetBundle.OpenFileAsync(path, key);
        // The first sample is taken before any step and must be 0. The condition below then adds a
        // sample on each call, so the last one is taken when IsDone turns true and must be 1.
        var progress = new List<float> { request.Progress };
        Assert.True(_runner.StepUntil(() =>
        {
            progress.Add(request.Progress);
            return request.IsDone;
        }, maxFrames: 50));

        Assert.Null(request.Error);
        Assert.Equal(noise, request.Bundle!.LoadAsset<TextAsset>("noise.bin").Bytes);
        // Comparing the list with its sorted copy proves that progress never falls; equal
        // neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress.Count(p => p is > 0 and < 1) >= 5, string.Join(", ", progress));
    }

    [Fact]
    public void Opening_bad_bytes_over_frames_finishes_with_the_error_and_no_bundle()
    {
        // The bytes are encrypted with BundleTestAssets.Key and opened with another key of the
        // same length, so the failure comes from the key's value and not its size.
        AssetBundleCreateRequest request = AssetBundle.OpenAsync(BundleTestAssets.EveryKindBuilder().ToBytes(BundleTestAssets.Key), "fedcba9876543210", "k.ab");
        // A missing file does not throw here; it is reported through Error once frames have run.
        AssetBundleCreateRequest missing = AssetBundle.OpenFileAsync(Path.Combine(_dir, "none.ab"));

        _runner.StepFrames(3);

        Assert.True(request.IsDone && missing.IsDone);
        Assert.Null(request.Bundle);
        Assert.Contains("the key is wrong", request.Error, StringComparison.Ordinal);
        Assert.Contains("does not exist", missing.Error, StringComparison.Ordinal);
        // A failed request still ends at full progress, so a progress bar driven by it completes.
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void A_restart_of_the_engine_ends_requests_in_flight_with_an_error()
    {
        string path = Path.Combine(_dir, "x.ab");
        BundleTestAssets.EveryKindBuilder().WriteTo(path);
        // The archive is far longer than 100 bytes, so one step leaves the read unfinished and the
        // request in flight.
        AssetBundleCreateRequest.ReadChunkBytes = 100;
        AssetBundleCreateRequest request = AssetBundle.OpenFileAsync(path);
        _runner.Step();

        // Constructing a second runner is the restart. The old request must be done as soon as the
        // constructor returns, before the new runner steps.
        using var restarted = new HeadlessRunner();

        Assert.True(request.IsDone);
        Assert.Contains("abandoned", request.Error, StringComparison.Ordinal);
        // Frames of the new runner must not revive the old request and give it a bundle.
        restarted.StepFrames(2);
        Assert.Null(request.Bundle);
    }

    [Fact]
    public void Loading_every_asset_over_frames_takes_one_per_frame_in_manifest_order()
    {
        var bundle = AssetBundle.Open(BundleTestAssets.EveryKindBuilder().ToBytes());
        AssetBundleRequest request = bundle.LoadAllAssetsAsync();
        int count = BundleTestAssets.EveryKind.Length;

        // With 12 assets, 11 steps leave progress at 11/12 and AllAssets still empty; the twelfth
        // step publishes the whole list.
        _runner.StepFrames(count - 1);
        Assert.False(request.IsDone);
        Assert.Equal((count - 1f) / count, request.Progress);
        Assert.Empty(request.AllAssets);

        _runner.Step();
        Assert.True(request.IsDone);
        // Loading by name again gives the objects already loaded, so the two sequences can be
        // compared item by item.
        Assert.Equal(bundle.GetAllAssetNames().Select(bundle.LoadAsset), request.AllAssets);
    }

    [Fact]
    public void A_routine_can_wait_for_a_bundle_and_then_its_asset()
    {
        byte[] bytes = BundleTestAssets.EveryKindBuilder().ToBytes();
        Waiter waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Load(bytes));

        Assert.True(_runner.StepUntil(() => waiter.Result is not null, maxFrames: 10));
        Assert.Equal("Marker", waiter.Result!.Name);
    }

    [Fact]
    public void Unloading_keeps_the_assets_already_taken_or_destroys_them()
    {
        // Both bundles hold the same content under different names, so unloading one with its
        // assets destroyed must not touch the other's.
        var keep = AssetBundle.Open(BundleTestAssets.EveryKindBuilder().ToBytes(), name: "keep.ab");
        var drop = AssetBundle.Open(BundleTestAssets.EveryKindBuilder().ToBytes(), name: "drop.ab");
        TextAsset kept = keep.LoadAsset<TextAsset>("config/settings.json");
        SceneObject keptTemplate = keep.LoadAsset<SceneObject>("templates/marker.prefab");
        TextAsset dropped = drop.LoadAsset<TextAsset>("config/settings.json");
        SceneObject droppedTemplate = drop.LoadAsset<SceneObject>("templates/marker.prefab");
        Assert.Equal([keep, drop], AssetBundle.OpenBundles);

        keep.Unload(keepLoadedAssets: true);
        drop.Unload(keepLoadedAssets: false);

        Assert.True(kept.IsAlive());
        Assert.StartsWith("{ \"volume\"", kept.Text, StringComparison.Ordinal);
        // A kept template must still work as a source for copies after its bundle is gone, with
        // its field values intact.
        SceneObject copy = EngineObject.Instantiate(keptTemplate);
        Assert.Equal(Shape.Cube, copy.GetComponent<Holder>()!.shape);
        Assert.True(dropped.IsDestroyed);
        Assert.True(droppedTemplate.IsDestroyed);
        Assert.Empty(AssetBundle.OpenBundles);
        // Keeping the assets does not keep the bundle usable: a further load throws, even for an
        // asset taken earlier.
        BundleException ex = Assert.Throws<BundleException>(() => keep.LoadAsset("config/settings.json"));
        Assert.Equal("bundle 'keep.ab' is unloaded", ex.Message);
    }

    /// <summary>
    /// Yielding a request suspends the routine until that request is done, so open.Bundle and
    /// load.Asset are read after they are set. Result stays null until the last step, which is what
    /// the test polls.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public SceneObject? Result { get; private set; }

        public IEnumerator Load(byte[] bytes)
        {
            AssetBundleCreateRequest open = AssetBundle.OpenAsync(bytes);
            yield return open;
            AssetBundleRequest load = open.Bundle!.LoadAssetAsync("templates/marker");
            yield return load;
            Result = (SceneObject)load.Asset!;
        }
    }
}
