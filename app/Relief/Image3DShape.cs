using System.Numerics;
using Platform.Rendering;

namespace Ky.App.Relief;

/// <summary>The relief builder's first stages: plate outline and pixel mask, then the region tree with every region's contour.</summary>
public static class Image3DShape
{
    /// <summary>Smallest picture side accepted.</summary>
    private const int MinSide = 8;

    /// <summary>A region is built only when its contour is at least this long (pixels) ...</summary>
    private const float MinContourLength = 13;

    /// <summary>... and the box of its pixel centres is larger than this (square pixels).</summary>
    private const float MinBoxArea = 9;

    /// <summary>The turn below which the same-line pass keeps a point: the cosine between the way in and the way on.</summary>
    private const float SameLineCosine = 0.99f;

    /// <summary>Serial number of the next region: one counter for the whole process, never reset; nothing reads the numbers.</summary>
    private static int _debugCount;

    /// <summary>
    /// Reads the plate mesh and the mask picture into the context: the plate's UVs in pixel positions,
    /// the root region with the plate outline, and the mask (1 where the picture's alpha is not 0 inside
    /// the outline's box and the row's span of the outline). False, with the context untouched, for a
    /// missing mesh or picture, a picture side below 8 pixels, pictures of different sizes, a mesh whose
    /// UVs or normals do not cover its vertices, or a precision outside (0, 1].
    /// </summary>
    public static bool InitShape(Context ctx, Mesh? mesh, Texture2D? thickTex, Texture2D? colorTex, float precision, bool basefloor)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (mesh == null || thickTex == null || thickTex.Width < MinSide || !(precision <= 1) || !(precision > 0) || thickTex.Height < MinSide)
        {
            return false;
        }

        Vector2[] uvs = mesh.Uv;
        Vector3[] normals = mesh.Normals;
        if (colorTex == null || colorTex.Width != thickTex.Width || colorTex.Height != thickTex.Height
            || uvs.Length != mesh.VertexCount || normals.Length != mesh.VertexCount)
        {
            return false;
        }

        int width = thickTex.Width, height = thickTex.Height;
        ctx.meshVertList = [.. mesh.Vertices];
        ctx.meshNormList = [.. normals];
        ctx.meshTxuvList = [.. uvs.Select(uv => new Vector2((int)(uv.X * (width - 1)), (int)(uv.Y * (height - 1))))];
        ctx.meshFaceList = [.. mesh.Triangles];
        var root = new Polygon();
        ctx.polygon = root;
        ctx.thickTex = thickTex;
        ctx.colorTex = colorTex;
        ctx.imageSize = new Vector2(width, height);
        ctx.precision = precision;

        Image3DFunc.GetShapeEdge(ctx.meshTxuvList, ctx.meshFaceList, root.dataList);
        root.rangeMin = ctx.imageSize;
        root.rangeMax = Vector2.Zero;
        foreach (Vector2 p in root.dataList)
        {
            root.rangeMin = Vector2.Min(root.rangeMin, p);
            root.rangeMax = Vector2.Max(root.rangeMax, p);
        }

        StepPolygon(root, ctx.imageSize, precision, false, false, false, false);
        root.isMake = basefloor;
        ctx.thickData = Mask(root, thickTex, RowSpans(root.dataList, width, height));
        return true;
    }

    /// <summary>
    /// Builds the region tree under the root from the mask: the mask is traced into outlines by the
    /// engine's tracer (outer outlines, their holes, islands in the holes, ...), and each becomes a region
    /// in scan order of its first pixel (rows from the bottom, each from the left), with that pixel's
    /// colour. A region that fails its contour step is kept, skipped, and nothing inside it is made; at
    /// most <paramref name="maxCount_"/> regions are made. The pictures and the mask are released.
    /// </summary>
    public static bool FindShape(Context ctx, int maxCount_)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        Polygon root = ctx.polygon ?? throw new InvalidOperationException("the relief builder has no plate: InitShape first");
        byte[] mask = ctx.thickData ?? throw new InvalidOperationException("the relief builder has no mask: InitShape first");
        Color32[] colors = (ctx.colorTex ?? throw new InvalidOperationException("the relief builder has no colour picture: InitShape first")).GetPixels32();
        int width = (int)ctx.imageSize.X, height = (int)ctx.imageSize.Y;
        var limit = new Overflow(maxCount_);
        root.dataHash.UnionWith(root.dataList);

        var made = new Dictionary<TracedRegion, Polygon>();
        foreach (TracedRegion traced in InScanOrder(TracedRegion.Trace(mask, width, height, ctx.precision)))
        {
            Polygon parent = root;
            if (traced.Parent != null && !made.TryGetValue(traced.Parent, out parent!))
            {
                continue;
            }

            if (parent.isSkip || limit.isError)
            {
                continue;
            }

            (int x, int y) = traced.FirstPixel;
            var region = new Polygon
            {
                uuid = (Interlocked.Increment(ref _debugCount) - 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                parent = parent,
                thick = traced.Thick,
                color = colors[x + y * width],
                dataList = traced.Outline,
            };
            (region.rangeMin, region.rangeMax) = TracedRegion.Box(traced.Outline);
            parent.childList.Add(region);
            if (!StepPolygon(region, ctx.imageSize, ctx.precision, true, true, true, true))
            {
                region.isSkip = true;
                region.isMake = false;
            }

            region.dataHash.UnionWith(region.dataList);
            made[traced] = region;
        }

        ctx.thickTex = null;
        ctx.colorTex = null;
        ctx.thickData = null;
        return true;
    }

    /// <summary>
    /// The contour step: with <paramref name="checkVertNum_"/>, fails for a contour shorter than 13 pixels
    /// or whose pixel centres' box has an area of 9 or less; with <paramref name="stepSameLine_"/>, drops
    /// the points where the contour runs straight on (the turn from the way in, counted from the last point
    /// kept, to the way on has a cosine of 0.99 or more). The inter-vertex and neighbour-vertex passes
    /// change nothing. The result becomes the step list; the region may be built when it holds at least
    /// three points and does not cross itself. Size and precision are not read.
    /// </summary>
    public static bool StepPolygon(Polygon polygon_, Vector2 size_, float precision_, bool checkVertNum_, bool stepSameLine_, bool stepNeighborVert_, bool stepInterVert_)
    {
        ArgumentNullException.ThrowIfNull(polygon_);
        _ = (size_, precision_, stepNeighborVert_, stepInterVert_);
        List<Vector2> points = polygon_.dataList;
        if (checkVertNum_)
        {
            // The box of the pixel centres is one pixel smaller each way than the box of the outline around them.
            Vector2 box = polygon_.rangeMax - polygon_.rangeMin - Vector2.One;
            if (Length(points) < MinContourLength || box.X <= 0 || box.Y <= 0 || box.X * box.Y <= MinBoxArea)
            {
                return false;
            }
        }

        List<Vector2> step = stepSameLine_ ? WithoutStraightRuns(points) : [.. points];
        polygon_.stepList = step;
        return step.Count >= 3 && Image3DFunc.IsShapeSimple(step);
    }

    /// <summary>Regions in the scan order of their first pixels, each after the region it lies in.</summary>
    private static List<TracedRegion> InScanOrder(List<TracedRegion> top)
    {
        var all = new List<(TracedRegion Region, (int Y, int X) Key)>();
        void Add(TracedRegion r, (int Y, int X) parentKey)
        {
            (int Y, int X) key = (r.FirstPixel.Y, r.FirstPixel.X);
            if (key.CompareTo(parentKey) < 0)
            {
                key = parentKey;
            }

            all.Add((r, key));
            r.Children.ForEach(c => Add(c, key));
        }

        top.ForEach(r => Add(r, (int.MinValue, int.MinValue)));
        // Stable, so that a region sharing its key with its parent stays after it.
        return [.. all.OrderBy(e => e.Key).ThenBy(e => e.Region.Depth).Select(e => e.Region)];
    }

    /// <summary>
    /// One span per row: the first two distinct crossings of the row's line with the outline's edges, in
    /// outline order (the crossings of all rows kept in one set), truncated; null where a row has fewer.
    /// </summary>
    private static (int Start, int End)?[] RowSpans(List<Vector2> outline, int width, int height)
    {
        var spans = new (int, int)?[height];
        var crossings = new HashSet<Vector2>();
        int n = outline.Count;
        for (int y = 0; y < height; y++)
        {
            Vector2 from = new(0, y), to = new(width, y);
            float? x1 = null;
            for (int i = 0; i < n; i++)
            {
                if (!Image3DFunc.GetLineCross(outline[i], outline[(i + 1) % n], from, to, out Vector2 pt) || !crossings.Add(pt))
                {
                    continue;
                }

                if (x1 is not float first)
                {
                    x1 = pt.X;
                    continue;
                }

                spans[y] = ((int)Math.Min(first, pt.X), (int)Math.Max(first, pt.X));
                break;
            }
        }
        return spans;
    }

    /// <summary>1 where the picture's alpha is not 0, strictly inside the outline's box and within the row's span.</summary>
    private static byte[] Mask(Polygon root, Texture2D thickTex, (int Start, int End)?[] spans)
    {
        int width = thickTex.Width, height = thickTex.Height;
        byte[] mask = new byte[width * height];
        Color32[] pixels = thickTex.GetPixels32();
        for (int y = 0; y < height; y++)
        {
            if (spans[y] is not (int start, int end) || !(root.rangeMin.Y < y && y < root.rangeMax.Y))
            {
                continue;
            }

            for (int x = Math.Max(start, 0); x <= Math.Min(end, width - 1); x++)
            {
                if (root.rangeMin.X < x && x < root.rangeMax.X && pixels[x + y * width].A != 0)
                {
                    mask[x + y * width] = 1;
                }
            }
        }
        return mask;
    }

    /// <summary>
    /// Point 0 and every point where the contour turns: the way in, from the last point kept, and the way
    /// on to the next point (the first point after the last) meet at a cosine below 0.99. On a contour of
    /// unit pixel steps this is the dot product of the two steps.
    /// </summary>
    private static List<Vector2> WithoutStraightRuns(List<Vector2> points)
    {
        var kept = new List<Vector2>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            if (i == 0)
            {
                kept.Add(points[i]);
                continue;
            }

            Vector2 way = points[i] - kept[^1], on = points[(i + 1) % points.Count] - points[i];
            if (way == Vector2.Zero)
            {
                continue;
            }

            if (on == Vector2.Zero || Vector2.Dot(Vector2.Normalize(way), Vector2.Normalize(on)) < SameLineCosine)
            {
                kept.Add(points[i]);
            }
        }
        return kept;
    }

    private static float Length(List<Vector2> points)
    {
        float length = 0;
        for (int i = 0; i < points.Count; i++)
        {
            length += Vector2.Distance(points[i], points[(i + 1) % points.Count]);
        }
        return length;
    }
}
