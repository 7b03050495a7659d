/*
 * Exercises KyImagePolygon by tracing drawn masks, resolving hand-made paths under a clip mode,
 * reshaping the result, and reading it out as triangles or mesh weights. Mask.Draw turns text into
 * pixels and Mask.Trace feeds them to Init, while Square supplies paths for the constructor. Many
 * checks then walk the tree under rootNode: Count tallies outlines and holes, and Rings with
 * Integer turns float points back into integer rings for exact comparison. Ring areas are in
 * squared integer units, so they are divided by Scale squared, written as 1e8 in some tests.
 * PackedMask and PotraceNative get a test each.
 */
using System.Numerics;
using Clipper2Lib;
using Ky.Engine.Geometry;

namespace Ky.Engine.Tests.Geometry;

[Collection(PureCollection.Name)]
public sealed class KyImagePolygonTests
{
    /// <summary>
    /// Two theories share these rows. A cell is 8 × 8 pixels, so the first square is 32 × 32. An
    /// island inside a hole counts as a second outline, and two holes meeting only at a corner are
    /// expected as one hole.
    /// </summary>
    public static TheoryData<string, Mask, int, int> TracedMasks => new()
    {
        // name, mask, outer outlines, holes
        { "square", Mask.Draw(8, "####", "####", "####", "####"), 1, 0 },
        { "ring", Mask.Draw(8, "#####", "#...#", "#...#", "#...#", "#####"), 1, 1 },
        { "two holes", Mask.Draw(8, "#######", "#..#..#", "#..#..#", "#######"), 1, 2 },
        { "letter P", Mask.Draw(8, "####.", "#..#.", "####.", "#....", "#...."), 1, 1 },
        { "holes touching at a corner join (minority turns)", Mask.Draw(8, "######", "#..###", "#..###", "###..#", "###..#", "######"), 1, 1 },
        { "island in a hole", Mask.Draw(8, "#######", "#.....#", "#.###.#", "#.###.#", "#.....#", "#######"), 2, 1 },
        { "two shapes", Mask.Draw(8, "###..###", "###..###"), 2, 0 },
    };

    [Theory]
    [MemberData(nameof(TracedMasks))]
    public void Traced_masks_give_their_outlines_and_holes_with_the_pixel_area(string name, Mask mask, int outers, int holes)
    {
        KyImagePolygon polygon = mask.Trace();
        (int foundOuters, int foundHoles) = Count(polygon.rootNode);
        Assert.Equal((outers, holes), (foundOuters, foundHoles));

        // Corner rounding (alpha max 1) shaves a little off each corner of the pixel outline.
        double area = Math.Abs(Clipper.Area(Rings(polygon.rootNode))) / (KyImagePolygon.Scale * KyImagePolygon.Scale);
        // The tolerance grows with the picture: the 32 × 32 square has 1024 filled pixels and may
        // differ by 20.48.
        Assert.True(Math.Abs(area - mask.FilledCount) <= 0.02 * mask.FilledCount, $"{name}: traced area {area}, pixel area {mask.FilledCount}");
    }

    [Theory]
    [MemberData(nameof(TracedMasks))]
    public void Triangulation_covers_outlines_minus_holes_with_clockwise_triangles_that_do_not_overlap(string name, Mask mask, int outers, int holes)
    {
        _ = (outers, holes);
        KyImagePolygon polygon = mask.Trace();
        var points = new List<Vector2>();
        var faces = new List<int>();
        polygon.Triangulation(1, points, faces);

        // Triangles share no entries in points: faces just counts up from 0, so three points in a
        // row form a triangle, which the loop below relies on.
        Assert.Equal(Enumerable.Range(0, points.Count), faces);
        var triangles = new Paths64();
        for (int i = 0; i < points.Count; i += 3)
        {
            // Back to the exact integers (these pictures are small enough for single precision), and
            // turned counter-clockwise for the check.
            triangles.Add([Integer(points[i]), Integer(points[i + 2]), Integer(points[i + 1])]);
        }
        Paths64 region = Rings(polygon.rootNode);
        Assert.All(triangles, t => Assert.True(Clipper.Area(t) > 0, $"{name}: triangle {t} is not clockwise"));
        // Doubled areas compare exactly, with holes subtracting. Equal sums alone would let an
        // overlap hide a gap of the same size; the edge count below rules that out.
        Assert.Equal(TriangulationAssert.RingsArea2(region), triangles.Aggregate((Int128)0, (s, t) => s + TriangulationAssert.RingsArea2([t])));
        // Triangle edges count +1 and ring edges -1, and opposite directions cancel. An inner edge
        // is run once each way by its two triangles, a border edge once by a triangle and once by
        // the ring, so an exact tiling leaves only zeros.
        Assert.Equal(0, TriangulationAssert.EdgeCounts(triangles, region).Values.Count(c => c != 0));
    }

    [Theory]
    [InlineData("empty", new[] { "....", "...." })]
    [InlineData("single pixels", new[] { "#...#", ".....", "..#.." })]
    [InlineData("two-pixel specks", new[] { "##...", "....#", "....#" })]
    public void Regions_of_two_pixels_or_fewer_trace_to_nothing(string name, string[] lines)
    {
        KyImagePolygon polygon = Mask.Draw(1, lines).Trace();
        Assert.True(polygon.pathList.Count == 0, name);
        Assert.Equal(0, polygon.area);
        Assert.Equal(default, polygon.bounds);
        Assert.Empty(polygon.rootNode.childList);
        // The lists start with stale entries to show that Triangulation empties them even when it
        // has nothing to add.
        var points = new List<Vector2> { Vector2.One };
        var faces = new List<int> { 7 };
        polygon.Triangulation(1, points, faces);
        Assert.Empty(points);
        Assert.Empty(faces);
    }

    [Fact]
    public void Specks_and_a_one_pixel_hole_vanish_but_a_two_by_two_block_stays()
    {
        // The 2 × 2 block and the 5 × 3 block remain. The lone pixel goes, and the one-pixel gap
        // in the larger block is filled, hence two outlines and no hole.
        KyImagePolygon polygon = Mask.Draw(1,
            "##.........",
            "##...#####.",
            ".....##.##.",
            "#....#####.",
            "...........").Trace();
        (int outers, int holes) = Count(polygon.rootNode);
        Assert.Equal((2, 0), (outers, holes));
    }

    [Fact]
    public void Runs_and_single_pixels_pack_into_words_with_the_first_pixel_in_the_top_bit_and_nothing_past_a_row()
    {
        var random = new Random(7);
        // These widths sit around the points where a row needs another word: 64 pixels fit one
        // word, 65 need two.
        foreach (int width in new[] { 1, 31, 63, 64, 65, 127, 128, 130, 257 })
        {
            int height = 5, count = width * height;
            bool[] filled = new bool[count];
            var runs = new PackedMask(width, height);
            var pixels = new PackedMask(width, height);
            for (int i = 0; i < count;)
            {
                // Runs of every length, also across row ends and over several rows.
                int run = Math.Min(count - i, random.Next(3) == 0 ? random.Next(1, 3 * width) : random.Next(1, 70));
                if (random.Next(2) == 0)
                {
                    runs.Fill(i, run);
                    Array.Fill(filled, true, i, run);
                }
                i += run;
            }
            for (int i = 0; i < count; i++)
            {
                if (filled[i])
                {
                    pixels.Set(i % width, i / width);
                }
            }

            Assert.Equal((width + 63) / 64, runs.WordsPerRow);
            for (int y = 0; y < height; y++)
            {
                // Goes on to the end of the last word, not just to the width: at width 65 the bits
                // for x = 65 to 127 must be clear.
                for (int x = 0; x < runs.WordsPerRow * 64; x++)
                {
                    bool expected = x < width && filled[y * width + x];
                    Assert.True(Bit(runs, x, y) == expected, $"width {width}: run pixel ({x}, {y})");
                    Assert.True(Bit(pixels, x, y) == expected, $"width {width}: single pixel ({x}, {y})");
                }
            }
        }

        // Pixel 0 is bit 63 of word 0, and pixel 65 is bit 62 of word 1. The shift binds tighter
        // than the &, so the bit is moved down before it is masked.
        static bool Bit(PackedMask mask, int x, int y) => (mask.Row(y)[x / 64] >> (63 - x % 64) & 1) != 0;
    }

    [Fact]
    public void Rgba32_pixels_trace_like_float_colours()
    {
        var mask = Mask.Draw(4, "###.", "#.#.", "###.");
        var fromBytes = new KyImagePolygon();
        fromBytes.Init(mask.Width, mask.Height, mask.Rgba32(), c => c.W > 0.5f, 1, null, null);
        Assert.Equal(mask.Trace().pathList, fromBytes.pathList);
    }

    [Fact]
    public void Precision_zero_samples_curves_as_finely_as_a_thousandth()
    {
        var disc = Mask.Draw(6, ".###.", "#####", "#####", "#####", ".###.");
        Assert.Equal(disc.Trace(0).pathList, disc.Trace(0.001f).pathList);
        Assert.True(disc.Trace(0.1f).pathList[0].Count > disc.Trace(2).pathList[0].Count);
    }

    /// <summary>
    /// Outlines and holes built here run the same way round, so a hole in these tests comes from
    /// the clip rule and not from its direction.
    /// </summary>
    private static List<Vector2> Square(float x0, float y0, float side) =>
        [new(x0, y0), new(x0 + side, y0), new(x0 + side, y0 + side), new(x0, y0 + side)];

    [Theory]
    [InlineData(KyImagePolygon.ClipMode.And, 0f)]
    [InlineData(KyImagePolygon.ClipMode.Or, 100f)]
    [InlineData(KyImagePolygon.ClipMode.Not, 100f)]
    [InlineData(KyImagePolygon.ClipMode.Xor, 100f)]
    [InlineData((KyImagePolygon.ClipMode)7, 100f)]
    public void One_path_through_each_clip_mode(KyImagePolygon.ClipMode mode, float area)
    {
        var polygon = new KyImagePolygon([Square(0, 0, 10)], mode);
        Assert.Equal(area, polygon.area);
    }

    [Fact]
    public void Overlapping_paths_resolve_even_odd_and_area_measures_the_first_outline_only()
    {
        var polygon = new KyImagePolygon([Square(0, 0, 10), Square(5, 5, 10), Square(30, 0, 2)], KyImagePolygon.ClipMode.Or);
        // Even-odd: the 5 × 5 overlap is a hole-like gap; two L-shaped pieces and the far square remain.
        double total = Math.Abs(Clipper.Area(Rings(polygon.rootNode))) / 1e8;
        Assert.Equal(100 + 100 - 2 * 25 + 4, total, 3);
        // An L-shaped piece has area 100 - 25 = 75 and the far square 2 × 2 = 4. Either passes,
        // because the test does not fix which outline comes first.
        Assert.Contains(polygon.area, new[] { 75f, 4f });
        Assert.Equal(new System.Drawing.RectangleF(0, 0, 32, 15), polygon.bounds);
    }

    /// <summary>
    /// The distance applies on both sides: 100 + 2 × 10 = 120 gives 14400, and 100 - 2 × 2.5 = 95
    /// gives 9025. Rounded or cut corners would add points beyond the four.
    /// </summary>
    [Theory]
    [InlineData(10f, 14400f, 4)]
    [InlineData(-2.5f, 9025f, 4)]
    public void Expanding_a_square_keeps_its_corners_sharp(float dist, float area, int corners)
    {
        var polygon = new KyImagePolygon([Square(0, 0, 100)], KyImagePolygon.ClipMode.Not);
        polygon.Expand(dist);
        Assert.Equal(area, polygon.area, 2);
        Assert.Equal(corners, polygon.pathList[0].Count);
    }

    [Fact]
    public void Expanding_a_ring_grows_the_outline_and_shrinks_the_hole()
    {
        var polygon = new KyImagePolygon([Square(0, 0, 100), Square(30, 30, 40)], KyImagePolygon.ClipMode.Not);
        polygon.Expand(5);
        double filled = Math.Abs(Clipper.Area(Rings(polygon.rootNode))) / 1e8;
        Assert.Equal(110 * 110 - 30 * 30, filled, 3);
        Assert.Equal(new System.Drawing.RectangleF(-5, -5, 110, 110), polygon.bounds);
    }

    [Fact]
    public void Expanding_a_traced_ring_changes_its_area_by_about_perimeter_times_margin()
    {
        KyImagePolygon polygon = Mask.Draw(8, "#####", "#...#", "#...#", "#...#", "#####").Trace();
        double before = Math.Abs(Clipper.Area(Rings(polygon.rootNode))) / 1e8;
        // With sharp corners the filled area would go from 40² - 24² = 1024 to 44² - 20² = 1536,
        // exactly 512 more. The range below leaves room for the traced corners being rounded.
        polygon.Expand(2);
        double after = Math.Abs(Clipper.Area(Rings(polygon.rootNode))) / 1e8;
        // Outline 40 × 40 grows, hole 24 × 24 shrinks: about (4 × 40 + 4 × 24) × 2 = 512 more.
        Assert.InRange(after - before, 480, 560);
    }

    [Fact]
    public void Move_and_zoom_change_every_point()
    {
        // A triangle of area 1. The move makes it (1.5, 1), (3.5, 1), (3.5, 2) and the zoom (3,
        // 2), (7, 2), (7, 4), so the box is 4 × 2 and the area 4.
        var polygon = new KyImagePolygon([[new(1, 1), new(3, 1), new(3, 2)]], KyImagePolygon.ClipMode.Not);
        polygon.Move(new Vector2(0.5f, 0));
        Assert.Contains(new Vector2(1.5f, 1), polygon.pathList[0]);
        polygon.Zoom(new Vector2(2, 2));
        Assert.Equal(new System.Drawing.RectangleF(3, 2, 4, 2), polygon.bounds);
        Assert.Equal(4, polygon.area, 4);
    }

    [Fact]
    public void Before_any_init_area_and_bounds_are_zero_and_move_does_nothing()
    {
        var polygon = new KyImagePolygon();
        polygon.Move(Vector2.One);
        polygon.Zoom(Vector2.One);
        Assert.Equal(0, polygon.area);
        Assert.Equal(default, polygon.bounds);
        // Expand refuses a polygon without data, while Move and Zoom above accept it quietly.
        Assert.Throws<InvalidOperationException>(() => polygon.Expand(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new KyImagePolygon([Square(0, 0, 1)], KyImagePolygon.ClipMode.Not).Triangulation(0, [], []));
    }

    [Theory]
    [InlineData(15, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 })]
    [InlineData(16, new[] { 0, 5, 10, 15 })]
    public void Triangulation_samples_every_fifth_point_of_longer_outlines(int count, int[] used)
    {
        // A convex outline, so that every point kept is a triangle corner.
        var ring = Enumerable.Range(0, count)
            .Select(i => new Vector2(50 + 40 * MathF.Cos(2 * MathF.PI * i / count), 50 + 40 * MathF.Sin(2 * MathF.PI * i / count))).ToList();
        var polygon = new KyImagePolygon([ring], KyImagePolygon.ClipMode.Not);
        // The indices in used refer to the outline as the tree stores it, whose starting point
        // need not be that of the ring passed in.
        List<Vector2> outline = polygon.rootNode.childList.Single().dataList;
        var points = new List<Vector2>();
        polygon.Triangulation(5, points, []);
        // A convex outline of n corners splits into n - 2 triangles: 13 for 15 corners, 2 for 4.
        Assert.Equal(used.Length - 2, points.Count / 3);
        // Triangles repeat their shared corners and the test fixes no order, so duplicates are
        // dropped and both sides sorted.
        Assert.Equal(used.Select(i => outline[i]).OrderBy(p => p.X).ThenBy(p => p.Y), points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y));
    }

    /// <summary>
    /// Each row holds a point, whether it is inside, and its weights. In the triangle (0, 0), (1,
    /// 0), (0, 1) the weights of the second and third corners equal the point's x and y, so a
    /// difference shows the snapping. The two outside points keep their raw values.
    /// </summary>
    public static TheoryData<Vector2, bool, Vector2> Weights => new()
    {
        { new(0.25f, 0.25f), true, new(0.25f, 0.25f) },
        { new(0.005f, 0.5f), true, new(0, 0.5f) },       // within 0.01 of 0
        { new(0.995f, 0.004f), true, new(1, 0) },         // within 0.01 of 1 (and of 0)
        { new(0.6f, 0.6f), false, new(0.6f, 0.6f) },
        { new(-0.2f, 0.5f), false, new(-0.2f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Barycentric_weights_snap_near_zero_and_one(Vector2 point, bool inside, Vector2 expected)
    {
        Assert.Equal(inside, KyImagePolygon.GetVertTriWeight(Vector2.Zero, Vector2.UnitX, Vector2.UnitY, point, out Vector2 w));
        Assert.Equal(expected.X, w.X, 5);
        Assert.Equal(expected.Y, w.Y, 5);
        // These corners lie on one line, so the answer is false even though the point is on that
        // line.
        Assert.False(KyImagePolygon.GetVertTriWeight(Vector2.Zero, Vector2.One, new Vector2(2, 2), Vector2.One, out _));
    }

    [Fact]
    public void Mesh_data_clips_the_tree_to_the_mesh_and_weights_each_point()
    {
        // The picture is full, 10 × 10 pixels. Mesh coordinates are fractions of its size, so the
        // mesh below covers x from 0 to 5 and y from 0 to 10.
        var mask = Mask.Draw(1, Enumerable.Repeat("##########", 10).ToArray());
        // Two triangles over the left half of the picture, sharing the diagonal (0, 0)-(0.5, 1).
        Vector2[] uvs = [new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1)];
        int[] faces = [0, 1, 2, 0, 2, 3];
        var polygon = new KyImagePolygon();
        polygon.Init(mask.Width, mask.Height, mask.Pixels(), c => c.W != 0, 1, uvs, faces);

        KyImagePolygon.PolyNode outline = polygon.rootNode.childList.Single();
        Assert.Equal(new System.Drawing.RectangleF(0, 0, 5, 10), polygon.bounds);
        Assert.Equal(outline.dataList.Count, outline.wetsList.Count);
        // The point (0, 0) belongs to both triangles; the first one is expected, with the full
        // weight on its vertex 0.
        int corner = outline.dataList.IndexOf(new Vector2(0, 0));
        KyImagePolygon.IndexWT w = outline.wetsList[corner];
        Assert.Equal((0, 1, 2), (w.index1, w.index2, w.index3));
        Assert.Equal(1, w.weight1, 5);
        foreach ((Vector2 p, KyImagePolygon.IndexWT wt) in outline.dataList.Zip(outline.wetsList))
        {
            Assert.Equal(1, wt.weight1 + wt.weight2 + wt.weight3, 4);
        }

        // The mesh belongs to that picture: a later path-form init is not clipped against it.
        polygon.Init([Square(0, 0, 10)], KyImagePolygon.ClipMode.Not);
        // The whole square is 100; a clip left over from the 5 × 10 mesh would give 50.
        Assert.Equal(100, Math.Abs(Clipper.Area(Rings(polygon.rootNode))) / 1e8, 3);
    }

    [Fact]
    public void A_missing_tracer_library_is_named_with_its_debian_package()
    {
        // Probe returns null when the library loads and a message otherwise, so the last check
        // needs the tracer library installed where the tests run.
        string? error = PotraceNative.Probe("libpotrace-not-there.so.0");
        Assert.Contains("libpotrace0", error);
        Assert.Null(PotraceNative.Probe(PotraceNative.Library));
    }

    /// <summary>
    /// Counts the nodes below the given one at any depth, but not that node itself, so the root can
    /// be passed.
    /// </summary>
    private static (int Outers, int Holes) Count(KyImagePolygon.PolyNode node)
    {
        int outers = 0, holes = 0;
        foreach (KyImagePolygon.PolyNode child in node.childList)
        {
            if (child.isHole)
            {
                holes++;
            }
            else
            {
                outers++;
            }

            (int o, int h) = Count(child);
            outers += o;
            holes += h;
        }
        return (outers, holes);
    }

    /// <summary>Every outline of the tree as integer rings, in the orientation Clipper gave them.</summary>
    private static Paths64 Rings(KyImagePolygon.PolyNode node)
    {
        // Holes run against their outlines, so the summed signed area of this list is the filled
        // area, up to its sign.
        var rings = new Paths64();
        foreach (KyImagePolygon.PolyNode child in node.childList)
        {
            rings.Add(new Path64(child.dataList.Select(Integer)));
            rings.AddRange(Rings(child));
        }
        return rings;
    }

    /// <summary>
    /// A float holds whole numbers exactly up to 16,777,216, and the widest mask here, 64 pixels,
    /// reaches only 640,000, so rounding recovers the integer where truncating could land one below
    /// it.
    /// </summary>
    private static Point64 Integer(Vector2 v) => new((long)Math.Round(v.X * KyImagePolygon.Scale), (long)Math.Round(v.Y * KyImagePolygon.Scale));
}
