using System.Numerics;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Samples;
using Platform.Scenes;

namespace Ky.Content.Scenes;

/// <summary>
/// The test scene "Test": a spawner that places two copies of a template from the same bundle (an orange
/// block with a yellow ball on top, side by side in front of the camera), and a watcher whose references
/// reach another object, a component of its child and a text of another bundle.
/// </summary>
public static class TestScene
{
    public const string Name = "Test";
    public const string BundlePath = "resdb/scene/test/test.vexa.ab";
    public const string ScenePath = "resdb/scene/test/test.vexa";
    public const string TemplatePath = "resdb/scene/test/marker.prefab";
    public const string ConfigBundlePath = "resdb/config/test.json.ab";
    public const string ConfigPath = "resdb/config/test.json";

    public static void AddTo(Package package)
    {
        TextAsset note = package.AddBundle(ConfigBundlePath).AddText(ConfigPath, "{ \"greeting\": \"hello\" }\n");
        PackageBundle bundle = package.AddBundle(BundlePath);
        SceneObject marker = bundle.AddTemplate(TemplatePath, Marker());
        bundle.AddScene(ScenePath, Name, _ =>
        {
            PlatformCheckScene.AddCameraAndLight(new Vector3(0f, 1.8f, -10f), new Vector3(0f, 0.6f, 0f));
            var spawner = new SceneObject("Spawner");
            spawner.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
            TemplateSpawner spawn = spawner.AddComponent<TemplateSpawner>();
            spawn.template = marker;
            spawn.count = 2;
            spawn.spacing = new Vector3(2, 0, 0);

            var watcher = new SceneObject("Watcher");
            watcher.Transform.LocalPosition = new Vector3(0, 3, -4);
            var lamp = new SceneObject("Lamp");
            lamp.Transform.SetParent(watcher.Transform, worldPositionStays: false);
            Beacon lampBeacon = lamp.AddComponent<Beacon>();
            lampBeacon.label = "lamp";
            Beacon watch = watcher.AddComponent<Beacon>();
            watch.target = spawner;
            watch.partner = lampBeacon;
            watch.note = note;
            watch.label = "watcher";
        });
    }

    /// <summary>The template: a marker (a block) with a tip (a ball); the marker's beacon refers to the tip's.</summary>
    private static SceneObject Marker()
    {
        var marker = new SceneObject("Marker", scene: null);
        marker.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube(1f);
        marker.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit) { Name = "Marker", Color = new Color(0.95f, 0.5f, 0.1f) };
        var tip = new SceneObject("Tip", scene: null);
        tip.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Sphere(0.35f, 32, 16);
        tip.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit) { Name = "Marker Tip", Color = new Color(0.95f, 0.85f, 0.1f) };
        tip.Transform.SetParent(marker.Transform, worldPositionStays: false);
        tip.Transform.LocalPosition = new Vector3(0, 1, 0);
        Beacon tipBeacon = tip.AddComponent<Beacon>();
        tipBeacon.blink = BlinkMode.Fast;
        tipBeacon.label = "tip";
        Beacon body = marker.AddComponent<Beacon>();
        body.target = tip;
        body.partner = tipBeacon;
        body.label = "marker";
        body.points = [Vector3.Zero, new Vector3(0, 1, 0)];
        return marker;
    }
}
