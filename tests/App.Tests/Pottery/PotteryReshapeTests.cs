/*
 * Checks the pottery reshape tool on a generated pot mesh, partly through scripted finger drags
 * and partly through direct calls on the tool. xUnit creates the class anew for each test, so a
 * test starts with a fresh PotteryRun whose Reshape() leaves two base records; expected record
 * counts build on that 2. Drags go through PotteryRun.Drag, which steps frames and calls the
 * tool's Update, while ReShapeBelizeRound skips the input and edits the radii at once. Results are
 * read from the tool's 50 radii, from the mesh, and from the record list, its position and the
 * layout, which are static on the tool's base class.
 */
using System.Numerics;
using Ky.App.Pottery;
using Platform.Rendering;
using Platform.Runtime;
using static Ky.App.Shell.Constant;
using PotteryMesh = Ky.App.Pottery.Pottery;
using Tool = Ky.App.Pottery.PotteryUntilityBase;

namespace Ky.App.Tests.Pottery;

public sealed class PotteryReshapeTests : IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// These must match the screen size that PotteryRun sets, because drag distances below are
    /// written as shares of them.
    /// </summary>
    private const float Width = 1080f, Height = 1920f;

    private readonly PotteryRun _run = new();
    private readonly PotteryReshape _tool;

    /// <summary>
    /// Field initialisers run before the constructor body, so the pot, camera and input source
    /// exist by the time the tool is made from them.
    /// </summary>
    public PotteryReshapeTests() => _tool = _run.Reshape();

    public void Dispose() => _run.Dispose();

    /// <summary>Pointer positions from <paramref name="from"/> in <paramref name="frames"/> even steps to <paramref name="from"/> + <paramref name="by"/>, then held for <paramref name="hold"/> frames.</summary>
    private static IEnumerable<Vector2> Path(Vector2 from, Vector2 by, int frames, int hold = 0) =>
        Enumerable.Range(1, frames).Select(i => from + (by * i / frames)).Concat(Enumerable.Repeat(from + by, hold));

    /// <summary>
    /// World height 7.35 is the middle of the wall, half of 49 ring gaps of 0.3. One world unit is
    /// 60 pixels here, so x = 3 gives pixel (720, 801), right of the axis at 540.
    /// </summary>
    private static Vector2 OnPot(float x) => PotteryRun.Pixel(x, 7.35f);

    /// <summary>
    /// The start side and the direction together decide the outcome: moving right widens from the
    /// right half (3, 1) but narrows from the left half (-3, 1).
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, true)]
    [InlineData(-3f, -1f, true)]
    [InlineData(3f, -1f, false)]
    [InlineData(-3f, 1f, false)]
    public void A_sideways_drag_away_from_the_axis_widens_the_band_at_its_height_and_towards_it_narrows(float startX, float direction, bool wider)
    {
        _run.Drag(OnPot(startX), Path(OnPot(startX), new Vector2(direction * 0.1f * Width, 0), 10));

        float[] radii = _tool.belizeRadiuLine;
        Assert.All(radii[20..30], r => Assert.Equal(wider, r > 7f));
        // Needed beside the check above, which an unchanged radius of 7 would also pass in the
        // narrowing cases.
        Assert.All(radii[20..30], r => Assert.NotEqual(7f, r));
        Assert.All(radii[..20].Concat(radii[30..]), r => Assert.Equal(7f, r));
        // The radii are the curve's control values; these three lines check that the mesh was
        // rebuilt from them, with the end rings left at 7.
        Assert.Equal(wider, _run.Radius(25) > 7f);
        Assert.Equal(7f, _run.Radius(0), 4);
        Assert.Equal(7f, _run.Radius(49), 4);

        PotteryRecord last = Tool.recordList[^1];
        // Two base records plus one for the whole drag, although the drag changed the radii over
        // several frames.
        Assert.Equal((3, 3, PotteryRecordType.Belize), (Tool.recordList.Count, Tool.recordCurrent, last.type));
        Assert.Equal(radii, last.belizeRadius!);
        Assert.Equal((0f, false, false), (_tool.arrayStrength, _tool.reshapeBelize, _tool.needRecord));
    }

    [Fact]
    public void A_profile_drag_shows_its_arrows_at_its_start_while_it_runs()
    {
        Vector2 start = OnPot(3f);
        // The finger stays down because releasing it sets the strength back to 0, as the drag test
        // above shows.
        _run.Drag(start, Path(start, new Vector2(108, 0), 2), release: false);
        // The arrows stand at the first moved position, 54 pixels along, and not at the touch
        // point or the latest position.
        Assert.Equal(new Vector3(start + new Vector2(54, 0), 0), _tool.ArrayPosition);
        // The drag covers 108 of 1080 pixels, a share of 0.1, so the expected strength is 0.1 / 10
        // * -30 = -0.3.
        Assert.Equal(0.1f / 10f * -30f, _tool.ArrayStrength, 4);
    }

    [Fact]
    public void Holding_the_finger_off_its_start_keeps_moving_the_band_up_to_the_radius_limits()
    {
        Vector2 start = OnPot(0.5f);
        // The hold frames repeat the last position, so further widening comes from the distance to
        // the start and not from new movement.
        _run.Drag(start, Path(start, new Vector2(0.4f * Width, 0), 5, hold: 80));
        Assert.All(_tool.belizeRadiuLine[20..30], r => Assert.Equal(10f, r));

        // This drag has 7 units to cover, from 10 down to 3, against 3 units before, hence the
        // longer hold. It ends left of the axis (570 - 432 = 138), yet keeps narrowing.
        _run.Drag(start, Path(start, new Vector2(-0.4f * Width, 0), 5, hold: 180));
        Assert.All(_tool.belizeRadiuLine[20..30], r => Assert.Equal(3f, r));
        Assert.All(_tool.belizeRadiuLine[..20], r => Assert.Equal(7f, r));
        // Two base records and one per drag; the held frames add none.
        Assert.Equal(4, Tool.recordList.Count);
    }

    [Fact]
    public void A_vertical_drag_scales_the_height_by_the_screen_share_it_moved_within_the_ratio_limits()
    {
        _run.Drag(OnPot(3f), Path(OnPot(3f), new Vector2(0, Height / 3f), 20));
        Assert.Equal(4f / 3f, _tool.currentYRatio, 3);
        // Ring 49 is the top of the outer wall, 120 points per ring: 49 * 0.3 = 14.7 high at ratio
        // 1, and 19.6 after moving up a third of the screen.
        Assert.Equal(49 * 0.3f * 4f / 3f, _run.Mesh.Vertices[49 * 120].Y, 2);
        PotteryRecord record = Tool.recordList[^1];
        Assert.Equal((PotteryRecordType.Hight, _tool.currentYRatio), (record.type, record.highRatio));
        Assert.All(_tool.belizeRadiuLine, r => Assert.Equal(7f, r));

        // The foot and the floor stay flat: their centres move with their rings.
        Vector3[] positions = _run.Mesh.Vertices;
        // The 100 rings fill vertices 0 to 11999 and the centres follow, so 12001 is the floor's
        // centre. Ring 95 is the floor's edge and ring 99 is its copy.
        Assert.Equal(positions[95 * 120].Y, positions[12001].Y, 4);
        Assert.Equal(positions[99 * 120].Y, positions[12001].Y, 4);

        for (int i = 0; i < 2; i++)
        {
            // Pixel row 100 lies below the foot, at a world height of about -4.3, so a height drag
            // need not begin on the pot.
            _run.Drag(new Vector2(540, 100), Path(new Vector2(540, 100), new Vector2(0, 1400), 20));
        }

        Assert.Equal(2f, _tool.currentYRatio);
        for (int i = 0; i < 3; i++)
        {
            // Starts at row 1500, just under the ignored top fifth, which begins at 1536. Three
            // drags of 1400 / 1920 add up to a share of about 2.19, more than the 1.5 between the
            // limits 2 and 0.5.
            _run.Drag(new Vector2(540, 1500), Path(new Vector2(540, 1500), new Vector2(0, -1400), 20));
        }

        Assert.Equal(0.5f, _tool.currentYRatio);
        Assert.Equal(49 * 0.3f * 0.5f, _run.Mesh.Vertices[49 * 120].Y, 3);
    }

    /// <summary>
    /// The first two cases start on the wall but move just a few pixels; the third moves far enough
    /// but starts at row 1600, above the 1536 limit.
    /// </summary>
    [Theory]
    [InlineData(720f, 801f, 5f, 5f)]
    [InlineData(720f, 801f, -4f, 9f)]
    [InlineData(540f, 1600f, 200f, 100f)]
    public void Drags_under_the_thresholds_or_in_the_top_fifth_change_and_record_nothing(float x, float y, float dx, float dy)
    {
        Vector3[] before = _run.Mesh.Vertices;
        var start = new Vector2(x, y);
        _run.Drag(start, Path(start, new Vector2(dx, dy), 1));
        Assert.Equal(before, _run.Mesh.Vertices);
        Assert.Equal(2, Tool.recordList.Count);
    }

    [Fact]
    public void Undoing_a_height_drag_brings_back_the_latest_shape_before_it_across_colour_records()
    {
        _run.Drag(OnPot(3f), Path(OnPot(3f), new Vector2(0.1f * Width, 0), 10));
        // Spread into a new array, so the later drags and undo steps cannot alter the expected
        // values.
        float[] shaped = [.. _tool.belizeRadiuLine];
        Vector3[] shapedMesh = _run.Mesh.Vertices;
        // Puts a record without any shape between the two drags, so the undo has to look further
        // back than the previous record to find the radii.
        Tool.Record(new PotteryRecord(PotteryRecordType.Paint, [Vector2.One], Color.Red, new Vector2(0.01f)));
        _run.Drag(OnPot(3f), Path(OnPot(3f), new Vector2(0, 300), 10));
        Assert.NotEqual(1f, _tool.currentYRatio);

        Assert.True(Tool.LastStep());
        Assert.Equal(1f, _tool.currentYRatio);
        Assert.Equal(shaped, _tool.belizeRadiuLine);
        // The undo rebuilds the mesh from the recorded shape, so positions are compared within a
        // small tolerance.
        Assert.Equal(shapedMesh, _run.Mesh.Vertices, new Near(1e-4f));

        // Undo past the profile drag returns to the fresh pot; redo of it shapes it again.
        Assert.True(Tool.LastStep());
        Assert.True(Tool.LastStep());
        Assert.All(_tool.belizeRadiuLine, r => Assert.Equal(7f, r));
        Assert.True(Tool.NextStep());
        Assert.Equal(shaped, _tool.belizeRadiuLine);
    }

    [Theory]
    [InlineData(-40f)]
    [InlineData(40f)]
    public void A_touch_whose_centre_line_meets_the_rim_or_a_cap_moves_no_ring_band(float tilt)
    {
        // Tilted towards or away from the camera, the pot shows its rim and inner floor, or its foot.
        _run.Pot.Transform.LocalEulerAngles = new Vector3(tilt, 0f, 0f);
        // Scans up the centre line, below the ignored top fifth, for the first pixel whose hit has
        // a zero texture coordinate, which here marks the rim or a cap. First throws if the tilt
        // shows no such spot.
        float y = Enumerable.Range(0, 1536).Select(p => (float)p).First(p =>
            Tool.CastPointer(new Vector2(540, p), out Platform.Physics.RaycastHit hit) && hit.TextureCoord == Vector2.Zero);
        // The touch itself is 160 pixels right of the axis; what counts is the centre line at the
        // same height.
        var start = new Vector2(700, y);

        _run.Drag(start, Path(start, new Vector2(0.2f * Width, 0), 10));
        Assert.All(_tool.belizeRadiuLine, r => Assert.Equal(7f, r));
        Assert.Equal(2, Tool.recordList.Count);
    }

    /// <summary>
    /// The end of the range is exclusive: v = 0.5 moves rings 20 to 29, v = 0.07 rings 0 to 4, and
    /// v = 0.01 just rings 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0, 2)]
    [InlineData(0.07f, 0, 5)]
    [InlineData(0.5f, 20, 30)]
    [InlineData(0.93f, 45, 50)]
    [InlineData(0.99f, 48, 50)]
    public void A_touch_moves_ten_rings_around_its_height_and_half_as_many_right_at_the_ends(float v, int from, int to)
    {
        _tool.ReShapeBelizeRound(new Vector2(0.7f, v), 1f, -1);
        int[] moved = [.. Enumerable.Range(0, 50).Where(i => _tool.belizeRadiuLine[i] != 7f)];
        Assert.Equal(Enumerable.Range(from, to - from), moved);
        // One call adds the full strength across the band, 7 + 1 = 8, with no fall-off towards its
        // edges.
        Assert.All(moved, i => Assert.Equal(8f, _tool.belizeRadiuLine[i]));
    }

    [Fact]
    public void The_profile_curve_runs_from_the_first_to_the_last_control_point_evenly_in_height()
    {
        Vector3[] controls = [new(7, 0, 0), new(10, 1, 0), new(3, 2, 0), new(8, 3, 0)];
        Vector3[] curve = PotteryReshape.Belize(7, controls);
        Assert.Equal((controls[0], controls[^1]), (curve[0], curve[^1]));
        for (int k = 0; k < curve.Length; k++)
        {
            // The controls are evenly spaced in Y from 0 to 3, so Y grows linearly with the
            // parameter: sample k of 7 sits at 3k / 6.
            Assert.Equal(3f * k / 6, curve[k].Y, 5);
        }

        // At 0.5 three controls weigh 1/4, 1/2 and 1/4: X is 1.75 + 5 + 1.75 = 8.5, and Y is 0.5 +
        // 0.5 = 1.
        Assert.Equal(new Vector3(8.5f, 1f, 0f), PotteryReshape.GetBelizePoint([new(7, 0, 0), new(10, 1, 0), new(7, 2, 0)], 0.5f));

        // The curve sampled many parameters at once is the single-point construction exactly.
        var random = new Random(3);
        Vector3[] profile = [.. Enumerable.Range(0, 50).Select(i => new Vector3(3f + (7f * random.NextSingle()), i * 0.3f, random.NextSingle()))];
        foreach (int count in new[] { 1, 13, 50, 246 })
        {
            Vector3[] sampled = PotteryReshape.Belize(count, profile);
            // A single sample takes parameter 0, since k / (count - 1) would be 0 / 0. There is no
            // tolerance, so both ways must do the same arithmetic.
            Assert.Equal(Enumerable.Range(0, count).Select(k => PotteryReshape.GetBelizePoint(profile, count == 1 ? 0f : k / (float)(count - 1))), sampled);
        }
    }

    [Fact]
    public void A_reshape_keeps_seams_and_copy_rings_on_their_points_and_gives_the_inner_wall_its_thickness()
    {
        // A wall flaring evenly from 7 at the foot to 10 at the rim.
        for (int i = 0; i < 50; i++)
        {
            _tool.belizeRadiuLine[i] = 7f + (3f * i / 49);
        }

        // Zero strength leaves the radii as set above but still rebuilds the mesh from them.
        _tool.ReShapeBelizeRound(Vector2.Zero, 0f, -1);
        Vector3[] p = _run.Mesh.Vertices;
        Vector3[] n = _run.Mesh.Normals;
        for (int ring = 0; ring < 100; ring++)
        {
            // Point 119 closes the ring on point 0; differing positions or normals would show as a
            // seam.
            Assert.Equal(p[ring * 120], p[(ring * 120) + 119]);
            Assert.Equal(n[ring * 120], n[(ring * 120) + 119]);
        }

        // Rings 96 to 99 repeat the positions of the foot, the two rim edges and the floor's edge,
        // so the flat parts can have normals of their own.
        foreach ((int copy, int source) in new[] { (96, 0), (97, 49), (98, 50), (99, 95) })
        {
            Assert.Equal(p.AsSpan(source * 120, 120).ToArray(), p.AsSpan(copy * 120, 120).ToArray());
        }

        Assert.Equal(-Vector3.UnitY, n[96 * 120]);

        // The first inner rings below the rim stand the plain thickness inside.
        Assert.Equal(_run.Radius(49) - 1.3f, _run.Radius(50), 4);
        Assert.All(n.AsSpan(0, 100 * 120).ToArray(), v => Assert.Equal(1f, v.Length(), 4));

        // Where the wall leans outwards its normals tilt down, and the inner wall keeps its thickness across it.
        int ring30 = 30 * 120;
        Assert.True(n[ring30].Y < -0.1f);
        // Inner ring 50 + 19 lies level with outer ring 49 - 19 = 30. Multiplying the horizontal
        // gap by the normal's X gives the thickness across the wall: with a lean of 3 over 14.7, X
        // is about 0.98 and the gap about 1.33.
        float across = (_run.Radius(30) - _run.Radius(50 + 19)) * n[ring30].X;
        Assert.Equal(1.3f, across, 1);
    }

    [Fact]
    public void A_reset_gives_the_tool_the_fresh_pot_with_its_profile_and_height()
    {
        _tool.ReShapeBelizeRound(new Vector2(0.5f, 0.5f), 1f, -1);
        _tool.currentYRatio = 1.6f;
        Mesh fresh = new PotteryMesh(_run.Layout).Creat();
        _run.Pot.GetComponent<MeshFilter>()!.SharedMesh = fresh;

        // The tool picks up whatever mesh the pot's filter holds at this moment, so the new mesh
        // has to be assigned first.
        _tool.OnReMake();
        Assert.Same(fresh, _tool.mesh);
        Assert.Equal((1f, 7f), (_tool.currentYRatio, _tool.belizeRadiuLine.Max()));
    }

    [Fact]
    public void A_damaged_shape_record_rebuilds_the_pot_within_the_limits()
    {
        // Added straight to the list with a too large, a non-finite and a too small radius, 47
        // radii missing and a ratio of 40. Expected are the limits 10 and 3, the default 7 for NaN
        // and the missing ones, and a ratio of 2.
        Tool.recordList.Add(new PotteryRecord(PotteryRecordType.Belize, [12f, float.NaN, 1f], 40f) { curStep = 99 });
        Tool.ApplyRecord(Tool.recordList[^1]);
        Assert.Equal([10f, 7f, 3f], _tool.belizeRadiuLine[..3]);
        Assert.All(_tool.belizeRadiuLine[3..], r => Assert.Equal(7f, r));
        Assert.Equal(2f, _tool.currentYRatio);
        Assert.All(_run.Mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y)));
    }

    [Fact]
    public void The_export_copy_is_the_fine_pot_of_the_current_shape()
    {
        _tool.ReShapeBelizeRound(new Vector2(0.5f, 0.5f), 1.5f, -1);
        _tool.currentYRatio = 1.2f;
        // Setting the ratio alone does not touch the mesh; this zero-strength call rebuilds it at
        // the new height.
        _tool.ReShapeBelizeRound(Vector2.Zero, 0f, -1);
        Vector3[] shownNormals = _run.Mesh.Normals;

        Mesh fine = _tool.BelizePotteryData(4, 4);
        // Four extra points in each of the 119 gaps of a ring give 119 * 5 + 1 = 596; likewise 49
        // * 5 + 1 = 246 outer rings. The 2 are the centres.
        Assert.Equal((596 * 480) + 2, fine.VertexCount);
        Assert.Equal(572160 * 3, fine.Triangles.Length);
        Assert.Same(fine, _tool.mesh);
        Assert.Equal((596, 246), (Tool.pd.circleCount, Tool.pd.outLayerCount));

        // Read after the export, which replaces the shared layout; _run.Layout still describes the
        // pot on screen.
        PotteryData layout = Tool.pd;
        Vector3[] p = fine.Vertices;
        Vector3[] n = fine.Normals;
        // Fine rings are 14.7 / 246 apart, so the top one, number 245, ends slightly below the
        // full 14.7 before the ratio of 1.2.
        Assert.Equal(245 * 14.7f / 246 * 1.2f, p[245 * 596].Y, 3);

        // Fine ring 5·r samples the curve where ring r of the pot on screen does.
        foreach (int ring in new[] { 0, 10, 25, 40, 49 })
        {
            Assert.Equal(PotteryRun.Radius(_run.Mesh, _run.Layout, ring), PotteryRun.Radius(fine, layout, ring * 5), 3);
            Assert.Equal(shownNormals[ring * 120], n[ring * 5 * 596], new Near(0.02f));
        }

        Assert.Equal(PotteryRun.Radius(fine, layout, 245) - 1.3f, PotteryRun.Radius(fine, layout, 246), 4);
        Assert.Equal(p[0], p[595]);
        Assert.Equal(p.AsSpan(0, 596).ToArray(), p.AsSpan(476 * 596, 596).ToArray());
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal but could hash differently, so one constant
        /// hash keeps Equals and GetHashCode consistent.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
