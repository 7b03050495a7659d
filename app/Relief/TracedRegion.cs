using System.Numerics;
using Ky.Engine.Geometry;

namespace Ky.App.Relief;

/// <summary>
/// One outline of the traced mask with what the region tree needs of it: its mask value, the outlines
/// nested in it, and its first pixel in scan order (rows from the bottom, each from the left).
/// </summary>
internal sealed class TracedRegion
{
    private TracedRegion(List<Vector2> outline, float thick, TracedRegion? parent)
    {
        Outline = outline;
        Thick = thick;
        Parent = parent;
        Depth = parent == null ? 0 : parent.Depth + 1;
    }

    /// <summary>The outline in pixel positions (pixel centres on whole numbers), counter-clockwise from near the first pixel.</summary>
    public List<Vector2> Outline { get; }

    public float Thick { get; }

    public TracedRegion? Parent { get; }

    public int Depth { get; }

    public List<TracedRegion> Children { get; } = [];

    /// <summary>The first pixel of the region in scan order; where no pixel centre lies in it, the pixel nearest its first outline point.</summary>
    public (int X, int Y) FirstPixel { get; private set; }

    /// <summary>
    /// Traces the mask (1 filled) with the engine's tracer, curves sampled every <paramref name="precision"/>
    /// pixels, and returns the outer outlines with their holes, islands and so on nested in them.
    /// </summary>
    public static List<TracedRegion> Trace(byte[] mask, int width, int height, float precision)
    {
        byte[] rgba = new byte[mask.Length * 4];
        for (int i = 0; i < mask.Length; i++)
        {
            rgba[i * 4 + 3] = mask[i];
        }

        var polygon = new KyImagePolygon();
        polygon.Init(width, height, rgba, c => c.W != 0, precision, null, null);
        var top = new List<TracedRegion>();
        foreach (KyImagePolygon.PolyNode node in polygon.rootNode.childList)
        {
            top.Add(From(node, null, mask, width, height));
        }
        return top;
    }

    /// <summary>Whether the centre of pixel (x, y) lies in the region: its mask value, inside the outline and outside the nested ones.</summary>
    public bool Contains(byte[] mask, int width, int height, int x, int y)
    {
        if (x < 0 || y < 0 || x >= width || y >= height || mask[x + y * width] != Thick)
        {
            return false;
        }

        var p = new Vector2(x, y);
        return Image3DFunc.IsVertInShape(Outline, p) && !Children.Exists(c => Image3DFunc.IsVertInShape(c.Outline, p));
    }

    private static TracedRegion From(KyImagePolygon.PolyNode node, TracedRegion? parent, byte[] mask, int width, int height)
    {
        // The tracer puts pixel (x, y) on [x, x + 1] × [y, y + 1]; the relief's grid has its centre at (x, y).
        List<Vector2> outline = node.dataList.ConvertAll(p => p - new Vector2(0.5f, 0.5f));
        var region = new TracedRegion(outline, node.isHole ? 0 : 1, parent);
        foreach (KyImagePolygon.PolyNode child in node.childList)
        {
            region.Children.Add(From(child, region, mask, width, height));
        }

        region.FirstPixel = region.FindFirstPixel(mask, width, height);
        region.StartAtFirstPixel();
        return region;
    }

    /// <summary>
    /// Every contour counter-clockwise, holes as well (the tracer gives holes the other way), starting at
    /// its point nearest the first pixel, where the scan meets the region.
    /// </summary>
    private void StartAtFirstPixel()
    {
        if (Image3DFunc.SignedArea(Outline) < 0)
        {
            Outline.Reverse();
        }

        var first = new Vector2(FirstPixel.X, FirstPixel.Y);
        int start = 0;
        for (int i = 1; i < Outline.Count; i++)
        {
            if (Vector2.DistanceSquared(Outline[i], first) < Vector2.DistanceSquared(Outline[start], first))
            {
                start = i;
            }
        }

        List<Vector2> rotated = [.. Outline.Skip(start), .. Outline.Take(start)];
        Outline.Clear();
        Outline.AddRange(rotated);
    }

    private (int X, int Y) FindFirstPixel(byte[] mask, int width, int height)
    {
        (Vector2 min, Vector2 max) = Box(Outline);
        int x0 = Math.Max(0, (int)MathF.Ceiling(min.X)), x1 = Math.Min(width - 1, (int)MathF.Floor(max.X));
        int y0 = Math.Max(0, (int)MathF.Ceiling(min.Y)), y1 = Math.Min(height - 1, (int)MathF.Floor(max.Y));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (Contains(mask, width, height, x, y))
                {
                    return (x, y);
                }
            }
        }

        Vector2 first = Outline.Count > 0 ? Outline[0] : Vector2.Zero;
        return (Math.Clamp((int)MathF.Round(first.X), 0, width - 1), Math.Clamp((int)MathF.Round(first.Y), 0, height - 1));
    }

    internal static (Vector2 Min, Vector2 Max) Box(IReadOnlyList<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Vector2 p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
