using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

/// <summary>The lit shader's highlight, read back from a render texture, and sprites in front of drawn meshes.</summary>
[Collection(GlCollection.Name)]
public sealed class GlLitHighlightTests : IClassFixture<LeftoverCheck>
{
    [GlFact]
    public void A_specular_colour_adds_a_highlight_that_glossiness_tightens_and_none_is_added_without_one()
    {
        float[] none = Row(null, 0f);
        float[] broad = Row(Color.White, 0.2f);
        float[] tight = Row(Color.White, 0.9f);

        // Light from behind the camera puts the highlight in the middle of the sphere.
        int middle = none.Length / 2, side = middle + 9;
        Assert.True(broad[middle] > none[middle] + 0.3f, $"highlight {broad[middle]} over {none[middle]}");
        Assert.True(broad[side] > none[side] + 0.1f, $"a broad highlight reaches the side: {broad[side]} over {none[side]}");
        Assert.True(tight[side] < none[side] + 0.05f, $"a tight highlight stays in the middle: {tight[side]} over {none[side]}");
    }

    [GlFact]
    public void A_sprite_renderer_in_front_of_a_mesh_draws_over_it_and_leaves_the_rest()
    {
        using var gl = new GlHarness();
        GlHarness.AddMesh(PrimitiveMeshes.Quad(2f, 2f), GlHarness.Unlit(Color.Red), new Vector3(0f, 0f, 0f));
        var icon = new SceneObject("Icon");
        icon.Transform.Position = new Vector3(0f, 0f, -1f);
        SpriteRenderer sprite = icon.AddComponent<SpriteRenderer>();
        var texture = new Texture2D(100, 100);
        texture.SetPixels32([.. Enumerable.Repeat(new Color32(0, 255, 0), 100 * 100)]);
        sprite.Sprite = Sprite.Create(texture);
        sprite.SharedMaterial = GlHarness.Unlit(Color.White);

        Texture2D picture = gl.RenderAndRead();

        // 100 pixels at 100 a unit: a unit square in front of the middle of the 2 x 2 quad.
        Vector3 edge = gl.Camera.WorldToScreenPoint(new Vector3(0.85f, 0f, 0f));
        Assert.Equal(new Color32(0, 255, 0), picture.GetPixel32(32, 32));
        Assert.Equal(new Color32(255, 0, 0), picture.GetPixel32((int)edge.X, (int)edge.Y));
    }

    /// <summary>The grey values across the middle row of a white lit sphere.</summary>
    private static float[] Row(Color? spec, float glossiness)
    {
        using var gl = new GlHarness();
        var lightObject = new SceneObject("Light");
        lightObject.Transform.LookAt(new Vector3(0f, 0f, 1f));
        lightObject.AddComponent<Light>().Intensity = 0.6f;
        var material = new Material(BuiltinShaders.Lit) { Color = new Color(0.5f, 0.5f, 0.5f) };
        if (spec is { } c)
        {
            material.SetColor(Material.SpecColorProperty, c);
        }

        material.SetFloat(Material.GlossinessProperty, glossiness);
        GlHarness.AddMesh(PrimitiveMeshes.Sphere(3f, 64, 32), material, Vector3.Zero);

        Texture2D picture = gl.RenderAndRead();
        return [.. Enumerable.Range(0, picture.Width).Select(x => picture.GetPixel(x, picture.Height / 2).Grayscale)];
    }
}
