/*
 * Builds the content package into a temporary folder and loads from it through ResObject, checking
 * that resources come back intact and that no bundle stays open. xUnit creates the class anew for
 * each test, so the constructor builds a new package each time, points the static AppFolders at it
 * and only then starts KyEngine. Dispose undoes this. The tests release their contexts first and
 * then expect AssetBundle.OpenBundles to be empty.
 */
using Ky.App.Shell;
using Ky.Client.Services;
using Ky.Content.Scenes;
using Ky.Engine;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Content.Tests;

public sealed class ContentResourceTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new(frameSeconds: 0);
    private readonly string _root = Directory.CreateTempSubdirectory("ky-content-res").FullName;

    public ContentResourceTests()
    {
        string package = Path.Combine(_root, "package");
        Assert.Empty(ContentBuild.Run(package, PackageSettings.NewKey()));
        AppFolders.Package = package;
        AppFolders.Storage = Path.Combine(_root, "storage");
        KyEngine.Init(new SceneObject("Entry"));
    }

    public void Dispose()
    {
        _runner.Dispose();
        // AppFolders is static, so both paths are cleared to keep a later test from looking in the
        // deleted folder.
        AppFolders.Package = null;
        AppFolders.Storage = null;
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_built_configuration_template_and_scene_bundle_load_as_shared_resources()
    {
        ResObject.Context config = ResObject.Load("ResDB/Config/Test.json.ab", true);
        Assert.Equal("{ \"greeting\": \"hello\" }\n", config.toString);

        string templatePath = TestScene.BundlePath + "@" + TestScene.TemplatePath;
        ResObject.Context marker = ResObject.Load(templatePath, false);
        // This load was started with false and finishes over later frames, so the runner steps
        // until it is done; the loads given true are used at once.
        Assert.True(_runner.StepUntil(() => marker.isDone, 100_000));
        Assert.False(marker.isError, marker.error);
        SceneObject instance = Assert.IsType<SceneObject>(marker.toSceneObject);
        Assert.StartsWith("Marker", instance.Name, StringComparison.Ordinal);
        Assert.Equal("Tip", instance.Transform.GetChild(0).SceneObject.Name);

        ResObject.Context scene = ResObject.Load(TestScene.BundlePath, true);
        // The template and the scene share one bundle object, so the bundle has to stay open until
        // both contexts are disposed.
        Assert.Same(marker.resObject!.bundle, scene.toObject);
        Assert.True(SceneManager.IsRegistered(TestScene.Name));

        marker.Dispose();
        scene.Dispose();
        config.Dispose();
        Assert.True(instance.IsDestroyed);
        Assert.Empty(AssetBundle.OpenBundles);
    }

    [Fact]
    public void Every_row_of_the_scene_table_resolves_to_a_built_bundle_holding_the_scene_of_its_name()
    {
        foreach ((string name, string path) in Constant.scenePathDict)
        {
            string bundlePath = ResConst.GetBundleExt(path, true);
            Assert.True(File.Exists(ResConst.GetFormatPath(bundlePath, autoLower: true, autoLocal: true)), $"{name}: {bundlePath} is not in the package");
            ResObject.Context bundle = ResObject.Load(bundlePath, true);
            Assert.False(bundle.isError, bundle.error);
            // Checked while the context still holds the bundle, since loading the bundle is what
            // makes its scene known.
            Assert.True(SceneManager.IsRegistered(name), $"{name} is not a scene of {bundlePath}");
            bundle.Dispose();
        }

        Assert.Empty(AssetBundle.OpenBundles);
    }

    [Fact]
    public void The_pottery_configuration_loads_from_the_launcher_path_and_names_pictures_that_are_in_the_package()
    {
        ResObject.Context config = ResObject.Load(EntryUIMainView.PotteryConfigPath, ResConst.Type.Text, true);
        // The text is parsed before the context is disposed; after that only the parsed objects
        // are used.
        ConfPotteryVo pottery = Ky.Engine.Values.JsonText.Read<ConfPotteryVo>(config.toString!);
        config.Dispose();
        Assert.NotEmpty(pottery.itemList);
        foreach (ConfPotteryItemVo item in pottery.itemList)
        {
            foreach (string? path in new[] { item.resIcon, item.resImageDraw, item.resImageFill })
            {
                // The path is joined to the package folder as written, so it must name the file
                // exactly; a null path makes Path.Combine throw, which also fails the test.
                Assert.True(File.Exists(Path.Combine(AppFolders.Package!, path!)), $"{item.uuid}: {path} is not in the package");
            }
        }

        Assert.Empty(AssetBundle.OpenBundles);
    }
}
