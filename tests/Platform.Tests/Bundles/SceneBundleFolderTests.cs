/*
 * Checks how SceneBundleFolder lets SceneManager find scenes in a folder of bundle files. Tests
 * write files below a temporary root, add the folder to the scene manager and then load by scene
 * name. The file's name decides which bundle is used for a scene, and the bundle is opened when
 * the scene is first asked for. The remaining tests cover names that must not match, bundles that
 * fail, and an open bundle taking precedence over the folder.
 */
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Bundles;

public sealed class SceneBundleFolderTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-scenes").FullName;

    public void Dispose()
    {
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Just a path: the folder comes into being when a test writes a file below it.
    /// </summary>
    private string Scenes => Path.Combine(_root, "resdb", "scene");

    /// <summary>
    /// relativePath names the bundle file on disk and sceneAsset the scene inside it. They are
    /// separate so that a test can make them disagree.
    /// </summary>
    private void WriteLevel(string relativePath, string sceneAsset = "resdb/scene/level/level.vexa") =>
        new BundleBuilder().AddText(sceneAsset, BundleTestAssets.SceneJson, AssetKind.Scene).WriteTo(Path.Combine(Scenes, relativePath));

    [Fact]
    public void A_scene_loads_by_name_from_the_bundle_named_for_it_which_is_opened_once()
    {
        WriteLevel("level/level.vexa.ab");
        WriteLevel("other/other.vexa.ab", "resdb/scene/other/other.vexa");
        new SceneBundleFolder(Scenes).AddToSceneManager();
        // Adding the folder opens no bundle; that waits for a load.
        Assert.Empty(AssetBundle.OpenBundles);

        Assert.Equal(["Ground"], SceneManager.LoadScene("Level").GetRootObjects().Select(o => o.Name));
        // The other spelling finds the same scene and must reuse the open bundle. The list below
        // therefore holds one bundle, and other.vexa.ab stays closed.
        Assert.Equal(["Ground"], SceneManager.LoadScene("level").GetRootObjects().Select(o => o.Name));

        Assert.Equal([Path.Combine(Scenes, "level", "level.vexa.ab")], AssetBundle.OpenBundles.Select(b => b.Name));
    }

    /// <summary>
    /// The second name would reach the existing file if it were joined to the folder as a path, and
    /// still finds nothing, because a scene name is matched against listed files. A name with a
    /// folder or an extension does not match either.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("../scene/level/level")]
    [InlineData("level/level.vexa")]
    [InlineData("")]
    public void Only_a_listed_file_named_for_the_scene_is_found(string sceneName)
    {
        WriteLevel("level/level.vexa.ab");
        var folder = new SceneBundleFolder(Scenes);

        Assert.Null(folder.Find(sceneName));
        // A folder that does not exist gives null and no exception.
        Assert.Null(new SceneBundleFolder(Path.Combine(_root, "missing")).Find("Level"));
    }

    [Theory]
    [InlineData("damaged", "is not a valid ZIP archive")]
    [InlineData("without the scene", "holds no scene 'Level'")]
    [InlineData("two bundles", "several bundles are named for the scene 'Level'")]
    public void A_scene_whose_bundle_fails_does_not_load_and_says_why(string fault, string message)
    {
        switch (fault)
        {
            case "damaged":
                Directory.CreateDirectory(Path.Combine(Scenes, "level"));
                File.WriteAllText(Path.Combine(Scenes, "level", "level.vexa.ab"), "not a bundle");
                break;
            case "without the scene":
                // The file is named for Level but holds a scene called lobby, so the lookup
                // succeeds and the load fails.
                WriteLevel("level/level.vexa.ab", "resdb/scene/level/lobby.vexa");
                break;
            default:
                // Two subfolders hold a file of the same name. The folder reports this and does
                // not pick one.
                WriteLevel("a/level.vexa.ab");
                WriteLevel("b/level.vexa.ab");
                break;
        }

        new SceneBundleFolder(Scenes).AddToSceneManager();

        InvalidOperationException ex = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("Level"));
        Assert.Contains("scene 'Level' failed to build", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_opened_elsewhere_that_holds_the_scene_wins_over_the_folder_file()
    {
        Directory.CreateDirectory(Path.Combine(Scenes, "level"));
        // This file cannot be opened as a bundle, so a successful load proves that the folder's
        // file was not used.
        File.WriteAllText(Path.Combine(Scenes, "level", "level.vexa.ab"), "not a bundle");
        string elsewhere = Path.Combine(_root, "storage", "level.vexa.ab");
        new BundleBuilder().AddText("resdb/scene/level/level.vexa", BundleTestAssets.SceneJson, AssetKind.Scene).WriteTo(elsewhere);
        new SceneBundleFolder(Scenes).AddToSceneManager();
        var opened = AssetBundle.OpenFile(elsewhere);

        Assert.Equal(["Ground"], SceneManager.LoadScene("Level").GetRootObjects().Select(o => o.Name));
        // The bundle opened by the test is still the only one open, so the folder opened nothing
        // of its own.
        Assert.Equal([opened], AssetBundle.OpenBundles);
    }
}
