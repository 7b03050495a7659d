/*
 * Runs whole loads of an encrypted material library through KyMaterialAsset.Init and checks the
 * callbacks, the log, the cache folder and the static state they leave. A test installs a library
 * file, starts the load and steps engine frames until it ends, mostly through LibraryLoad.Run. A
 * successful load sets assetObject and _materialGo, and a failed one must leave both as they were.
 * Faulty libraries are made by changing the built one and encrypting it again with the same key,
 * so that they fail after decryption.
 */
using Ky.Content.Materials;
using Ky.Engine.Materials;
using Ky.Engine.Support;
using Platform.Bundles;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Engine.Tests.Materials;

public sealed class MaterialLibraryLoadTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own engine and
    /// folders; Dispose releases them in reverse order of creation.
    /// </summary>
    private readonly TestEngine _engine = new();
    private readonly TempAppFolders _folders = new();


    public void Dispose()
    {
        _folders.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Only names a folder and does not create it, so finding it after a load shows that the load
    /// wrote there.
    /// </summary>
    private static string Cache(string name) => Path.Combine(KyIO.temporaryPath, name);

    /// <summary>
    /// Reads the whole log of the test, including errors from a load that was run only as
    /// preparation.
    /// </summary>
    private IEnumerable<string> Errors => _engine.Logged.Where(m => m.Kind == LogKind.Error).Select(m => m.Text);

    [Fact]
    public void The_content_builds_library_loads_with_progress_up_to_1_before_finish_and_writes_the_cache()
    {
        LibraryLoad.Install(LibraryLoad.Bytes);

        LibraryLoad.Outcome outcome = LibraryLoad.Run(_engine, LibraryLoad.Key, Cache("material"));

        Assert.Equal((1, 0), (outcome.Finished, outcome.Failed));
        Assert.Equal("finish", outcome.Events[^1]);
        Assert.All(outcome.Events[..^1], e => Assert.Equal("progress", e));
        // Sorting leaves the list as it was only if progress never went down; repeated values are
        // allowed.
        Assert.Equal(outcome.Progress.Order(), outcome.Progress);
        Assert.Equal(1f, outcome.Progress[^1]);
        // The logged path is the resolved one, so this also shows that LoadPath leads to the place
        // where Install put the file.
        Assert.Contains(_engine.Logged, m => m.Kind == LogKind.Log && m.Text == "KyEngine -> KyMaterialAsset -> Init -> path = " + LibraryLoad.BundleFile);

        KyMaterialAsset.AssetObject library = KyMaterialAsset.assetObject!;
        Assert.Equal(MaterialLibrary.Uuids, library.infoList.Select(e => e.uuid));
        SceneObject holder = KyMaterialAsset._materialGo!;
        foreach (KyMaterialAssetInfo entry in library.infoList)
        {
            Assert.Same(entry, KyMaterialAsset.Get(entry.uuid));
            Assert.Equal(BuiltinShaders.Lit, entry.material!.ShaderName);
            // The entry's material comes from the holder: the child named after the uuid has a
            // SpriteRenderer, and its shared material must be the one in the entry.
            Assert.Equal(holder.Transform.Find(entry.uuid!)!.GetComponent<SpriteRenderer>()!.SharedMaterial, entry.material);
            Assert.Equal($"icon/{entry.uuid}.png", entry.iconPath);
            Assert.Equal(entry.uuid == "pla_silk", entry.lighting is not null);

            var cached = Texture2D.Decode(File.ReadAllBytes(Path.Combine(Cache("material"), entry.iconPath!)));
            Assert.Equal(entry.icon!.Texture!.GetPixels32(), cached.GetPixels32());
        }

        // The loop allowed lighting on pla_silk alone, so index 2 has to be that entry.
        Assert.NotNull(library.infoList[2].lighting!.GetComponent<Light>());
        Assert.Equal(LibraryLoad.ConfigText(), File.ReadAllText(Path.Combine(Cache("material"), "material_library_config.json")));
        // The bundle has to be closed once the load has ended, while the materials and icons taken
        // from it stay usable.
        Assert.Empty(AssetBundle.OpenBundles);
    }

    [Fact]
    public void A_material_of_the_library_is_a_copy_of_its_entry_with_its_parameters()
    {
        LibraryLoad.Install(LibraryLoad.Bytes);
        LibraryLoad.Run(_engine, LibraryLoad.Key, null);
        Material library = KyMaterialAsset.Get("pla_wood")!.material!;

        var wood = new KyMaterial("pla_wood");
        wood.SetParamValue(KyMaterialParamInfo.TexTileX, 3f);
        Material copy = wood.material!;

        Assert.NotSame(library, copy);
        Assert.Same(library.MainTexture, copy.MainTexture);
        // Setting the X tiling to 3 changes only the first component of the copy's _MainTex_ST.
        // The library's own material keeps its 2, so later copies start from the unchanged value.
        Assert.Equal(new System.Numerics.Vector4(3f, 1f, 0f, 0f), copy.GetVector("_MainTex_ST"));
        Assert.Equal(new System.Numerics.Vector4(2f, 1f, 0f, 0f), library.GetVector("_MainTex_ST"));
        Assert.Equal(["Tex_Tile_X", "Tex_Tile_Y", "_Color"], wood.paramList.Select(p => p.uuid));
    }

    /// <summary>
    /// Pairs the name of a fault, which the test's switch turns into a broken library or key, with
    /// a part of the error it must log. For text that is no JSON just the common prefix is given,
    /// since the parser words the rest.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "missing", "load material failed, error = there is no file at " },
        { "wrong key", "open material failed, error = bundle 'file://" },
        { "no key", "is encrypted and needs its 16-character key" },
        { "damaged", "cannot be decrypted: the key is wrong or the file was changed" },
        { "no holder", "has 1 asset(s); a material library has its configuration and its holder object" },
        { "assets swapped", "asset 0 is a SceneObject, not the configuration text" },
        { "config lacks a key", "entry 0 lacks \"desc\"" },
        { "holder lacks an entry", "the holder has no object for the material 'pla_stone'" },
        { "config is no JSON", "open material failed, error = " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_library_ends_in_the_failure_callback_alone_and_leaves_the_loaded_library_and_the_cache_alone(string fault, string message)
    {
        // A good load comes first, so that there is a library and a holder which the failing load
        // could wrongly replace. It gets no cache folder, which leaves the later check on the
        // cache to the failing load alone.
        LibraryLoad.Install(LibraryLoad.Bytes);
        LibraryLoad.Run(_engine, LibraryLoad.Key, null);
        KyMaterialAsset.AssetObject before = KyMaterialAsset.assetObject!;
        SceneObject holder = KyMaterialAsset._materialGo!;
        string? key = LibraryLoad.Key;
        switch (fault)
        {
            case "missing":
                File.Delete(LibraryLoad.BundleFile);
                break;
            case "wrong key":
                // A new key has the right form but does not match the file, which sets this case
                // apart from the missing key below.
                key = PackageSettings.NewKey();
                break;
            case "no key":
                key = null;
                break;
            case "damaged":
                byte[] damaged = [.. LibraryLoad.Bytes];
                // Flips one bit in the middle and keeps the length, so the change has to be
                // noticed by decryption and not by a size check.
                damaged[damaged.Length / 2] ^= 0x20;
                LibraryLoad.Install(damaged);
                break;
            case "no holder":
                // Keeps asset 0, the configuration, and removes the rest, hence the "1 asset(s)"
                // in the message.
                LibraryLoad.Install(LibraryLoad.Rebuild(a => a.RemoveRange(1, a.Count - 1)));
                break;
            case "assets swapped":
                LibraryLoad.Install(LibraryLoad.Rebuild(a => (a[0], a[1]) = (a[1], a[0])));
                break;
            case "config lacks a key":
                // Renames the key in all entries; the error names entry 0 because reading stops at
                // the first fault.
                LibraryLoad.Install(LibraryLoad.WithConfig(c => c.Replace("\"desc\"", "\"description\"", StringComparison.Ordinal)));
                break;
            case "holder lacks an entry":
                // Changes the uuid in the configuration only. The holder still has its object
                // under pla_wood, so the lookup for pla_stone finds nothing.
                LibraryLoad.Install(LibraryLoad.WithConfig(c => c.Replace("\"uuid\": \"pla_wood\"", "\"uuid\": \"pla_stone\"", StringComparison.Ordinal)));
                break;
            case "config is no JSON":
                LibraryLoad.Install(LibraryLoad.WithConfig(_ => "{ \"infoList\": ["));
                break;
        }

        LibraryLoad.Outcome outcome = LibraryLoad.Run(_engine, key, Cache("failed"));

        Assert.Equal((0, 1), (outcome.Finished, outcome.Failed));
        Assert.Equal("failed", outcome.Events[^1]);
        // Exactly one error may be logged, which also requires that the good load before it logged
        // none.
        string error = Assert.Single(Errors);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.EndsWith(", uri = " + new Uri(LibraryLoad.BundleFile).AbsoluteUri, error, StringComparison.Ordinal);
        Assert.Same(before, KyMaterialAsset.assetObject);
        Assert.Same(holder, KyMaterialAsset._materialGo);
        Assert.False(holder.IsDestroyed);
        // The folder must not even be created, so a load may write its cache only after the
        // library has passed its checks.
        Assert.False(Directory.Exists(Cache("failed")));
        Assert.Empty(AssetBundle.OpenBundles);
        if (fault == "missing")
        {
            Assert.DoesNotContain(1f, outcome.Progress);
        }
    }

    [Fact]
    public void Icon_paths_that_leave_the_cache_folder_are_refused_and_an_empty_one_writes_no_icon()
    {
        // The first path climbs out with "..", and the second is absolute, which Path.Combine
        // would return in place of the cache folder. Either would write outside the folder if it
        // were joined without a check.
        string outside = Path.Combine(_folders.Root, "outside.png");
        LibraryLoad.Install(LibraryLoad.WithConfig(c => c
            .Replace("icon/pla_matte.png", "../escaped.png", StringComparison.Ordinal)
            .Replace("icon/petg_glossy.png", outside, StringComparison.Ordinal)
            .Replace("icon/pla_silk.png", string.Empty, StringComparison.Ordinal)));

        LibraryLoad.Outcome outcome = LibraryLoad.Run(_engine, LibraryLoad.Key, Cache("material"));

        // A refused icon path costs only that icon: the load still finishes, and the refusal is
        // logged as a warning.
        Assert.Equal((1, 0), (outcome.Finished, outcome.Failed));
        Assert.False(File.Exists(Path.Combine(KyIO.temporaryPath, "escaped.png")));
        Assert.False(File.Exists(outside));
        Assert.Equal(
            ["icon/pla_wood.png", "material_library_config.json"],
            Directory.GetFiles(Cache("material"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Cache("material"), f)).Order(StringComparer.Ordinal));
        // Two warnings for three changed paths: the empty one is skipped without a message.
        Assert.Equal(2, _engine.Logged.Count(m => m.Kind == LogKind.Warning && m.Text.Contains("the icon path leaves the cache folder", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_cache_folder_nothing_is_written_and_callbacks_may_be_missing(string? cache)
    {
        LibraryLoad.Install(LibraryLoad.Bytes);

        KyMaterialAsset.Init(MaterialLibrary.LoadPath, LibraryLoad.Key, cache, null, null, null);
        // With no callbacks to wait for, the end is seen by assetObject being set, which works
        // only if it is null when the test begins.
        Assert.True(_engine.Runner.StepUntil(() => KyMaterialAsset.assetObject is not null, TimeSpan.FromSeconds(20)));

        // The temporary folder itself may exist, as long as it is empty.
        Assert.False(Directory.Exists(KyIO.temporaryPath) && Directory.EnumerateFileSystemEntries(KyIO.temporaryPath).Any());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_second_load_replaces_the_library_and_its_holder_while_earlier_materials_keep_their_copies()
    {
        LibraryLoad.Install(LibraryLoad.Bytes);
        LibraryLoad.Run(_engine, LibraryLoad.Key, null);
        KyMaterialAsset.AssetObject first = KyMaterialAsset.assetObject!;
        SceneObject firstHolder = KyMaterialAsset._materialGo!;
        var material = new KyMaterial("pla_silk");
        Material copy = material.material!;
        SceneObject rig = material.lighting!;

        LibraryLoad.Outcome again = LibraryLoad.Run(_engine, LibraryLoad.Key, null);

        Assert.Equal(1, again.Finished);
        Assert.NotSame(first, KyMaterialAsset.assetObject);
        Assert.True(firstHolder.IsDestroyed);
        Assert.False(KyMaterialAsset._materialGo!.IsDestroyed);
        // A KyMaterial owns its copy of the material and of the lighting rig, so destroying the
        // old holder must not reach them.
        Assert.Same(copy, material.material);
        Assert.False(copy.IsDestroyed);
        Assert.False(rig.IsDestroyed);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_load_goes_on_to_its_end()
    {
        LibraryLoad.Install(LibraryLoad.Bytes);
        int finished = 0;

        // The progress callback throws on each call, so finishing shows that the exception is
        // caught around the callback and does not end the load.
        KyMaterialAsset.Init(MaterialLibrary.LoadPath, LibraryLoad.Key, null, () => finished++, null, _ => throw new InvalidOperationException("progress bar gone"));
        Assert.True(_engine.Runner.StepUntil(() => finished > 0, TimeSpan.FromSeconds(20)));

        Assert.Contains(_engine.Exceptions, m => m.Text.Contains("onProgress: InvalidOperationException: progress bar gone", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_live_frame_component_nothing_starts_and_no_callback_runs()
    {
        LibraryLoad.Install(LibraryLoad.Bytes);
        EngineObject.DestroyImmediate(_engine.Mono!);
        int calls = 0;

        KyMaterialAsset.Init(MaterialLibrary.LoadPath, LibraryLoad.Key, Cache("material"), () => calls++, () => calls++, _ => calls++);
        // Steps a fixed 30 frames because there is no end to wait for; a load that had started
        // would have had time to call back.
        _engine.Step(30);

        Assert.Equal(0, calls);
        Assert.Null(KyMaterialAsset.assetObject);
        Assert.Contains(_engine.Logged, m => m.Kind == LogKind.Warning && m.Text.Contains("no frame component is running", StringComparison.Ordinal));
    }
}
