/*
 * Checks the content shaders in two ways: by the render state they register, and by the pixels
 * they produce. The constructor builds the package, loads the shader bundle so that Shader.Find
 * and new materials can reach the shaders by name, and aims a camera at a 64 by 64 render texture.
 * Each drawing test puts objects in front of that camera, calls Render to run one frame and read
 * the texture back, and compares single pixels with small tolerances. Drawing needs the hidden
 * window, so those tests are marked DisplayFact, while the state test runs without one.
 */
using System.Numerics;
using Ky.Client.Framework;
using Ky.Content.Shaders;
using Platform.Bundles;
using Platform.Geometry;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;

namespace Ky.Content.Tests;

/// <summary>The package's shaders loaded from its shader bundle, and the outline effect's, drawn by the GPU and read back.</summary>
public sealed class ContentShaderTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private const int Size = 64;
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-content-shaders").FullName;
    private readonly RaylibWindow? _window;
    private readonly RenderTexture _target = new(Size, Size) { Name = "Shader Test" };
    private readonly Camera _camera;

    public ContentShaderTests()
    {
        Assert.Empty(ContentBuild.Run(_root, PackageSettings.NewKey()));
        AssetBundle.OpenFile(Path.Combine(_root, ContentShaders.BundlePath)).LoadAllAssets();
        // Without a display the window stays null, which the state test can live with; Render
        // cannot, so a test that calls it must be a DisplayFact.
        if (DisplayProbe.WhyNoDisplay() is null)
        {
            _window = RaylibWindow.Open(new WindowOptions(160, 120, "shader test", Hidden: true));
        }

        var cameraObject = new SceneObject("Camera");
        // The camera stands 15 units in front of the quads at z 5, where one unit covers about 3.7
        // pixels; the pixel positions in the tests depend on this distance.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.BackgroundColor = Color.Black;
        _camera.TargetTexture = _target;
    }

    public void Dispose()
    {
        _window?.Dispose();
        // The bundles come from the temporary folder, so they are unloaded before it is deleted.
        OpenBundles.Unload();
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_shader_bundle_registers_every_content_shader_with_its_state()
    {
        Shader floor = Shader.Find(ContentShaders.Floor)!;
        Shader lit = Shader.Find(ContentShaders.NormalLit)!;
        Shader gizmo = Shader.Find(ContentShaders.Gizmo)!;

        Assert.Equal((RenderQueue.Transparent, ShaderBlend.AlphaBlend, false, CullMode.Off), (floor.RenderQueue, floor.Blend, floor.ZWrite, floor.Cull));
        // The third value here is ZTest, not Cull as in a matching position above: with no depth
        // test the gizmo stays visible behind other objects.
        Assert.Equal((ShaderBlend.AlphaBlend, false, false, CullMode.Back), (gizmo.Blend, gizmo.ZWrite, gizmo.ZTest, gizmo.Cull));
        // A higher queue is drawn later, so the gizmo lands on top of the floor.
        Assert.True(gizmo.RenderQueue > floor.RenderQueue);
        Assert.Equal((RenderQueue.Geometry, ShaderBlend.Opaque, true), (lit.RenderQueue, lit.Blend, lit.IsLit));
    }

    [DisplayFact]
    public void Normal_lit_shades_like_the_lit_shader_with_a_flat_map_and_turns_with_a_tilted_one()
    {
        RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var lightObject = new SceneObject("Light");
        // The light shines along positive z, the way the camera looks, so it falls straight on the
        // quads' visible faces.
        lightObject.Transform.LookAt(new Vector3(0f, 0f, 1f));
        lightObject.AddComponent<Light>().Intensity = 0.6f;
        var grey = new Color(0.5f, 0.5f, 0.5f);
        Quad(new Material(BuiltinShaders.Lit) { Color = grey }, -5f, 0f);
        // No normal map is set here, so this quad shows the shader's default, which has to act as
        // a flat map.
        Quad(new Material(ContentShaders.NormalLit) { Color = grey }, 5f, 0f);
        var tilted = new Material(ContentShaders.NormalLit) { Color = grey };
        // A normal map stores each axis as 0 to 255 for -1 to 1, so 255, 128, 128 is a normal
        // lying almost entirely along x, at right angles to the light.
        tilted.SetTexture("_BumpMap", Solid(new Color32(255, 128, 128)));
        Quad(tilted, 5f, 5f);

        Texture2D picture = Render();
        // At about 3.7 pixels a unit, pixel 16 is near x -4.3 and pixel 48 near x 4.3. Row 32 is y
        // 0, and row 56 is near y 6.5, above the flat quad's top edge at 4, so it hits only the
        // tilted quad.
        Color32 reference = picture.GetPixel32(16, 32), flat = picture.GetPixel32(48, 32), turned = picture.GetPixel32(48, 56);

        Assert.True(reference.R > 60, $"the lit quad is lit ({reference})");
        Assert.InRange(flat.R, reference.R - 2, reference.R + 2);
        Assert.True(turned.R < reference.R - 20, $"a normal turned away from the light is darker ({turned} against {flat})");
    }

    [DisplayFact]
    public void Floor_fades_by_its_alpha_scale_and_shades_its_padding()
    {
        var material = new Material(ContentShaders.Floor) { Color = Color.White };
        // White at alpha 0.5 over the black background gives 255 * 0.5, about 128, in the middle
        // of the floor.
        material.SetFloat("_AlphaScale", 0.5f);
        material.SetFloat("_PadDistX", 0.25f);
        material.SetFloat("_PadDistY", 0.25f);
        Quad(material, 0f, 0f, 16f);

        Texture2D picture = Render();

        // The quad spans the whole picture; its outer quarter on each side is the padding.
        Assert.InRange(picture.GetPixel32(32, 32).R, 126, 130);
        // Pixel 2 lies in the padding, which comes out at about 0.6 of the middle's value: 128 *
        // 0.6 is about 77.
        Assert.InRange(picture.GetPixel32(2, 32).R, 74, 79);
    }

    [DisplayFact]
    public void The_gizmo_ring_shows_through_what_stands_in_front_of_it_faded_by_its_alpha_scale()
    {
        // A white wall in front of a red ring of radius 4 (about 15 pixels out from the middle); only the
        // ring's near side is drawn, so its alpha is the material's.
        var wall = new SceneObject("Wall");
        // The wall at z 3 is nearer to the camera than the ring at z 5, so a depth-tested ring
        // would be hidden.
        wall.Transform.Position = new Vector3(0f, 0f, 3f);
        wall.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad(40f, 40f);
        wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Color = Color.White };
        var ring = new SceneObject("Ring");
        ring.Transform.Position = new Vector3(0f, 0f, 5f);
        ring.AddComponent<MeshFilter>().SharedMesh = Preview.RotationGizmoContent.Ring(Vector3.UnitZ, 4f, 1f, false);
        var material = new Material(ContentShaders.Gizmo) { Color = Color.Red };
        ring.AddComponent<MeshRenderer>().SharedMaterial = material;

        material.SetFloat("_AlphaScale", 0.6f);
        Texture2D held = Render();
        // Both pictures use the same material; Render returns a new texture each time, so the held
        // picture keeps its pixels when the scale changes.
        material.SetFloat("_AlphaScale", 0.2f);
        Texture2D idle = Render();

        Color32 onRing = held.GetPixel32(47, 32), dim = idle.GetPixel32(47, 32);
        // The middle of the ring is open, so the wall shows there unchanged.
        Assert.Equal(new Color32(255, 255, 255), held.GetPixel32(32, 32));
        // Red over white leaves R at 255 and lowers G to 255 * (1 - alpha): 102 for alpha 0.6, and
        // 204 for 0.2 in the next check.
        Assert.True(onRing.R == 255 && onRing.G is >= 98 and <= 106, $"the held ring over the wall: {onRing}");
        Assert.True(dim.R == 255 && dim.G is >= 200 and <= 208, $"the idle ring over the wall: {dim}");
    }

    [DisplayFact]
    public void The_outline_effect_draws_a_rim_around_the_graphic_inside_its_grown_quad()
    {
        var canvasObject = new SceneObject("Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        // A canvas tied to the camera is drawn into the camera's render texture, where Render can
        // read it.
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = _camera;
        var imageObject = new SceneObject("Image");
        RectTransform rect = imageObject.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        // With both anchors at one point the size delta is the whole size, so the image is 32
        // pixels wide and centred in the 64 pixel picture.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(32f, 32f);
        Image image = imageObject.AddComponent<Image>();
        image.Sprite = new Sprite(Solid(new Color32(255, 255, 255), 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f, default);
        GuiEffOutline outline = imageObject.AddComponent<GuiEffOutline>();
        outline.color = Color.Red;
        outline.width = 4f;
        // Called after colour and width are set, so that the effect takes up the new values.
        outline.Refresh();

        Texture2D picture = Render();

        // The image covers 16 to 48, its outline grows it by 4 to 12 to 52.
        Assert.Equal(new Color32(255, 255, 255), picture.GetPixel32(32, 32));
        Assert.Equal(new Color32(255, 0, 0), picture.GetPixel32(14, 32));
        Assert.Equal(new Color32(255, 0, 0), picture.GetPixel32(32, 50));
        Assert.Equal(new Color32(0, 0, 0), picture.GetPixel32(10, 32));
    }

    private static SceneObject Quad(Material material, float x, float y, float size = 8f)
    {
        var o = new SceneObject("Quad");
        // All quads stand at the same depth, so a given size covers the same number of pixels in
        // every test.
        o.Transform.Position = new Vector3(x, y, 5f);
        o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad(size, size);
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    private static Texture2D Solid(Color32 colour, int size = 1)
    {
        // Point filtering keeps the colour exact, with no blending between texels.
        var t = new Texture2D(size, size) { FilterMode = FilterMode.Point };
        t.SetPixels32(Enumerable.Repeat(colour, size * size).ToArray());
        t.Apply();
        return t;
    }

    private Texture2D Render()
    {
        // The frame makes the camera draw into the target; the window's own size has no effect on
        // the picture.
        _window!.RunFrame();
        var picture = new Texture2D(Size, Size);
        // ReadPixels reads the active render texture, so the target is made active for the read
        // and the previous one restored after it.
        RenderTexture.PushActive(_target);
        picture.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
        RenderTexture.PopActive();
        return picture;
    }
}
