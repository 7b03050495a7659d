using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A component that can turn away hit tests of the graphic on its object at some points.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
