/*
 * Draws a texture as one quad over the pixel-adjusted rectangle; changing the texture or the UV
 * rectangle marks the vertices dirty, as OnPopulateMesh bakes the UVs into the quad.
 */
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>A texture (a picture or a render texture) drawn over the rectangle through a UV rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [SceneData]
    private Texture? _texture;

    [SceneData]
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        // A destroyed texture reads as null here and through MainTexture, though the field still
        // refers to it.
        get => _texture is { IsDestroyed: false } t ? t : null;
        set
        {
            _texture = value;
            SetVerticesDirty();
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => Texture;

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        Rect rect = GetPixelAdjustedRect();
        // An empty or negative size, possible with a negative size delta, adds no quad.
        if (rect.Width > 0f && rect.Height > 0f)
        {
            AddQuad(vertexHelper, rect, Color.ToColor32(), _uvRect);
        }
    }
}
