using System.Numerics;

namespace Platform.UI.Widgets;

internal static class SliderDirections
{
    /// <summary>Anchors <paramref name="rect"/> over the whole of its parent across <paramref name="axis"/>, the axis a slider or bar moves along.</summary>
    public static void StretchAcross(RectTransform? rect, int axis)
    {
        if (rect is null)
        {
            return;
        }

        Vector2 min = rect.AnchorMin, max = rect.AnchorMax;
        if (axis == 0)
        {
            min.Y = 0f;
            max.Y = 1f;
        }
        else
        {
            min.X = 0f;
            max.X = 1f;
        }

        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }
}
