/*
 * Checks the drawing helpers for the plate, the print volume and the size box round a model. Each
 * test instantiates a template from PrintSpaceContent, lets a PrintPreviewUtils method scale or
 * draw it, and reads the result back from named child objects through At, Line and Label.
 * Positions are world positions with y up, whereas the printed labels call the height Z and the
 * depth Y. VectorTolerance lets them differ by float rounding.
 */
using System.Numerics;
using Ky.App.Preview;
using Ky.Content.Preview;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Tests.Preview;

public sealed class PrintPreviewUtilsTests : IDisposable, IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// Made before each test and disposed after it, as the tests instantiate scene objects.
    /// </summary>
    private readonly HeadlessRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void The_plate_outline_and_grid_scale_to_the_plate_and_the_labels_sit_on_their_markers()
    {
        SceneObject bounds = EngineObject.Instantiate(PrintSpaceContent.TempBounds());
        SceneObject grid = EngineObject.Instantiate(PrintSpaceContent.TempGrid());

        PrintPreviewUtils.SetPrinterBoundInfo(bounds, grid, new Vector3(200, 180, 100));

        // The grid gets 600, three times the plate width of 200, on both axes, with 0.5 more on z.
        Assert.Equal(new Vector3(600, 1, 600 + 0.5f), grid.Transform.LocalScale);
        Assert.Equal(new Vector3(200, 180, 100), bounds.Transform.LocalScale);
        var near = new VectorTolerance(1e-3f);
        // Each label sits halfway along its edge: x at the front (z = −100 / 2), y on the left (x
        // = −200 / 2), and z halfway up the left back edge (y = 180 / 2).
        Assert.Equal(new Vector3(0, 0, -50), At(bounds, "TextObj/text_x"), near);
        Assert.Equal(new Vector3(-100, 0, 0), At(bounds, "TextObj/text_y"), near);
        Assert.Equal(new Vector3(-100, 90, 50), At(bounds, "TextObj/text_z"), near);

        Bounds space = PrintPreviewUtils.GetPrintSpaceBounds(bounds);
        Assert.Equal(new Vector3(200, 180, 100), space.Size, new VectorTolerance(1e-3f));
    }

    [Theory]
    [InlineData(false, 170f)]
    [InlineData(true, 180f)]
    public void The_print_volume_is_inset_by_the_pad_and_lowered_by_the_raise_unless_the_belt_holds_it(bool belt, float height)
    {
        SceneObject bounds = EngineObject.Instantiate(PrintSpaceContent.TempBounds());
        var panel = new Vector3(200, 180, 100);
        PrintPreviewUtils.SetPrinterBoundInfo(bounds, EngineObject.Instantiate(PrintSpaceContent.TempGrid()), panel);

        PrintPreviewUtils.SetPrinterBoundLine(bounds, panel, 5, 10, belt);

        Vector3[] floor = Line(bounds, "BoxLine/Floor");
        // The pad of 5 comes off every side: 200 / 2 − 5 = 95 and 100 / 2 − 5 = 45. The first
        // corner is repeated to close the loop. Without a belt the raise of 10 comes off the
        // height, 180 − 10 = 170. In the names of the upright lines Left and Right are −x and +x,
        // Down and Up are −z and +z.
        Vector3[] expected = [new(-95, -0.1f, -45), new(95, -0.1f, -45), new(95, -0.1f, 45), new(-95, -0.1f, 45), new(-95, -0.1f, -45)];
        Assert.Equal(expected, floor, new VectorTolerance(1e-3f));
        Assert.Equal(expected.Select(p => p + new Vector3(0, height, 0)), Line(bounds, "BoxLine/Roof"), new VectorTolerance(1e-3f));
        Assert.Equal([expected[0], expected[0] + new Vector3(0, height, 0)], Line(bounds, "BoxLine/LeftDown"), new VectorTolerance(1e-3f));
        Assert.Equal([expected[3], expected[3] + new Vector3(0, height, 0)], Line(bounds, "BoxLine/LeftUp"), new VectorTolerance(1e-3f));
        Assert.Equal([expected[1], expected[1] + new Vector3(0, height, 0)], Line(bounds, "BoxLine/RightDown"), new VectorTolerance(1e-3f));
        Assert.Equal([expected[2], expected[2] + new Vector3(0, height, 0)], Line(bounds, "BoxLine/RightUp"), new VectorTolerance(1e-3f));
    }

    /// <summary>
    /// The sizes fit 0.7 × the width with 23 as the least: 100 gives 70 and 40 gives 28, but 20
    /// would give 14 and is held at 23.
    /// </summary>
    [Theory]
    [InlineData(20f, 23, "X:20mm")]
    [InlineData(100f, 70, "X:100mm")]
    [InlineData(12.3456f, 23, "X:12.35mm")]
    [InlineData(40f, 28, "X:40mm")]
    public void Size_labels_take_their_font_size_from_the_width_and_round_to_two_decimals(float width, int fontSize, string text)
    {
        SceneObject model = EngineObject.Instantiate(PrintSpaceContent.TempMesh());
        PrintPreviewUtils.ShowModelBoundLine(model, new Bounds(Vector3.Zero, Vector3.One), new Vector3(width, 12.5f, 30));

        Text x = Label(model, "MeshSize/SizeTextX");
        Assert.Equal((fontSize, text), (x.FontSize, x.text));
        Assert.Equal("Z:12.5mm", Label(model, "MeshSize/SizeTextY").text);
        Assert.Equal("Y:30mm", Label(model, "MeshSize/SizeTextZ").text);
    }

    [Fact]
    public void The_size_box_follows_the_bounds_centre_and_the_labels_undo_the_model_scale()
    {
        SceneObject model = EngineObject.Instantiate(PrintSpaceContent.TempMesh());
        model.Transform.Position = new Vector3(10, 20, 30);
        model.Transform.LocalScale = new Vector3(2, 4, 0);

        PrintPreviewUtils.ShowModelBoundLine(model, new Bounds(new Vector3(1, 1, 1), Vector3.One), new Vector3(40, 20, 10));

        // The box is centred on position plus bounds centre, (11, 21, 31), and spans the size
        // passed in: x 11 ± 20, y 21 ± 10, z 31 ± 5. Neither the model's scale nor the bounds' own
        // size enters.
        Assert.Equal([new(-9, 11, 26), new(31, 11, 26), new(31, 11, 36), new(-9, 11, 36), new(-9, 11, 26)], Line(model, "MeshSize/LineFloor"), new VectorTolerance(1e-3f));
        Assert.Equal([new Vector3(31, 11, 36), new Vector3(31, 31, 36)], Line(model, "MeshSize/LineRightUp"), new VectorTolerance(1e-3f));
        SceneObject label = model.Transform.Find("MeshSize/SizeTextX")!.SceneObject;
        // One divided by each scale, so the text keeps its size; the z scale of 0 has no inverse
        // and gives 1.
        Assert.Equal(new Vector3(0.5f, 0.25f, 1), label.Transform.LocalScale);
    }

    private static Vector3 At(SceneObject root, string path) => root.Transform.Find(path)!.Position;

    private static Vector3[] Line(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject.GetComponent<LineRenderer>()!.GetPositions();

    private static Text Label(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject.GetComponentInChildren<Text>()!;

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash, which no hash of
        /// the coordinates could promise.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
