using Platform.Scenes;

namespace Platform.UI.Layout;

/// <summary>Reads the sizes the layout elements of an object ask for (see <see cref="ILayoutElement"/>).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetProperty(rect, e => e.MinWidth, 0f);

    /// <summary>At least the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetProperty(rect, e => e.MinWidth, 0f), GetProperty(rect, e => e.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetProperty(rect, e => e.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetProperty(rect, e => e.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetProperty(rect, e => e.MinHeight, 0f), GetProperty(rect, e => e.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetProperty(rect, e => e.FlexibleHeight, 0f);

    /// <summary>The minimum, preferred (at least the minimum) and flexible sizes along <paramref name="axis"/> in one look at the elements.</summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        ArgumentNullException.ThrowIfNull(rect);
        min = preferred = flexible = 0f;
        int minPriority = int.MinValue, preferredPriority = int.MinValue, flexiblePriority = int.MinValue;
        IReadOnlyList<Component> components = rect.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !Counts(components[i]))
            {
                continue;
            }

            int p = element.LayoutPriority;
            Take(axis == 0 ? element.MinWidth : element.MinHeight, p, ref min, ref minPriority);
            Take(axis == 0 ? element.PreferredWidth : element.PreferredHeight, p, ref preferred, ref preferredPriority);
            Take(axis == 0 ? element.FlexibleWidth : element.FlexibleHeight, p, ref flexible, ref flexiblePriority);
        }

        preferred = MathF.Max(min, preferred);
    }

    /// <summary>The value of the highest-priority enabled element with an opinion (0 or more), or <paramref name="fallback"/>.</summary>
    public static float GetProperty(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(property);
        float value = fallback;
        int priority = int.MinValue;
        IReadOnlyList<Component> components = rect.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !Counts(components[i]))
            {
                continue;
            }

            float v = property(element);
            Take(v, element.LayoutPriority, ref value, ref priority);
        }

        return value;
    }

    // A higher priority wins; among equals the largest value.
    private static void Take(float v, int p, ref float value, ref int priority)
    {
        if (!(v >= 0f))
        {
            return;
        }

        if (p > priority)
        {
            priority = p;
            value = v;
        }
        else if (p == priority && v > value)
        {
            value = v;
        }
    }

    /// <summary>Whether the groups above leave this object out.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        IReadOnlyList<Component> components = rect.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && Counts(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a component plays its part in the layout: alive, and enabled on a live object when it is a behaviour.</summary>
    internal static bool Counts(Component c) => !c.IsDestroyed && c is not Behaviour { IsActiveAndEnabled: false };
}
