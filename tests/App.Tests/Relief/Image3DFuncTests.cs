/*
 * Checks the plane geometry that the relief builder rests on, along with its overflow counter and
 * its picture dumps. Crossing, triangle and outline tests use small shapes whose answers can be
 * worked out by hand. The simplicity test is also compared with EveryPair, a plain check of each
 * pair of edges that itself calls GetLineCross, so the crossing rows are the ground it stands on.
 */
using System.Numerics;
using Ky.App.Relief;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.App.Tests.Relief;

public sealed class Image3DFuncTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// The point is that of the endless lines, so it is given even when the segments miss each
    /// other: y = x meets x + y = 4 at (2, 2), past the first segment's end at (1, 1). Parallel and
    /// collinear lines give no crossing and (0, 0).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, bool, Vector2> Crossings => new()
    {
        // name, p11, p12, p21, p22, cross, point
        { "through the middles", new(0, 0), new(4, 4), new(0, 4), new(4, 0), true, new(2, 2) },
        { "touching at an end point", new(0, 0), new(2, 2), new(2, 2), new(4, 0), true, new(2, 2) },
        { "end on the other's middle", new(2, 0), new(2, 2), new(0, 2), new(4, 2), true, new(2, 2) },
        { "lines cross beyond the first segment", new(0, 0), new(1, 1), new(0, 4), new(4, 0), false, new(2, 2) },
        { "parallel", new(0, 0), new(4, 0), new(0, 1), new(4, 1), false, new(0, 0) },
        { "collinear and overlapping", new(0, 0), new(4, 0), new(2, 0), new(6, 0), false, new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Segments_cross_when_the_crossing_lies_in_both_boxes_and_parallel_ones_never(string name, Vector2 p11, Vector2 p12, Vector2 p21, Vector2 p22, bool cross, Vector2 point)
    {
        Assert.True(cross == Image3DFunc.GetLineCross(p11, p12, p21, p22, out Vector2 pt), name);
        Assert.Equal(point, pt);
        Image3DFunc.GetLineCross(p11, p12, p21, p22, out _, out double t1, out double t2);
        // t1 / t2 is how far along the second segment the crossing lies, 0.5 for the middles. t2
        // is 0 for parallel lines, where there is nothing to divide.
        Assert.Equal(t2 == 0 ? point : p21 + (float)(t1 / t2) * (p22 - p21), pt);
    }

    [Fact]
    public void The_simplicity_test_answers_as_testing_every_pair_of_edges()
    {
        Assert.True(Image3DFunc.IsShapeSimple([new(0, 0), new(4, 0), new(4, 4), new(0, 4)]));
        // A bow tie: the first and third edges cross at (2, 2).
        Assert.False(Image3DFunc.IsShapeSimple([new(0, 0), new(4, 4), new(4, 0), new(0, 4)]));
        // Random outlines on a small grid: many crossings, shared end points and collinear edges.
        var random = new Random(5);
        int simple = 0;
        for (int trial = 0; trial < 3000; trial++)
        {
            var points = Enumerable.Range(0, random.Next(3, 12)).Select(_ => new Vector2(random.Next(6), random.Next(6))).ToList();
            bool expected = EveryPair(points);
            Assert.True(expected == Image3DFunc.IsShapeSimple(points), string.Join(" ", points));
            simple += expected ? 1 : 0;
        }

        // Both answers must come up at least 100 times in 3000, or agreement with EveryPair would
        // prove little.
        Assert.InRange(simple, 100, 2900);
    }

    [Fact]
    public void Point_and_triangle_tests_follow_their_rules()
    {
        Vector2 a = new(0, 0), b = new(4, 0), c = new(0, 4);
        Assert.True(Image3DFunc.IsVertInTri(a, b, c, new Vector2(1, 1)));
        // The winding does not matter here, but a point on an edge, such as (2, 0), counts as
        // outside.
        Assert.True(Image3DFunc.IsVertInTri(a, c, b, new Vector2(1, 1)));
        Assert.False(Image3DFunc.IsVertInTri(a, b, c, new Vector2(2, 0)));
        Assert.False(Image3DFunc.IsVertInTri(a, b, c, new Vector2(3, 3)));
        Assert.True(Image3DFunc.IsVertTriClockwise(a, c, b));
        Assert.False(Image3DFunc.IsVertTriClockwise(a, b, c));
        Assert.True(Image3DFunc.IsVertConvex(a, c, b));
        Assert.False(Image3DFunc.IsVertConvex(a, b, c));

        List<Vector2> square = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];
        Assert.True(Image3DFunc.IsVertInShape(square, new Vector2(1, 2)));
        Assert.False(Image3DFunc.IsVertInShape(square, new Vector2(5, 2)));
        Assert.False(Image3DFunc.IsVertInShape([], Vector2.Zero));
        // Alpha decides and not the colour: clear white gives 0, while black with an alpha of only
        // 0.01 gives 1.
        Assert.Equal((0f, 1f, 1f), (Image3DFunc.GetColorValue(new Color(1, 1, 1, 0)), Image3DFunc.GetColorValue(new Color(0, 0, 0, 0.01f)), Image3DFunc.GetColorValue(Color.White)));
    }

    [Fact]
    public void The_overflow_counter_yields_true_once_the_readings_pass_the_limit()
    {
        var limit = new Overflow(2);
        // Reading isError is what counts, so the same counter answers differently each time: two
        // readings are allowed and the third is over the limit.
        Assert.Equal(new[] { false, false, true, true }, Enumerable.Range(0, 4).Select(_ => limit.isError));
    }

    [Fact]
    public void The_dumps_write_colours_masks_and_spans_as_pictures_with_row_0_at_the_bottom()
    {
        string folder = Directory.CreateTempSubdirectory("relief-dumps").FullName;
        try
        {
            string colors = Path.Combine(folder, "color.png"), thick = Path.Combine(folder, "thick.png"), scan = Path.Combine(folder, "scan.png");
            Image3DUtils.DumpColor(colors, 2, 2, [Color.Red, Color.Green, Color.Blue, Color.White]);
            Image3DUtils.DumpThick(thick, 3, 1, [0, 1, 255]);
            // The key is the row and the vector holds the first and last column, cut to whole
            // pixels: 1.7 to 2.9 fills columns 1 and 2 of row 1.
            Image3DUtils.DumpScan(scan, 4, 2, new Dictionary<int, List<Vector2>> { [1] = [new(1.7f, 2.9f)] }, Color.Red);

            var c = Texture2D.Decode(File.ReadAllBytes(colors));
            // Index 2 of the list, blue, lands at x 0, y 1: pixels run along a row first and then
            // upwards.
            Assert.Equal((new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 255)), (c.GetPixel32(0, 0), c.GetPixel32(0, 1)));
            var t = Texture2D.Decode(File.ReadAllBytes(thick));
            // Mask 0 is drawn as opaque black, 1 as opaque white and 255 as clear.
            Assert.Equal(new[] { new Color32(0, 0, 0, 255), new Color32(255, 255, 255, 255), new Color32(0, 0, 0, 0) }, t.GetPixels32());
            var s = Texture2D.Decode(File.ReadAllBytes(scan));
            Assert.Equal(new[] { 0, 0, 0, 0, 0, 255, 255, 0 }, s.GetPixels32().Select(p => (int)p.A));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The rule itself: every pair of edges, pairs that share an end point passed over.</summary>
    private static bool EveryPair(List<Vector2> p)
    {
        int n = p.Count;
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                // The remainder joins the last point to the first, so the outline is closed.
                Vector2 a1 = p[i], a2 = p[(i + 1) % n], b1 = p[j], b2 = p[(j + 1) % n];
                // Passes over neighbouring edges, which would otherwise count as crossing at their
                // common corner, and edges that meet at a repeated point. An end point in the
                // middle of another edge still counts as a crossing.
                bool shared = new[] { b1, b2 }.Any(q => Vector2.DistanceSquared(q, a1) < 1e-10f || Vector2.DistanceSquared(q, a2) < 1e-10f);
                if (!shared && Image3DFunc.GetLineCross(a1, a2, b1, b2, out _))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
