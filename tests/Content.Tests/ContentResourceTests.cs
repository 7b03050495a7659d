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
        Assert.True(_runner.StepUntil(() => marker.isDone, 100_000));
        Assert.False(marker.isError, marker.error);
        SceneObject instance = Assert.IsType<SceneObject>(marker.toSceneObject);
        Assert.StartsWith("Marker", instance.Name, StringComparison.Ordinal);
        Assert.Equal("Tip", instance.Transform.GetChild(0).SceneObject.Name);

        ResObject.Context scene = ResObject.Load(TestScene.BundlePath, true);
        Assert.Same(marker.resObject!.bundle, scene.toObject);
        Assert.True(SceneManager.IsRegistered(TestScene.Name));

        marker.Dispose();
        scene.Dispose();
        config.Dispose();
        Assert.True(instance.IsDestroyed);
        Assert.Empty(AssetBundle.OpenBundles);
    }
}
