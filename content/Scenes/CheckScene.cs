using System.Numerics;
using Platform.Scenes;

namespace Ky.Content.Scenes;

/// <summary>
/// The check scene "Check" as a bundle: a camera, a light and a cube in their places. The drawing
/// components (camera, light, mesh) come with the rendering layer, which then fills them in here.
/// </summary>
public static class CheckScene
{
    public const string Name = "Check";
    public const string BundlePath = "resdb/scene/check/check.vexa.ab";
    public const string ScenePath = "resdb/scene/check/check.vexa";

    public static void AddTo(Package package) => package.AddBundle(BundlePath).AddScene(ScenePath, Name, Build);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 1.5f, -5);
        camera.Transform.LookAt(Vector3.Zero);

        var light = new SceneObject("Light");
        light.Transform.EulerAngles = new Vector3(50, -30, 0);

        _ = new SceneObject("Cube");
    }
}
