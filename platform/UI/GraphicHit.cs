using System.Numerics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>A graphic under a screen point, as its canvas caster finds it: what was hit, by which caster, and where it stands in the drawing order.</summary>
public readonly record struct GraphicHit(
    Graphic Graphic,
    GraphicRaycaster Raycaster,
    int SortingOrder,
    int Depth,
    Vector2 ScreenPosition,
    Vector3 WorldPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
