using Ky.Content.Scenes;

namespace Ky.Content;

/// <summary>
/// The content build: every bundle of the package made from code, every asset loaded back and every
/// document validated, and only then the package folder replaced. The same code gives the same bytes.
/// </summary>
public static class ContentBuild
{
    /// <summary>Makes every bundle of the package, in memory.</summary>
    public static Package Make()
    {
        var package = new Package();
        CheckScene.AddTo(package);
        TestScene.AddTo(package);
        return package;
    }

    /// <summary>Builds into <paramref name="folder"/>; returns the faults, and writes nothing when there are any.</summary>
    public static IReadOnlyList<string> Run(string folder)
    {
        Package package = Make();
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var keys = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (PackageBundle bundle in package.Bundles)
        {
            files[bundle.Path] = bundle.ToBytes();
            keys[bundle.Path] = bundle.Key;
        }

        IReadOnlyList<string> faults = PackageCheck.Check(files, path => keys[path]);
        if (faults.Count == 0)
        {
            PackageWriter.Write(folder, files);
        }

        return faults;
    }
}
