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
using Platform.Storage;

namespace Ky.Content;

/// <summary>
/// The content build: every bundle of the package made from code, every asset loaded back and every
/// document validated, and only then the package folder replaced. The same code and key give the same bytes.
/// </summary>
public static class ContentBuild
{
    /// <summary>Makes every bundle of the package, in memory; the material library is encrypted with <paramref name="materialKey"/>.</summary>
    public static Package Make(string materialKey)
    {
        var package = new Package();
        ContentShaders.Register();
        ContentShaders.AddTo(package);
        CheckScene.AddTo(package);
        TestScene.AddTo(package);
        TableScenes.AddTo(package);
        ScienceContent.AddTo(package);
        KneadContent.AddTo(package);
        DollContent.AddTo(package);
        PotteryContent.AddTo(package);
        ModPreviewContent.AddMaterialBundle(package);
        EffectLibrary.AddTo(package);
        EffectScene.AddTo(package);
        FigureContent.AddTo(package);
        MaterialLibrary.AddTo(package, materialKey);
        PanelAnimation.AddTo(package);
        PrintSpaceContent.AddTo(package);
        ViewAnimation.AddTo(package);
        BootstrapScene.AddTo(package);
        EntryScene.AddTo(package);
        LanguageContent.AddTo(package);
        WidgetPanel.AddTo(package);
        return package;
    }

    /// <summary>
    /// Builds into <paramref name="folder"/>, recording the material key in the package's settings file;
    /// returns the faults, and writes nothing when there are any.
    /// </summary>
    public static IReadOnlyList<string> Run(string folder, string materialKey)
    {
        ArgumentNullException.ThrowIfNull(materialKey);
        if (!PackageSettings.IsValidKey(materialKey))
        {
            return [$"the material key must be {PackageSettings.KeyLength} single-byte characters; it has {materialKey.Length} characters in {System.Text.Encoding.UTF8.GetByteCount(materialKey)} bytes"];
        }

        Package package = Make(materialKey);
        var bundles = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var keys = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (PackageBundle bundle in package.Bundles)
        {
            bundles[bundle.Path] = bundle.ToBytes();
            keys[bundle.Path] = bundle.Key;
        }

        IReadOnlyList<string> faults = PackageCheck.Check(bundles, path => keys[path]);
        if (faults.Count == 0)
        {
            var files = new SortedDictionary<string, byte[]>(bundles, StringComparer.Ordinal)
            {
                [PackageSettings.FileName] = PackageSettings.Write(materialKey),
            };
            HostSamples.AddTo(files);
            ScienceContent.AddFiles(files);
            KneadContent.AddFiles(files);
            DollContent.AddFiles(files);
            PotteryContent.AddFiles(files);
            PackageWriter.Write(folder, files);
        }

        return faults;
    }

    /// <summary>
    /// The key to build with: the environment's, else the one the package in <paramref name="folder"/>
    /// already records (so a rebuild keeps it), else a new random one.
    /// </summary>
    public static string MaterialKeyFor(string folder)
    {
        if (PackageSettings.FromEnvironment() is { } configured)
        {
            return configured;
        }

        return PackageSettings.ReadMaterialKey(folder) is { } recorded && PackageSettings.IsValidKey(recorded)
            ? recorded
            : PackageSettings.NewKey();
    }
}
