/*
 * Checks where rects end up in the window under a scaled canvas, and how window points map back to
 * local ones. The canvas scales by window width over a reference width of 1080, so layout numbers
 * are in reference units and world corners in window pixels. Each test sets the window size first,
 * builds its nodes, updates the canvases and then compares rects, most often through
 * AssertCorners. The last test feeds in sizes that cannot be laid out and looks at the log for
 * exceptions.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Rect numbers under a scaled canvas, screen conversions, and bad layouts that must not throw.</summary>
public sealed class RectLayoutTests : EngineTest
{
    // Window size, then per rect: world corners (lower left, upper right) in window pixels.
    public static TheoryData<int, int, float, float[], float[], float[]> WindowSizes => new()
    {
        // 540 x 960 is half the reference on both axes.
        { 540, 960, 0.5f, [320, 530, 420, 630], [0, 0, 540, 120], [370, 910, 520, 950] },

        // 1080 x 1080 matching width: scale 1, the canvas 1080 x 1080 reference units.
        { 1080, 1080, 1f, [540, 540, 740, 740], [0, 0, 1080, 240], [740, 1000, 1040, 1080] },
    };

    /// <summary>
    /// In the first row the centred rect starts at (270, 480) plus 100 x 0.5, which is (320, 530),
    /// and is 200 x 0.5 = 100 pixels wide. The pivoted rect ends at (540 - 20, 960 - 10) = (520,
    /// 950) and starts 150 x 40 pixels before that.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Anchored_stretched_and_pivoted_rects_under_a_scaled_canvas(int width, int height, float scale, float[] centred, float[] stretched, float[] pivoted)
    {
        Screen.SetSize(width, height);
        Canvas canvas = UITestScenes.ScaledCanvas();
        Transform root = canvas.Transform;

        // Centred anchors, moved 100 right and 100 up from the centre, 200 x 200.
        RectTransform a = UITestScenes.Node(root, "Centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(100f, 100f), new(200f, 200f), new(0f, 0f));

        // Stretched along the bottom edge: full width, 240 high.
        RectTransform b = UITestScenes.Node(root, "Stretched", new(0f, 0f), new(1f, 0f), Vector2.Zero, new(0f, 240f), new(0.5f, 0f));

        // Anchored to the top right corner, pivot at its own top right, 40 in from both edges.
        RectTransform c = UITestScenes.Node(root, "Pivoted", Vector2.One, Vector2.One, new(-40f, -20f), new(300f, 80f), Vector2.One);
        // The second row expects other positions: the first rect starts right at the centre, (540,
        // 540), and the pivoted one touches the top edge at 1080.
        if (width == 1080)
        {
            a.AnchoredPosition = Vector2.Zero;
            c.AnchoredPosition = new Vector2(-40f, 0f);
        }

        Canvas.ForceUpdateCanvases();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        AssertCorners(centred, a);
        AssertCorners(stretched, b);
        AssertCorners(pivoted, c);
        // Rect is in reference units around the pivot, whatever the scale. For the 540 pixel
        // window that is 540 / 0.5 = 1080 wide from -540, with the bottom at 0 because the pivot
        // lies on the bottom edge.
        Assert.Equal(new Rect(-width / scale / 2f, 0f, width / scale, 240f), b.Rect);
    }

    [Fact]
    public void Offsets_move_the_corners_from_the_anchors()
    {
        Screen.SetSize(1080, 1920);
        Canvas canvas = UITestScenes.ScaledCanvas();
        // The anchors span 1080 x 960 units, the lower half of the canvas. The pivot is off centre
        // so that setting one offset would visibly disturb the other if the pivot were left out of
        // the sum.
        RectTransform panel = UITestScenes.Node(canvas.Transform, "Panel", new(0f, 0f), new(1f, 0.5f), Vector2.Zero, Vector2.Zero, new(0.25f, 0.75f));

        panel.OffsetMin = new Vector2(10f, 20f);
        panel.OffsetMax = new Vector2(-30f, -40f);
        Canvas.ForceUpdateCanvases();

        // Both offsets must read back as set: setting OffsetMax moves only the upper right corner
        // and keeps OffsetMin.
        Assert.Equal((new Vector2(10f, 20f), new Vector2(-30f, -40f)), (panel.OffsetMin, panel.OffsetMax));
        // The left and right insets add up to 10 + 30 = 40 and the lower and upper ones to 20 + 40
        // = 60.
        Assert.Equal(new Vector2(1080f - 40f, 960f - 60f), panel.Rect.Size);
        AssertCorners([10f, 20f, 1050f, 920f], panel);
    }

    [Fact]
    public void Resizing_the_window_lays_the_canvas_out_again()
    {
        Screen.SetSize(540, 960);
        Canvas canvas = UITestScenes.ScaledCanvas();
        RectTransform full = UITestScenes.Node(canvas.Transform, "Full", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Runner.Step();
        // The window is half the reference on both axes, so at scale 0.5 the canvas still measures
        // 1080 x 1920 units.
        Assert.Equal(new Vector2(1080f, 1920f), full.Rect.Size);

        Screen.SetSize(1080, 960);
        // Nothing tells the canvas about the new size. The step itself has to notice it and lay
        // the rects out again.
        Runner.Step();

        // Matching width: a window twice as wide keeps 1080 units across and shows 960 up.
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080f, 960f), full.Rect.Size);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_with_and_without_a_camera()
    {
        Screen.SetSize(540, 960);
        Canvas canvas = UITestScenes.ScaledCanvas();
        RectTransform box = UITestScenes.Node(canvas.Transform, "Box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(200f, 0f), new(100f, 100f));
        Canvas.ForceUpdateCanvases();

        // At scale 0.5 the box's centre, 200 units right of the middle, is at pixel (370, 480).
        // The point is 10 pixels right of it and 5 below, which is 20 and -10 in local units.
        Assert.True(box.ScreenPointToLocalPoint(new Vector2(270f + 100f + 10f, 480f - 5f), null, out Vector2 local));
        Assert.Equal(20f, local.X, 3);
        Assert.Equal(-10f, local.Y, 3);
        Assert.True(box.ContainsScreenPoint(new Vector2(370f, 480f)));
        // The box is 50 pixels wide, from x 345 to 395, so the middle of the window at 270 misses
        // it.
        Assert.False(box.ContainsScreenPoint(new Vector2(270f, 480f)));

        // The same layout on a camera canvas: the camera sees the canvas plane as the window.
        var cameraObject = new SceneObject("UICamera");
        Platform.Rendering.Camera camera = cameraObject.AddComponent<Platform.Rendering.Camera>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        Canvas.ForceUpdateCanvases();
        // The same window point as before, (380, 475), now goes through the camera and must give
        // the same local point, here compared to one decimal place instead of three.
        Assert.True(box.ScreenPointToLocalPoint(new Vector2(380f, 475f), camera, out local));
        Assert.Equal(20f, local.X, 1);
        Assert.Equal(-10f, local.Y, 1);
        Assert.True(box.ContainsScreenPoint(new Vector2(370f, 480f), camera));
    }

    [Fact]
    public void Bad_layouts_draw_nothing_and_throw_nothing()
    {
        Screen.SetSize(540, 960);
        Canvas canvas = UITestScenes.ScaledCanvas();
        Image nan = UITestScenes.Add<Image>(canvas.Transform, "NaN", Vector2.Zero, new Vector2(float.NaN, 10f));
        Image zero = UITestScenes.Add<Image>(canvas.Transform, "Zero", Vector2.Zero, Vector2.Zero);
        Image negative = UITestScenes.Add<Image>(canvas.Transform, "Negative", Vector2.Zero, new Vector2(50f, 50f));
        // A negative scale only mirrors the image. Its rect keeps its positive 50 x 50 size, so it
        // still builds one quad, unlike the NaN and zero sizes.
        negative.Transform.LocalScale = new Vector3(-1f, -2f, 1f);
        Text text = UITestScenes.Add<Text>(canvas.Transform, "Text", Vector2.Zero, new Vector2(float.PositiveInfinity, 10f));
        text.text = "abc";

        Runner.Step();

        Assert.Empty(nan.BuiltMesh);
        Assert.Empty(zero.BuiltMesh);
        Assert.Equal(6, negative.BuiltMesh.Count);
        // An exception that was logged during the step instead of thrown would otherwise go
        // unnoticed. For the text of infinite width this is the only check.
        Assert.DoesNotContain(Logged, m => m.Kind == Diagnostics.LogKind.Exception);
    }

    /// <summary>
    /// Expected values come as left, bottom, right, top. Corner 0 is the lower left and corner 2
    /// the upper right, and these two fix a rect that is not rotated, so the other two corners are
    /// not compared.
    /// </summary>
    private static void AssertCorners(float[] expected, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Assert.Equal(expected[0], corners[0].X, 2);
        Assert.Equal(expected[1], corners[0].Y, 2);
        Assert.Equal(expected[2], corners[2].X, 2);
        Assert.Equal(expected[3], corners[2].Y, 2);
    }
}
