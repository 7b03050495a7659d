using System.Numerics;
using Platform.Scenes;

namespace Platform.UI.Widgets;

/// <summary>Axis arithmetic shared by the widgets that move along one axis (axis 0 is x, 1 is y).</summary>
internal static class WidgetAxes
{
    public static int AxisOf(SliderDirection direction) => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public static bool IsReversed(SliderDirection direction) => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    /// <summary>Sets the anchors of <paramref name="rect"/> along <paramref name="axis"/>.</summary>
    public static void SetAnchors(RectTransform rect, int axis, float min, float max)
    {
        Vector2 anchorMin = rect.AnchorMin, anchorMax = rect.AnchorMax;
        Set(ref anchorMin, axis, min);
        Set(ref anchorMax, axis, max);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
    }

    /// <summary>Anchors <paramref name="rect"/> over the whole of its parent across <paramref name="axis"/>, the axis a slider or bar moves along.</summary>
    public static void StretchAcross(RectTransform? rect, int axis)
    {
        if (rect is not null)
        {
            SetAnchors(rect, 1 - axis, 0f, 1f);
        }
    }

    /// <summary>The object, or none once it is destroyed.</summary>
    public static T? Alive<T>(T? o) where T : EngineObject => o is { IsDestroyed: false } ? o : null;
}
