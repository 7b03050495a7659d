/*
 * Builds the content package into a temporary folder and checks its check scene against the one
 * the platform's sample builder makes in code. Both scenes are turned into lines of text by the
 * Describe overloads, from scene to component to material, so a difference shows as readable text.
 * Only what Describe writes is compared: a new component type or property goes unnoticed until it
 * is added there.
 */
using System.Globalization;
using Ky.Content.Scenes;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Samples;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Content.Tests;

public sealed class CheckSceneTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-check").FullName;
    private readonly string _key = PackageSettings.NewKey();

    public void Dispose()
    {
        // Bundles opened from the folder are unloaded before the folder itself is deleted.
        OpenBundles.Unload();
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_check_scene_loads_from_its_bundle_into_the_graph_the_platform_builder_makes()
    {
        // Run returns the problems it found, so an empty result means that the build succeeded.
        Assert.Empty(ContentBuild.Run(_root, _key));
        // Makes the scenes in this folder loadable by name; the next line does the same for the
        // scene built in code.
        new SceneBundleFolder(Path.Combine(_root, "resdb", "scene")).AddToSceneManager();
        PlatformCheckScene.Register();

        // The scene is described as soon as it is loaded, so the comparison needs none of its
        // objects after the second scene has been loaded.
        string[] bundled = Describe(SceneManager.LoadScene(CheckScene.Name));
        AssetBundle bundle = Assert.Single(AssetBundle.OpenBundles);
        string[] built = Describe(SceneManager.LoadScene(PlatformCheckScene.Name));

        Assert.Equal(built, bundled);
        Assert.Equal(Path.Combine(_root, CheckScene.BundlePath), bundle.Name);
        Assert.Equal(4, bundle.Entries.Count(e => e.Kind == AssetKind.Material));
        Assert.Equal(3, bundle.Entries.Count(e => e.Kind == AssetKind.Mesh));
        Assert.Equal(["resdb/scene/check/checker.png"], bundle.Entries.Where(e => e.Kind == AssetKind.Texture).Select(e => e.Name));
    }

    [Fact]
    public void The_bundled_picture_keeps_its_red_bottom_row_and_its_point_sampling()
    {
        Assert.Empty(ContentBuild.Run(_root, _key));
        var bundle = AssetBundle.OpenFile(Path.Combine(_root, CheckScene.BundlePath));

        Texture2D checker = bundle.LoadAsset<Texture2D>("resdb/scene/check/checker.png");

        Assert.Equal((8, 8, FilterMode.Point), (checker.Width, checker.Height, checker.FilterMode));
        // Row 0 is the bottom row of the picture, so reading it upside down would put other
        // colours here.
        Assert.All(Enumerable.Range(0, 8), x => Assert.Equal(new Color32(220, 40, 40), checker.GetPixel32(x, 0)));
        Assert.Equal(new Color32(235, 235, 235), checker.GetPixel32(1, 1));
    }

    /// <summary>One line per object in hierarchy order: placement, and each component with what it draws with.</summary>
    private static string[] Describe(Scene scene) =>
        [.. scene.GetRootObjects()
            .SelectMany(r => r.GetComponentsInChildren<Transform>(includeInactive: true))
            .Select(t => string.Create(CultureInfo.InvariantCulture,
                $"{t.Path} {t.SceneObject.ActiveSelf} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}: {string.Join("; ", t.GetComponents<Component>().Skip(1).Select(Describe))}"))];

    /// <summary>
    /// Describe(Scene) passes on every component but an object's first. Line renderers are handled
    /// within the Renderer case, since they are renderers too. A type without a case gives only its
    /// name, so its values are not compared.
    /// </summary>
    private static string Describe(Component c) => c switch
    {
        MeshFilter f => $"MeshFilter {f.SharedMesh?.VertexCount} vertices, {f.SharedMesh?.Triangles.Length} indices, {f.SharedMesh?.Bounds}",
        Renderer r => $"{r.GetType().Name} [{string.Join(", ", r.SharedMaterials.Select(Describe))}]"
            + (r is LineRenderer l ? $" {l.PositionCount} points {l.StartColor}..{l.EndColor} {l.StartWidth}" : string.Empty),
        Camera cam => $"Camera {cam.FieldOfView} {cam.BackgroundColor} {cam.Rect} {cam.Depth}",
        Light light => $"Light {light.Type} {light.Color} {light.Intensity}",
        Spin spin => $"Spin {spin.Axis} {spin.DegreesPerSecond}",
        Platform.UI.Text text => $"Text {text.text} {text.FontSize} {text.Alignment} {text.Color}",
        Platform.UI.Image image => $"Image {image.Color} {image.Sprite?.Rect} {(image.Sprite?.Texture is { } t ? $"{t.Width}x{t.Height}" : "none")}",
        _ => c.GetType().Name,
    };

    /// <summary>
    /// A texture that is not a Texture2D is written as "none", just like a missing one.
    /// </summary>
    private static string Describe(Material? m) => m is null
        ? "none"
        : $"{m.ShaderName} {m.Color} queue {m.RenderQueue} texture {(m.MainTexture is Texture2D t ? $"{t.Width}x{t.Height} {t.FilterMode}" : "none")}";
}
