using Ky.Client.Framework;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Content.Scenes;

/// <summary>The first scene of the module, "Bootstrap": a camera and the shell that replaces it with the entry scene.</summary>
public static class BootstrapScene
{
    public const string Name = "Bootstrap";
    public const string BundlePath = "resdb/scene/bootstrap/bootstrap.vexa.ab";
    public const string ScenePath = "resdb/scene/bootstrap/bootstrap.vexa";

    public static void AddTo(Package package) => package.AddBundle(BundlePath).AddScene(ScenePath, Name, _ =>
    {
        new SceneObject("Camera").AddComponent<Camera>().BackgroundColor = EntryScene.Background;
        new SceneObject("Shell").AddComponent<Shell>().entryScene = EntryScene.EntryPath;
    });
}
