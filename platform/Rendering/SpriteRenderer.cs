using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Shows a <see cref="Sprite"/> with a shared material (a transparent one when none is set), in the
/// object's xy plane at the sprite's pixels per world unit, around its pivot.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [SceneData]
    private Sprite? _sprite;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public override Bounds Bounds
    {
        get
        {
            if (_sprite is null)
            {
                return new Bounds(Transform.Position, default);
            }

            Vector2 size = _sprite.Rect.Size / _sprite.PixelsPerUnit;
            Vector2 centre = (new Vector2(0.5f, 0.5f) - _sprite.Pivot) * size;
            return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f)).Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
