/*
 * Checks sprite renderers in two ways: how their sprite survives being written to a template,
 * loaded and copied, and which space they take up in the world. The first test sends a renderer
 * through a bundle and then instantiates it, comparing which objects are shared and which are new.
 * The second works out bounds from pixel size, pivot and position.
 */
using System.Numerics;
using Platform.Bundles;
using Platform.Documents;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public sealed class SpriteTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void A_sprite_renderer_in_a_template_keeps_its_sprite_inline_with_the_texture_and_material_as_assets()
    {
        var icon = new Texture2D(64, 32) { Name = "Icon" };
        var material = new Material(BuiltinShaders.Lit) { Name = "Paint" };
        // Built outside any scene, since it serves only as the source of the template.
        var root = new SceneObject("Holder", scene: null);
        SpriteRenderer renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(icon, new Rect(0, 0, 64, 32), new Vector2(0.25f, 1f));
        renderer.SharedMaterial = material;
        // Keys are compared by identity, so only these very objects get an asset name. Anything
        // else, the sprite included, yields null and is written inline.
        var names = new Dictionary<object, string>(ReferenceEqualityComparer.Instance) { [icon] = "@icon.png", [material] = "@paint.mat" };
        string document = DocumentWriter.WriteTemplate(root, a => names.GetValueOrDefault(a));
        var bundle = AssetBundle.Open(new BundleBuilder()
            .AddText("holder.prefab", document, AssetKind.Template)
            .AddTexture("icon.png", icon)
            .AddMaterial("paint.mat", material, _ => null)
            .ToBytes());

        SpriteRenderer loaded = bundle.LoadAsset<SceneObject>("holder.prefab").GetComponent<SpriteRenderer>()!;
        SpriteRenderer copy = EngineObject.Instantiate(loaded.SceneObject).GetComponent<SpriteRenderer>()!;

        Assert.Same(bundle.LoadAsset<Texture2D>("icon.png"), loaded.Sprite!.Texture);
        Assert.Same(bundle.LoadAsset<Material>("paint.mat"), loaded.SharedMaterial);
        Assert.Equal((new Rect(0, 0, 64, 32), new Vector2(0.25f, 1f)), (loaded.Sprite.Rect, loaded.Sprite.Pivot));
        // An inline sprite belongs to its renderer, so a copy gets its own with the same values,
        // while the texture remains the shared asset.
        Assert.NotSame(loaded.Sprite, copy.Sprite);
        Assert.Same(loaded.Sprite.Texture, copy.Sprite!.Texture);
        Assert.Equal((loaded.Sprite.Rect, loaded.Sprite.Pivot), (copy.Sprite.Rect, copy.Sprite.Pivot));
    }

    [Fact]
    public void A_sprite_spans_its_rectangle_at_100_pixels_a_unit_around_its_pivot()
    {
        var o = new SceneObject("Icon");
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
        // Without a sprite the bounds shrink to a point at the object's position.
        Assert.Equal(new Bounds(new Vector3(1f, 2f, 3f), Vector3.Zero), renderer.Bounds);

        var texture = new Texture2D(200, 100);
        renderer.Sprite = new Sprite(texture, new Rect(0, 0, 200, 100), Vector2.Zero);
        // 200 x 100 pixels make 2 x 1 units. A pivot of zero puts the lower left corner on the
        // position, so the centre lies 1 right and 0.5 up from it, at (2, 2.5).
        Assert.Equal(new Bounds(new Vector3(2f, 2.5f, 3f), new Vector3(2f, 1f, 0f)), renderer.Bounds);

        renderer.Sprite = Sprite.Create(texture);
        // Created without a pivot, the sprite is centred on the position.
        Assert.Equal(new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 0f)), renderer.Bounds);

        EngineObject.DestroyImmediate(texture);
        // The sprite outlives its texture and reports null once that is destroyed.
        Assert.Null(renderer.Sprite.Texture);
    }
}
