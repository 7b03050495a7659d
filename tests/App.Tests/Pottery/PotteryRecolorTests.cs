/*
 * Drives PotteryRecolor through simulated pointer frames and compares what it draws into its layer
 * with the records it leaves. The constructor empties the static record list and handler table,
 * initialises the shape tool and then the colour tool, and sets the current step, so two base
 * records stand before a test begins. PotteryRun supplies the pot, camera and input, and
 * PaintRecorder keeps the draws. Undo and redo go through the static methods of
 * PotteryUntilityBase, which call back into the tool to rebuild the layer from the records.
 */
using System.Numerics;
using Ky.App.Pottery;
using Ky.App.Shell;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Tool = Ky.App.Pottery.PotteryUntilityBase;

namespace Ky.App.Tests.Pottery;

/// <summary>The colour tool over a default pot seen from the front: strokes, the seam, the eraser, decals and the rebuild of the layer.</summary>
public sealed class PotteryRecolorTests : IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// With a layer of 256 and a brush of 8, a stamp is 8 / 256 = 0.03125 of the texture wide, and
    /// stamps along a track lie 0.015625 apart.
    /// </summary>
    private const int Side = 256;
    private const float Brush = 8f;

    private readonly PotteryRun _run = new();
    private readonly PaintRecorder _gpu = new();
    private readonly Material _paint = new(BuiltinShaders.Unlit) { Name = "brush" };
    private readonly Material _eraser = new(BuiltinShaders.Unlit) { Name = "eraser" };
    private readonly Material _decal = new(BuiltinShaders.Unlit) { Name = "decal" };
    private readonly Texture2D _layerSize = new(Side, Side);
    private readonly Texture2D _brush = new(4, 4);
    private readonly Texture2D _picture = new(4, 4);
    private readonly PotteryRecolor _tool;

    public PotteryRecolorTests()
    {
        // The list and the handler table are static and outlive a test, so they are emptied before
        // the tools register and record anything.
        Tool.recordList = [];
        Tool.dataDelegateDic.Clear();
        _run.Pot.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit) { Color = Color.White };
        // After both Init calls the list holds two records, which is why the first stroke of a
        // test gets index and step 2.
        new PotteryReshape(_run.Layout, _run.Pot, _run.Camera, Vector3.Zero, 0.5f, 2f, 10f, 3f).Init();
        _tool = new PotteryRecolor(_run.Layout, _run.Pot, _run.Camera, Vector3.Zero, _layerSize, _brush, _decal, _paint, _eraser);
        _tool.Init();
        Tool.RestRecordList();
        _tool.enable = true;
        _tool.brushSize = Brush;
        _run.Tools.Add(_tool);
        _run.Frame();
    }

    public void Dispose()
    {
        // The tool releases its layer while the recorder and the run still exist. One test has
        // already called OnClear by then, so a second call must do no harm.
        _tool.OnClear();
        _gpu.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Keeps the draws into the tool's own layer since it was last cleared. Eraser stamps stay in
    /// this list; the full-layer clear does not.
    /// </summary>
    private List<PaintRecorder.Draw> Layer => [.. _gpu.SinceErase.Where(d => ReferenceEquals(d.Target, _tool.texture))];

    /// <summary>
    /// Recorded stamp positions are corners, that is the stamp's centre minus half its size, so
    /// draws are compared by their corner too.
    /// </summary>
    private static Vector2 Corner(PaintRecorder.Draw d) => new(d.Rect.X, d.Rect.Y);

    /// <summary>Turns the pot so that the seam (u = 0) faces the camera.</summary>
    private void SeamToFront() => _run.Pot.Transform.Rotate(Vector3.UnitY, 90f);

    private static Vector2 Uv(Vector2 screen)
    {
        // The assertion stops a missed ray here, before its hit could be used as a texture place.
        Assert.True(Tool.CastPointer(screen, out Platform.Physics.RaycastHit hit), "the ray missed the pot");
        return hit.TextureCoord;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.501f, 0.5f, 1)] // shorter than half a brush: the first point alone
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1)]
    [InlineData(0.1f, 0.2f, 0.2f, 0.2f, 53)] // 0.1 x 2 x 256 / 1 = 51.2: the first point, 51 steps from it and the end
    public void A_track_has_a_stamp_every_half_brush_width_with_its_first_point_twice(float x1, float y1, float x2, float y2, int count)
    {
        // The second value of each pair is the v coordinate; in the first row 0.001 x 2 x 256 / 1
        // = 0.512 of a step, too short for a second stamp.
        List<Vector2> points = PotteryRecolor.LerpTrack(new Vector2(x1, y1), new Vector2(x2, y2), 256, 1);
        Assert.Equal(count, points.Count);
        Assert.Equal(new Vector2(x1, y1), points[0]);
        if (count > 1)
        {
            // The track starts with its first point and then steps from that point again, hence 1
            // + 51 + 1 = 53 in the last row.
            Assert.Equal(points[0], points[1]);
            Assert.Equal(new Vector2(x2, y2), points[^1]);
        }

        // A brush of no width gives no endless list.
        Assert.Equal([new Vector2(x1, y1)], PotteryRecolor.LerpTrack(new Vector2(x1, y1), new Vector2(x2, y2), 256, 0));
    }

    /// <summary>
    /// The same two points give different results by the sign of dx. A u falling from 0.98 to 0.02
    /// while dx is positive means that the seam was crossed; u rising from 0.02 to 0.98 with
    /// positive dx is a real stroke round the pot.
    /// </summary>
    [Theory]
    [InlineData(0.98f, 0.6f, 0.02f, 0.4f, 0.01f, 0f, true)] // moving right over the seam
    [InlineData(0.02f, 0.4f, 0.98f, 0.6f, -0.01f, 0f, true)] // moving left over it
    [InlineData(0.97f, 0.5f, 0.03f, 0.5f, 0f, 0f, true)] // a still finger as the seam turns under it
    [InlineData(0.02f, 0.4f, 0.98f, 0.6f, 0.01f, 0f, false)] // a fast stroke the other way round the pot
    [InlineData(0.3f, 0.4f, 0.6f, 0.6f, 0.01f, 0f, false)]
    public void A_segment_over_the_seam_is_split_into_parts_that_end_at_both_edges_at_one_height(float x1, float y1, float x2, float y2, float dx, float dy, bool split)
    {
        var points = new List<Vector2>();
        PotteryRecolor.StrokePoints(new Vector2(x1, y1), new Vector2(x2, y2), dx, dy, Side, Brush, points);
        // The split rows start and end within 0.1 of an edge, so a point between 0.1 and 0.9 could
        // only come from a line drawn the long way round.
        bool crossesMiddle = points.Exists(p => p.X is > 0.1f and < 0.9f);
        if (!split)
        {
            Assert.Equal(new Vector2(x2, y2), points[^1]);
            return;
        }

        Assert.False(crossesMiddle, "the split stroke was drawn round the pot");
        // For both directions of travel the part ending at u = 0 comes first in the list and the
        // part ending at u = 1 last. The comparison is exact, so the ends must lie on the edges
        // themselves.
        int end = points.FindIndex(p => p.X == 0f);
        Assert.True(end > 0, "no part ends at u = 0");
        Assert.Equal(1f, points[^1].X);
        Assert.Equal(points[end].Y, points[^1].Y);

        // The straight line between the two points wrapped one texture width meets u = 1 at that height.
        (Vector2 l, Vector2 r) = x1 < x2 ? (new Vector2(x1, y1), new Vector2(x2, y2)) : (new Vector2(x2, y2), new Vector2(x1, y1));
        // In the first row l is (0.02, 0.4) and r is (0.98, 0.6): t = 0.02 / 0.04 = 0.5, so both
        // parts must end at height 0.6 - 0.2 x 0.5 = 0.5.
        float t = (1f - r.X) / (l.X + 1f - r.X);
        Assert.Equal(r.Y + ((l.Y - r.Y) * t), points[^1].Y, 5);
    }

    [Fact]
    public void A_drag_on_the_wall_stamps_along_its_track_and_its_release_records_the_stamps_a_one_frame_tap_records_nothing()
    {
        Vector2 from = PotteryRun.Pixel(-3f, 6f);
        _run.Drag(from, [.. Enumerable.Range(1, 6).Select(i => from + new Vector2(i * 60f, 0f))]);
        PotteryRecord stroke = Tool.recordList[^1];
        Assert.Equal((Constant.PotteryRecordType.Paint, 2), (stroke.type, stroke.curStep));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), stroke.paintColor);
        Assert.Equal(new Vector2(Brush / Side), stroke.paintSize);

        // The first frame's single stamp is drawn but not recorded; the rest are drawn as recorded.
        List<PaintRecorder.Draw> drawn = Layer;
        Assert.Equal(stroke.paintPos!.Length + 1, drawn.Count);
        Assert.Equal(stroke.paintPos, drawn.Skip(1).Select(Corner));
        Assert.All(drawn, d => Assert.Same(_paint, d.Material));
        Assert.Equal(Uv(from) - (stroke.paintSize / 2f), Corner(drawn[0]));
        Assert.Empty(_tool.painPoint);
        // (-1, -1) lies outside the texture and marks that no stroke is under way; otherwise the
        // next press would be joined to the end of this one.
        Assert.Equal(new Vector2(-1f, -1f), _tool.lastFrameUV);

        int records = Tool.recordList.Count, draws = Layer.Count;
        // The press frame draws its single stamp without collecting it, so the release finds
        // nothing to record.
        _run.Frame(i => i.MoveTo(from).Press());
        _run.Frame(i => i.Release());
        Assert.Equal(draws + 1, Layer.Count);
        Assert.Equal(records, Tool.recordList.Count);
    }

    [Fact]
    public void A_touch_that_starts_off_the_pot_or_a_disabled_tool_draws_nothing()
    {
        int before = _gpu.Draws.Count;
        Vector2 off = PotteryRun.Pixel(-12f, 6f);
        _run.Drag(off, [off + new Vector2(100f, 0f)]);
        // The second drag starts where other tests do paint, so the disabled tool alone accounts
        // for the missing draws.
        _tool.enable = false;
        Vector2 on = PotteryRun.Pixel(-3f, 6f);
        _run.Drag(on, [on + new Vector2(100f, 0f)]);
        Assert.Equal(before, _gpu.Draws.Count);
        // The two base records are still the whole list.
        Assert.Equal(2, Tool.recordList.Count);
    }

    [Fact]
    public void A_slow_stroke_over_the_seam_and_a_still_finger_as_the_seam_turns_under_it_stay_by_the_seam()
    {
        SeamToFront();
        _run.Frame();
        Vector2 from = PotteryRun.Pixel(-1.2f, 6f);
        // Makes sure that the stroke starts on the high side of the seam, so that moving right has
        // to cross it.
        Assert.True(Uv(from).X > 0.9f, "the seam is not in front");
        _run.Drag(from, [.. Enumerable.Range(1, 8).Select(i => from + new Vector2(i * 20f, 0f))]);
        Vector2[] stroke = Tool.recordList[^1].paintPos!;
        // Adding half a stamp turns the recorded corners back into centres, which are what must
        // stay near the edges.
        Vector2 half = Tool.recordList[^1].paintSize / 2f;
        Assert.DoesNotContain(stroke, p => p.X + half.X is > 0.1f and < 0.9f);

        // Stamps of the two parts cover the seam from both sides, at the stroke's height.
        Assert.Contains(stroke, p => p.X + half.X < half.X);
        // A centre closer to u = 1 than half a stamp puts the stamp's edge past the border, so no
        // gap is left at the seam.
        Assert.Contains(stroke, p => p.X + half.X > 1f - half.X);
        Assert.All(stroke, p => Assert.Equal(stroke[0].Y, p.Y, 3));

        // The wheel carries u upward under a finger held still; the seam passes under it without a line round the pot.
        _run.Pot.Transform.Rotate(Vector3.UnitY, -8f);
        Vector2 still = PotteryRun.Pixel(0f, 8f);
        _run.Frame();
        _run.Frame(i => i.MoveTo(still).Press());
        // Eight turns of 2 degrees take the pot from -8 to +8, so the seam passes under the finger
        // midway. A frame follows each turn so that the tool samples the new place.
        for (int i = 0; i < 8; i++)
        {
            _run.Pot.Transform.Rotate(Vector3.UnitY, 2f);
            _run.Frame();
        }

        _run.Frame(i => i.Release());
        Vector2[] ring = Tool.recordList[^1].paintPos!;
        Assert.DoesNotContain(ring, p => p.X + half.X is > 0.1f and < 0.9f);
        Assert.Contains(ring, p => p.X + half.X > 1f - half.X);
        Assert.Contains(ring, p => p.X + half.X < half.X);
    }

    [Fact]
    public void Undo_of_an_eraser_stroke_rebuilds_the_layer_without_it_and_leaves_the_eraser_on()
    {
        Vector2 from = PotteryRun.Pixel(-3f, 6f);
        _tool.SetBrush(new Color(0f, 1f, 0f, 1f));
        _run.Drag(from, [from + new Vector2(120f, 0f)]);
        _tool.ExchangeBrushMat();
        Assert.Equal((true, Constant.PotteryRecordType.Eraser), (_tool.exchangeMat, _tool.rType));
        // The eraser moves down across the painted track, from 40 pixels on one side to 40 on the
        // other.
        _run.Drag(from + new Vector2(60f, 40f), [from + new Vector2(60f, -40f)]);
        // Indices 0 and 1 are the base records, so the paint stroke is at 2 and the eraser stroke
        // at 3.
        PotteryRecord paint = Tool.recordList[2], erase = Tool.recordList[3];
        Assert.Equal(Constant.PotteryRecordType.Eraser, erase.type);

        Assert.True(Tool.LastStep());
        List<PaintRecorder.Draw> layer = Layer;
        Assert.Equal(paint.paintPos, layer.Select(Corner));
        Assert.All(layer, d => Assert.Equal((_paint, new Color(0f, 1f, 0f, 1f)), (d.Material, d.Colour)));
        // The draw just before the redrawn stamps must be the clear; without it the erased places
        // would remain in the layer.
        PaintRecorder.Draw clear = _gpu.Draws[_gpu.Draws.Count - layer.Count - 1];
        Assert.Same(_eraser, clear.Material);
        // The rebuild draws a paint record with the paint material, so it has to put the user's
        // chosen eraser back afterwards.
        Assert.Equal((true, Constant.PotteryRecordType.Eraser), (_tool.exchangeMat, _tool.rType));
        Assert.Same(_eraser, _tool.paintMat);

        Assert.True(Tool.NextStep());
        layer = Layer;
        Assert.Equal(paint.paintPos!.Concat(erase.paintPos!), layer.Select(Corner));
        // Order matters in the replay: eraser stamps drawn before the paint would remove nothing.
        Assert.All(layer.Skip(paint.paintPos!.Length), d => Assert.Same(_eraser, d.Material));
        Assert.Same(_eraser, _tool.paintMat);
    }

    [Fact]
    public void Picking_a_base_colour_twice_and_undoing_once_shows_the_first_and_a_reset_clears_the_layer()
    {
        Color first = new(0.2f, 0.3f, 0.4f, 1f), second = new(0.9f, 0.1f, 0.1f, 1f);
        _tool.BakeMesh(first, true);
        _tool.BakeMesh(second, true);
        // Undo hands the colour handler the last record still in force, here the one with the
        // first colour.
        Assert.True(Tool.LastStep());
        Assert.Equal(first, _tool.potteryMat!.GetColor(Material.ColorProperty));

        _tool.ExchangeBrushMat();
        // Dropping the earlier draws lets Single prove that the reset makes one draw, over the
        // whole layer.
        _gpu.Draws.Clear();
        _tool.OnReMake();
        Assert.Equal(Color.White, _tool.potteryMat.GetColor(Material.ColorProperty));
        Assert.Equal((new Rect(0, 0, 1, 1), _eraser), (_gpu.Draws.Single().Rect, _gpu.Draws.Single().Material));
        Assert.True(_tool.exchangeMat);
    }

    [Fact]
    public void A_decal_takes_its_place_and_size_from_the_first_two_samples_on_the_pot_and_is_recorded_with_its_path()
    {
        Vector2 c = PotteryRun.Pixel(0f, 6f), bl = PotteryRun.Pixel(-1.5f, 4.5f), br = PotteryRun.Pixel(1.5f, 4.5f);
        Vector2 a = Uv(c), b = Uv((0.9f * c) + (0.1f * bl));
        // The second sample lies a tenth of the way from the centre to a corner. The corner is
        // half a width away, so the difference is 0.05 of the size, and dividing by 0.05 gives the
        // whole.
        var size = new Vector2(MathF.Abs((a.X - b.X) / -0.05f), MathF.Abs((a.Y - b.Y) / 0.05f));
        _tool.decalPath = "resdb/scene/pottery/decal/star.png";
        Assert.True(_tool.Decal(c, bl, br, _picture, 30f));

        PotteryRecord r = Tool.recordList[^1];
        // The angle is recorded as 360 - 30 = 330.
        Assert.Equal((Constant.PotteryRecordType.Decal, "resdb/scene/pottery/decal/star.png", false, 330f), (r.type, r.decalID, r.decalSeal, r.decalRotate));
        Assert.Equal(a.X - (size.X / 2f), r.decalRelative.X, 5);
        Assert.Equal(a.Y - (size.Y / 2f), r.decalRelative.Y, 5);
        Assert.Equal(size.X, r.decalScale.X, 5);
        Assert.Equal(size.Y, r.decalScale.Y, 5);

        // The quad holds the decal turned by 30 degrees: its rectangle grown by cos 30 + sin 30 about its centre.
        PaintRecorder.Draw drawn = Layer.Single();
        Assert.Equal((_picture, _decal), (drawn.Texture, drawn.Material));
        // cos 30 + sin 30 = 0.866 + 0.5 = 1.366, the factor by which both sides grow.
        Vector2 centre = r.decalRelative + (r.decalScale / 2f), grown = r.decalScale * (MathF.Cos(MathF.PI / 6f) + 0.5f);
        Assert.Equal(centre.X, drawn.Rect.X + (drawn.Rect.Width / 2f), 5);
        Assert.Equal(centre.Y, drawn.Rect.Y + (drawn.Rect.Height / 2f), 5);
        Assert.Equal(grown.X, drawn.Rect.Width, 5);
        Assert.Equal(grown.Y, drawn.Rect.Height, 5);
        // The material gets the recorded corner, not that of the grown rectangle, together with
        // the layer's size and the recorded angle.
        Assert.Equal((330f, r.decalRelative.X, Side, Side, 1f),
            (_decal.GetFloat("_Roll"), _decal.GetFloat("_PosX"), _decal.GetFloat("_RtSizeX"), _decal.GetFloat("_RtSizeY"), _decal.GetFloat("_MirrorY")));

        // Without a path it is drawn and not recorded; a frame beside the pot draws nothing.
        int records = Tool.recordList.Count;
        _tool.decalPath = string.Empty;
        Assert.True(_tool.Decal(c, bl, br, _picture, 0f));
        Vector2 off = PotteryRun.Pixel(-14f, 6f);
        Assert.False(_tool.Decal(off, off - new Vector2(20f, 20f), off + new Vector2(20f, -20f), _picture, 0f));
        // These are the recorded decal and the one without a path.
        Assert.Equal(2, Layer.Count);
        Assert.Equal(records, Tool.recordList.Count);
    }

    [Fact]
    public void A_decal_over_the_seam_is_drawn_a_second_time_one_texture_width_away_and_so_is_its_redraw()
    {
        SeamToFront();
        _run.Frame();
        _tool.decalPath = "d.png";
        Vector2 c = PotteryRun.Pixel(0f, 6f);
        Assert.True(_tool.Decal(c, PotteryRun.Pixel(-1.5f, 4.5f), PotteryRun.Pixel(1.5f, 4.5f), _picture, 0f));
        PotteryRecord r = Tool.recordList[^1];
        Assert.True(r.decalSeal);
        // The width must be measured across the seam. A difference taken the long way round would
        // be near 1, and 1 / 0.05 would make the decal about 20 wide.
        Assert.True(r.decalScale.X is > 0f and < 0.2f, $"the decal is {r.decalScale.X} wide");
        List<PaintRecorder.Draw> drawn = Layer;
        Assert.Equal(2, drawn.Count);
        Assert.Equal(1f, MathF.Abs(drawn[1].Rect.X - drawn[0].Rect.X), 5);
        Assert.True(drawn[0].Rect.X < 0f && drawn[0].Rect.X + drawn[0].Rect.Width > 0f, "the first draw does not cover u = 0");

        _gpu.Draws.Clear();
        // This overload takes texture places straight from the record, as a rebuild does, and must
        // repeat the second draw from the seam flag alone.
        _tool.Decal(r.decalRelative, r.decalScale, r.decalSeal, r.decalRotate, _picture);
        Assert.Equal(drawn.Select(d => d.Rect), _gpu.Draws.Select(d => d.Rect));
    }

    [Fact]
    public void A_rebuild_skips_a_decal_whose_picture_does_not_load_and_draws_the_rest()
    {
        Vector2 from = PotteryRun.Pixel(-3f, 6f);
        // The first draw uses the picture passed in and succeeds; the path matters when a rebuild
        // has to load the picture again.
        _tool.decalPath = "no/such/decal.png";
        Assert.True(_tool.Decal(PotteryRun.Pixel(0f, 6f), PotteryRun.Pixel(-1.5f, 4.5f), PotteryRun.Pixel(1.5f, 4.5f), _picture, 0f));
        _run.Drag(from, [from + new Vector2(120f, 0f)]);
        PotteryRecord stroke = Tool.recordList[^1];
        Assert.True(Tool.LastStep());
        // Undoing the stroke rebuilds the layer without the decal, and redo then adds the stroke,
        // so its stamps are all that remains.
        Assert.True(Tool.NextStep());
        Assert.Equal(stroke.paintPos, Layer.Select(Corner));
    }

    [Fact]
    public void At_close_the_paint_layer_is_released()
    {
        // The handle is taken before OnClear so that its id can still be looked up once the tool
        // has let go of the layer.
        RenderTextureManager.RenderInfo info = _tool.rtInfo!;
        _tool.OnClear();
        Assert.Null(info.getTexture);
        Assert.Null(RenderTextureManager.GetRT(info.getId));
        Assert.Null(_tool.texture);
    }
}
