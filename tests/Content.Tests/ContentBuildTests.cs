/*
 * Builds the whole content package into temporary folders and checks the result: every document
 * validates and loads, the desktop's types are enough to open it, two builds give equal bytes and
 * a rebuild leaves nothing old behind. Build makes a package and fails the test on any reported
 * problem; OpenAll opens its bundles by relative path. Tests that load content then set
 * AssetBundle.ExternalAssets from those bundles, before the first load, so references from one
 * bundle to another can be resolved. Lists of expected names are exact, so new content has to be
 * added to them.
 */
using System.Reflection;
using Ky.Content.Animation;
using Ky.Content.Doll;
using Ky.Content.Effects;
using Ky.Content.Figures;
using Ky.Content.Host;
using Ky.Content.Knead;
using Ky.Content.Languages;
using Ky.Content.Materials;
using Ky.Content.Pottery;
using Ky.Content.Preview;
using Ky.Content.Scenes;
using Ky.Content.Science;
using Ky.Content.Shaders;
using Platform.Bundles;
using Platform.Documents;
using Platform.Runtime;
using Platform.Samples;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Content.Tests;

public sealed class ContentBuildTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-content").FullName;
    /// <summary>
    /// One key serves all builds of a test, so two packages can be compared byte by byte.
    /// </summary>
    private readonly string _key = PackageSettings.NewKey();

    public void Dispose()
    {
        // Unloads the bundles before the files they were opened from are deleted.
        OpenBundles.Unload();
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Calling it twice with the same name builds over the first package.
    /// </summary>
    private string Build(string name)
    {
        string folder = Path.Combine(_root, name);
        Assert.Empty(ContentBuild.Run(folder, _key));
        return folder;
    }

    // The material library is encrypted with the key the package's settings record.
    private static Dictionary<string, AssetBundle> OpenAll(string folder) =>
        new[] { "*.ab", "*.package", "*.prefab" }.SelectMany(p => Directory.GetFiles(folder, p, SearchOption.AllDirectories)).ToDictionary(
            f => Path.GetRelativePath(folder, f).Replace('\\', '/'),
            f => AssetBundle.OpenFile(f, Path.GetRelativePath(folder, f) == MaterialLibrary.BundlePath ? PackageSettings.ReadMaterialKey(folder) : null),
            StringComparer.Ordinal);

    [Fact]
    public void Every_document_the_build_makes_validates_and_loads()
    {
        string folder = Build("package");
        Dictionary<string, AssetBundle> bundles = OpenAll(folder);
        // Has to be set before the loop, because an asset loaded there may refer to one in another
        // bundle.
        AssetBundle.ExternalAssets = PackageAssets.Of(bundles);

        var documents = new List<string>();
        foreach ((string path, AssetBundle bundle) in bundles)
        {
            Assert.Equal(path, path.ToLowerInvariant());
            foreach (BundleManifestEntry entry in bundle.Entries)
            {
                // Meshes, textures and other plain assets have no document to validate; loading
                // them is the whole check.
                if (entry.Kind is not (AssetKind.Scene or AssetKind.Template))
                {
                    bundle.LoadAsset(entry.Name);
                    continue;
                }

                documents.Add(entry.Name);
                string json = new TextAsset(bundle.LoadAssetBytes(entry.Name)).Text;
                DocumentKind kind = entry.Kind == AssetKind.Scene ? DocumentKind.Scene : DocumentKind.Template;
                // The issues are turned into strings so that a failure prints what is wrong.
                Assert.Empty(DocumentValidator.Validate(json, entry.Name, kind, bundle.Assets).Select(i => i.ToString()));
                if (kind == DocumentKind.Template)
                {
                    EngineObject.Instantiate(bundle.LoadAsset<SceneObject>(entry.Name));
                }
                else
                {
                    // Loaded additively, so the scenes opened before it stay loaded beside it.
                    Scene scene = SceneManager.LoadScene(entry.Name, LoadSceneMode.Additive);
                    Assert.True(scene.IsLoaded);
                }
            }
        }

        // Both sides are sorted by ordinal value and compared as a whole, so a missing document
        // fails the test as much as an unexpected one. A document added here by name also raises
        // the 22 in the next test.
        Assert.Equal(
            [.. new[] { PanelAnimation.TemplatePath, MaterialLibrary.HolderName, CheckScene.ScenePath, TestScene.TemplatePath, TestScene.ScenePath, EffectLibrary.ButtonClick, EffectLibrary.WheelHum, EffectLibrary.SparkleBurst, EffectScene.ScenePath, FigureContent.BodyPath, FigureContent.HatPath, FigureContent.ScenePath,
                PrintSpaceContent.ScenePath, PrintSpaceContent.BoundsPath, PrintSpaceContent.GridPath, PrintSpaceContent.MeshPath, BootstrapScene.ScenePath, EntryScene.ScenePath,
                WidgetPanel.ScenePath, LanguageContent.FilesOf(LanguageContent.English)[0], LanguageContent.FilesOf(LanguageContent.SimplifiedChinese)[0], ModPreviewContent.KneadTemplate }.Concat(TableScenes.ScenePaths).Concat(ScienceContent.TemplatePaths).Concat(KneadContent.TemplatePaths).Concat(DollContent.TemplatePaths).Order(StringComparer.Ordinal)],
            documents.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_document_the_build_makes_opens_with_only_the_types_the_desktop_has()
    {
        // The desktop loads its own assembly and what it references; the content builder is not among them.
        var desktop = TypeTable.OfProgram(Assembly.Load(new AssemblyName("ky-desktop")));
        string folder = Build("package");
        Dictionary<string, AssetBundle> bundles = OpenAll(folder);
        AssetBundle.ExternalAssets = PackageAssets.Of(bundles);

        // Faults are collected over all bundles and checked at the end, so one run shows every
        // document that needs a missing type.
        var faults = new List<string>();
        int documents = 0;
        foreach (AssetBundle bundle in bundles.Values)
        {
            foreach (BundleManifestEntry entry in bundle.Entries.Where(e => e.Kind is AssetKind.Scene or AssetKind.Template))
            {
                documents++;
                string json = new TextAsset(bundle.LoadAssetBytes(entry.Name)).Text;
                DocumentKind kind = entry.Kind == AssetKind.Scene ? DocumentKind.Scene : DocumentKind.Template;
                // Passing the desktop's table makes the validator look up types there instead of
                // among all those loaded in the test process.
                faults.AddRange(DocumentValidator.Validate(json, entry.Name, kind, bundle.Assets, desktop).Select(i => i.ToString()));
            }
        }

        // 22 is the number of documents the previous test lists by name; the rest come from the
        // path lists. Without this count, the empty fault list would also pass if no document had
        // been visited.
        Assert.Equal(22 + TableScenes.ScenePaths.Count + ScienceContent.TemplatePaths.Count + KneadContent.TemplatePaths.Count + DollContent.TemplatePaths.Count, documents);
        Assert.Empty(faults);
        // Shows that the two tables really differ: this process knows PackageBundle from the
        // content builder, the desktop's table does not.
        Assert.True(TypeRegistry.TryFind(nameof(PackageBundle), typeof(object), out _, out _));
        Assert.False(desktop.TryFind(nameof(PackageBundle), typeof(object), out _, out _));
    }

    [Fact]
    public void The_same_inputs_give_the_same_bytes()
    {
        string first = Build("first");
        string second = Build("second");

        // Directory.GetFiles promises no order, so the paths are sorted before they are compared
        // one by one.
        string[] files = [.. Directory.GetFiles(first, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(first, f)).Order(StringComparer.Ordinal)];
        // Collects the files of the science, knead, pottery and doll content together, not only
        // the science ones. They are left out of the exact list below and checked for presence
        // after it.
        var science = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        ScienceContent.AddFiles(science);
        KneadContent.AddFiles(science);
        PotteryContent.AddFiles(science);
        DollContent.AddFiles(science);
        Assert.Equal(files, Directory.GetFiles(second, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(second, f)).Order(StringComparer.Ordinal));
        // The exact list of the remaining files. Host samples are left out too, as they have their
        // own check against what HostSamples adds.
        Assert.Equal(
            ((string[])[PanelAnimation.BundlePath, ViewAnimation.BundlePath, TestScene.ConfigBundlePath, EffectLibrary.ButtonClick + ".ab", EffectLibrary.SparkleBurst + ".ab", EffectLibrary.WheelHum + ".ab",
                .. LanguageContent.FilesOf(LanguageContent.English), .. LanguageContent.FilesOf(LanguageContent.SimplifiedChinese),
                MaterialLibrary.BundlePath, BootstrapScene.BundlePath, CheckScene.BundlePath, EffectScene.BundlePath, EntryScene.BundlePath, FigureContent.BodyPath + ".ab", FigureContent.HatPath + ".ab",
                FigureContent.BundlePath, PrintSpaceContent.BundlePath, TestScene.BundlePath, WidgetPanel.BundlePath, ContentShaders.BundlePath, ModPreviewContent.KneadBundlePath, PackageSettings.FileName]).Concat(TableScenes.BundlePaths).Concat(ScienceContent.BundlePaths).Concat(KneadContent.BundlePaths).Concat(PotteryContent.BundlePaths).Concat(DollContent.BundlePaths).Order(StringComparer.Ordinal),
            files.Select(f => f.Replace('\\', '/')).Where(f => !f.StartsWith(HostSamples.Folder + "/", StringComparison.Ordinal) && !science.ContainsKey(f)));
        Assert.All(science.Keys, f => Assert.Contains(f, files.Select(g => g.Replace('\\', '/'))));
        var samples = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        HostSamples.AddTo(samples);
        Assert.Equal(samples.Keys, files.Select(f => f.Replace('\\', '/')).Where(f => f.StartsWith(HostSamples.Folder + "/", StringComparison.Ordinal)));
        // The file lists were found equal above, so each path exists in both packages and only the
        // contents are left to compare.
        foreach (string f in files)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(first, f)), File.ReadAllBytes(Path.Combine(second, f)));
        }
    }

    [Fact]
    public void A_rebuild_replaces_the_whole_package_folder()
    {
        string folder = Build("package");
        // A file that no build makes: it can only vanish if the folder is replaced instead of
        // being written over.
        string stale = Path.Combine(folder, "resdb", "stale.ab");
        File.WriteAllText(stale, "old");

        Build("package");

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(Path.Combine(folder, TestScene.BundlePath)));
        // The root holds nothing but the package, so the rebuild has left no working or backup
        // folder beside it.
        Assert.Equal(["package"], Directory.GetDirectories(_root).Select(Path.GetFileName));
    }

    [Fact]
    public void The_test_scene_loads_from_its_bundle_with_two_independent_copies_of_its_template()
    {
        string folder = Build("package");
        // OpenAll also opens the scene's bundle, which lets the next line load the scene by name
        // without registering a folder.
        AssetBundle.ExternalAssets = PackageAssets.Of(OpenAll(folder));

        Scene scene = SceneManager.LoadScene(TestScene.Name);

        SceneObject spawner = scene.GetRootObjects().Single(o => o.Name == "Spawner");
        // No frame has been run since the load, so the spawner has made its copies while the scene
        // was loading.
        List<SceneObject> made = spawner.GetComponent<TemplateSpawner>()!.Made;
        Assert.Equal(2, made.Count);
        Assert.Equal(2f, made[1].Transform.LocalPosition.X);
        foreach (SceneObject copy in made)
        {
            Beacon body = copy.GetComponent<Beacon>()!;
            // The reference must lead to the Tip inside the same copy; one that still led to the
            // template or to the other copy would be a different object.
            Assert.Same(copy.Transform.Find("Tip")!.SceneObject, body.target);
            Assert.Same(body.target!.GetComponent<Beacon>(), body.partner);
        }

        // Each copy starts with two points. Adding one to the first must leave two in the second,
        // which fails if both share a list.
        made[0].GetComponent<Beacon>()!.points.Add(default);
        Assert.Equal(2, made[1].GetComponent<Beacon>()!.points.Count);

        // Checks references stored in the scene itself: to another root object, to a component and
        // to a text asset, whose final line break has to survive.
        Beacon watch = scene.GetRootObjects().Single(o => o.Name == "Watcher").GetComponent<Beacon>()!;
        Assert.Same(spawner, watch.target);
        Assert.Equal("lamp", watch.partner!.label);
        Assert.Equal("{ \"greeting\": \"hello\" }\n", watch.note!.Text);
    }
}
