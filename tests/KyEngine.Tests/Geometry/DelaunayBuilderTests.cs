/*
 * Checks DelaunayBuilder on chosen and random point sets by testing the properties of a correct
 * triangulation instead of comparing with stored results. AssertDelaunay walks the mesh's
 * half-edges, three to a triangle, testing orientation, twins and empty circles, then compares
 * counts and total area with a convex hull worked out here on its own. The arithmetic is exact, in
 * integers of up to 128 bits, so no tolerance is needed.
 */
using Clipper2Lib;
using CsCheck;
using Ky.Engine.Geometry;

namespace Ky.Engine.Tests.Geometry;

[Collection(PureCollection.Name)]
public sealed class DelaunayBuilderTests
{
    /// <summary>
    /// Row by row: i % w is the column and i / w the row.
    /// </summary>
    private static Point64[] Grid(int w, int h, long step) =>
        [.. Enumerable.Range(0, w * h).Select(i => new Point64(i % w * step, i / w * step))];

    /// <summary>
    /// The row, column and diagonal sets lie on one line and must yield no triangles. The
    /// cocircular set holds the integer points at distance 65 from the origin, such as (16, 63);
    /// Distinct drops the points with y = 0 that both signs produce.
    /// </summary>
    public static TheoryData<string, Point64[]> PointSets => new()
    {
        // Grids make every merge meet collinear and cocircular points, across both cut directions.
        { "square grid", Grid(31, 29, 1000) },
        { "one row", Grid(40, 1, 7) },
        { "one column", Grid(1, 40, 7) },
        { "two rows", Grid(50, 2, 3) },
        { "two columns", Grid(2, 50, 3) },
        { "diagonal", [.. Enumerable.Range(0, 30).Select(i => new Point64(i * 5, i * 3))] },
        { "cocircular", [.. Enumerable.Range(-65, 131).SelectMany(x => new[] { 1, -1 }.Select(s => (x, s)))
            .Where(p => Math.Sqrt(65 * 65 - p.x * p.x) % 1 == 0)
            .Select(p => new Point64(p.x, p.s * (long)Math.Sqrt(65 * 65 - p.x * p.x))).Distinct()] },
        { "wavy outline", [.. Enumerable.Range(0, 3000).Select(i =>
            {
                // The waves add up to at most 1.5e6, so the radius stays between 2.5e6 and 5.5e6
                // and the outline never reaches the centre.
                double a = 2 * Math.PI * i / 3000, r = 4e6 + 1.2e6 * Math.Sin(9 * a) + 3e5 * Math.Sin(37 * a);
                return new Point64((long)(r * Math.Cos(a)), (long)(r * Math.Sin(a)));
            }).Distinct()] },
        { "large coordinates", [.. Grid(9, 7, 1L << 58).Select(p => new Point64(p.X - (1L << 60), p.Y + 12345))] },
    };

    [Theory]
    [MemberData(nameof(PointSets))]
    public void Triangulates_the_hull_with_empty_circles(string set, Point64[] points) => AssertDelaunay(points, set);

    [Fact]
    public void Random_points_on_small_grids_are_triangulated_exactly()
    {
        // Up to 400 draws from only 441 places repeat often, so duplicates are removed first; the
        // check on used points needs them distinct. Few or collinear points may remain, which the
        // check also handles.
        Gen.Select(Gen.Int[0, 20], Gen.Int[0, 20]).Array[3, 400]
            .Select(ps => ps.Select(p => new Point64(p.Item1 * 100L, p.Item2 * 100L)).Distinct().ToArray())
            .Sample(points => AssertDelaunay(points, "random"), iter: 300, threads: 1,
                print: ps => string.Join(" ", ps.Select(p => $"{p.X / 100},{p.Y / 100}")));
    }

    /// <summary>
    /// Positive triangles with consistent twins, each edge Delaunay, that use every point and cover the
    /// convex hull exactly (2n - 2 - h triangles for h points on the hull); none for collinear points.
    /// </summary>
    private static void AssertDelaunay(Point64[] points, string set)
    {
        TriangleMesh mesh = DelaunayBuilder.Triangulate(points);
        IReadOnlyList<int> origin = mesh.Origins, twin = mesh.Twins;
        List<Point64> hull = ConvexHull(points);
        if (hull.Count < 3)
        {
            Assert.Equal(0, mesh.TriangleCount);
            return;
        }

        // The next half-edge within the same triangle: 3, 4, 5 and back to 3.
        static int Next(int h) => h % 3 == 2 ? h - 2 : h + 1;
        Int128 area = 0;
        int hullEdges = 0;
        for (int h = 0; h < origin.Count; h++)
        {
            Point64 a = points[origin[h]], b = points[origin[Next(h)]], c = points[origin[Next(Next(h))]];
            // Area and orientation belong to the triangle, so they are taken once, at its first
            // half-edge.
            if (h % 3 == 0)
            {
                Int128 a2 = ExactPredicates.Area2(a, b, c);
                Assert.True(a2 > 0, $"{set}: triangle {a} {b} {c} is not counter-clockwise");
                area += a2;
            }

            int t = twin[h];
            // A negative twin marks an edge with no triangle on its other side.
            if (t < 0)
            {
                hullEdges++;
                continue;
            }

            Assert.Equal(h, twin[t]);
            // Twins run in opposite directions, so the twin starts where this half-edge ends.
            Assert.Equal(origin[Next(h)], origin[t]);
            // The neighbour's corner opposite the shared edge.
            Point64 d = points[origin[Next(Next(t))]];
            // Zero means that the four points share a circle, where either diagonal is valid. When
            // this holds at every inner edge, the whole triangulation is Delaunay.
            Assert.True(ExactPredicates.InCircle(a, b, c, d) <= 0, $"{set}: {d} lies inside the circle through {a} {b} {c}");
        }

        int onHull = points.Count(p => OnHull(hull, p));
        Assert.Equal(onHull, hullEdges);
        // Four corners of a square give 2 * 4 - 2 - 4 = 2 triangles; the 31 by 29 grid has 116
        // hull points and gives 1680.
        Assert.Equal(2 * points.Length - 2 - onHull, mesh.TriangleCount);
        Assert.Equal(points.Length, origin.Distinct().Count());
        Int128 hullArea = 0;
        for (int i = 0, j = hull.Count - 1; i < hull.Count; j = i++)
        {
            // The shoelace sum gives twice the area, the same measure as Area2, with j trailing i
            // around the hull. As the triangles are all positive, equal sums rule out gaps and
            // overlaps together with the checks above.
            hullArea += (Int128)hull[j].X * hull[i].Y - (Int128)hull[i].X * hull[j].Y;
        }

        Assert.Equal(hullArea, area);
    }

    /// <summary>The hull's corners, counter-clockwise (Andrew's monotone chain); fewer than three when all lie on a line.</summary>
    private static List<Point64> ConvexHull(Point64[] points)
    {
        Point64[] sorted = [.. points.OrderBy(p => p.X).ThenBy(p => p.Y)];
        var hull = new List<Point64>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (Point64 p in sorted)
            {
                // Popping at zero as well removes points in the middle of a side, so only true
                // corners stay. The bound start + 2 keeps the second pass from eating into the
                // first chain.
                while (hull.Count >= start + 2 && ExactPredicates.Orient(hull[^2], hull[^1], p) <= 0)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            // The last point of one chain opens the other, so it is dropped here. Points on one
            // line leave one point a pass, two in all.
            hull.RemoveAt(hull.Count - 1);
            Array.Reverse(sorted);
        }

        return hull;
    }

    private static bool OnHull(List<Point64> hull, Point64 p)
    {
        for (int i = 0; i < hull.Count; i++)
        {
            Point64 a = hull[i], b = hull[(i + 1) % hull.Count];
            // On the line through a and b, the vectors from p to each do not point the same way
            // only when p lies between them or on one of them.
            if (ExactPredicates.Orient(a, b, p) == 0 && ExactPredicates.Dot(p, a, b) <= 0)
            {
                return true;
            }
        }

        return false;
    }
}
