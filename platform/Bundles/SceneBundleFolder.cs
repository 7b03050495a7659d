using Platform.Scenes;

namespace Platform.Bundles;

/// <summary>
/// Scenes in the bundle files of a folder (such as the package's "resdb/scene"), each bundle opened when
/// one of its scenes is first built and kept open after. The bundle of a scene is the file whose name,
/// without ".ab", has the scene's lower-cased name as its last segment without extension:
/// "check/check.vexa.ab" holds the scene "Check". Files are found by listing the folder, never by making
/// a path of the scene name, so no name can reach outside the folder.
/// </summary>
public sealed class SceneBundleFolder
{
    private readonly Func<string, ISceneSource?> _resolver;

    public SceneBundleFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _resolver = Find;
    }

    public string Folder { get; }

    /// <summary>Lets <see cref="SceneManager"/> load the folder's scenes by name.</summary>
    public void AddToSceneManager()
    {
        SceneManager.RemoveSourceResolver(_resolver);
        SceneManager.AddSourceResolver(_resolver);
    }

    /// <summary>The bundle files named for the scene, in ordinal order; empty when there is none (or no folder).</summary>
    public IReadOnlyList<string> FindFiles(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        string q = BundleNames.NormalizeQuery(sceneName);
        return [.. Directory.EnumerateFiles(Folder, "*.ab", SearchOption.AllDirectories)
            .Where(f => BundleNames.MainName(Path.GetFileName(f)[..^".ab".Length]) == q)
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>A source that opens the scene's bundle when it builds, or null when no file is named for the scene.</summary>
    public ISceneSource? Find(string sceneName)
    {
        IReadOnlyList<string> files = FindFiles(sceneName);
        return files.Count == 0 ? null : new FolderSceneSource(sceneName, files);
    }

    private sealed class FolderSceneSource(string sceneName, IReadOnlyList<string> files) : ISceneSource
    {
        // An iterator, so the bundle opens in the load's first step, where a failure fails the load.
        public IEnumerable<float> Build(Scene scene)
        {
            foreach (float progress in Open().Build(scene))
            {
                yield return progress;
            }
        }

        private ISceneSource Open()
        {
            // A bundle already open that holds the scene wins over this folder's file: a copy opened from
            // elsewhere on purpose (the storage folder's over the package's) is the one meant.
            foreach (AssetBundle open in AssetBundle.OpenBundles)
            {
                if (open.FindSceneSource(sceneName) is { } opened)
                {
                    return opened;
                }
            }

            if (files.Count > 1)
            {
                throw new BundleException($"several bundles are named for the scene '{sceneName}': {string.Join(", ", files)}");
            }

            AssetBundle bundle = AssetBundle.OpenBundles.FirstOrDefault(b => b.Name == files[0]) ?? AssetBundle.OpenFile(files[0]);
            return bundle.FindSceneSource(sceneName)
                ?? throw new BundleException($"bundle '{files[0]}' holds no scene '{sceneName}'");
        }
    }
}
