using System.Numerics;
using Platform.Bundles;
using Platform.Scenes;

namespace Ky.Content.Scenes;

/// <summary>
/// The test scene "Test": a spawner that places two copies of a template from the same bundle, and a
/// watcher whose references reach another object, a component of its child and a text of another bundle.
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
            var spawner = new SceneObject("Spawner");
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

    /// <summary>The template: a marker with a tip; the marker's beacon refers to the tip's.</summary>
    private static SceneObject Marker()
    {
        var marker = new SceneObject("Marker", scene: null);
        var tip = new SceneObject("Tip", scene: null);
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
