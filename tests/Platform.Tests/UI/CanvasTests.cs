/*
 * Checks how canvases scale, sort, lay out, copy and batch, with no window opened. Each test
 * builds a small tree through UITestScenes, then makes the canvas pass run, either directly with
 * Canvas.ForceUpdateCanvases or as part of a whole frame with Runner.Step. Only after that pass do
 * draw lists, depths and built meshes hold values worth asserting. Screen size, draw order and
 * layout steps are static, so a test that depends on the screen size sets it before building its
 * canvas.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Scale factors, nested canvases, copies of UI trees, missing textures and canvas groups.</summary>
public sealed class CanvasTests : EngineTest
{
    /// <summary>
    /// The expected factors come from a 1080 x 1920 reference: 540 / 1080 gives 0.5 for the width
    /// and 1920 / 1920 gives 1 for the height. Match 0 takes the width, match 1 the height, and 0.5
    /// their geometric mean, the square root of 0.5 x 1. Expand takes the smaller ratio and Shrink
    /// the larger. An empty screen must give 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 540, 1920, 0.5f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 540, 1920, 1f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 540, 1920, 0.70710677f)]
    [InlineData(ScreenMatchMode.Expand, 0f, 540, 1920, 0.5f)]
    [InlineData(ScreenMatchMode.Shrink, 0f, 540, 1920, 1f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 0, 0, 1f)]
    public void Scaler_factor_by_match_mode(ScreenMatchMode mode, float match, int width, int height, float expected)
    {
        CanvasScaler scaler = new SceneObject("Canvas").AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;

        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(width, height)), 5);
    }

    [Fact]
    public void Nested_canvas_draws_with_its_parent_unless_it_overrides_the_sorting()
    {
        Screen.SetSize(1080, 1920);
        Canvas root = UITestScenes.ScaledCanvas();
        Image a = UITestScenes.Add<Image>(root.Transform, "A", Vector2.Zero, new Vector2(10f, 10f));
        // Anchors from zero to one with no size delta stretch the nested rect over its whole
        // parent.
        RectTransform nestedRect = UITestScenes.Node(root.Transform, "Nested", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Canvas nested = nestedRect.SceneObject.AddComponent<Canvas>();
        Image b = UITestScenes.Add<Image>(nestedRect, "B", Vector2.Zero, new Vector2(10f, 10f));
        Canvas.ForceUpdateCanvases();

        Assert.False(nested.IsRootCanvas);
        Assert.Same(root, nested.RootCanvas);
        // Without its own sorting the nested canvas is no entry in the draw order, and its image
        // is counted in the root's list.
        Assert.Equal(2, root.DrawList.GraphicCount);
        Assert.Equal([root], Canvas.DrawOrder);

        nested.OverrideSorting = true;
        // An order below the root's moves the nested canvas to the front of DrawOrder, so it is
        // drawn first.
        nested.SortingOrder = -1;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(1, root.DrawList.GraphicCount);
        Assert.Equal(1, nested.DrawList.GraphicCount);
        Assert.Equal([nested, root], Canvas.DrawOrder);
        // Depth is counted within one draw list, so both images are number 0 once they are in
        // separate lists.
        Assert.Equal((0, 0), (a.Depth, b.Depth));
    }

    [Fact]
    public void Layout_steps_run_after_the_roots_are_placed_and_before_meshes_are_built()
    {
        Screen.SetSize(540, 960);
        Canvas canvas = UITestScenes.ScaledCanvas();
        Image image = UITestScenes.Add<Image>(canvas.Transform, "Image", Vector2.Zero, new Vector2(10f, 10f));
        var seen = new List<Vector2>();
        void Step()
        {
            // Records the root's size as the step sees it: 540 x 960 at scale 0.5 must already
            // read 1080 x 1920.
            seen.Add(((RectTransform)canvas.Transform).Rect.Size);
            // The resize from 10 to 40 shows in this frame's mesh only if meshes are built after
            // the steps.
            image.RectTransform!.SizeDelta = new Vector2(40f, 40f);
        }

        Canvas.AddLayoutStep(Step);
        // A step that throws must be logged without keeping the rest of the frame from being
        // built.
        Canvas.AddLayoutStep(() => throw new InvalidOperationException("a broken step"));
        Runner.Step();

        Assert.Equal([new Vector2(1080f, 1920f)], seen);
        // The rect is centred on its pivot, so the rightmost vertex lies at half the width: 20 x 2
        // = 40.
        Assert.Equal(40f, image.BuiltMesh.Max(v => v.Position.X) * 2f);
        Assert.Contains(Logged, m => m.Kind == Diagnostics.LogKind.Exception);

        // This delegate is a new object, but it equals the added one because method and target are
        // the same, so removal finds it.
        Canvas.RemoveLayoutStep(Step);
        Runner.Step();
        Assert.Single(seen);
    }

    [Fact]
    public void Copy_of_a_ui_tree_keeps_its_rect_transforms()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        // Anchors, position, size and pivot are all given uneven values, so a property dropped or
        // swapped by the copy shows up in the comparison.
        RectTransform row = UITestScenes.Node(canvas.Transform, "Row", new(0f, 1f), new(1f, 1f), new(0f, -30f), new(-10f, 60f), new(0.5f, 1f));
        UITestScenes.Add<Text>(row, "Label", Vector2.Zero, new Vector2(50f, 20f)).text = "x";

        // With worldPositionStays false the local layout values are taken over as they are, not
        // recomputed to hold a world position.
        SceneObject copy = EngineObject.Instantiate(row.SceneObject, canvas.Transform, worldPositionStays: false);

        RectTransform rect = Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal((row.AnchorMin, row.AnchorMax, row.AnchoredPosition, row.SizeDelta, row.Pivot), (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta, rect.Pivot));
        Assert.Equal("x", copy.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.text);
        Assert.IsType<RectTransform>(copy.Transform.Find("Label"));
    }

    [Fact]
    public void Missing_texture_draws_white()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Texture2D texture = UITestScenes.Solid(new Color32(1, 2, 3));
        Image image = UITestScenes.Add<Image>(canvas.Transform, "Image", Vector2.Zero, new Vector2(10f, 10f));
        image.Sprite = UITestScenes.SpriteOf(texture);
        RawImage raw = UITestScenes.Add<RawImage>(canvas.Transform, "Raw", Vector2.Zero, new Vector2(10f, 10f));
        raw.Texture = texture;
        // Both components still refer to the texture when it is destroyed, one through a sprite
        // and one directly.
        EngineObject.DestroyImmediate(texture);
        Canvas.ForceUpdateCanvases();

        UIDrawBatch batch = Assert.Single(canvas.DrawList.Batches);
        Assert.Null(batch.Texture);
        // With no texture left to tell them apart the two quads share a batch: 2 quads x 2
        // triangles x 3 corners = 12.
        Assert.Equal(12, batch.Count);
    }

    [Fact]
    public void Canvas_groups_decide_interaction_below_them()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        RectTransform panel = UITestScenes.Node(canvas.Transform, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        RectTransform inner = UITestScenes.Node(panel, "Inner", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        CanvasGroup outer = panel.SceneObject.AddComponent<CanvasGroup>();
        CanvasGroup own = inner.SceneObject.AddComponent<CanvasGroup>();

        outer.Interactable = false;
        Assert.False(CanvasGroup.AllowsInteraction(inner.SceneObject));
        // Ignoring the parents ends the walk at the inner group, which is interactable itself, so
        // the outer refusal no longer counts.
        own.IgnoreParentGroups = true;
        Assert.True(CanvasGroup.AllowsInteraction(inner.SceneObject));
        // A disabled group has no say, and its ignore flag goes with it, so the outer group blocks
        // again.
        own.Enabled = false;
        Assert.False(CanvasGroup.AllowsInteraction(inner.SceneObject));
    }
}
