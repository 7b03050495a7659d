using Platform.Runtime;
using Platform.Scenes;

namespace Platform.UI.Layout;

/// <summary>
/// Rebuilds layouts: rectangles marked dirty wait for the UI layout phase (a step of the canvas layout),
/// where each dirty root is laid out once; <see cref="ForceRebuildLayoutImmediate"/> lays one out at once.
/// A rebuild computes widths children first, places widths parents first, then does the same for heights,
/// so a group sees its children's wishes and a fitter sees its group's totals.
/// </summary>
public static class LayoutRebuilder
{
    private static LayoutState State => PlatformRuntime.State.Slot<LayoutState>();

    /// <summary>
    /// Marks the layout that <paramref name="rect"/> belongs to for the next layout phase: the outermost of
    /// the unbroken chain of groups above it, or the rectangle itself when it controls its own size.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.IsDestroyed)
        {
            return;
        }

        RectTransform root = rect;
        for (RectTransform? parent = rect.ParentRectTransform; parent is not null && HasEnabled<ILayoutGroup>(parent); parent = parent.ParentRectTransform)
        {
            root = parent;
        }

        if (root == rect && !HasEnabled<ILayoutController>(rect))
        {
            return;
        }

        State.Dirty.Add(root);
    }

    /// <summary>Lays out <paramref name="root"/> and everything it controls now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        State.Dirty.Remove(root);
        Rebuild(root);
    }

    /// <summary>Whether a layout waits for the next layout phase.</summary>
    public static bool HasPendingLayouts => State.Dirty.Count > 0;

    internal static void Watch(IWatchedLayout watched) => State.Watched.Add(watched);

    internal static void Unwatch(IWatchedLayout watched) => State.Watched.Remove(watched);

    private static void Rebuild(RectTransform root)
    {
        if (root.IsDestroyed || !root.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Calculate(root, static e => e.CalculateLayoutInputHorizontal());
        Control(root, static c => c.SetLayoutHorizontal());
        Calculate(root, static e => e.CalculateLayoutInputVertical());
        Control(root, static c => c.SetLayoutVertical());
    }

    // Children first, and only below groups: what a group's children ask for is known when it sums them.
    private static void Calculate(RectTransform rect, Action<ILayoutElement> calculate)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (HasEnabled<ILayoutGroup>(rect))
        {
            for (int i = 0; i < rect.ChildCount; i++)
            {
                if (rect.GetChild(i) is RectTransform child)
                {
                    Calculate(child, calculate);
                }
            }
        }

        IReadOnlyList<Component> components = rect.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && LayoutUtility.Counts(components[i]))
            {
                calculate(element);
            }
        }
    }

    // Parents first, a rectangle's own fitters before its group, and only below controllers.
    private static void Control(RectTransform rect, Action<ILayoutController> control)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = rect.SceneObject.ComponentList;
        bool any = false;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ILayoutController c && (c is ILayoutSelfController) == (pass == 0) && LayoutUtility.Counts(components[i]))
                {
                    control(c);
                    any = true;
                }
            }
        }

        if (!any)
        {
            return;
        }

        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
            {
                Control(child, control);
            }
        }
    }

    private static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        IReadOnlyList<Component> components = rect.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && LayoutUtility.Counts(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The run's dirty layouts and the controllers that watch their rectangles; the layout phase drains them.</summary>
    private sealed class LayoutState
    {
        public LayoutState() => Canvas.AddLayoutStep(Run);

        public HashSet<RectTransform> Dirty { get; } = [];

        public HashSet<IWatchedLayout> Watched { get; } = [];

        private readonly List<RectTransform> _roots = [];

        private void Run()
        {
            // Groups whose children came or went, and rectangles resized from outside, ask for a layout.
            foreach (IWatchedLayout w in Watched)
            {
                if (w.IsActiveAndEnabled && w.RectTransform is { } r && w.ChangedSinceLayout())
                {
                    MarkLayoutForRebuild(r);
                }
            }

            _roots.Clear();
            _roots.AddRange(Dirty);
            Dirty.Clear();
            foreach (RectTransform root in _roots)
            {
                Rebuild(root);
            }

            _roots.Clear();
        }
    }
}

/// <summary>A layout controller that notices changes no setter reports (children added, a parent resized).</summary>
internal interface IWatchedLayout
{
    bool IsActiveAndEnabled { get; }

    RectTransform? RectTransform { get; }

    /// <summary>True when what the controller's last layout saw has changed.</summary>
    bool ChangedSinceLayout();
}
