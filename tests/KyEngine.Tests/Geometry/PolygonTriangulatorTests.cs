/*
 * Checks PolygonTriangulator.Triangulate against Clipper's reading of the same input. The paths go
 * both to the triangulator and to TriangulationAssert.Region, which resolves them with an even-odd
 * union. TilesRegion then compares area, gaps and overlap, and IsConstrainedDelaunay looks at
 * shared edges that lie on no ring. Fixed shapes come first, then two inputs whose resolved rings
 * have no exact tiling, and last a random search with a time limit.
 */
using Clipper2Lib;
using CsCheck;
using Ky.Engine.Geometry;

namespace Ky.Engine.Tests.Geometry;

[Collection(PureCollection.Name)]
public sealed class PolygonTriangulatorTests
{
    private static Path64 P(params long[] xy) => Clipper.MakePath(xy);

    /// <summary>
    /// Outlines and holes occur in both directions, because the even-odd rule decides what is
    /// filled, not the direction. The bow tie crosses itself at (5, 5), which is not an input
    /// point, and leaves two triangles of area 25.
    /// </summary>
    public static TheoryData<string, Paths64> Shapes => new()
    {
        { "square", [P(0, 0, 10, 0, 10, 10, 0, 10)] },
        { "square run clockwise", [P(0, 0, 0, 10, 10, 10, 10, 0)] },
        { "collinear points on every side", [P(0, 0, 5, 0, 10, 0, 10, 5, 10, 10, 5, 10, 0, 10, 0, 5)] },
        { "square with a hole", [P(0, 0, 10, 0, 10, 10, 0, 10), P(3, 3, 7, 3, 7, 7, 3, 7)] },
        { "hole run the same way as the outline", [P(0, 0, 10, 0, 10, 10, 0, 10), P(3, 3, 3, 7, 7, 7, 7, 3)] },
        { "hole touching the outline at a corner", [P(0, 0, 10, 0, 10, 10, 0, 10), P(0, 0, 4, 2, 2, 4)] },
        { "hole touching the middle of an edge", [P(0, 0, 10, 0, 10, 10, 0, 10), P(5, 0, 7, 3, 3, 3)] },
        { "two holes touching each other", [P(0, 0, 12, 0, 12, 12, 0, 12), P(2, 2, 6, 2, 6, 6, 2, 6), P(6, 6, 10, 6, 10, 10, 6, 10)] },
        { "two squares touching at a corner", [P(0, 0, 5, 0, 5, 5, 0, 5), P(5, 5, 10, 5, 10, 10, 5, 10)] },
        { "comb", [P(0, 0, 9, 0, 9, 5, 8, 5, 8, 1, 7, 1, 7, 5, 6, 5, 6, 1, 5, 1, 5, 5, 4, 5, 4, 1, 3, 1, 3, 5, 0, 5)] },
        { "island in a hole", [P(0, 0, 20, 0, 20, 20, 0, 20), P(4, 4, 16, 4, 16, 16, 4, 16), P(8, 8, 12, 8, 12, 12, 8, 12)] },
        { "bow tie", [P(0, 0, 10, 10, 10, 0, 0, 10)] },
        { "many holes in a row", [P(0, 0, 30, 0, 30, 4, 0, 4), P(1, 1, 3, 1, 3, 3, 1, 3), P(4, 1, 6, 1, 6, 3, 4, 3), P(7, 1, 9, 1, 9, 3, 7, 3), P(10, 1, 12, 1, 12, 3, 10, 3)] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_tile_the_region_and_are_delaunay_off_the_rings(string shape, Paths64 paths)
    {
        Triangulation t = PolygonTriangulator.Triangulate(paths);
        Paths64 region = TriangulationAssert.Region(paths);
        // Without this, an empty region and an empty result would agree and the checks below would
        // pass on nothing.
        Assert.True(t.TriangleCount > 0, shape);
        TriangulationAssert.TilesRegion(t, region);
        TriangulationAssert.IsConstrainedDelaunay(t, region);
    }

    [Fact]
    public void Empty_and_flat_input_gives_no_triangles()
    {
        Assert.Equal(0, PolygonTriangulator.Triangulate([]).TriangleCount);
        // Points on one line enclose no area, so they give zero triangles rather than an
        // exception. The last call repeats this through the overload that takes a single ring and
        // a second list.
        Assert.Equal(0, PolygonTriangulator.Triangulate([P(0, 0, 5, 5, 10, 10)]).TriangleCount);
        Assert.Equal(0, PolygonTriangulator.Triangulate(P(0, 0, 5, 0, 10, 0), []).TriangleCount);
    }

    [Fact]
    public void Cocircular_points_keep_a_valid_triangulation()
    {
        // A regular polygon: every in-circle test is a tie, so nothing may flip back and forth.
        var ring = new Path64();
        for (int i = 0; i < 8; i++)
        {
            // Corner i pairs the i-th x with the i-th y, running counter-clockwise from (10, 0) to
            // (7, 7) and on.
            ring.Add(new Point64(new[] { 10, 7, 0, -7, -10, -7, 0, 7 }[i], new[] { 0, 7, 10, 7, 0, -7, -10, -7 }[i]));
        }

        Triangulation t = PolygonTriangulator.Triangulate([ring]);
        // A convex ring of 8 corners gives 8 - 2 = 6 triangles whichever diagonals are chosen.
        Assert.Equal(6, t.TriangleCount);
        TriangulationAssert.TilesRegion(t, TriangulationAssert.Region([ring]));
    }

    [Fact]
    public void Wrong_way_lobe_of_a_clipper_ring_is_not_filled_and_the_result_is_incomplete()
    {
        // Clipper resolves these crossing polygons into a ring that also crosses itself by rounding and
        // loops back clockwise through (10195, 5634) around the triangle near (9822, 6787), a lobe its
        // area subtracts. The repair's second union used to fill the lobe and report the result complete.
        Paths64 paths =
        [
            P(3000, 10000, 8000, 5000, 1000, 7000),
            P(0, 12000, 11000, 2000, 5000, 1000, 7000, 2000),
            P(6000, 12000, 2000, 10000, 4000, 9000, 2000, 11000, 7000, 6000, 0, 1000, 11000, 6000, 6000, 2000, 2000, 5000),
            P(3000, 11000, 4000, 5000, 12000, 3000, 3000, 3000, 8000, 12000, 3000, 6000, 5000, 4000, 0, 0, 12000, 10000),
            P(2000, 5000, 1000, 4000, 1000, 12000, 9000, 8000, 11000, 0, 10000, 7000, 5000, 12000, 12000, 5000, 1000, 0),
        ];
        Paths64 region = TriangulationAssert.Region(paths);
        // Guards the premise of the test: for consistent rings TilesRegion would demand a complete
        // result and an exact area. Here it takes its looser branch, which limits how far
        // triangles may reach outside the rings and overlap each other.
        Assert.False(TriangulationAssert.Consistent(region));
        Triangulation t = PolygonTriangulator.Triangulate(paths);
        Assert.False(t.IsComplete);
        TriangulationAssert.TilesRegion(t, region);
        var lobe = new Point64(9822, 6787);
        // A point on a triangle's border also counts as a hit, so the lobe point must lie clear of
        // them all.
        Assert.DoesNotContain(TriangulationAssert.Triangles(t), tri => Clipper.PointInPolygon(lobe, tri) != PointInPolygonResult.IsOutside);
    }

    [Fact]
    public void Ring_crossing_itself_through_a_vertex_on_its_own_edge_is_not_judged_consistent()
    {
        // Clipper resolves these into a ring 6001,7998 6000,7999 4142,7380 4743,6880 6000,7909 6000,8000:
        // its vertex (6000, 7999) lies on its own edge up x = 6000, and the ring passes through it from one
        // side to the other, closing the clockwise lobe 6000,7999 6000,8000 6001,7998 (winding -1). No
        // crossing is proper, yet no set of positive triangles has these rings' area.
        Paths64 paths =
        [
            P(10000, 6000, 1000, 6000, 1000, 0, 9000, 6000, 6000, 8000, 6000, 6000, 3000, 2000),
            P(5000, 4000, 8000, 8000, 7000, 5000, 1000, 10000, 3000, 2000, 9000, 9000, 0, 6000),
            P(0, 3000, 7000, 3000, 0, 1000, 5000, 7000, 0, 4000, 12000, 8000, 4000, 6000, 4000, 0, 11000, 12000),
            P(12000, 7000, 6000, 8000, 10000, 8000, 9000, 9000),
        ];
        Paths64 region = TriangulationAssert.Region(paths);
        Assert.False(TriangulationAssert.Consistent(region));
        Triangulation t = PolygonTriangulator.Triangulate(paths);
        Assert.False(t.IsComplete);
        // Everything but the lobe is still covered.
        Int128 covered = 0;
        foreach (Path64 tri in TriangulationAssert.Triangles(t))
        {
            covered += ExactPredicates.Area2(tri[0], tri[1], tri[2]);
        }

        // The lobe (6000, 7999), (6000, 8000), (6001, 7998) has a doubled area of -1, which the
        // ring sum includes. The triangles leave it out, so they cover one more than that sum.
        Assert.Equal(TriangulationAssert.RingsArea2(region) + 1, covered);
        TriangulationAssert.TilesRegion(t, region);
        TriangulationAssert.IsConstrainedDelaunay(t, region);
    }

    /// <summary>
    /// One to five polygons of three to nine points on a 13 × 13 grid. The factor 1000 leaves room
    /// between grid points, so rounding a crossing to whole units moves it by only a tiny part of a
    /// cell.
    /// </summary>
    private static readonly Gen<Paths64> RandomPolygonSets =
        Gen.Select(Gen.Int[0, 12], Gen.Int[0, 12]).Array[3, 9].Array[1, 5].Select(polygons =>
        {
            var paths = new Paths64();
            foreach ((int, int)[]? polygon in polygons)
            {
                paths.Add(new Path64(polygon.Select(p => new Point64(p.Item1 * 1000L, p.Item2 * 1000L))));
            }

            return paths;
        });

    [Fact]
    public async Task Random_polygon_sets_are_tiled_exactly_and_never_hang_or_throw()
    {
        // Small coordinate grids make touching corners, shared edges and collinear runs common.
        var run = Task.Run(() => RandomPolygonSets.Sample(paths =>
        {
            // A failed check throws inside Sample, which then reports the polygons through print,
            // divided back to grid units.
            Paths64 region = TriangulationAssert.Region(paths);
            Triangulation t = PolygonTriangulator.Triangulate(paths);
            TriangulationAssert.TilesRegion(t, region);
            TriangulationAssert.IsConstrainedDelaunay(t, region);
        }, iter: 3000, threads: 1, print: p => string.Join(" | ", p.Select(r => string.Join(" ", r.Select(q => $"{q.X / 1000},{q.Y / 1000}"))))));
        // The search runs in its own task because an endless loop on the test's own thread would
        // never reach a time limit. The wait throws after 60 seconds but does not stop the task.
        await run.WaitAsync(TimeSpan.FromSeconds(60)); // a hang fails the test with a time-out
    }
}
