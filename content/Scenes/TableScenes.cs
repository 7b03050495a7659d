using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Content.Doll;
using Ky.Content.Knead;
using Ky.Content.Pottery;
using Ky.Content.Preview;
using Ky.Content.Science;
using Platform.Scenes;

namespace Ky.Content.Scenes;

/// <summary>
/// A scene for every row of the app's scene table, each built by its mode's content (the dev scenes by
/// <see cref="DevTestScenes"/>) with the scene's own script, in the bundle of its table path, lower-cased.
/// </summary>
public static class TableScenes
{
    /// <summary>The scene documents, one a table row, in table order: the row's path lower-cased.</summary>
    public static IReadOnlyList<string> ScenePaths { get; } = [.. Constant.scenePathDict.Values.Select(p => p.ToLowerInvariant())];

    /// <summary>The bundle of each scene document: its path with ".ab".</summary>
    public static IReadOnlyList<string> BundlePaths { get; } = [.. ScenePaths.Select(p => p + ".ab")];

    public static void AddTo(Package package)
    {
        foreach ((string name, string path) in Constant.scenePathDict)
        {
            string scenePath = path.ToLowerInvariant();
            Action build = name switch
            {
                Constant.SCENE_PRINTPREVIEW => PrintPreviewContent.Build,
                Constant.SCENE_MODPREVIEW => ModPreviewContent.BuildScene,
                Constant.SCENE_SCIENCE => ScienceContent.BuildScene,
                Constant.SCENE_KNEAD => KneadContent.BuildScene,
                Constant.SCENE_DOLL => DollContent.BuildScene,
                Constant.SCENE_POTTERY => PotteryContent.BuildScene,
                _ when DevTestScenes.Builds(name) => () => DevTestScenes.Build(name),
                _ => throw new InvalidOperationException($"the scene table's row '{name}' has no scene builder"),
            };

            // A mode with content of its own builds its scene; every scene carries its scene script.
            PackageBundle bundle = package.AddBundle(scenePath + ".ab");
            if (name == Constant.SCENE_SCIENCE)
            {
                ScienceContent.AddSceneAssets(bundle);
            }
            else if (name == Constant.SCENE_POTTERY)
            {
                PotteryContent.AddSceneAssets(bundle);
            }

            bundle.AddScene(scenePath, name, _ =>
            {
                build();
                AddSceneScript(name);
            });
        }
    }

    /// <summary>The scene's own script ("Scene" and its name): a component in the modes that have one, else a script on a script host.</summary>
    private static void AddSceneScript(string sceneName)
    {
        var o = new SceneObject("Scene" + sceneName);
        o.SetActive(false);
        switch (sceneName)
        {
            case Constant.SCENE_DOLL:
                o.AddComponent<SceneDoll>();
                break;
            case Constant.SCENE_KNEAD:
                o.AddComponent<SceneKnead>();
                break;
            case Constant.SCENE_POTTERY:
                o.AddComponent<ScenePottery>();
                break;
            case Constant.SCENE_SCIENCE:
                o.AddComponent<SceneScience>();
                break;
            default:
                o.AddComponent<MonoScript>().scriptName = "Scene" + sceneName;
                break;
        }

        o.SetActive(true);
    }
}
