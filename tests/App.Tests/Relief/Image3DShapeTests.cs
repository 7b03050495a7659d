/*
 * Checks how a plate mesh and two pictures become a tree of outlined regions: the plate's outline
 * is the root, opaque shapes are its children, holes are theirs, and islands lie inside holes.
 * Tests of the whole path call Image3D.Init and read builder.ctx. Init leaves the pictures and the
 * mask null, so tests of the mask call Image3DShape.InitShape on a Context of their own. InitShape
 * fills that context and has to run before FindShape, which adds regions up to a limit. Positions
 * are in pixels with y upwards, so the last string of a drawn picture is its lowest row.
 */
using System.Numerics;
using Ky.App.Relief;
using Platform.Rendering;
using Platform.Runtime;
using static Ky.App.Tests.Relief.ReliefFixtures;

namespace Ky.App.Tests.Relief;

/// <summary>
/// xUnit creates the LeftoverCheck fixture once for the whole class, but a new instance of the
/// class for every test case, so the runner below is not shared between cases.
/// </summary>
public sealed class Image3DShapeTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    /// <summary>
    /// The rows sit on both sides of each limit: 8 pixels pass and 7 fail, precision 1 passes while
    /// 0 and 1.5 fail. NaN has its own row because every ordered comparison with it is false, so a
    /// check that only looks for values too low or too high would let it through.
    /// </summary>
    public static TheoryData<string, int, int, float, bool> Inputs => new()
    {
        // name, width, height, precision, accepted
        { "8 × 8, precision 1", 8, 8, 1f, true },
        { "precision 0.15", 16, 16, 0.15f, true },
        { "7 wide", 7, 16, 0.5f, false },
        { "7 high", 16, 7, 0.5f, false },
        { "precision 0", 16, 16, 0f, false },
        { "precision 1.5", 16, 16, 1.5f, false },
        { "precision NaN", 16, 16, float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Pictures_below_8_pixels_and_precisions_outside_0_to_1_are_rejected_with_nothing_built(string name, int width, int height, float precision, bool accepted)
    {
        var builder = new Image3D();
        Assert.True(accepted == builder.Init(Plate(1, 1), new Texture2D(width, height), new Texture2D(width, height), precision, false), name);
        // A refused call must leave no root and no vertices behind. An accepted one copies the
        // four corners of the one-quad plate, hence the count of 4 below.
        Assert.Equal(accepted, builder.ctx.polygon != null);
        Assert.Equal(accepted ? 4 : 0, builder.ctx.meshVertList.Count);
    }

    [Fact]
    public void A_missing_mesh_or_picture_a_colour_picture_of_another_size_or_a_plate_without_uvs_is_rejected()
    {
        var picture = new Texture2D(16, 16);
        Mesh noUvs = Plate(1, 1);
        // Only the UVs are emptied; the rest of the plate stays valid, so a refusal can come from
        // nothing else.
        noUvs.Uv = [];
        // Each row breaks one condition and keeps the other arguments valid. The 16 × 17 colour
        // picture is itself large enough and fails only because it differs from the 16 × 16 mask
        // picture.
        foreach ((Mesh? mesh, Texture2D? thick, Texture2D? color) in new (Mesh?, Texture2D?, Texture2D?)[]
        {
            (null, picture, picture), (Plate(1, 1), null, picture), (Plate(1, 1), picture, null),
            (Plate(1, 1), picture, new Texture2D(16, 17)), (noUvs, picture, picture),
        })
        {
            var builder = new Image3D();
            Assert.False(builder.Init(mesh, thick, color, 0.5f, false));
            Assert.Null(builder.ctx.polygon);
        }
    }

    [Fact]
    public void The_plate_outline_chains_the_boundary_counter_clockwise_in_pixel_positions()
    {
        // A 2 × 2-quad plate over a 17 × 9 picture: UVs scale by 16 and 8.
        var ctx = new Context();
        Assert.True(Image3DShape.InitShape(ctx, Plate(2, 2), new Texture2D(17, 9), new Texture2D(17, 9), 0.5f, true));
        Polygon root = ctx.polygon!;
        Assert.Equal(8, root.dataList.Count);
        // Both sides are sorted because the outline may start at any boundary point. Sorting hides
        // the direction, which the signed area checks separately. The plate's centre vertex, at
        // (8, 4), must not appear.
        Assert.Equal(
            new[] { new Vector2(0, 0), new(8, 0), new(16, 0), new(16, 4), new(16, 8), new(8, 8), new(0, 8), new(0, 4) }.OrderBy(p => p.X).ThenBy(p => p.Y),
            root.dataList.OrderBy(p => p.X).ThenBy(p => p.Y));
        Assert.True(SignedArea(root.dataList) > 0);
        // The root is not thinned out: points along a straight side, such as (8, 0), stay in
        // stepList too.
        Assert.Equal(root.dataList, root.stepList);
        Assert.Equal((Vector2.Zero, new Vector2(16, 8)), (root.rangeMin, root.rangeMax));
        // The root's isMake follows the last argument, true here. The transparent picture test
        // passes false and expects false.
        Assert.True(root.isMake);
        Assert.Equal(new Vector2(17, 9), ctx.imageSize);
    }

    public static TheoryData<string, int[]> Layouts => new()
    {
        // Triangles over the 3 × 3 vertex grid of a 2 × 2-quad plate (vertex = 3y + x).
        // An L: the upper right quad is missing, so the outline is concave.
        { "concave L", [0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4, 3, 4, 7, 3, 7, 6] },
        // Two quads touching nowhere: two loops, the longer is the outline.
        { "two loops", [0, 1, 4, 0, 4, 3, 5, 8, 7] },
        // Given clockwise: the outline still comes out counter-clockwise.
        { "clockwise triangles", [0, 4, 1, 0, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Outlines_of_concave_split_or_clockwise_layouts_come_out_counter_clockwise_and_closed(string name, int[] triangles)
    {
        // The row comes from an integer division before the float one: i = 5 gives (2 / 2, 1 / 2)
        // = (1, 0.5), the middle of the right edge.
        var uvs = Enumerable.Range(0, 9).Select(i => new Vector2(i % 3 / 2f, i / 3 / 2f)).ToList();
        // The list starts with a leftover point to show that GetShapeEdge replaces the content. If
        // it only appended, the L would end with 9 points instead of 8.
        var edge = new List<Vector2> { Vector2.One };
        Image3DFunc.GetShapeEdge(uvs, triangles, edge);
        Assert.True(SignedArea(edge) > 0, name);
        // Closed means that the last point joins the first implicitly; a repeated start point
        // would fail here.
        Assert.Equal(edge.Count, edge.Distinct().Count());
        // The L passes through all its vertices but has no (1, 1), which gives 8. In the second
        // layout the quad's loop has 4 points and the triangle 5, 8, 7 only 3, so the quad's is
        // expected.
        Assert.Equal(name == "concave L" ? 8 : 4, edge.Count);
    }

    [Fact]
    public void A_plate_without_triangles_has_an_empty_outline_and_an_empty_mask()
    {
        var ctx = new Context();
        Mesh plate = Plate(1, 1);
        plate.Triangles = [];
        // The picture is opaque everywhere, so an empty mask can only be due to the missing
        // outline. InitShape still succeeds in this case.
        Texture2D white = Blocks(16, 16, (0, 0, 16, 16));
        Assert.True(Image3DShape.InitShape(ctx, plate, white, white, 0.5f, false));
        Assert.Empty(ctx.polygon!.dataList);
        Assert.All(ctx.thickData!, b => Assert.Equal(0, b));
    }

    [Fact]
    public void The_mask_holds_the_opaque_pixels_strictly_inside_the_outline_box_and_within_each_row_span()
    {
        // A plate shaped as an L over a 17 × 17 picture (vertex = 3y + x, UVs × 16): the upper right quad is
        // missing, so rows above 8 span x 0 to 8 only; the box's edges stay 0.
        var uvs = Enumerable.Range(0, 9).Select(i => new Vector2(i % 3 / 2f, i / 3 / 2f)).ToList();
        int[] triangles = [0, 1, 4, 0, 4, 3, 1, 2, 5, 1, 5, 4, 3, 4, 7, 3, 7, 6];
        Mesh plate = Mesh([.. uvs.Select(uv => new Vector3(uv, 0))], uvs, [.. triangles]);
        // With every pixel opaque, the mask shows the outline's effect alone.
        Texture2D white = Blocks(17, 17, (0, 0, 17, 17));
        var ctx = new Context();
        Assert.True(Image3DShape.InitShape(ctx, plate, white, white, 0.5f, false));

        byte[] mask = ctx.thickData!;
        Assert.Equal(17 * 17, mask.Length);
        for (int y = 0; y < 17; y++)
        {
            for (int x = 0; x < 17; x++)
            {
                if (y == 8)
                {
                    // The row along the step of the L: its first two crossings depend on where the outline starts.
                    continue;
                }

                // The box excludes its own edges, but a row's span includes its right end. Row 4
                // therefore holds x 1 to 15, and row 12 holds x 1 to 8, with the 8 included.
                bool inside = x > 0 && y > 0 && x < 16 && y < 16 && (y < 8 || x <= 8);
                Assert.True((mask[x + y * 17] == 1) == inside, $"pixel ({x}, {y})");
            }
        }
    }

    [Fact]
    public void A_row_that_crosses_a_u_shaped_outline_four_times_is_bounded_by_its_first_two_crossings()
    {
        // A U of five quads over a 25 × 17 picture (vertex = 4y + x, UVs × 24 and × 16): the upper middle
        // quad is missing, so rows 9 to 15 cross the outline four times. Their span covers one arm, never
        // the gap between the arms.
        var uvs = Enumerable.Range(0, 12).Select(i => new Vector2(i % 4 / 3f, i / 4 / 2f)).ToList();
        var triangles = new List<int>();
        foreach ((int x, int y) in new[] { (0, 0), (1, 0), (2, 0), (0, 1), (2, 1) })
        {
            // a is the quad's lower left vertex and a + 4 the one above it. Quad (2, 1) has a = 6
            // and gives the triangles 6, 7, 11 and 6, 11, 10.
            int a = 4 * y + x;
            triangles.AddRange([a, a + 1, a + 5, a, a + 5, a + 4]);
        }

        Mesh plate = Mesh([.. uvs.Select(uv => new Vector3(uv, 0))], uvs, triangles);
        Texture2D white = Blocks(25, 17, (0, 0, 25, 17));
        var ctx = new Context();
        Assert.True(Image3DShape.InitShape(ctx, plate, white, white, 0.5f, false));
        for (int y = 9; y < 16; y++)
        {
            int[] row = [.. Enumerable.Range(0, 25).Where(x => ctx.thickData![x + y * 25] == 1)];
            // The crossings lie at x = 0, 8, 16 and 24. The left arm gives 1 to 8 and the right
            // arm 16 to 23, since the box drops 0 and 24. Either arm is accepted, but a mix or a
            // filled gap is not.
            Assert.True(row.SequenceEqual(Enumerable.Range(1, 8)) || row.SequenceEqual(Enumerable.Range(16, 8)), $"row {y}: {string.Join(",", row)}");
        }
    }

    [Fact]
    public void A_transparent_picture_gives_only_the_root_and_the_pictures_and_mask_are_released()
    {
        var builder = new Image3D();
        Assert.True(builder.Init(Plate(1, 1), new Texture2D(32, 32), new Texture2D(32, 32), 0.5f, false));
        Context ctx = builder.ctx;
        Assert.Empty(ctx.polygon!.childList);
        Assert.False(ctx.polygon.isMake);
        Assert.Equal(ctx.polygon.dataList.Count, ctx.polygon.dataHash.Count);
        // After Init the context no longer refers to its inputs, so code that needs the pictures
        // or the mask has to read them before this point.
        Assert.Null(ctx.thickTex);
        Assert.Null(ctx.colorTex);
        Assert.Null(ctx.thickData);
    }

    /// <summary>
    /// Between pixel centres a block measures one less each way. The built ones have areas of 5 × 5
    /// = 25, 4 × 4 = 16 and 9 × 2 = 18, the skipped ones 9, 0 and 4. A thin block can thus pass
    /// where a squarer one fails.
    /// </summary>
    public static TheoryData<string, int, int, bool> Blocks_ => new()
    {
        // name, block width, height, built
        { "6 × 6", 6, 6, true },
        { "5 × 5", 5, 5, true },
        { "10 × 3", 10, 3, true },
        { "4 × 4 (box of pixel centres 3 × 3)", 4, 4, false },
        { "20 × 1 line (box area 0)", 20, 1, false },
        { "3 × 3", 3, 3, false },
    };

    [Theory]
    [MemberData(nameof(Blocks_))]
    public void An_opaque_block_becomes_one_region_built_only_when_large_enough(string name, int width, int height, bool built)
    {
        Texture2D picture = Blocks(40, 40, (10, 12, width, height));
        var builder = new Image3D();
        Assert.True(builder.Init(Plate(1, 1), picture, picture, 0.15f, false));

        Polygon region = Assert.Single(builder.ctx.polygon!.childList);
        Assert.Equal(1, region.thick);
        Assert.Same(builder.ctx.polygon, region.parent);
        Assert.True(built == region.isMake, name);
        // A region that is too small stays in the tree, marked isSkip, so readers of childList
        // have to look at the flags.
        Assert.Equal(!built, region.isSkip);
        Assert.Equal(region.dataList.Count, region.dataHash.Count);
        // The outline lies around the block's pixels (centres on whole numbers), corners rounded off; the
        // tracer shortens a one-pixel line.
        if (height > 1)
        {
            // Pixel 10 reaches from 9.5 to 10.5, and the outline's left side must fall within it.
            // Likewise, for height 6 the top row is centred on 17, so the upper side must fall
            // between 16.5 and 17.5. The 0.01 allows for rounding.
            Assert.InRange(region.rangeMin.X, 9.5f - 0.01f, 10.5f);
            Assert.InRange(region.rangeMax.Y, 11.5f + height - 1, 12.5f + height - 1 + 0.01f);
        }
        if (built)
        {
            Assert.InRange(region.stepList.Count, 3, region.dataList.Count);
            Assert.True(Image3DFunc.IsShapeSimple(region.stepList));
            Assert.True(SignedArea(region.stepList) > 0, "outer outlines run counter-clockwise");
            // Rounded corners cost some area, so a 6 × 6 block may come out between 25.2 and 36,
            // but never larger than its pixels.
            Assert.InRange(SignedArea(region.stepList), 0.7 * width * height, 1.0 * width * height);
        }
    }

    [Fact]
    public void A_ring_nests_its_hole_and_the_island_in_the_hole_while_a_small_hole_is_skipped()
    {
        // Each character stands for 4 × 4 pixels. The large hole begins in column 2 of the third
        // row from below, which is pixel (8, 8); the small one begins at (36, 12).
        Texture2D picture = Picture(4,
            "..............",
            ".############.",
            ".#....#######.",
            ".#.##.#######.",
            ".#.##.###.###.",
            ".#....#######.",
            ".############.",
            "..............");
        var builder = new Image3D();
        Assert.True(builder.Init(Plate(1, 1), picture, picture, 0.5f, false));

        Polygon shape = Assert.Single(builder.ctx.polygon!.childList);
        Assert.True(shape.isMake);
        Assert.Equal(2, shape.childList.Count);
        // Scan order: the large hole starts on a lower row than the 4 × 4 one.
        Polygon hole = shape.childList[0], small = shape.childList[1];
        // Holes have thick 0 and shapes 1. As both wind the same way, thick tells them apart, not
        // the direction.
        Assert.Equal((0f, true, false), (hole.thick, hole.isMake, hole.isSkip));
        Assert.Equal((0f, false, true), (small.thick, small.isMake, small.isSkip));
        Assert.True(SignedArea(hole.stepList) > 0, "holes run counter-clockwise as well");
        Assert.True(Vector2.Distance(hole.dataList[0], new Vector2(8, 8)) < 1.5f, "a contour starts near the region's first pixel");
        Polygon island = Assert.Single(hole.childList);
        Assert.Equal((1f, true), (island.thick, island.isMake));
        Assert.Same(hole, island.parent);
        Assert.Empty(island.childList);
        Assert.Empty(small.childList);
    }

    [Fact]
    public void Rings_with_one_pixel_walls_keep_their_hole_and_are_found_once()
    {
        // One-pixel walls all round, and a one-pixel left wall beside a thick right wall.
        foreach (string[] lines in new[]
        {
            new[] { "................", ".##############.", ".#............#.", ".#............#.", ".#............#.", ".#............#.", ".#............#.", ".#............#.", ".##############.", "................" },
            new[] { "................", ".##############.", ".#.........####.", ".#.........####.", ".#.........####.", ".#.........####.", ".#.........####.", ".#.........####.", ".##############.", "................" },
        })
        {
            Texture2D picture = Picture(1, lines);
            var builder = new Image3D();
            Assert.True(builder.Init(Plate(1, 1), picture, picture, 0.5f, false));
            // Single at both levels guards against tracing a wall twice: where the wall is one
            // pixel wide, its outer and inner contours run over the same pixels.
            Polygon shape = Assert.Single(builder.ctx.polygon!.childList);
            Polygon hole = Assert.Single(shape.childList);
            Assert.Equal((1f, 0f), (shape.thick, hole.thick));
            Assert.True(shape.isMake && hole.isMake);
            Assert.Empty(hole.childList);
        }
    }

    [Fact]
    public void Regions_take_the_colour_of_their_first_pixel_and_come_in_scan_order_with_rising_serial_numbers()
    {
        // The colour picture differs from the mask picture: a shape's colour is read at its lowest row's
        // leftmost pixel.
        Texture2D mask = Picture(4,
            "............",
            ".####..####.",
            ".####..####.",
            ".####.......",
            ".####...###.",
            "........###.",
            "........###.",
            "............");
        Texture2D colors = Picture(4,
            "............",
            ".gggg..rrrr.",
            ".gggg..rrrr.",
            ".gggg.......",
            ".rggg...###.",
            "........###.",
            "........bbb.",
            "............");
        var builder = new Image3D();
        Assert.True(builder.Init(Plate(1, 1), mask, colors, 0.5f, false));
        List<Polygon> shapes = builder.ctx.polygon!.childList;
        Assert.Equal(3, shapes.Count);
        // Most of the coloured area is not blue or red, so a colour taken from the majority or
        // from the top row would fail.
        Assert.Equal(new Color(0, 0, 1, 1), shapes[0].color);   // lowest: the right block, starting in its blue corner
        Assert.Equal(new Color(1, 0, 0, 1), shapes[1].color);   // the left block's red corner
        Assert.Equal(new Color(1, 0, 0, 1), shapes[2].color);   // the upper right block
        // The starting number is taken as found; only the steps of one are checked. The root gets
        // neither a number nor a colour.
        int first = int.Parse(shapes[0].uuid, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[] { first, first + 1, first + 2 }, shapes.Select(s => int.Parse(s.uuid, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("", builder.ctx.polygon.uuid);
        Assert.Equal(default, builder.ctx.polygon.color);
    }

    [Fact]
    public void No_more_than_1000_regions_are_made_and_the_limit_stops_a_hole_with_its_shape()
    {
        // 33 × 31 = 1023 blocks of 3 × 3 (kept by the tracer, skipped as too small).
        var blocks = new List<(int, int, int, int)>();
        for (int by = 0; by < 31; by++)
        {
            for (int bx = 0; bx < 33; bx++)
            {
                // Blocks repeat every 5 pixels and are 3 wide, so two transparent pixels keep
                // neighbours from merging into one region.
                blocks.Add((4 + bx * 5, 4 + by * 5, 3, 3));
            }
        }

        Texture2D picture = Blocks(172, 162, [.. blocks]);
        var builder = new Image3D();
        Assert.True(builder.Init(Plate(1, 1), picture, picture, 1f, false));
        // Reaching the limit is not an error: Init still returns true and the remaining blocks are
        // left out. Skipped regions count towards the limit, as the next check shows.
        Assert.Equal(Image3D.MaxRegions, builder.ctx.polygon!.childList.Count);
        Assert.All(builder.ctx.polygon.childList, r => Assert.True(r.isSkip));

        // With a limit of 1 a ring is made, its hole is not.
        Texture2D ring = Picture(4, "........", ".######.", ".#....#.", ".#....#.", ".######.", "........");
        var ctx = new Context();
        Assert.True(Image3DShape.InitShape(ctx, Plate(1, 1), ring, ring, 0.5f, false));
        // The hole measures 16 × 8 pixels, well above the size that is skipped, so only the limit
        // can keep it out.
        Assert.True(Image3DShape.FindShape(ctx, 1));
        Assert.Empty(Assert.Single(ctx.polygon!.childList).childList);
    }

    [Fact]
    public void Finer_precision_samples_traced_curves_more_densely()
    {
        Texture2D disc = Picture(6, "........", "...##...", "..####..", ".######.", ".######.", "..####..", "...##...", "........");
        int Points(float precision)
        {
            var builder = new Image3D();
            Assert.True(builder.Init(Plate(1, 1), disc, disc, precision, false));
            return builder.ctx.polygon!.childList.Single().dataList.Count;
        }

        // A smaller precision value means denser points. The values differ tenfold, but the test
        // asks only for more than double, which leaves room for how the curves are divided.
        Assert.True(Points(0.1f) > 2 * Points(1f));
    }

    [Fact]
    public void The_same_line_pass_keeps_the_corners_of_a_contour_of_pixel_steps()
    {
        // The centres of a 5 × 5 block's border pixels, walked as pixel steps: the corners remain, lower
        // left, lower right, upper right, upper left.
        var contour = new List<Vector2>();
        // Each of the four loops stops before its last corner, which the next loop adds, so the
        // contour has 16 distinct points.
        for (int x = 0; x < 4; x++)
        {
            contour.Add(new Vector2(x, 0));
        }
        for (int y = 0; y < 4; y++)
        {
            contour.Add(new Vector2(4, y));
        }
        for (int x = 4; x > 0; x--)
        {
            contour.Add(new Vector2(x, 4));
        }
        for (int y = 4; y > 0; y--)
        {
            contour.Add(new Vector2(0, y));
        }

        // The box is set by hand to the outer edges of the pixels, half a pixel beyond the centres
        // 0 and 4.
        var region = new Polygon { dataList = contour, rangeMin = new Vector2(-0.5f), rangeMax = new Vector2(4.5f) };
        Assert.True(Image3DShape.StepPolygon(region, new Vector2(8), 1, true, true, true, true));
        Assert.Equal(new Vector2[] { new(0, 0), new(4, 0), new(4, 4), new(0, 4) }, region.stepList);

        // Without the pass every point stays; a contour crossing itself may not be built.
        Assert.True(Image3DShape.StepPolygon(region, new Vector2(8), 1, false, false, false, false));
        // This is the second call on the same region: stepList must be rebuilt, giving 16 points
        // and not 16 added to the earlier 4.
        Assert.Equal(contour, region.stepList);
        // The edges (0, 0) to (4, 4) and (4, 0) to (0, 4) cross at (2, 2). It has four points, so
        // it does not fail for having too few.
        var bowTie = new Polygon { dataList = [new(0, 0), new(4, 4), new(4, 0), new(0, 4)] };
        Assert.False(Image3DShape.StepPolygon(bowTie, new Vector2(8), 1, false, true, false, false));
        // Two points enclose no area, and the refusal comes even with all four flags off.
        var two = new Polygon { dataList = [new(0, 0), new(4, 4)] };
        Assert.False(Image3DShape.StepPolygon(two, new Vector2(8), 1, false, false, false, false));
    }

    /// <summary>
    /// Shoelace formula, positive for counter-clockwise when y points up. j starts at the last
    /// point so that the closing edge counts. The unit square (0, 0), (1, 0), (1, 1), (0, 1) sums
    /// to 2 and returns 1; an empty list returns 0.
    /// </summary>
    private static double SignedArea(IReadOnlyList<Vector2> p)
    {
        double sum = 0;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++)
        {
            sum += (double)p[j].X * p[i].Y - (double)p[i].X * p[j].Y;
        }
        return sum / 2;
    }
}
