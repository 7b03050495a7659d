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

    [SceneData]
    private float _pixelsPerUnit = 100f;

    [SceneData]
    private Vector4 _border;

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
    /// <summary>A sprite with a border for nine-slice drawing (left, bottom, right, top, in pixels) and its pixels per unit.</summary>
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
        : this(texture, rect, pivot)
    {
        _pixelsPerUnit = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
        _border = border;
    }

    public Texture2D? Texture => _texture is { IsDestroyed: false } t ? t : null;

    public Rect Rect => _rect;

    public Vector2 Pivot => _pivot;

    /// <summary>Texture pixels per world unit (per UI unit at the canvas's reference of 100).</summary>
    public float PixelsPerUnit => _pixelsPerUnit > 0f && float.IsFinite(_pixelsPerUnit) ? _pixelsPerUnit : 100f;

    /// <summary>The edges kept unstretched when the sprite is sliced: left, bottom, right, top, in pixels.</summary>
    public Vector4 Border => _border;

    /// <summary>The sprite's rectangle in texture coordinates (0 to 1); the unit square without a texture.</summary>
    public Rect UvRect => Texture is { } t
        ? new Rect(_rect.X / t.Width, _rect.Y / t.Height, _rect.Width / t.Width, _rect.Height / t.Height)
        : new Rect(0f, 0f, 1f, 1f);

    /// <summary>A sprite of the whole texture, pivoted at its centre.</summary>
    public static Sprite Create(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }
}
