/*
 * Packs box, L and ring meshes onto printer plates with KyMeshAtlas and checks the layouts that
 * come back. A typical test builds a packer through Pack, which fixes the settings, calls Generate
 * with a grid step and hands the atlas to LayoutAssert.Valid for the geometry, then adds its own
 * checks of plate count, scale or position. The packer keeps the current scale between calls, so
 * Scale has to come before the Generate it should affect. Dump turns a layout into text so that
 * two runs can be compared, and the asynchronous tests drive GenerateAsync through engine frames
 * or with a cancelled token.
 */
using System.Numerics;
using Ky.Engine.Packing;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using static Ky.Engine.Tests.Packing.Solids;

namespace Ky.Engine.Tests.Packing;

/// <summary>
/// xUnit makes a single LeftoverCheck before the first test here and shares it among the tests of
/// the class.
/// </summary>
public sealed class KyMeshAtlasTests : IClassFixture<LeftoverCheck>
{
    // The plates the print preview packs onto: a 220 × 250 × 220 printer and the small test printer
    // (97.34 wide, 160 high, 129.79 deep); the app's margin 9, width slack 1 and raise 11.
    private static readonly Vector3 Large = new(220, 250, 220);
    /// <summary>
    /// At a margin of 9 a 25 box needs 43: two fit across at 0 and 50 (ending at 93 of 97.34), and
    /// a third row in depth would end at 143, beyond 129.79. That is why four go on a plate.
    /// </summary>
    private static readonly Vector3 Small = new(97.34f, 160, 129.79f);
    /// <summary>
    /// Added on both sides, so a footprint is 18 longer and wider than its model.
    /// LayoutAssert.Valid has its own default margin of 9; a change here must be passed on to it,
    /// or its check of the footprint's size measures against the wrong margin.
    /// </summary>
    private const float Pad = 9;

    /// <summary>
    /// The 0.01 is the lower end of the scale range as a fraction of its upper end, and 256 bounds
    /// the traced silhouette in pixels. No scale is passed: the packer starts at 1, or at the
    /// largest scale that fits if that is smaller.
    /// </summary>
    private static KyMeshAtlas Pack(Vector3 panel, params Mesh[] meshes) => new(meshes, panel, 0.01f, 256, 1, 1, Pad, 11);

    /// <summary>
    /// Plate counts follow from padded sizes and grid positions. An 80 box needs 98, so at step 40
    /// the second one stands at 120 and ends at 218 of 220: two by two, and nine boxes take three
    /// plates. Beside a 150 box (168 padded) a 30 box needs 48, so it must start between 168 and
    /// 172: step 10 offers 170, step 40 only 160 or 200. In the last row the plate outside the
    /// ring's outer circle has about 11,075 of area, less than the box's 106 × 106 = 11,236, so the
    /// hole must count as free space.
    /// </summary>
    public static TheoryData<string, Vector3, float, Mesh[], int> Layouts => new()
    {
        // name, plate, grid step, meshes, plates
        { "nine 80 boxes, four to a plate", Large, 40, Enumerable.Range(0, 9).Select(_ => Box(80, 40, 80)).ToArray(), 3 },
        { "six 25 boxes on the small plate, four to a plate", Small, 10, Enumerable.Range(0, 6).Select(_ => Box(25, 20, 25)).ToArray(), 2 },
        { "footprints that only touch along their edges tile the plate", Large, 10, Enumerable.Range(0, 4).Select(_ => Box(92, 20, 92)).ToArray(), 1 },
        { "five 100 boxes, one to a plate", Large, 10, Enumerable.Range(0, 5).Select(_ => Box(100, 50, 100)).ToArray(), 5 },
        { "a coarse grid leaves the strip beside a large box empty", Large, 40, [Box(150, 50, 150), .. Enumerable.Range(0, 4).Select(_ => Box(30, 30, 30))], 2 },
        { "a finer grid fills it", Large, 10, [Box(150, 50, 150), .. Enumerable.Range(0, 4).Select(_ => Box(30, 30, 30))], 1 },
        { "a step larger than the plate tries only the corner", Large, 500, [Box(20, 20, 20), Box(20, 20, 20)], 2 },
        { "a box goes into the pocket of an L", Large, 10, [L(200, 50, 40), Box(60, 40, 60)], 1 },
        { "but not beside a box as large as the L", Large, 10, [Box(200, 40, 200), Box(60, 40, 60)], 2 },
        { "a box goes into the hole of a ring", Large, 40, [Ring(100, 60, 30), Box(40, 30, 40)], 1 },
        { "a box too large for the hole does not", Large, 10, [Ring(100, 60, 30), Box(80, 30, 80)], 2 },
        { "a box fills a ring's hole though the plate outside the ring is smaller", Large, 2, [Ring(100, 87, 30), Box(88, 30, 88)], 1 },
    };

    /// <summary>
    /// The plate count alone would also pass for overlapping models, and valid geometry alone for a
    /// wasteful layout, so both are checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Models_pack_onto_the_expected_plates_without_overlapping_or_leaving_them(string name, Vector3 panel, float theta, Mesh[] meshes, int plates)
    {
        KyMeshAtlas.Atlas atlas = Pack(panel, meshes).Generate(theta);

        LayoutAssert.Valid(atlas, meshes, panel);
        // Assert.True is used instead of Assert.Equal so that the failure message can carry the
        // layout's name.
        Assert.True(plates == atlas.layerInfoList.Count, $"{name}: {atlas.layerInfoList.Count} plates, not {plates}");
        Assert.All(atlas.layerInfoList.SelectMany(l => l.meshInfoList), m => Assert.False(m.oversize));
    }

    /// <summary>
    /// The two results differ on purpose: bounds keeps the place found on the grid, while position
    /// and shapeVertList hold the final, centred place. Code that reads bounds as the final place
    /// would be off by (51, 71) here.
    /// </summary>
    [Fact]
    public void A_single_model_lands_at_the_grid_corner_and_is_centred_on_the_plate()
    {
        // A 100 × 30 × 60 box around its own origin, its centre 5 above the origin.
        Mesh mesh = Box(new Vector3(100, 30, 60), new Vector3(-50, 5 - 15, -30));
        KyMeshAtlas.Atlas atlas = Pack(Large, mesh).Generate(40);

        KyMeshAtlas.Atlas.MeshInfo info = Assert.Single(Assert.Single(atlas.layerInfoList).meshInfoList);
        Assert.Equal(new Vector3(1), info.scale);
        // The padded footprint was placed at (0, 0) ...
        AssertNear(new Rect(0, 0, 118, 78), info.bounds, 0.01f);
        // ... and then centred: it spans 51..169 and 71..149, the box inside it by the margin.
        AssertNear(new Vector3(110, 10, 110), info.position, 0.01f);
        // Footprint vertices are two-dimensional: their Y is the plate's depth, the model's z.
        var vertBounds = Rect.MinMax(info.shapeVertList.Min(v => v.X), info.shapeVertList.Min(v => v.Y), info.shapeVertList.Max(v => v.X), info.shapeVertList.Max(v => v.Y));
        AssertNear(new Rect(51, 71, 118, 78), vertBounds, 0.01f);
        LayoutAssert.Valid(atlas, [mesh], Large);
    }

    [Fact]
    public void The_scale_range_is_set_by_the_tightest_plate_side_and_footprints_follow_the_scale()
    {
        // (220 - 19) / 100 = 2.01 across, (250 - 11) / 50 = 4.78 high, (220 - 19) / 40 = 5.025 deep.
        Mesh mesh = Box(100, 50, 40);
        KyMeshAtlas packer = Pack(Large, mesh);
        AssertNear(new Vector2(0.0201f, 2.01f), packer.scaleRange, 1e-5f);
        // The upper end is above 1, so the model keeps its own size instead of being enlarged to
        // fill the plate.
        Assert.Equal(1, packer.scaleValue);
        AssertNear(new Vector2(100, 40), packer.meshObjectList[0].shapeObject.originSize, 0.01f);
        AssertNear(new Vector2(118, 58), packer.meshObjectList[0].shapeObject.expandSize, 0.01f);

        // Only the model grows, not the margin: 2 × 100 + 18 = 218 and 2 × 40 + 18 = 98. Scaling
        // the padded size of 118 × 58 would give 236 × 116, too wide for the plate.
        packer.Scale(2);
        KyMeshAtlas.Atlas atlas = packer.Generate(40);
        Assert.Equal((packer.scaleRange, 2f), (atlas.scaleRange, atlas.scaleValue));
        AssertNear(new Vector2(218, 98), packer.meshObjectList[0].shapeObject.expandSize, 0.01f);
        Assert.Equal(new Vector3(2), atlas.layerInfoList[0].meshInfoList[0].scale);
        LayoutAssert.Valid(atlas, [mesh], Large);

        // The height decides for a tall model, and a model larger than the plate gets a scale below 1.
        AssertNear(new Vector2(0.0478f, 4.78f), Pack(Large, Box(10, 50, 10)).scaleRange, 1e-4f);
        // (220 - 19) / 402 = 0.5, so the starting scale drops to the upper end of the range.
        KyMeshAtlas large = Pack(Large, Box(402, 50, 40));
        Assert.Equal(0.5f, large.scaleValue, 1e-6f);
        Assert.Equal(0.5f, large.scaleRange.Y, 1e-6f);
    }

    /// <summary>
    /// area and filledArea part ways only when a silhouette has more than one outline: area is that
    /// of the first, filledArea the sum over them, here 3364 + 1444 = 4808.
    /// </summary>
    [Fact]
    public void A_footprint_of_separate_outlines_measures_its_first_outline_and_covers_all()
    {
        // Two blocks 60 apart, padded to 58 × 58 and 38 × 38.
        Mesh mesh = Combine(Box(40, 20, 40), Box(new Vector3(20, 20, 20), new Vector3(100, 0, 0)));

        KyMeshAtlas.ShapeObject shape = Pack(Large, mesh).meshObjectList[0].shapeObject;

        // Which block is traced first is left open: the expected area is whichever of the two the
        // result is nearer to. The 3 % tolerance allows for outlines traced from pixels and is far
        // smaller than the gap between 3364 and 1444.
        float first = Math.Abs(shape.area - 58 * 58) < Math.Abs(shape.area - 38 * 38) ? 58 * 58 : 38 * 38;
        Assert.Equal(first, shape.area, first * 0.03f);
        Assert.Equal(58 * 58 + 38 * 38, shape.filledArea, 4808 * 0.03f);
    }

    [Fact]
    public void A_model_larger_than_the_plate_gets_a_plate_of_its_own_that_nothing_joins()
    {
        Mesh[] meshes = [Box(10, 10, 10), Box(300, 20, 100), Box(10, 10, 10)];
        KyMeshAtlas packer = Pack(Large, meshes);
        // The starting scale is shared by the meshes and set by the 300 wide one. At 0.67 that
        // model measures 219 × 85 with its margin, which leaves room on the same plate for the
        // small boxes of 24.7 each.
        Assert.Equal(201f / 300, packer.scaleValue, 1e-5f);
        KyMeshAtlas.Atlas fitted = packer.Generate(40);
        Assert.Single(fitted.layerInfoList);
        LayoutAssert.Valid(fitted, meshes, Large);

        // Going back to full size is what makes the middle mesh oversize: the constructor's scale
        // had made it fit.
        packer.Scale(1);
        KyMeshAtlas.Atlas atlas = packer.Generate(40);

        // 318 × 118 padded: the large model's plate is full width and has room in depth, yet stays its own.
        KyMeshAtlas.Atlas.MeshInfo first = Assert.Single(atlas.layerInfoList[0].meshInfoList);
        Assert.Equal((1, true), (first.index, first.oversize));
        // The indices are sorted first, so the order of the two small boxes is not part of the
        // check, only that they share the remaining plate.
        Assert.Equal([0, 2], atlas.layerInfoList.Skip(1).SelectMany(l => l.meshInfoList).Select(m => m.index).Order());
        Assert.Equal(2, atlas.layerInfoList.Count);
        LayoutAssert.Valid(atlas, meshes, Large);
    }

    /// <summary>
    /// A side of 1, 0.01 or 0 still gets the full margin, giving 19, 18.01 and 18. The lengths show
    /// that a thin side does not shorten the long one.
    /// </summary>
    public static TheoryData<string, Mesh, Vector2> ThinModels => new()
    {
        // name, mesh, padded footprint size
        { "a wall 1 deep", Box(200, 30, 1), new(218, 19) },
        { "a wall 1 wide", Box(1, 30, 120), new(19, 138) },
        { "a wall 0.01 deep", Box(150, 30, 0.01f), new(168, 18.01f) },
        { "a flat wall, no depth at all", Box(200, 30, 0), new(218, 18) },
        { "a vertical line", Box(0, 30, 0), new(18, 18) },
    };

    [Theory]
    [MemberData(nameof(ThinModels))]
    public void Thin_models_keep_footprints_as_long_as_they_are(string name, Mesh mesh, Vector2 padded)
    {
        // The second box gives the thin footprint a neighbour, so that the layout check also
        // covers overlap, and both must fit on one plate.
        KyMeshAtlas packer = Pack(Large, mesh, Box(40, 40, 40));
        KyMeshAtlas.ShapeObject shape = packer.meshObjectList[0].shapeObject;
        Assert.True(Vector2.Distance(padded, shape.expandSize) < 0.05f, $"{name}: padded footprint {shape.expandSize}, not {padded}");
        // The traced picture stays small whatever the model's proportions.
        Vector2 pathBounds = packer.meshObjectList[0].shapePathList.SelectMany(p => p).Aggregate(Vector2.Zero, Vector2.Max);
        Assert.True(pathBounds.X <= 256 && pathBounds.Y <= 256, $"{name}: a silhouette of {pathBounds} pixels");

        KyMeshAtlas.Atlas atlas = packer.Generate(10);
        Assert.Single(atlas.layerInfoList);
        LayoutAssert.Valid(atlas, [mesh, Box(40, 40, 40)], Large);
    }

    [Fact]
    public void The_same_models_always_give_the_same_layout()
    {
        // A local function rather than one array, so that the second run packs newly built meshes
        // and cannot gain from anything kept with the first ones.
        Mesh[] Models() => [.. Enumerable.Range(0, 7).Select(_ => Box(60, 20, 60)), Ring(50, 30, 10), L(90, 25, 10), Box(60, 20, 60), Box(150, 10, 20), Ring(60, 20, 5)];
        Mesh[] meshes = Models();
        KyMeshAtlas.Atlas atlas = Pack(Large, meshes).Generate(20);
        LayoutAssert.Valid(atlas, meshes, Large);
        string first = Dump(atlas);
        string second = Dump(Pack(Large, Models()).Generate(20));

        Assert.Equal(first, second);
        // Equal areas are placed in input order.
        IEnumerable<int> boxes = first.Split('\n').Where(l => l.StartsWith("model", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)).Where(i => i < 7 || i == 9);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 9], boxes);
    }

    [Fact]
    public void Repeated_packing_gives_the_same_layout_and_a_non_positive_plate_gives_each_model_its_own()
    {
        KyMeshAtlas packer = Pack(Large, Box(60, 20, 60), Box(60, 20, 60), Box(30, 20, 30));
        // The same packer runs twice, so anything left over from the first Generate would show as
        // a difference.
        Assert.Equal(Dump(packer.Generate(20)), Dump(packer.Generate(20)));

        // A plate of width 0 is accepted by the constructor, unlike one with NaN. No model can lie
        // on it, so both are flagged oversize and stay apart.
        var flat = new KyMeshAtlas([Box(10, 10, 10), Box(10, 10, 10)], new Vector3(0, 100, 100), 0.01f, 256, 1, 1, Pad, 11);
        KyMeshAtlas.Atlas atlas = flat.Generate(10);
        Assert.Equal(2, atlas.layerInfoList.Count);
        Assert.All(atlas.layerInfoList, l => Assert.True(Assert.Single(l.meshInfoList).oversize));
    }

    /// <summary>
    /// The last value is positive and finite but would mean about 2.2 million positions along each
    /// side of a 220 plate.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-40f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0.0001f)]
    public void A_grid_step_that_is_not_positive_or_too_fine_is_refused(float theta)
    {
        KyMeshAtlas packer = Pack(Large, Box(10, 10, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Generate(theta));
        // The task is dropped, so this passes only if GenerateAsync throws during the call itself;
        // an exception stored in the task would go unnoticed.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = packer.GenerateAsync(theta); });
    }

    [Fact]
    public void Bad_settings_and_meshes_are_refused()
    {
        Mesh[] one = [Box(10, 10, 10)];
        Assert.Throws<ArgumentOutOfRangeException>(() => new KyMeshAtlas(one, Large, 0.01f, 2, 1, 1, Pad, 11));
        Assert.Throws<ArgumentOutOfRangeException>(() => new KyMeshAtlas(one, Large, 0.01f, 100_000, 1, 1, Pad, 11));
        Assert.Throws<ArgumentOutOfRangeException>(() => new KyMeshAtlas(one, Large, 0.01f, 256, 1, 1, -1, 11));
        Assert.Throws<ArgumentOutOfRangeException>(() => new KyMeshAtlas(one, new Vector3(float.NaN, 1, 1), 0.01f, 256, 1, 1, Pad, 11));
        // Assert.Throws wants the exact type, so a derived ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => new KyMeshAtlas([null!], Large, 0.01f, 256, 1, 1, Pad, 11));
        Mesh broken = Box(10, 10, 10);
        // The vertices stay valid and only the bounds become NaN, so the refusal has to come from
        // checking the bounds.
        broken.Bounds = new Bounds(new Vector3(float.NaN), Vector3.One);
        Assert.Throws<ArgumentException>(() => new KyMeshAtlas([broken], Large, 0.01f, 256, 1, 1, Pad, 11));
        var packer = new KyMeshAtlas(one, Large, 0.01f, 256, 1, 1, Pad, 11);
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Scale(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.Scale(float.NaN));

        // No meshes: the widest range and scale 1, and an empty layout.
        var none = new KyMeshAtlas([], Large, 0.01f, 256, 1, 1, Pad, 11);
        Assert.Equal((new Vector2(float.MaxValue * 0.01f, float.MaxValue), 1f), (none.scaleRange, none.scaleValue));
        Assert.Empty(none.Generate(40).layerInfoList);
    }

    [Fact]
    public async Task An_awaited_packing_resumes_on_the_main_thread()
    {
        using var engine = new TestEngine();
        KyMeshAtlas packer = Pack(Large, Box(80, 40, 80), Box(80, 40, 80));
        Task<(KyMeshAtlas.Atlas Atlas, bool OnMain)>? run = null;
        void StartOnce()
        {
            // The handler runs on each update, and the null check keeps later frames from starting
            // another packing.
            run ??= PackAndReturn(packer);
        }
        FrameLoop.AddHandler(FramePhase.Update, StartOnce);

        // Frames go on while the worker packs; the continuation runs in a frame's routine phase.
        engine.Runner.StepUntil(() => run is { IsCompleted: true }, TimeSpan.FromSeconds(10));
        (KyMeshAtlas.Atlas? atlas, bool onMain) = await run!;
        Assert.True(onMain);
        Assert.Equal(2, atlas.layerInfoList[0].meshInfoList.Count);
    }

    [Fact]
    public async Task A_cancelled_packing_ends_as_cancelled()
    {
        KyMeshAtlas packer = Pack(Large, Box(80, 40, 80));
        using var cancel = new CancellationTokenSource();
        // Cancelled before the call, so the result does not depend on how fast the worker is.
        // ThrowsAny also accepts the derived TaskCanceledException.
        await cancel.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => packer.GenerateAsync(40, cancel.Token));
    }

    private static async Task<(KyMeshAtlas.Atlas, bool)> PackAndReturn(KyMeshAtlas packer)
    {
        // The thread is read after the await, so the flag tells where the continuation ran, not
        // where the packing was started.
        KyMeshAtlas.Atlas atlas = await packer.GenerateAsync(40);
        return (atlas, PlatformRuntime.IsMainThread);
    }

    /// <summary>Every field of a layout as text, numbers round-trip exact.</summary>
    private static string Dump(KyMeshAtlas.Atlas atlas)
    {
        var text = new System.Text.StringBuilder();
        text.Append(System.Globalization.CultureInfo.InvariantCulture, $"range {atlas.scaleRange} scale {atlas.scaleValue}\n");
        foreach (KyMeshAtlas.Atlas.LayerInfo layer in atlas.layerInfoList)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"plate {layer.index}\n");
            foreach (KyMeshAtlas.Atlas.MeshInfo m in layer.meshInfoList)
            {
                // The layout test reads the index back by splitting at spaces, so "model" and the
                // index must stay the first two words of the line.
                text.Append(System.Globalization.CultureInfo.InvariantCulture, $"model {m.index} {m.position:R} {m.scale} {m.bounds} {m.oversize} {string.Join(';', m.shapeVertList.Select(v => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)))} {string.Join(',', m.shapeFaceList)}\n");
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// The tolerance is a distance, not a limit per component. NaN fails, because the comparison
    /// with it is false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"{actual} is not {expected}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{actual} is not {expected}");

    /// <summary>
    /// Compares position and size one by one, each against the full tolerance.
    /// </summary>
    private static void AssertNear(Rect expected, Rect actual, float tolerance) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"{actual} is not {expected}");
}
