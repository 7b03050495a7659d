using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A picture cut from a texture: the texture, the rectangle of it in pixels (from the bottom left) and the
/// pivot as a fraction of that rectangle. A plain value, so a document holds it inline in the component
/// that shows it, with the texture as an asset reference.
/// </summary>
public sealed class Sprite
{
    [SceneData]
    private Texture2D? _texture;

    [SceneData]
    private Rect _rect;

    [SceneData]
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>An empty sprite, as documents make it before they set its fields.</summary>
    public Sprite()
    {
    }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _texture = texture;
        _rect = rect;
        _pivot = pivot;
    }

    /// <summary>The texture; null when it was never set or has been destroyed.</summary>
    public Texture2D? Texture => _texture is { IsDestroyed: false } t ? t : null;

    public Rect Rect => _rect;

    public Vector2 Pivot => _pivot;

    /// <summary>A sprite of the whole texture, pivoted at its centre.</summary>
    public static Sprite Create(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }
}
