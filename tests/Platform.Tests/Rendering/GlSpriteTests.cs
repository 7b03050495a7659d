using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

/// <summary>Sprite renderers in the 3D pass: the sprite's size over its pixels per unit, around its pivot, in its texture.</summary>
[Collection(GlCollection.Name)]
public sealed class GlSpriteTests
{
    [GlFact]
    public void Sprite_draws_its_texture_over_its_size_around_its_pivot()
    {
        using var gl = new GlHarness();
        var texture = new Texture2D(4, 2) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        Color32 red = new(255, 0, 0), blue = new(0, 0, 255);
        texture.SetPixels32([red, red, blue, blue, red, red, blue, blue]);
        texture.Apply();
        var o = new SceneObject("Sprite");
        SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();

        // 4 x 2 pixels at 1 pixel a unit, pivoted at its lower left corner: x 0..4, y 0..2.
        renderer.Sprite = new Sprite(texture, new Rect(0, 0, 4, 2), Vector2.Zero, 1f, default);

        Texture2D picture = gl.RenderAndRead();

        Vector3 left = gl.Camera.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        Vector3 right = gl.Camera.WorldToScreenPoint(new Vector3(3f, 1f, 0f));
        Vector3 below = gl.Camera.WorldToScreenPoint(new Vector3(1f, -1f, 0f));
        Assert.Equal(red, picture.GetPixel32((int)left.X, (int)left.Y));
        Assert.Equal(blue, picture.GetPixel32((int)right.X, (int)right.Y));
        Assert.Equal(GlHarness.Background, picture.GetPixel32((int)below.X, (int)below.Y));

        // A new sprite is picked up on the next frame.
        renderer.Sprite = new Sprite(texture, new Rect(2, 0, 2, 2), Vector2.Zero, 1f, default);
        picture = gl.RenderAndRead();
        Assert.Equal(blue, picture.GetPixel32((int)left.X, (int)left.Y));
        Assert.Equal(GlHarness.Background, picture.GetPixel32((int)right.X, (int)right.Y));
    }
}
