using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The one walk over a canvas's tree that drawing and hit tests share: hierarchy order, inactive objects
/// and objects on layers the canvas camera leaves out skipped with their subtrees, canvas groups and rect
/// masks applied on the way down, nested canvases that draw separately left to their own walk.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>
    /// What holds at a graphic: its world matrix, the groups' alpha and raycast blocking, the clip in screen
    /// pixels, and whether it is drawn (a mask's own graphic may be hidden and still be hit).
    /// </summary>
    public readonly record struct Visit(Graphic Graphic, Matrix4x4 ToWorld, float Alpha, bool BlocksRaycasts, Rect? Clip, bool Drawn);

    public static void BuildDrawList(Canvas canvas)
    {
        CanvasDrawList list = canvas.DrawList;
        list.Clear(canvas);
        int depth = 0;
        Walk(canvas, visit =>
        {
            Graphic g = visit.Graphic;
            g.RebuildIfNeeded();
            g.Depth = -1;
            if (!visit.Drawn || (visit.Clip is { } clip && !Overlaps(canvas, visit, clip)))
            {
                return;
            }

            g.Depth = depth++;
            list.Add(g, visit.ToWorld, visit.Alpha, visit.Clip);
        });
    }

    public static void Walk(Canvas canvas, Action<Visit> visitor)
    {
        Transform root = canvas.Transform;
        Matrix4x4 parent = root.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        var state = new State(canvas, canvas.EventCamera?.CullingMask, visitor);
        WalkNode(state, root, parent, 1f, true, null, isRoot: true);
    }

    private static void WalkNode(State state, Transform t, Matrix4x4 parentToWorld, float alpha, bool blocks, Rect? clip, bool isRoot)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy || (state.Mask is { } mask && !mask.Contains(o.Layer)))
        {
            return;
        }

        if (!isRoot && o.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true })
        {
            return;
        }

        Matrix4x4 toWorld = t.LocalMatrix * parentToWorld;
        foreach (CanvasGroup group in o.GetComponents<CanvasGroup>())
        {
            if (group.IsActiveAndEnabled)
            {
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            }
        }

        Mask? spriteMask = o.GetComponent<Mask>() is { IsActiveAndEnabled: true } m ? m : null;
        if (o.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic)
        {
            Rect? graphicClip = graphic is MaskableGraphic { Maskable: false } ? null : clip;
            state.Visitor(new Visit(graphic, toWorld, alpha, blocks, graphicClip, spriteMask is null || spriteMask.ShowMaskGraphic));
        }

        if (t.ChildCount == 0)
        {
            return;
        }

        if ((o.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } || spriteMask is not null) && t is RectTransform rt)
        {
            Rect own = ScreenRect(state.Canvas, rt.Rect, toWorld);
            clip = clip is { } outer ? Intersect(outer, own) : own;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            WalkNode(state, t.GetChild(i), toWorld, alpha, blocks, clip, isRoot: false);
        }
    }

    /// <summary>The screen rectangle that holds the corners of a local rectangle.</summary>
    public static Rect ScreenRect(Canvas canvas, Rect local, Matrix4x4 toWorld)
    {
        Span<Vector2> corners =
        [
            canvas.WorldToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), toWorld)),
            canvas.WorldToScreen(Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), toWorld)),
            canvas.WorldToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), toWorld)),
            canvas.WorldToScreen(Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), toWorld)),
        ];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector2 c in corners)
        {
            x0 = MathF.Min(x0, c.X);
            y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X);
            y1 = MathF.Max(y1, c.Y);
        }

        return float.IsFinite(x0) && float.IsFinite(y0) && float.IsFinite(x1) && float.IsFinite(y1)
            ? Rect.MinMax(x0, y0, x1, y1)
            : default;
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    public static bool ContainsInclusive(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    // A graphic wholly outside its clip is left out of the drawing.
    private static bool Overlaps(Canvas canvas, Visit visit, Rect clip)
    {
        if (clip.Width <= 0f || clip.Height <= 0f)
        {
            return false;
        }

        Rect bounds = ScreenRect(canvas, visit.Graphic.GetPixelAdjustedRect(), visit.ToWorld);
        return bounds.XMax >= clip.XMin && bounds.XMin <= clip.XMax && bounds.YMax >= clip.YMin && bounds.YMin <= clip.YMax;
    }

    private sealed record State(Canvas Canvas, LayerMask? Mask, Action<Visit> Visitor);
}
