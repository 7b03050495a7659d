using System.Drawing;
using System.Numerics;
using Ky.Engine.Geometry;
using Platform.Geometry;
using Platform.Rendering;

namespace Ky.Engine.Packing;

/// <summary>
/// Lays models out on print plates. Every mesh stands on the plate as given; seen from above it has a
/// footprint (its traced silhouette grown by a margin) that may not overlap another footprint or leave
/// the plate. <see cref="Generate(float)"/> places the footprints largest first at the first free position of
/// a square grid (rows of increasing z, each scanned by increasing x), opens a plate when a model fits
/// on none, and centres each plate's group.
/// </summary>
/// <remarks>
/// The silhouettes are drawn by the CPU rasteriser and traced once, at construction; footprints are
/// rebuilt by <see cref="Scale"/>. Nothing here touches an engine object after construction, so the
/// constructor, <see cref="Scale"/> and <see cref="Generate(float)"/> may run on any thread. The last two
/// rewrite the footprints and take turns on a lock: a <see cref="Scale"/> called while a packing runs
/// waits for it.
/// </remarks>
public sealed partial class KyMeshAtlas : IDisposable
{
    /// <summary>
    /// Fewest pixels across a silhouette. The tracer rounds off the ends of a narrower strip, and the
    /// narrow pixels of a thin model would stretch those round ends into spikes.
    /// </summary>
    public const int MinRenderSide = 16;

    /// <summary>Largest silhouette side, in pixels.</summary>
    public const int MaxRenderSize = 4096;

    /// <summary>Most grid positions on one plate: a finer grid would take hours to scan.</summary>
    public const long MaxGridPositions = 1_000_000;

    // Footprints of a non-positive scale (a plate smaller than its margins) are built at this one.
    private const float MinFootprintScale = 1e-6f;

    // Narrowest footprint outline, in plate units: ten steps of the polygons' integer grid.
    private const float MinFootprintSide = 0.001f;

    // Free plate area below a footprint's own that still lets the plate be scanned (float error).
    private const float AreaSlack = 1e-4f;

    private readonly object _sync = new();
    private readonly Bounds _panelBounds;
    private readonly float _limitZoom;
    private readonly float _atlasScale;
    private readonly float _atlasWraps;
    private readonly float _atlasPad;
    private readonly float _atlasRaise;
    private readonly Vector2 _scaleRange;
    private float _scaleValue;
    private readonly List<MeshObject> _meshObjectList = [];
    private readonly List<MeshObject> _meshSortedList = [];

    // Triangles of the two footprints under test that the sweep has open; used under the lock only.
    private readonly List<(int Triangle, Rect Rect)> _activeA = [];
    private readonly List<(int Triangle, Rect Rect)> _activeB = [];

    /// <summary>
    /// Traces every mesh's silhouette, computes the scale range and builds every footprint at
    /// min(largest fitting scale, 1).
    /// </summary>
    /// <param name="meshList">The models, each standing as it should on the plate (y up).</param>
    /// <param name="panelSize">The plate: x across, y the printable height, z the depth; it spans 0 to this size.</param>
    /// <param name="limitZoom">Factor from the largest fitting scale to the smallest allowed one.</param>
    /// <param name="renderSize">Pixels along the longer side of each silhouette (<see cref="MinRenderSide"/> to <see cref="MaxRenderSize"/>).</param>
    /// <param name="atlasScale">Width taken off the plate's width and depth for the scale range.</param>
    /// <param name="atlasWraps">Outline sampling of the footprint triangulation: every n-th point, n its integer part (at least 1).</param>
    /// <param name="atlasPad">Margin around every footprint (0 or more).</param>
    /// <param name="atlasRaise">Height taken off the plate's height for the scale range.</param>
    public KyMeshAtlas(IReadOnlyList<Mesh> meshList, Vector3 panelSize, float limitZoom, float renderSize, float atlasScale, float atlasWraps, float atlasPad, float atlasRaise)
    {
        ArgumentNullException.ThrowIfNull(meshList);
        if (!float.IsFinite(panelSize.X) || !float.IsFinite(panelSize.Y) || !float.IsFinite(panelSize.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(panelSize), panelSize, "the plate size must be finite");
        }
        if (!(renderSize >= MinRenderSide && renderSize <= MaxRenderSize))
        {
            throw new ArgumentOutOfRangeException(nameof(renderSize), renderSize, $"the render size must lie in {MinRenderSide} to {MaxRenderSize} pixels");
        }
        if (!(atlasPad >= 0 && float.IsFinite(atlasPad)))
        {
            throw new ArgumentOutOfRangeException(nameof(atlasPad), atlasPad, "the margin must be finite and not negative");
        }
        CheckFinite(limitZoom, nameof(limitZoom));
        CheckFinite(atlasScale, nameof(atlasScale));
        CheckFinite(atlasRaise, nameof(atlasRaise));

        _panelBounds = new Bounds(panelSize / 2, panelSize);
        _limitZoom = limitZoom;
        _atlasScale = atlasScale;
        _atlasWraps = atlasWraps;
        _atlasPad = atlasPad;
        _atlasRaise = atlasRaise;

        var boxes = new Bounds[meshList.Count];
        for (int i = 0; i < meshList.Count; i++)
        {
            Mesh mesh = meshList[i] ?? throw new ArgumentException($"mesh {i} is null", nameof(meshList));
            boxes[i] = mesh.Bounds;
            if (!IsFinite(boxes[i].Center) || !IsFinite(boxes[i].Size))
            {
                throw new ArgumentException($"mesh {i} ('{mesh.Name}') has bounds that are not finite", nameof(meshList));
            }
        }

        // Each silhouette and footprint depends on its own mesh alone: they are built side by side.
        var silhouettes = new (List<List<Vector2>> Paths, Vector2 Pixel)[meshList.Count];
        ForEach(meshList.Count, i => silhouettes[i] = GenPolygon(meshList[i], (int)renderSize));
        _scaleRange = GenScaleRange(boxes.Select(b => b.Size));
        _scaleValue = MathF.Min(_scaleRange.Y, 1);
        var shapes = new ShapeObject[meshList.Count];
        ForEach(meshList.Count, i => shapes[i] = GenMeshShape(silhouettes[i].Paths, silhouettes[i].Pixel, _scaleValue));
        for (int i = 0; i < meshList.Count; i++)
        {
            var meshObject = new MeshObject(i, boxes[i], silhouettes[i].Paths, silhouettes[i].Pixel, shapes[i]);
            _meshObjectList.Add(meshObject);
            _meshSortedList.Add(meshObject);
        }
    }

    /// <summary>x: the smallest allowed scale; y: the largest scale at which every model fits a plate. Fixed at construction.</summary>
    public Vector2 scaleRange => _scaleRange;

    /// <summary>The scale the footprints are built at (or are being rebuilt at, while a <see cref="Scale"/> runs).</summary>
    public float scaleValue => Volatile.Read(ref _scaleValue);

    /// <summary>One entry per input mesh, in input order.</summary>
    public IReadOnlyList<MeshObject> meshObjectList => _meshObjectList;

    /// <summary>Rebuilds every footprint at scale <paramref name="scl"/> (finite, above 0); the scale range stays.</summary>
    public void Scale(float scl)
    {
        if (!(scl > 0 && float.IsFinite(scl)))
        {
            throw new ArgumentOutOfRangeException(nameof(scl), scl, "a scale must be finite and above 0");
        }

        lock (_sync)
        {
            Volatile.Write(ref _scaleValue, scl);
            ForEach(_meshObjectList.Count, i =>
            {
                MeshObject meshObject = _meshObjectList[i];
                meshObject.shapeObject = GenMeshShape(meshObject.shapePathList, meshObject.pixelSize, scl);
            });
        }
    }

    /// <summary>
    /// Packs at the current scale on a grid of step <paramref name="theta"/> (plate units, above 0) and
    /// returns a new layout. Equal footprint areas go in input order, so the same models always give
    /// the same plates.
    /// </summary>
    public Atlas Generate(float theta) => Generate(theta, CancellationToken.None);

    /// <summary>
    /// <see cref="Generate(float)"/> on the thread pool. Awaited inside a frame, the caller resumes on
    /// the main thread. Cancellation is checked before each model is placed.
    /// </summary>
    public Task<Atlas> GenerateAsync(float theta, CancellationToken cancellationToken = default)
    {
        CheckStep(theta);
        return Task.Run(() => Generate(theta, cancellationToken), cancellationToken);
    }

    /// <summary>Nothing to release: the packer holds no engine object after construction.</summary>
    public void Dispose()
    {
    }

    private Atlas Generate(float theta, CancellationToken cancellationToken)
    {
        CheckStep(theta);
        float width = _panelBounds.Size.X, depth = _panelBounds.Size.Z;
        lock (_sync)
        {
            float s = _scaleValue;
            _meshSortedList.Sort(LargestFirst);
            var plates = new List<Plate>();
            foreach (MeshObject meshObject in _meshSortedList)
            {
                cancellationToken.ThrowIfCancellationRequested();
                ShapeObject shape = meshObject.shapeObject;
                bool placed = false;
                foreach (Plate plate in plates)
                {
                    if (plate.Closed || plate.Remaining + AreaSlack * width * depth < shape.filledArea || !(depth > 0))
                    {
                        continue;
                    }

                    if (TryPlace(plate, shape, theta, width, depth, out float x, out float z))
                    {
                        Place(plate, meshObject, s, x, z, oversize: false);
                        placed = true;
                        break;
                    }
                }
                if (placed)
                {
                    continue;
                }

                // A new plate takes the model at its corner without a fit test. One that does not fit even
                // there takes nothing else: what joined it would be pushed off the plate by the centring.
                bool fits = shape.expandSize.X <= width && shape.expandSize.Y <= depth && width > 0 && depth > 0;
                var fresh = new Plate(plates.Count, width * depth) { Closed = !fits };
                plates.Add(fresh);
                Place(fresh, meshObject, s, 0, 0, oversize: !fits);
            }

            var layers = new List<Atlas.LayerInfo>(plates.Count);
            foreach (Plate plate in plates)
            {
                Centre(plate.Layer, _panelBounds.Center.X, _panelBounds.Center.Z);
                layers.Add(plate.Layer);
            }
            return new Atlas(layers, _scaleRange, s);
        }
    }

    /// <summary>The first grid position (smallest z, then smallest x) where the footprint meets none on the plate.</summary>
    private bool TryPlace(Plate plate, ShapeObject shape, float theta, float width, float depth, out float x, out float z)
    {
        x = z = 0;
        if (!(width > 0))
        {
            return false;
        }

        Vector2 size = shape.expandSize;
        for (int row = 0; ; row++)
        {
            z = row * theta;
            if (!(z < depth) || z + size.Y > depth)
            {
                return false;
            }

            for (int column = 0; ; column++)
            {
                x = column * theta;
                if (!(x < width) || x + size.X > width)
                {
                    break;
                }

                if (IsFree(plate, shape, x, z))
                {
                    return true;
                }
            }
        }
    }

    private bool IsFree(Plate plate, ShapeObject shape, float x, float z)
    {
        // Whole-footprint rectangles first; the triangles are only moved for the test at hand.
        Rect moved = shape.boundsOrigin.Moved(x, z);
        foreach (ShapeObject other in plate.Shapes)
        {
            if (moved.Overlaps(other.boundsOffset) && IsIntersect(shape, new Vector2(x, z), other))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// True when footprint <paramref name="a"/>, moved to <paramref name="at"/>, shares a point with
    /// <paramref name="b"/> at its offset: some pair of triangles whose rectangles overlap meets.
    /// Rectangles that only touch do not overlap; triangles that touch meet.
    /// </summary>
    /// <remarks>
    /// Gives what testing every pair would: a triangle whose rectangle misses the other footprint's
    /// rectangle misses its every triangle, and a sweep along x meets every pair of rectangles that
    /// overlap. <paramref name="a"/>'s data is moved as <see cref="ShapeObject.Offset"/> moves it, so
    /// the arithmetic is the same.
    /// </remarks>
    internal bool IsIntersect(ShapeObject a, Vector2 at, ShapeObject b)
    {
        Rect aBounds = a.boundsOrigin.Moved(at.X, at.Y);
        Rect bBounds = b.boundsOffset;
        if (!aBounds.Overlaps(bBounds))
        {
            return false;
        }

        // Both footprints' rectangles in order of their left edges (an offset keeps that order); each is
        // tested against the other footprint's rectangles that began before it and have not yet ended.
        // Most tests on a crowded plate find a meeting pair early, so the lists are walked lazily.
        _activeA.Clear();
        _activeB.Clear();
        int[] orderA = a.ByLeftEdge, orderB = b.ByLeftEdge;
        int nextA = 0, nextB = 0;
        Rect ra = default, rb = default;
        bool haveA = NextOverlapping(a.faceBoundsOriginList, orderA, at, bBounds, ref nextA, ref ra);
        bool haveB = NextOverlapping(b.faceBoundsOffsetList, orderB, Vector2.Zero, aBounds, ref nextB, ref rb);
        while (haveA || haveB)
        {
            if (!haveB || (haveA && ra.XMin <= rb.XMin))
            {
                int i = orderA[nextA - 1];
                Prune(_activeB, ra.XMin);
                foreach ((int j, Rect other) in _activeB)
                {
                    if (ra.Overlaps(other) && Meet(a, i, at, b, j))
                    {
                        return true;
                    }
                }
                _activeA.Add((i, ra));
                haveA = NextOverlapping(a.faceBoundsOriginList, orderA, at, bBounds, ref nextA, ref ra);
            }
            else
            {
                int j = orderB[nextB - 1];
                Prune(_activeA, rb.XMin);
                foreach ((int i, Rect other) in _activeA)
                {
                    if (other.Overlaps(rb) && Meet(a, i, at, b, j))
                    {
                        return true;
                    }
                }
                _activeB.Add((j, rb));
                haveB = NextOverlapping(b.faceBoundsOffsetList, orderB, Vector2.Zero, aBounds, ref nextB, ref rb);
            }
        }
        return false;
    }

    /// <summary>
    /// Steps <paramref name="next"/> past the next triangle (in <paramref name="order"/>) whose rectangle,
    /// moved by <paramref name="at"/>, overlaps <paramref name="area"/>; false when there is none.
    /// </summary>
    private static bool NextOverlapping(List<Rect> rects, int[] order, Vector2 at, Rect area, ref int next, ref Rect rect)
    {
        while (next < order.Length)
        {
            Rect r = rects[order[next++]].Moved(at.X, at.Y);
            if (r.XMin >= area.XMax)
            {
                break;
            }

            if (!r.Overlaps(area))
            {
                continue;
            }

            rect = r;
            return true;
        }
        next = order.Length;
        return false;
    }

    // Drops the rectangles that end at or before x: nothing starting from x on can overlap them.
    private static void Prune(List<(int Triangle, Rect Rect)> active, float x)
    {
        for (int k = active.Count - 1; k >= 0; k--)
        {
            if (active[k].Rect.XMax > x)
            {
                continue;
            }

            active[k] = active[^1];
            active.RemoveAt(active.Count - 1);
        }
    }

    private static bool Meet(ShapeObject a, int i, Vector2 at, ShapeObject b, int j)
    {
        List<Vector2> va = a.vertOriginList;
        List<int> fa = a.faceList;
        List<Vector2> vb = b.vertOffsetList;
        List<int> fb = b.faceList;
        return KyMath.Tri2d.TriIntersect(
            va[fa[3 * i]] + at, va[fa[3 * i + 1]] + at, va[fa[3 * i + 2]] + at,
            vb[fb[3 * j]], vb[fb[3 * j + 1]], vb[fb[3 * j + 2]]);
    }

    private void Place(Plate plate, MeshObject meshObject, float s, float x, float z, bool oversize)
    {
        ShapeObject shape = meshObject.shapeObject;
        shape.Offset(x, z);
        Vector3 lo = meshObject.bounds.Center * s - meshObject.bounds.Size * s * 0.5f;
        plate.Layer.meshInfoList.Add(new Atlas.MeshInfo
        {
            index = meshObject.index,
            position = new Vector3(_atlasPad - lo.X + x, -lo.Y, _atlasPad - lo.Z + z),
            scale = new Vector3(s),
            bounds = shape.boundsOffset,
            shapeVertList = [.. shape.vertOffsetList],
            shapeFaceList = [.. shape.faceList],
            oversize = oversize,
        });
        plate.Shapes.Add(shape);
        plate.Remaining -= shape.filledArea;
    }

    /// <summary>
    /// Moves a plate's models so that the rectangle around their footprints is centred on the plate.
    /// <see cref="Atlas.MeshInfo.bounds"/> keeps the grid placement.
    /// </summary>
    private static void Centre(Atlas.LayerInfo layer, float centreX, float centreZ)
    {
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity;
        float xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        foreach (Atlas.MeshInfo info in layer.meshInfoList)
        {
            // A footprint without triangles has a rectangle of NaN, which the comparisons skip.
            if (!float.IsFinite(info.bounds.X))
            {
                continue;
            }

            xMin = MathF.Min(xMin, info.bounds.XMin);
            yMin = MathF.Min(yMin, info.bounds.YMin);
            xMax = MathF.Max(xMax, info.bounds.XMax);
            yMax = MathF.Max(yMax, info.bounds.YMax);
        }
        if (!(xMin <= xMax && yMin <= yMax))
        {
            return;
        }

        float dx = centreX - (xMin + (xMax - xMin) * 0.5f);
        float dz = centreZ - (yMin + (yMax - yMin) * 0.5f);
        var delta = new Vector2(dx, dz);
        foreach (Atlas.MeshInfo info in layer.meshInfoList)
        {
            info.position += new Vector3(dx, 0, dz);
            for (int i = 0; i < info.shapeVertList.Count; i++)
            {
                info.shapeVertList[i] += delta;
            }
        }
    }

    /// <summary>
    /// The silhouette of a mesh seen from above, traced into outline paths in picture pixels, and the
    /// size of a pixel in the mesh's units. The picture spans the box, column 0 and row 0 at its
    /// smallest x and z; its longer side has <paramref name="renderSize"/> pixels and the other as many
    /// as keep the pixels about square, but at least <see cref="MinRenderSide"/>, so that thin models
    /// keep their outline.
    /// </summary>
    private static (List<List<Vector2>> Paths, Vector2 PixelSize) GenPolygon(Mesh mesh, int renderSize)
    {
        Bounds box = mesh.Bounds;
        Vector3 size = box.Size;
        float longer = MathF.Max(size.X, size.Z);
        float pixel = longer > 0 ? longer / renderSize : 1f / renderSize;
        (int columns, float spanX) = Side(size.X, pixel, renderSize);
        (int rows, float spanZ) = Side(size.Z, pixel, renderSize);

        var mask = new SilhouetteMask(columns, rows);
        Vector3 min = box.Min;
        SilhouetteRasterizer.FillTopView(mask, mesh, Bounds.FromMinMax(min, min + new Vector3(spanX, size.Y, spanZ)));

        // A red picture, transparent where the mesh does not cover; row 0 at the smallest z.
        byte[] rgba = new byte[columns * rows * 4];
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                if (!mask[x, y])
                {
                    continue;
                }

                int at = (y * columns + x) * 4;
                rgba[at] = 255;
                rgba[at + 3] = 255;
            }
        }
        var polygon = new KyImagePolygon();
        polygon.Init(columns, rows, rgba, c => c.W != 0, 1, null, null);

        RectangleF traced = polygon.bounds;
        if (traced.Width < 1 || traced.Height < 1)
        {
            // Nothing traceable (a mesh without area from above, or specks): the whole box is its footprint.
            polygon.Init([[new(0, 0), new(columns, 0), new(columns, rows), new(0, rows)]], KyImagePolygon.ClipMode.Not);
        }
        return (polygon.pathList, new Vector2(spanX / columns, spanZ / rows));
    }

    /// <summary>Pixels along one side of the box, and the length they span: the side itself, or a sliver for a flat side.</summary>
    private static (int Pixels, float Span) Side(float extent, float pixel, int renderSize)
    {
        // A whole number of pixels spans the side exactly, so a box covers whole pixels and traces to its own size.
        int pixels = Math.Clamp((int)MathF.Round(extent / pixel), MinRenderSide, renderSize);
        return (pixels, extent > 0 ? extent : pixel * 0.01f);
    }

    /// <summary>
    /// (m × limit, m), m the largest scale at which every box fits the plate less its margins: width
    /// and depth less <c>atlasScale</c> + 2 × pad, height less <c>atlasRaise</c>.
    /// </summary>
    private Vector2 GenScaleRange(IEnumerable<Vector3> sizes)
    {
        Vector3 panel = _panelBounds.Size;
        float margin = _atlasScale + 2 * _atlasPad;
        float m = float.MaxValue;
        foreach (Vector3 size in sizes)
        {
            // A ratio that is not a number (0 / 0) never becomes the minimum.
            m = Lowest(m, (panel.X - margin) / size.X);
            m = Lowest(m, (panel.Y - _atlasRaise) / size.Y);
            m = Lowest(m, (panel.Z - margin) / size.Z);
        }
        return new Vector2(m * _limitZoom, m);
    }

    private static float Lowest(float m, float ratio) => ratio < m ? ratio : m;

    /// <summary>
    /// The footprint at scale <paramref name="s"/>: the silhouette in plate units (one pixel becomes
    /// its size times the scale, so the outline keeps its place in the box), grown by the margin,
    /// moved so that the padded outline starts at about (0, 0), and triangulated.
    /// </summary>
    private ShapeObject GenMeshShape(List<List<Vector2>> shapePathList, Vector2 pixelSize, float s)
    {
        var polygon = new KyImagePolygon(shapePathList, KyImagePolygon.ClipMode.Not);
        polygon.Zoom(pixelSize * MathF.Max(s, MinFootprintScale));
        RectangleF zoomed = polygon.bounds;
        if (zoomed.Width < MinFootprintSide || zoomed.Height < MinFootprintSide)
        {
            // Thinner than the integer grid keeps (a flat model): a sliver of its place and length.
            float right = zoomed.X + MathF.Max(zoomed.Width, MinFootprintSide), top = zoomed.Y + MathF.Max(zoomed.Height, MinFootprintSide);
            polygon.Init([[new(zoomed.X, zoomed.Y), new(right, zoomed.Y), new(right, top), new(zoomed.X, top)]], KyImagePolygon.ClipMode.Not);
        }
        Vector2 originSize = SizeOf(polygon);
        polygon.Expand(_atlasPad);
        Vector2 expandSize = SizeOf(polygon);
        polygon.Move(new Vector2(_atlasPad, _atlasPad));

        var verts = new List<Vector2>();
        var faces = new List<int>();
        polygon.Triangulation(_atlasWraps >= 1 ? (int)MathF.Min(_atlasWraps, int.MaxValue) : 1, verts, faces);
        return new ShapeObject(verts, faces, originSize, expandSize, polygon.area);
    }

    private static Vector2 SizeOf(KyImagePolygon polygon)
    {
        RectangleF bounds = polygon.bounds;
        return new Vector2(bounds.Width, bounds.Height);
    }

    // Larger footprints first; equal areas in input order, so that a layout never depends on the sort.
    private static int LargestFirst(MeshObject a, MeshObject b)
    {
        int byArea = b.shapeObject.area.CompareTo(a.shapeObject.area);
        return byArea != 0 ? byArea : a.index.CompareTo(b.index);
    }

    private void CheckStep(float theta)
    {
        if (!(theta > 0 && float.IsFinite(theta)))
        {
            throw new ArgumentOutOfRangeException(nameof(theta), theta, "the grid step must be finite and above 0");
        }

        float width = _panelBounds.Size.X, depth = _panelBounds.Size.Z;
        if (width > 0 && depth > 0 && (Math.Floor(width / theta) + 1) * (Math.Floor(depth / theta) + 1) > MaxGridPositions)
        {
            throw new ArgumentOutOfRangeException(nameof(theta), theta, $"a grid step of {theta} gives more than {MaxGridPositions} positions on a {width} × {depth} plate");
        }
    }

    /// <summary>Runs <paramref name="body"/> for 0 to count − 1 on the thread pool; the first failure is rethrown as it was.</summary>
    private static void ForEach(int count, Action<int> body)
    {
        try
        {
            Parallel.For(0, count, body);
        }
        catch (AggregateException failure) when (failure.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure.InnerExceptions[0]);
        }
    }

    private static void CheckFinite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "must be finite");
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A plate being filled: its result entry, the footprints on it and the area still free.</summary>
    private sealed class Plate
    {
        public Plate(int index, float area)
        {
            Layer = new Atlas.LayerInfo(index);
            Remaining = area;
        }

        public Atlas.LayerInfo Layer { get; }

        public List<ShapeObject> Shapes { get; } = [];

        public float Remaining { get; set; }

        public bool Closed { get; init; }
    }
}
