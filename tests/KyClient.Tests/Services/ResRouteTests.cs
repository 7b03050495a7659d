/*
 * Drives ResObject.Load against files that each test writes into the folders of its own
 * ServiceRun, then checks the returned context. Passing true loads synchronously, so results are
 * checked without stepping a frame; LoadAsync passes false and steps frames until the context is
 * done. Tests also inspect two shared static collections, ResObject._resDict and
 * AssetBundle.OpenBundles, to see what a load still holds. Where the error text of an inner stage
 * matters, the test first sets ResConst.isLoadFromEditor to false.
 */
using Ky.Client.Services;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Runtime;
using static Ky.Client.Tests.Services.ResFixtures;

namespace Ky.Client.Tests.Services;

public sealed class ResRouteTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Ends a load whose file is absent or does not decode while isLoadFromEditor is on; the
    /// detailed reason then goes to the warnings instead.
    /// </summary>
    private const string EditorError = "KyClient -> ResObject -> LoadFromEditor -> error!";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so folders and log start empty every
    /// time.
    /// </summary>
    private readonly ServiceRun _run = new();

    /// <summary>
    /// ServiceRun.Dispose drops every reference still counted in _resDict and fails if work is
    /// left, so tests may leave contexts undisposed.
    /// </summary>
    public void Dispose() => _run.Dispose();

    private ResObject.Context LoadAsync(string path, ResConst.Type type = ResConst.Type.Unknown)
    {
        ResObject.Context ctx = ResObject.Load(path, type, false);
        // A failed load becomes done as well, so callers expecting failure check isError
        // afterwards. The wait is bounded by 20 seconds of real time.
        Assert.True(_run.StepUntil(() => ctx.isDone));
        return ctx;
    }

    [Fact]
    public void Relative_paths_read_the_storage_copy_over_the_package_after_lower_casing()
    {
        // Only b.txt exists in both folders: a.txt proves the fallback to the package, b.txt that
        // storage wins.
        _run.InPackage("resdb/cfg/a.txt", Utf8("package"));
        _run.InPackage("resdb/cfg/b.txt", Utf8("package"));
        _run.InStorage("resdb/cfg/b.txt", Utf8("storage"));
        Assert.Equal("package", ResObject.Load("ResDB/Cfg/A.txt", true).toString);
        // Backslashes and capitals both have to go before this matches resdb/cfg/b.txt on disk.
        Assert.Equal("storage", ResObject.Load("ResDB\\Cfg\\B.txt", true).toString);
        Assert.Equal("storage", LoadAsync("resdb/cfg/B.TXT").toString);
    }

    [Fact]
    public void A_missing_file_fails_inside_a_synchronous_call_once_with_the_editor_text_or_its_own()
    {
        int failures = 0;
        ResObject.Context ctx = ResObject.Load("resdb/none.txt", true, onFailed_: _ => failures++);
        // No frame has been stepped, so the callback must have run inside Load itself.
        Assert.Equal(1, failures);
        Assert.Equal(EditorError, ctx.error);
        Assert.Contains(_run.Warnings, w => w.Contains("LoadFromFile -> load file failed(error = ", StringComparison.Ordinal) && w.Contains("resdb/none.txt", StringComparison.Ordinal));

        ResConst.isLoadFromEditor = false;
        ctx = ResObject.Load("resdb/none.txt", true, onFailed_: _ => failures++);
        // The counter runs on from the first load: 1 + 1 = 2 shows that the second request failed
        // anew and reported once.
        Assert.Equal(2, failures);
        Assert.StartsWith("KyClient -> ResObject -> LoadFromFile -> load file failed(error = ", ctx.error, StringComparison.Ordinal);
        Assert.Contains("formatPath = " + Path.Combine(_run.Package, "resdb/none.txt"), ctx.error, StringComparison.Ordinal);
        Assert.Contains("IsFullPath = False", ctx.error, StringComparison.Ordinal);
        // Failed entries leave the dictionary by themselves; neither context was disposed.
        Assert.Empty(ResObject._resDict);
    }

    [Fact]
    public void A_file_of_the_browser_file_system_is_read_at_once_and_an_empty_one_fails()
    {
        ResConst.isLoadFromEditor = false;
        // This folder lies beside the package and storage folders, so only the full path can reach
        // it.
        string folder = Path.Combine(_run.Root, "idbfs", "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "x.txt"), "stored");
        File.WriteAllBytes(Path.Combine(folder, "empty.txt"), []);

        Assert.Equal("stored", ResObject.Load(Path.Combine(folder, "x.txt"), true).toString);
        ResObject.Context empty = ResObject.Load(Path.Combine(folder, "empty.txt"), true);
        // The error is null because the read itself succeeded; having zero bytes is what makes the
        // load fail.
        Assert.StartsWith("KyClient -> ResObject -> LoadFromFile -> load file failed(error = null, uri.AbsoluteUri = file://", empty.error, StringComparison.Ordinal);
        Assert.Contains("IsFullPath = True", empty.error, StringComparison.Ordinal);
    }

    [Fact]
    public void Hostile_paths_fail_without_reading_anything()
    {
        ResConst.isLoadFromEditor = false;
        // The file really exists where resdb/../secret.txt would lead, so the failure comes from
        // refusing the path and not from an absent file.
        _run.InPackage("secret.txt", Utf8("secret"));
        ResObject.Context ctx = ResObject.Load("resdb/../secret.txt", true);
        Assert.True(ctx.isError);
        Assert.Contains("the path resolves to nothing", ctx.error, StringComparison.Ordinal);
        Assert.Null(ctx.toString);
    }

    [Fact]
    public void A_text_keeps_its_bytes_when_asked_and_only_them_without_asset_loading()
    {
        // The first three bytes are the UTF-8 byte order mark: the text comes out as "ok", while
        // bytesLoaded keeps all five bytes.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Utf8("ok")];
        _run.InPackage("resdb/a.txt", bytes);
        _run.InPackage("resdb/b.txt", bytes);
        _run.InPackage("resdb/c.dat", [9, 8]);
        ResObject.Context both = ResObject.Load("resdb/a.txt", true, false, true, true);
        Assert.Equal("ok", both.toString);
        Assert.Equal(bytes, both.resObject!.bytesLoaded);
        // With the fourth argument false no object is made and only the bytes stay. A second file
        // is used because the entry for a.txt is still held.
        ResObject.Context raw = ResObject.Load("resdb/b.txt", true, false, false, true);
        Assert.Null(raw.toObject);
        Assert.Equal(bytes, raw.resObject!.bytesLoaded);
        Assert.Equal([9, 8], ResObject.Load("resdb/c.dat", true).toBytes);
    }

    [Fact]
    public void Pictures_decode_into_textures_and_a_damaged_one_fails()
    {
        // Unequal sides would expose swapped width and height.
        _run.InPackage("resdb/ok.png", Png(4, 3));
        // Starts like a PNG signature and then breaks off, so the file is read without trouble and
        // the decoder is what fails.
        _run.InPackage("resdb/bad.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        Texture2D texture = LoadAsync("resdb/ok.png").toTexture!;
        Assert.Equal((4, 3), (texture.Width, texture.Height));

        Assert.Equal(EditorError, ResObject.Load("resdb/bad.png", true).error);
        ResConst.isLoadFromEditor = false;
        // The same path can be tried again because the failed synchronous load left no entry
        // behind.
        ResObject.Context bad = LoadAsync("resdb/bad.png");
        Assert.True(bad.isError);
        Assert.StartsWith("KyClient -> ResObject -> LoadFromFile -> image decode failed(", bad.error, StringComparison.Ordinal);
        Assert.DoesNotContain("resdb/bad.png", ResObject._resDict.Keys);
    }

    [Fact]
    public void Models_and_clips_go_through_the_loader_pipeline()
    {
        _run.InPackage("resdb/tri.obj", Utf8(Triangle));
        // OFF text with 3 vertices and 1 face. The .txt ending alone would mean text, so the
        // format passed to Load below has to select the model loader.
        _run.InPackage("resdb/tri.txt", Utf8("OFF\n3 1 0\n0 0 0\n1 0 0\n0 1 0\n3 0 1 2\n"));
        _run.InPackage("resdb/bad.stl", Utf8("solid x\nfacet nonsense\n"));
        _run.InPackage("resdb/anim.gif", Clips(2, 1));

        ResObject.Context obj = LoadAsync("resdb/tri.obj");
        Assert.Equal(3, obj.toModel!.geometry!.verts!.Length);
        ResObject.Context off = ResObject.Load("resdb/tri.txt", Loader.Format.OFF, true);
        Assert.Equal(ResConst.Type.Model, off.resObject!.type);
        Assert.Equal(3, off.toModel!.geometry!.verts!.Length);
        KyClips clips = LoadAsync("resdb/anim.gif").toClips!;
        Assert.NotNull(clips.Get(1, 0));

        ResConst.isLoadFromEditor = false;
        ResObject.Context bad = LoadAsync("resdb/bad.stl");
        Assert.True(bad.isError);
        // The loader words this error itself, so the test only asks for some text that does not
        // come from the editor route.
        Assert.False(string.IsNullOrEmpty(bad.error));
        Assert.DoesNotContain("LoadFromEditor", bad.error, StringComparison.Ordinal);

        // A freed model is cleared.
        KyGeometry geometry = obj.toModel.geometry;
        // The geometry was fetched beforehand because the check needs the same object after its
        // only holder lets go.
        obj.Dispose();
        Assert.Null(geometry.verts);
    }

    [Fact]
    public void A_single_asset_bundle_gives_its_text_and_is_unloaded_afterwards()
    {
        _run.InPackage("resdb/scene/doll/doll.json.ab", TextBundle(("resdb/scene/doll/doll.json", "{\"doll\":true}")));
        Assert.Equal("{\"doll\":true}", ResObject.Load("ResDB\\Scene\\Doll\\Doll.json.ab", true).toString);
        // The path differs in case from the previous one and so has its own entry; this is a
        // second real load.
        Assert.Equal("{\"doll\":true}", LoadAsync("resdb/scene/doll/doll.json.ab").toString);
        // Both contexts are still held here, so the text does not depend on its bundle staying
        // open.
        Assert.Empty(AssetBundle.OpenBundles);
    }

    [Fact]
    public void Package_and_font_bundles_keep_all_their_assets_and_stay_open_while_held()
    {
        _run.InPackage("resdb/all.package.ab", TextBundle(("resdb/x.txt", "x"), ("resdb/y.txt", "y"), ("resdb/z.txt", "z")));
        ResObject.Context package = LoadAsync("resdb/all.package.ab");
        Assert.Equal(3, package.resObject!.assetsLoaded!.Length);
        // A package has no single main asset, so toObject stays null and the assets are found in
        // assetsLoaded.
        Assert.Null(package.toObject);
        Assert.Same(package.resObject.bundle, Assert.Single(AssetBundle.OpenBundles));

        // The bold face is added first, so getting "ui" below shows that the main asset is chosen
        // by the bundle's file name and not by order.
        _run.InPackage("resdb/font/ui.ttf.ab", new BundleBuilder()
            .Add("resdb/font/bold.ttf", AssetKind.Font, TinyFont.Face())
            .Add("resdb/font/ui.ttf", AssetKind.Font, TinyFont.Face()).ToBytes());
        ResObject.Context font = ResObject.Load("resdb/font/ui.ttf.ab", true);
        Assert.Equal("ui", Assert.IsType<Font>(font.toObject).Name);
        Assert.Equal(2, font.resObject!.assetsLoaded!.Length);

        package.Dispose();
        font.Dispose();
        // Each bundle had one holder, so the two disposals close both.
        Assert.Empty(AssetBundle.OpenBundles);
    }

    [Fact]
    public void Assets_addressed_with_an_at_sign_come_out_of_a_shared_package_bundle()
    {
        // Each picture has its own width (7, 5 or 6), which tells the assertions which asset was
        // picked. Two of them are called a.png in different folders.
        _run.InPackage("resdb/ui/icons.ab", new BundleBuilder()
            .AddTexture("resdb/ui/back.png", Picture(7, 1))
            .AddTexture("resdb/ui/a.png", Picture(5, 1))
            .AddTexture("resdb/ui/icons/a.png", Picture(6, 1))
            .AddText("resdb/ui/a.json", "{}").ToBytes());
        _run.InPackage("resdb/ui/one.ab", new BundleBuilder().AddTexture("resdb/ui/only.png", Picture(3, 1)).ToBytes());

        // The part before the at sign gets .ab appended when it lacks it, and the part after names
        // the asset; the full name picks width 5, not the nested 6.
        ResObject.Context exact = ResObject.Load("ResDB/UI/Icons@resdb/ui/a.png", true);
        Assert.Equal(5, exact.toTexture!.Width);
        ResObject.Context nested = LoadAsync("resdb/ui/icons.ab@resdb\\ui\\icons\\a.png", ResConst.Type.Image);
        Assert.Equal(6, nested.toTexture!.Width);

        // A bare name is not matched inside other names ("back" holds an "a").
        ResObject.Context bare = ResObject.Load("resdb/ui/icons@back.png", true);
        Assert.Equal(7, bare.toTexture!.Width);
        // The bundle's only asset is returned whatever name is asked for.
        Assert.Equal(3, ResObject.Load("resdb/ui/one@whatever.png", true).toTexture!.Width);

        // A name with its extension is exact; without it, a.png and a.json are both candidates.
        Assert.True(ResObject.Load("resdb/ui/icons@resdb/ui/a", true).isError);

        ResObject.Context none = ResObject.Load("resdb/ui/icons@zzz.png", true);
        // The type Image comes from the .png ending, and the state still reads Loading because the
        // text is built before the load is marked as failed. An opened bundle keeps this text even
        // with isLoadFromEditor on.
        Assert.Equal("KyClient -> ResObject -> LoadFromBundle -> assetName is null, this = ResObject(path = resdb/ui/icons@zzz.png type = Image _operST = Loading)", none.error);

        // One package bundle serves the paths that name it by the same text, and stays open while they hold it.
        ResObject packageBundle = ResObject._resDict["resdb/ui/icons.ab"];
        // The two holders are nested and bare. The exact request spelled the path with capitals
        // and has an entry of its own, and the two failed requests hold nothing.
        Assert.Equal(2, packageBundle.refCount);
        Assert.False(packageBundle.bundle!.IsUnloaded);
        exact.Dispose();
        Assert.DoesNotContain("ResDB/UI/Icons.ab", ResObject._resDict.Keys);
        nested.Dispose();
        bare.Dispose();
        // Releasing the last holder may clear the field or leave an unloaded bundle in it; both
        // count as closed.
        Assert.True(packageBundle.bundle is null || packageBundle.bundle.IsUnloaded);
        Assert.DoesNotContain("resdb/ui/icons.ab", ResObject._resDict.Keys);
    }

    [Fact]
    public void A_missing_package_bundle_fails_its_assets_with_a_text()
    {
        Assert.Equal(EditorError, ResObject.Load("resdb/ui/gone@a.png", true).error);
        ResConst.isLoadFromEditor = false;
        ResObject.Context ctx = LoadAsync("resdb/ui/gone@a.png");
        // The package stage wraps the text of the file stage, so the root cause stays readable in
        // the asset's error.
        Assert.StartsWith("KyClient -> ResObject -> LoadFromPackage -> the bundle failed(error = KyClient -> ResObject -> LoadFromFile -> load file failed(", ctx.error, StringComparison.Ordinal);
        // Both the asset's entry and the one for its bundle are gone.
        Assert.Empty(ResObject._resDict);
    }

    [Fact]
    public void Damaged_and_locked_bundles_fail_and_say_why_in_the_log()
    {
        ResConst.isLoadFromEditor = false;
        _run.InPackage("resdb/broken.ab", [1, 2, 3, 4]);
        // This bundle is well formed but encrypted, unlike the four stray bytes above. Both end
        // with the same error, and the warning checked below tells them apart.
        _run.InPackage("resdb/locked.json.ab", new BundleBuilder().AddText("resdb/locked.json", "{}").ToBytes("0123456789abcdef"));
        foreach (string path in new[] { "resdb/broken.ab", "resdb/locked.json.ab" })
        {
            ResObject.Context sync = ResObject.Load(path, true);
            Assert.StartsWith("KyClient -> ResObject -> LoadFromBundle -> assetBundle_ is null, this = ", sync.error, StringComparison.Ordinal);
            // The synchronous failure left no entry, so this goes through the whole load again,
            // now over frames.
            Assert.True(LoadAsync(path).isError);
        }

        Assert.Contains(_run.Warnings, w => w.Contains("is encrypted", StringComparison.Ordinal));
        Assert.Empty(ResObject._resDict);
        Assert.Empty(AssetBundle.OpenBundles);
    }

    [Fact]
    public void A_bundle_kept_as_such_stays_open_until_released()
    {
        // The content is plain text, so it is the .vexa.ab ending that makes the load hand out the
        // bundle itself instead of an asset.
        _run.InPackage("resdb/scene/a.vexa.ab", TextBundle(("resdb/scene/a.txt", "a")));
        ResObject.Context ctx = LoadAsync("resdb/scene/a.vexa.ab");
        AssetBundle opened = Assert.IsType<AssetBundle>(ctx.toObject);
        Assert.Same(opened, ctx.resObject!.bundle);
        ctx.Dispose();
        // Disposing the only context unloads the bundle, so an AssetBundle taken from toObject is
        // usable only while its context is held.
        Assert.True(opened.IsUnloaded);
    }
}
