using Platform.Samples;

namespace Ky.Content.Scenes;

/// <summary>
/// The platform's check scene as a bundle, scene "Check": the objects the platform's own builder makes,
/// written as a document, with the meshes, materials and texture they use beside it in the bundle.
/// </summary>
public static class CheckScene
{
    public const string Name = PlatformCheckScene.BundledName;
    public const string BundlePath = "resdb/scene/check/check.vexa.ab";
    public const string ScenePath = "resdb/scene/check/check.vexa";

    public static void AddTo(Package package) => package.AddBundle(BundlePath).AddScene(ScenePath, Name, PlatformCheckScene.Build);
}
