/*
 * Pins down the numbering of a pottery mesh: which ring and point a vertex index stands for, and
 * the height, radius and kind of each ring. Outer rings come first from the bottom up, then inner
 * rings from the top down, then four copy rings that repeat the edge rings. The default layout is
 * checked against fixed numbers, and the export and free layouts against the same rules with other
 * counts. The last test covers counts that the constructors refuse.
 */
using System.Numerics;
using Ky.App.Pottery;
using Platform.Diagnostics;

namespace Ky.App.Tests.Pottery;

public sealed class PotteryLayoutTests
{
    /// <summary>
    /// Shared by the tests, so it is only read; a test that needs other values makes its own
    /// layout.
    /// </summary>
    private static readonly PotteryData Default = new(true);

    [Theory]
    [InlineData(0, true, 0f, 7f)]
    [InlineData(49, true, 14.7f, 7f)]
    [InlineData(50, false, 14.7f, 5.7f)]
    [InlineData(95, false, 1.2f, 5.7f)]
    [InlineData(96, true, 28.8f, 7f)]
    [InlineData(97, true, 29.1f, 7f)]
    [InlineData(98, false, 0.3f, 5.7f)]
    [InlineData(99, false, 0f, 5.7f)]
    [InlineData(-1, true, -0.3f, 7f)]
    public void Rings_have_their_kind_height_and_radius_by_the_ring_table(int ring, bool outer, float height, float radius)
    {
        // With a step of 0.3 an outer ring lies at ring × 0.3 and an inner one at (99 - ring) ×
        // 0.3: ring 49 and ring 50 both give 14.7, and ring 95 gives 4 × 0.3 = 1.2. The copy rings
        // follow the formula of their kind, so 96 gives 28.8. Ring -1 is accepted and gives
        // negative results.
        Assert.Equal(outer, Default.CheckLayer(ring));
        Assert.Equal(height, Default.LayerHigh(ring), 4);
        // The second argument replaces the layout's own step of 0.3, so 0.6 doubles the height.
        Assert.Equal(height * 2f, Default.LayerHigh(ring, 0.6f), 4);
        Assert.Equal(radius, Default.LayerRadius(ring));
        Assert.Equal(ring * 120, Default.LayerFirstIndex(ring));
    }

    [Fact]
    public void A_ring_beyond_the_last_copy_ring_is_refused_with_its_text()
    {
        // Valid rings end at 99, that is 96 rings and 4 copies. The text is compared whole, with
        // its full-width comma, and would not match if a parameter name were appended to the
        // message.
        Assert.Equal("Wrang Layer Check\uFF0CInvalid Layer", Assert.ThrowsAny<ArgumentException>(() => Default.CheckLayer(100)).Message);
        Assert.ThrowsAny<ArgumentException>(() => Default.LayerFirstIndex(100));
        Assert.ThrowsAny<ArgumentException>(() => Default.LayerHigh(100));
    }

    [Fact]
    public void The_default_layout_has_100_rings_of_120_points_and_its_pairs()
    {
        // The inner wall has fewer rings because of the floor: 50 - 46 - 1 = 3.
        Assert.Equal((50, 46, 3, 96, 120), (Default.outLayerCount, Default.innerLayerCount, Default.deltaLayerCount, Default.totalLayerCount, Default.circleCount));
        Assert.Equal((7f, 5.7f, 0.3f, 0.3f, Vector3.Zero), (Default.outsideRadius, Default.insideRadius, Default.layerHigh, Default.bottomDelta, Default.center));
        // Pairs of a copy ring and the ring it repeats: 96 with 0, 97 with 49, 98 with 50, 99 with
        // 95.
        Assert.Equal([96, 0, 97, 49, 98, 50, 99, 95], Default.GetFixPairs());

        // The first and last point of each of the 100 rings, copies included, which meet at the
        // seam: ring 1 gives 120 and 239.
        List<int> seal = Default.GetSealPairs();
        Assert.Equal(200, seal.Count);
        Assert.Equal([0, 119, 120, 239], seal[..4]);
        Assert.Equal([11880, 11999], seal[^2..]);
        Assert.Equal((1, 2), (Default.GetVerticesLayer(239), Default.GetVerticesLayer(240)));
        // A circle count of 0 gives ring 0 instead of a division by zero.
        Assert.Equal(0, new PotteryData(true) { circleCount = 0 }.GetVerticesLayer(500));
    }

    [Fact]
    public void Columns_run_over_every_ring_and_point_0_also_lists_the_seam_duplicates()
    {
        List<int> column = Default.GetRowByIndex(5);
        Assert.Equal(100, column.Count);
        Assert.Equal((5, 125, 5 + (99 * 120)), (column[0], column[1], column[^1]));

        // Point 0 and point 119 lie on the seam, so the column lists point 0 of all 100 rings
        // first and then point 119 of each.
        List<int> first = Default.GetRowByIndex(0);
        Assert.Equal(200, first.Count);
        Assert.Equal((0, 119, 239, 11999), (first[0], first[100], first[101], first[199]));
    }

    /// <summary>
    /// Values outside 0 to 1 are held at the first or last point and do not wrap round: 3 gives
    /// 119, not a point further on.
    /// </summary>
    [Theory]
    [InlineData(1f, 119)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.5f, 59)]
    [InlineData(3f, 119)]
    public void A_texture_coordinate_gives_the_point_under_it(float u, int point) =>
        Assert.Equal(point, Default.RawIndexByUV(new Vector2(u, 0.3f)));

    /// <summary>
    /// 90 degrees of 360 is 30 of 120 points. On the other side the count runs back from the last
    /// point: 119 - 30 = 89.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0)]
    [InlineData(90f, true, 30)]
    [InlineData(90f, false, 89)]
    public void An_angle_gives_the_nearest_point_by_the_doubled_table_rule(float angle, bool isRight, int point) =>
        Assert.Equal(point, Default.RawIndexByAngle(angle, isRight));

    [Fact]
    public void The_export_layout_is_finer_with_the_same_height_step_rule()
    {
        // Here the points per ring come first, then the outer and inner rings: 246 - 230 - 1 = 15
        // and 246 + 230 = 476.
        var fine = new PotteryData(596, 246, 230);
        Assert.Equal((476, 15, 596), (fine.totalLayerCount, fine.deltaLayerCount, fine.circleCount));
        // The last inner ring stands 15 + 1 steps above the ground, as ring 95 stands 3 + 1 steps
        // up in the default layout. The step is 14.7 / 246.
        Assert.Equal(16 * 14.7f / 246, fine.LayerHigh(475), 4);
        Assert.Equal(245 * 14.7f / 246, fine.LayerHigh(245), 4);
        Assert.Equal(fine.LayerHigh(245), fine.LayerHigh(246), 4);
        Assert.Equal((7f, 5.7f), (fine.outsideRadius, fine.insideRadius));
    }

    [Fact]
    public void The_free_layout_swaps_radii_given_the_wrong_way_round_with_a_warning()
    {
        var warnings = new List<string>();
        void Keep(LogMessage m)
        {
            if (m.Kind == LogKind.Warning)
            {
                // Log messages may arrive from other threads, so the list is locked both here and
                // where it is read.
                lock (warnings)
                {
                    warnings.Add(m.Text);
                }
            }
        }

        Log.MessageReceived += Keep;
        try
        {
            // This constructor takes the outer rings first and the points second. The inner rings
            // follow from them: 20 - 3 - 1 = 16.
            var free = new PotteryData(20, 60, 4f, 6f, 0.5f, 0.2f, new Vector3(1, 2, 3));
            Assert.Equal((20, 16, 3, 36, 60), (free.outLayerCount, free.innerLayerCount, free.deltaLayerCount, free.totalLayerCount, free.circleCount));
            Assert.Equal((6f, 4f, 0.5f, 0.2f, new Vector3(1, 2, 3)), (free.outsideRadius, free.insideRadius, free.layerHigh, free.bottomDelta, free.center));
            lock (warnings)
            {
                Assert.Contains("Pottery Data Wrong Data, otuRadius greater than inRadius, Exchange it", warnings);
            }
        }
        finally
        {
            // The event is static, so the handler must come off even when an assertion fails.
            Log.MessageReceived -= Keep;
        }
    }

    [Fact]
    public void Counts_that_make_no_vessel_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PotteryData(2));
        // As many inner as outer rings would leave 10 - 10 - 1 = -1 for the floor.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PotteryData(120, 10, 10));
        // Four outer rings would leave 4 - 3 - 1 = 0 inner ones.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PotteryData(4, 120, 7f, 5.7f, 0.3f, 0.3f, Vector3.Zero));
    }
}
