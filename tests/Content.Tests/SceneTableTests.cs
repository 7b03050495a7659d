/*
 * Checks the app's scene table against a freshly built package. The constructor builds the
 * package, sets the folders and then starts the engine, and the test loads the bundle behind each
 * row of Constant.scenePathDict. A row passes when its file exists, loads without error and leaves
 * a scene registered under the row's name.
 */
using Ky.App.Shell;
using Ky.Client.Services;
using Ky.Engine;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Content.Tests;

public sealed class SceneTableTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new(frameSeconds: 0);
    private readonly string _root = Directory.CreateTempSubdirectory("ky-content-scenes").FullName;

    public SceneTableTests()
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
    public void Every_row_of_the_scene_table_resolves_to_a_built_bundle_holding_the_scene_of_its_name()
    {
        foreach ((string name, string path) in Constant.scenePathDict)
        {
            string bundlePath = ResConst.GetBundleExt(path, true);
            // Looks for the file before loading it, so that a wrong row fails with its name and
            // path.
            Assert.True(File.Exists(ResConst.GetFormatPath(bundlePath, autoLower: true, autoLocal: true)), $"{name}: {bundlePath} is not in the package");
            ResObject.Context bundle = ResObject.Load(bundlePath, true);
            Assert.False(bundle.isError, bundle.error);
            Assert.True(SceneManager.IsRegistered(name), $"{name} is not a scene of {bundlePath}");
            // Closes each row's bundle before the next is loaded; the final assertion relies on
            // this to find none open.
            bundle.Dispose();
        }

        Assert.Empty(AssetBundle.OpenBundles);
    }
}
