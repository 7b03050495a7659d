using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Content.Doll;
using Ky.Content.Knead;
using Ky.Content.Pottery;
using Ky.Content.Preview;
using Ky.Content.Science;
using Ky.Engine.Values;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Samples;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Content.Scenes;

/// <summary>
/// A scene for every row of the app's scene table, until its mode has content of its own (the model
/// preview has: <see cref="ModPreviewContent"/>): a canvas showing
/// the scene's name and a close button whose click reaches the scene's view script (<see cref="PlaceholderView"/>),
/// which posts the close, and the scene's own script; a mode with content of its own builds its scene instead (the print preview). Each goes into the bundle of its table path, lower-cased.
/// </summary>
public static class PlaceholderScenes
{
    /// <summary>The scene documents, one a table row, in table order: the row's path lower-cased.</summary>
    /// <summary>Whether the scene of the table row <paramref name="sceneName"/> is still a placeholder.</summary>
    public static bool IsPlaceholder(string sceneName) =>
        sceneName is not (Constant.SCENE_MODPREVIEW or Constant.SCENE_PRINTPREVIEW or Constant.SCENE_SCIENCE or Constant.SCENE_KNEAD or Constant.SCENE_POTTERY or Constant.SCENE_DOLL) && !DevTestScenes.Builds(sceneName);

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
                _ => () => Build(name),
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
                if (!IsPlaceholder(name))
                {
                    AddSceneScript(name);
                }
            });
        }
    }

    private static void Build(string sceneName)
    {
        var canvasObject = new SceneObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        BaseView view = canvasObject.AddComponent<BaseView>();
        view.scriptName = nameof(PlaceholderView);
        view.scriptFieldList.list.Add(new MonoScript.Field
        {
            name = nameof(PlaceholderView.sceneName),
            type = TypedParam.Type.String,
            value = new TypedParam { valueString = sceneName },
        });

        Text title = PlatformCheckScene.UINode(canvasObject.Transform, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -240f), new Vector2(-80f, 160f)).SceneObject.AddComponent<Text>();
        title.text = sceneName;
        title.FontSize = 80;
        title.Alignment = TextAnchor.MiddleCenter;
        title.RaycastTarget = false;

        RectTransform close = PlatformCheckScene.UINode(canvasObject.Transform, "Close", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(480f, 160f));
        close.Pivot = new Vector2(0.5f, 0.5f);
        close.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.45f, 0.8f);
        Text label = PlatformCheckScene.UINode(close, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        label.text = "Close 关闭";
        label.FontSize = 56;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        ClickTrigger button = close.SceneObject.AddComponent<ClickTrigger>();
        button.onClick.trigger!.entryList.Add(new GuiTrigger.Entry { script = view, uuid = NativeObject.MethodUuid(nameof(PlaceholderView.OnClickClose), []) });

        new SceneObject("EventSystem").AddComponent<EventSystem>();
        AddSceneScript(sceneName);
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
