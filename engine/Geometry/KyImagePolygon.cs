using System.Drawing;
using System.Numerics;
using System.Runtime.InteropServices;
using Clipper2Lib;

namespace Ky.Engine.Geometry;

/// <summary>
/// A clean polygon set (outer outlines and holes) made from 2D paths or from the filled pixels of a
/// picture, with what the print-plate packer needs of a footprint: area, bounds, moving, scaling,
/// growing by a margin, a nesting tree and a triangulation of the filled area.
/// </summary>
/// <remarks>
/// Points are held as 64-bit integers at <see cref="Scale"/> steps per unit (values truncated toward
/// zero), so that every Clipper operation is exact; everything handed out is in input units again.
/// </remarks>
public sealed partial class KyImagePolygon
{
    /// <summary>Integer steps per input unit.</summary>
    public const double Scale = 10000;

    private const float MinPrecision = 0.001f;

    private Vector2 _imageSize;
    private Vector2[]? _meshUVs;
    private int[]? _meshFaces;
    private PolyNode? _rootNode;
    private Clipper64? _clipper;
    private ClipperOffset? _clipperOffset;
    private Paths64? _clipperPathPointList;

    /// <summary>An empty polygon (no path set).</summary>
    public KyImagePolygon()
    {
    }

    public KyImagePolygon(IReadOnlyList<IReadOnlyList<Vector2>> pathList, ClipMode clipMode) => Init(pathList, clipMode);

    /// <summary>
    /// The area of the first outer outline in the set's order (the first path whose signed area is
    /// positive); holes and further outlines do not count. 0 without a path set.
    /// </summary>
    public float area
    {
        get
        {
            if (_clipperPathPointList == null)
            {
                return 0;
            }

            foreach (Path64 path in _clipperPathPointList)
            {
                double a = Clipper.Area(path);
                if (a > 0)
                {
                    return (float)(a / (Scale * Scale));
                }
            }
            return 0;
        }
    }

    /// <summary>The bounding rectangle of all paths (x, y, width, height); all zero without paths.</summary>
    public RectangleF bounds
    {
        get
        {
            if (_clipperPathPointList == null || _clipperPathPointList.All(p => p.Count == 0))
            {
                return RectangleF.Empty;
            }

            Rect64 r = Clipper.GetBounds(_clipperPathPointList);
            return new RectangleF(
                (float)(r.left / Scale), (float)(r.top / Scale),
                (float)((r.right - r.left) / Scale), (float)((r.bottom - r.top) / Scale));
        }
    }

    /// <summary>A new copy of the path set in input units.</summary>
    public List<List<Vector2>> pathList =>
        _clipperPathPointList?.Select(path => path.Select(ToVector).ToList()).ToList() ?? [];

    /// <summary>
    /// The nesting tree, rebuilt on first use after a change. With mesh data, building it clips the path
    /// set itself to the mesh's footprint, so later <see cref="area"/>, <see cref="bounds"/> and
    /// <see cref="pathList"/> see the clipped set.
    /// </summary>
    public PolyNode rootNode => _rootNode ??= BuildTree();

    /// <summary>Builds the path set from paths combined by <paramref name="clipMode"/> under the even-odd rule.</summary>
    public void Init(IReadOnlyList<IReadOnlyList<Vector2>> pathList, ClipMode clipMode)
    {
        ArgumentNullException.ThrowIfNull(pathList);
        Clear();
        // Mesh data belongs to the picture it came with; a later tree must not be clipped against it.
        _meshUVs = null;
        _meshFaces = null;
        var subject = new Paths64(pathList.Count);
        foreach (IReadOnlyList<Vector2> path in pathList)
        {
            subject.Add(new Path64(path.Select(ToInteger)));
        }

        Resolve(subject, clipMode switch
        {
            ClipMode.And => ClipType.Intersection,
            ClipMode.Or => ClipType.Union,
            ClipMode.Xor => ClipType.Xor,
            _ => ClipType.Difference,
        });
    }

    /// <summary>
    /// Builds the path set from the pixels that <paramref name="binary"/> accepts. <paramref name="imagePixels"/>
    /// holds width × height colours row after row; a point's y is its row index. Bezier curves are
    /// flattened at <paramref name="precision"/> (at least 0.001) units per sample. With
    /// <paramref name="meshUVs"/> and <paramref name="meshFaces"/>, the nesting tree is clipped to the area
    /// the mesh covers in the picture and every outline point carries its mesh triangle.
    /// </summary>
    public void Init(int imageWidth, int imageHeight, Vector4[] imagePixels, Binary binary, float precision, Vector2[]? meshUVs, int[]? meshFaces)
    {
        ArgumentNullException.ThrowIfNull(imagePixels);
        ArgumentNullException.ThrowIfNull(binary);
        CheckSize(imageWidth, imageHeight, imagePixels.Length);
        var mask = new PackedMask(imageWidth, imageHeight);
        for (int y = 0, i = 0; y < imageHeight; y++)
        {
            for (int x = 0; x < imageWidth; x++, i++)
            {
                if (binary(imagePixels[i]))
                {
                    mask.Set(x, y);
                }
            }
        }

        InitFromMask(mask, precision, meshUVs, meshFaces);
    }

    /// <summary>
    /// The same from 8-bit RGBA pixels (four bytes per pixel, row after row), as pictures and render
    /// read-backs hold them; each colour reaches <paramref name="binary"/> scaled to 0 to 1.
    /// </summary>
    public void Init(int imageWidth, int imageHeight, ReadOnlySpan<byte> rgba32, Binary binary, float precision, Vector2[]? meshUVs, int[]? meshFaces)
    {
        ArgumentNullException.ThrowIfNull(binary);
        CheckSize(imageWidth, imageHeight, rgba32.Length / 4);
        if (rgba32.Length % 4 != 0)
        {
            throw new ArgumentException("RGBA32 pixels take four bytes each", nameof(rgba32));
        }

        var mask = new PackedMask(imageWidth, imageHeight);
        ReadOnlySpan<uint> pixels = MemoryMarshal.Cast<byte, uint>(rgba32);
        // The rule is asked once per run of equal pixels (pictures are mostly runs of one colour); a run
        // is found with vector compares and set a word at a time.
        for (int i = 0; i < pixels.Length;)
        {
            ReadOnlySpan<byte> c = rgba32.Slice(i * 4, 4);
            bool filled = binary(new Vector4(c[0], c[1], c[2], c[3]) / 255f);
            int run = pixels[i..].IndexOfAnyExcept(pixels[i]);
            run = run < 0 ? pixels.Length - i : run;
            if (filled)
            {
                mask.Fill(i, run);
            }

            i += run;
        }
        InitFromMask(mask, precision, meshUVs, meshFaces);
    }

    /// <summary>Drops the tree, the Clipper objects and the path set; picture size and mesh data stay.</summary>
    public void Clear()
    {
        _rootNode = null;
        _clipper = null;
        _clipperOffset = null;
        _clipperPathPointList = null;
    }

    /// <summary>Adds <paramref name="delta"/> to every point.</summary>
    public void Move(Vector2 delta)
    {
        if (_clipperPathPointList == null)
        {
            return;
        }

        double dx = delta.X * Scale, dy = delta.Y * Scale;
        Transform(p => new Point64((long)(dx + p.X), (long)(dy + p.Y)));
    }

    /// <summary>Multiplies every point's x by delta.x and y by delta.y, about the origin.</summary>
    public void Zoom(Vector2 delta)
    {
        if (_clipperPathPointList == null)
        {
            return;
        }

        double sx = delta.X, sy = delta.Y;
        Transform(p => new Point64((long)(p.X * sx), (long)(p.Y * sy)));
    }

    /// <summary>Offsets the set by <paramref name="dist"/> with mitred corners: outlines grow, holes shrink (negative shrinks).</summary>
    public void Expand(float dist)
    {
        Paths64 paths = RequirePaths();
        _clipperOffset!.Clear();
        _clipperOffset.AddPaths(paths, JoinType.Miter, EndType.Polygon);
        var result = new Paths64();
        _clipperOffset.Execute(dist * Scale, result);
        _clipperPathPointList = result;
        _rootNode = null;
    }

    /// <summary>
    /// Fills the lists with a triangle soup of the filled area (three new points per triangle, each
    /// triangle clockwise, <paramref name="faceList"/> 0, 1, 2, ...). An outline with more than
    /// 3 × <paramref name="sample"/> points is thinned to every sample-th point first.
    /// </summary>
    public void Triangulation(int sample, List<Vector2> dataList, List<int> faceList)
    {
        ArgumentNullException.ThrowIfNull(dataList);
        ArgumentNullException.ThrowIfNull(faceList);
        ArgumentOutOfRangeException.ThrowIfLessThan(sample, 1);
        dataList.Clear();
        faceList.Clear();
        RequirePaths();
        AddTriangles(rootNode, sample, dataList, faceList);
    }

    /// <summary>
    /// Barycentric weights of <paramref name="vt"/> in the triangle: <paramref name="wet"/> = (weight of
    /// vt2, weight of vt3), each snapped to 0 within 0.01 and then to 1 within 0.01. True when the point
    /// lies in the triangle; a degenerate triangle accepts nothing.
    /// </summary>
    public static bool GetVertTriWeight(Vector2 vt1, Vector2 vt2, Vector2 vt3, Vector2 vt, out Vector2 wet)
    {
        Vector2 e1 = vt2 - vt1, e2 = vt3 - vt1, p = vt - vt1;
        double d = (double)e1.X * e2.Y - (double)e1.Y * e2.X;
        if (d == 0)
        {
            wet = Vector2.Zero;
            return false;
        }
        double wx = ((double)p.X * e2.Y - (double)p.Y * e2.X) / d;
        double wy = ((double)e1.X * p.Y - (double)e1.Y * p.X) / d;
        wx = Snap(wx);
        wy = Snap(wy);
        wet = new Vector2((float)wx, (float)wy);
        return wx >= 0 && wy >= 0 && wx + wy <= 1;
    }

    private static double Snap(double w)
    {
        if (Math.Abs(w) <= 0.01f)
        {
            w = 0;
        }

        if (w >= 0.99f && w <= 1.01f)
        {
            w = 1;
        }

        return w;
    }

    private void InitFromMask(PackedMask mask, float precision, Vector2[]? meshUVs, int[]? meshFaces)
    {
        Clear();
        _imageSize = new Vector2(mask.Width, mask.Height);
        _meshUVs = meshUVs?.Select(uv => uv * _imageSize).ToArray();
        _meshFaces = meshFaces;

        float step = Math.Max(precision, MinPrecision);
        List<TracedSegment[]> curves = PotraceTracer.Trace(mask);
        var subject = new Paths64(curves.Count);
        var seen = new HashSet<Point64>(PointKeys.Instance);
        foreach (TracedSegment[] curve in curves)
        {
            subject.Add(Flatten(curve, step, seen));
        }
        // A difference with no clip paths resolves the traced outlines into outer outlines and holes.
        Resolve(subject, ClipType.Difference);
    }

    /// <summary>
    /// One traced outline as an integer path: Bezier segments sampled at least three times and at about
    /// <paramref name="step"/> units along their control polygon, skipping points the path already has;
    /// corners as their straight lines. <paramref name="seen"/> is scratch space, emptied first.
    /// </summary>
    private static Path64 Flatten(TracedSegment[] curve, float step, HashSet<Point64> seen)
    {
        var path = new Path64();
        seen.Clear();
        if (curve.Length == 0)
        {
            return path;
        }

        PointD start = curve[^1].End;
        foreach (TracedSegment s in curve)
        {
            if (s.IsBezier)
            {
                double length = Distance(start, s.Control1) + Distance(s.Control1, s.Control2) + Distance(s.Control2, s.End);
                double n = Math.Max(length / step, 2);
                if (double.IsFinite(n))
                {
                    int count = (int)n;
                    for (int i = 0; i <= count; i++)
                    {
                        Point64 p = ToInteger(Bezier(start, s.Control1, s.Control2, s.End, (double)i / count));
                        if (seen.Add(p))
                        {
                            path.Add(p);
                        }
                    }
                }
            }
            else
            {
                Point64 from = ToInteger(start), vertex = ToInteger(s.Vertex), to = ToInteger(s.End);
                seen.Add(from);
                seen.Add(vertex);
                seen.Add(to);
                path.Add(from);
                path.Add(vertex);
                path.Add(vertex);
                path.Add(to);
            }
            start = s.End;
        }
        return path;
    }

    private static double Distance(PointD a, PointD b) => Math.Sqrt((a.x - b.x) * (a.x - b.x) + (a.y - b.y) * (a.y - b.y));

    private static PointD Bezier(PointD a, PointD c1, PointD c2, PointD b, double t)
    {
        // Repeated linear interpolation (de Casteljau).
        static PointD Lerp(PointD u, PointD v, double t) => new(u.x + (v.x - u.x) * t, u.y + (v.y - u.y) * t);
        PointD ab = Lerp(a, c1, t), bc = Lerp(c1, c2, t), cd = Lerp(c2, b, t);
        return Lerp(Lerp(ab, bc, t), Lerp(bc, cd, t), t);
    }

    private void Resolve(Paths64 subject, ClipType clipType)
    {
        _clipper = new Clipper64();
        // Clipper2 takes a miter limit below 2 literally and bevels square corners; 2 keeps them sharp.
        _clipperOffset = new ClipperOffset(miterLimit: 2.0);
        _clipperPathPointList = [];
        _clipper.AddSubject(subject);
        _clipper.Execute(clipType, FillRule.EvenOdd, _clipperPathPointList);
        _rootNode = null;
    }

    private PolyNode BuildTree()
    {
        var root = new PolyNode { isHole = true };
        if (_clipperPathPointList == null || _clipper == null)
        {
            return root;
        }

        bool withMesh = _meshUVs != null && _meshFaces != null;
        if (withMesh)
        {
            ClipToMesh();
        }

        var tree = new PolyTree64();
        _clipper.Clear();
        _clipper.AddSubject(_clipperPathPointList);
        _clipper.Execute(ClipType.Union, FillRule.EvenOdd, tree);
        CopyChildren(tree, root, withMesh);
        return root;
    }

    /// <summary>Replaces the path set by its intersection with the union of the mesh's triangles in the picture.</summary>
    private void ClipToMesh()
    {
        var triangles = new Paths64();
        Vector2[] uvs = _meshUVs!;
        int[] faces = _meshFaces!;
        for (int f = 0; f + 2 < faces.Length; f += 3)
        {
            if (!InRange(faces[f], uvs) || !InRange(faces[f + 1], uvs) || !InRange(faces[f + 2], uvs))
            {
                continue;
            }

            triangles.Add([ToInteger(uvs[faces[f]]), ToInteger(uvs[faces[f + 1]]), ToInteger(uvs[faces[f + 2]])]);
        }
        _clipper!.Clear();
        _clipper.AddSubject(triangles);
        var footprint = new Paths64();
        _clipper.Execute(ClipType.Union, FillRule.EvenOdd, footprint);

        _clipper.Clear();
        _clipper.AddSubject(_clipperPathPointList!);
        _clipper.AddClip(footprint);
        var clipped = new Paths64();
        _clipper.Execute(ClipType.Intersection, FillRule.EvenOdd, clipped);
        _clipperPathPointList = clipped;
    }

    private static bool InRange(int index, Vector2[] uvs) => index >= 0 && index < uvs.Length;

    private void CopyChildren(PolyPath64 from, PolyNode to, bool withMesh)
    {
        for (int i = 0; i < from.Count; i++)
        {
            PolyPath64 source = from[i];
            var node = new PolyNode { isHole = source.IsHole, parent = to };
            foreach (Point64 p in source.Polygon!)
            {
                Vector2 point = ToVector(p);
                if (!withMesh)
                {
                    node.dataList.Add(point);
                    node.wetsList.Add(default);
                    node.IntegerPoints.Add(p);
                }
                else if (TryWeigh(point, out IndexWT weights))
                {
                    node.dataList.Add(point);
                    node.wetsList.Add(weights);
                    node.IntegerPoints.Add(p);
                }
            }
            to.childList.Add(node);
            CopyChildren(source, node, withMesh);
        }
    }

    /// <summary>The first mesh triangle, in face order, that holds the point clamped to the picture.</summary>
    private bool TryWeigh(Vector2 point, out IndexWT weights)
    {
        var clamped = Vector2.Clamp(point, Vector2.Zero, _imageSize - Vector2.One);
        Vector2[] uvs = _meshUVs!;
        int[] faces = _meshFaces!;
        for (int f = 0; f + 2 < faces.Length; f += 3)
        {
            int a = faces[f], b = faces[f + 1], c = faces[f + 2];
            if (!InRange(a, uvs) || !InRange(b, uvs) || !InRange(c, uvs))
            {
                continue;
            }

            if (!GetVertTriWeight(uvs[a], uvs[b], uvs[c], clamped, out Vector2 w))
            {
                continue;
            }

            weights = new IndexWT
            {
                index1 = a, index2 = b, index3 = c,
                weight1 = 1 - w.X - w.Y, weight2 = w.X, weight3 = w.Y,
            };
            return true;
        }
        weights = default;
        return false;
    }

    private static void AddTriangles(PolyNode node, int sample, List<Vector2> dataList, List<int> faceList)
    {
        if (!node.isHole && node.IntegerPoints.Count > 2)
        {
            var region = new Paths64 { Thin(node.IntegerPoints, sample) };
            foreach (PolyNode child in node.childList)
            {
                if (child.isHole)
                {
                    region.Add(Thin(child.IntegerPoints, sample));
                }
            }
            // Thinning can make an outline cross its holes; the triangulator resolves the set first.
            Triangulation triangles = PolygonTriangulator.Triangulate(region);
            IReadOnlyList<Point64> v = triangles.Vertices;
            IReadOnlyList<int> idx = triangles.Indices;
            for (int t = 0; t < idx.Count; t += 3)
            {
                // Clockwise, as the packer and the relief builders expect.
                foreach (int k in new[] { idx[t], idx[t + 2], idx[t + 1] })
                {
                    faceList.Add(dataList.Count);
                    dataList.Add(ToVector(v[k]));
                }
            }
        }
        foreach (PolyNode child in node.childList)
        {
            AddTriangles(child, sample, dataList, faceList);
        }
    }

    /// <summary>Every sample-th point (0, sample, 2 × sample, ...) of an outline with more than 3 × sample points.</summary>
    private static Path64 Thin(Path64 points, int sample)
    {
        if (points.Count <= 3 * sample)
        {
            return new Path64(points);
        }

        var thinned = new Path64(points.Count / sample + 1);
        for (int i = 0; i < points.Count; i += sample)
        {
            thinned.Add(points[i]);
        }

        return thinned;
    }

    private Paths64 RequirePaths() =>
        _clipperPathPointList ?? throw new InvalidOperationException("KyImagePolygon needs an Init first");

    private void Transform(Func<Point64, Point64> map)
    {
        foreach (Path64 path in _clipperPathPointList!)
        {
            for (int i = 0; i < path.Count; i++)
            {
                path[i] = map(path[i]);
            }
        }
        _rootNode = null;
    }

    private static void CheckSize(int width, int height, int pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if ((long)width * height != pixels)
        {
            throw new ArgumentException($"a {width} × {height} picture has {(long)width * height} pixels, not {pixels}");
        }
    }

    private static Point64 ToInteger(Vector2 v) => new((long)(v.X * Scale), (long)(v.Y * Scale));

    private static Point64 ToInteger(PointD p) => new((long)(p.x * Scale), (long)(p.y * Scale));

    private static Vector2 ToVector(Point64 p) => new((float)(p.X / Scale), (float)(p.Y / Scale));
}
