/*
 * Checks which graphics are drawn, clipped and hit on a canvas, and that rect objects survive
 * being written to a document and loaded again. The canvas tests build a scene, update it through
 * Canvas.ForceUpdateCanvases or Runner.Step, and then compare the draw list, each graphic's Depth
 * and the ray caster's hits. A Depth of -1 marks a graphic that is not drawn. The document tests
 * use DocumentWriter and DocumentLoader and need no canvas update.
 */
using System.Numerics;
using Platform.Documents;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Rect masks, layer culling, canvas groups and the ray caster, and a rect object through a document.</summary>
public sealed class MaskCullRaycastTests : EngineTest
{
    /// <summary>
    /// The canvas has scale 1 at this size and its centre is at pixel (540, 960), from which the
    /// expected window coordinates are worked out.
    /// </summary>
    public MaskCullRaycastTests() => Screen.SetSize(1080, 1920);

    [Fact]
    public void Masks_clip_and_nested_masks_clip_to_the_intersection()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        RectTransform outer = UITestScenes.Node(canvas.Transform, "Outer", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 200f));
        outer.SceneObject.AddComponent<RectMask2D>();
        RectTransform inner = UITestScenes.Node(outer, "Inner", new(0.5f, 0.5f), new(0.5f, 0.5f), new(100f, 0f), new(200f, 100f));
        inner.SceneObject.AddComponent<RectMask2D>();
        Image inside = UITestScenes.Add<Image>(inner, "Inside", Vector2.Zero, new(50f, 50f));
        // Centred 300 units above the inner mask's centre, this image lies wholly outside the clip
        // and is dropped. The next image has the same place and size, so Maskable alone explains
        // why it is still drawn.
        Image outside = UITestScenes.Add<Image>(inner, "Outside", new(0f, 300f), new(50f, 50f));
        Image unmasked = UITestScenes.Add<Image>(inner, "Unmasked", new(0f, 300f), new(50f, 50f));
        unmasked.Maskable = false;
        Canvas.ForceUpdateCanvases();

        // Centre (540, 960): the outer mask spans x 440..640, the inner 540..740, both y 910..1010 for the inner.
        UIDrawBatch batch = canvas.DrawList.Batches.First(b => b.Clip is not null);
        // The outer mask spans y 860 to 1060, so the intersection takes its right edge, 640, from
        // the outer mask and its other three edges from the inner one.
        Assert.Equal(Rect.MinMax(540f, 910f, 640f, 1010f), batch.Clip);
        Assert.True(inside.Depth >= 0);
        Assert.Equal(-1, outside.Depth);
        Assert.True(unmasked.Depth >= 0);

        var hits = new List<GraphicHit>();
        // The inside image spans x 615 to 665, so x 660 is within its own rect but past the clip's
        // edge at 640. Only the clip can keep it from being hit.
        GraphicRaycaster.RaycastAll(new Vector2(640f + 20f, 960f), hits);
        Assert.DoesNotContain(hits, h => h.Graphic == inside);
    }

    [Fact]
    public void Mask_clips_to_its_graphic_rect_and_a_hidden_mask_graphic_is_still_hit()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Image viewport = UITestScenes.Add<Image>(canvas.Transform, "Viewport", Vector2.Zero, new(100f, 100f));
        Mask mask = viewport.SceneObject.AddComponent<Mask>();
        // The content spans y 985 to 1085 and the viewport 910 to 1010, so just the strip from 985
        // to 1010 shows through the mask.
        Image content = UITestScenes.Add<Image>(viewport.Transform, "Content", new(0f, 75f), new(100f, 100f));
        Canvas.ForceUpdateCanvases();
        Assert.Equal(Rect.MinMax(490f, 910f, 590f, 1010f), canvas.DrawList.Batches[^1].Clip);
        Assert.Equal(2, canvas.DrawList.GraphicCount);

        mask.ShowMaskGraphic = false;
        Canvas.ForceUpdateCanvases();
        // The hidden viewport gives up its place in the draw order and the content moves to 0. The
        // viewport still clips and still takes hits, so for a mask graphic a Depth of -1 does not
        // mean that it cannot be hit.
        Assert.Equal((-1, 0), (viewport.Depth, content.Depth));
        // Height 930 is below the content and meets only the viewport. Height 1000 is in the strip
        // where both lie, with the content on top.
        Assert.Equal([viewport], Hits(new Vector2(540f, 930f)));
        Assert.Equal([content, viewport], Hits(new Vector2(540f, 1000f)));
    }

    [Fact]
    public void Subtree_on_a_layer_the_canvas_camera_culls_is_neither_drawn_nor_hit()
    {
        var cameraObject = new SceneObject("UICamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        // All bits are set except bit 7, so the camera draws every layer but 7.
        camera.CullingMask = new LayerMask(~(1 << 7));
        Canvas canvas = UITestScenes.ScaledCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        RectTransform hidden = UITestScenes.Node(canvas.Transform, "Hidden", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300f, 300f));
        Image hiddenImage = hidden.SceneObject.AddComponent<Image>();
        Image child = UITestScenes.Add<Image>(hidden, "Child", Vector2.Zero, new(100f, 100f));
        Image visible = UITestScenes.Add<Image>(canvas.Transform, "Visible", new(400f, 0f), new(100f, 100f));
        // Only the parent changes layer. Its child stays on layer 0, which the camera draws, so
        // the child can vanish only because culling a node takes its whole subtree along.
        hidden.SceneObject.Layer = 7;
        Runner.Step();

        Assert.Equal(1, canvas.DrawList.GraphicCount);
        Assert.Equal(-1, child.Depth);
        var hits = new List<GraphicHit>();
        GraphicRaycaster.RaycastAll(new Vector2(540f, 960f), hits);
        Assert.Empty(hits);
        // The list is still empty after the first cast, so Single sees the hits of this cast
        // alone.
        GraphicRaycaster.RaycastAll(new Vector2(540f + 400f, 960f), hits);
        Assert.Equal(visible, hits.Single().Graphic);

        // Back on a drawn layer, the subtree (its child keeps layer 0) comes back.
        hidden.SceneObject.Layer = 0;
        hits.Clear();
        Runner.Step();
        Assert.Equal(3, canvas.DrawList.GraphicCount);
        GraphicRaycaster.RaycastAll(new Vector2(540f, 960f), hits);
        // The child is drawn after its parent and so lies above it, which puts it first in the
        // hits.
        Assert.Equal([child, hiddenImage], hits.Select(h => h.Graphic));
    }

    [Fact]
    public void Ray_caster_gives_topmost_first_and_honours_groups_targets_and_being_switched_off()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Image back = UITestScenes.Add<Image>(canvas.Transform, "Back", Vector2.Zero, new(400f, 400f));
        Image front = UITestScenes.Add<Image>(canvas.Transform, "Front", Vector2.Zero, new(100f, 100f));
        Canvas top = UITestScenes.ScaledCanvas("Top");
        // The higher sorting order places this canvas above the other, so its image comes first in
        // the hits although its canvas is last in DrawOrder.
        top.SortingOrder = 5;
        Image over = UITestScenes.Add<Image>(top.Transform, "Over", Vector2.Zero, new(50f, 50f));
        Canvas.ForceUpdateCanvases();
        var point = new Vector2(540f, 960f);

        Assert.Equal([over, front, back], Hits(point));
        Assert.Equal([canvas, top], Canvas.DrawOrder);

        front.RaycastTarget = false;
        CanvasGroup group = top.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // The front image is no longer a target and the group takes out the top canvas's image,
        // leaving the back one. No canvas update runs in between, so both switches must act on the
        // very next cast.
        Assert.Equal([back], Hits(point));

        // This switches off hits for the first canvas only. The result is empty because the group
        // still keeps the other canvas's image from being hit.
        canvas.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Empty(Hits(point));

        // A group's alpha reaches the drawn vertices.
        group.Alpha = 0.5f;
        Canvas.ForceUpdateCanvases();
        // The group's 0.5 times the image's full alpha is 127.5 of 255, rounded up to 128.
        Assert.Equal(128, top.DrawList.Vertices[0].Color.A);
    }

    [Fact]
    public void Rect_object_round_trips_through_a_document()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        // The values differ between fields and between axes, so a field that is lost or swapped
        // with another on the way through the document shows up in the comparison.
        RectTransform rect = UITestScenes.Node(canvasObject.Transform, "Button", new(0f, 0.25f), new(1f, 0.75f), new(3f, -4f), new(-20f, 10f), new(0.2f, 0.8f));
        rect.LocalScale = new Vector3(2f, 2f, 1f);
        rect.SceneObject.AddComponent<Image>().FillAmount = 0.25f;

        string json = DocumentWriter.WriteTemplate(canvasObject);
        Assert.Contains("\"rect\"", json, StringComparison.Ordinal);
        SceneObject copy = DocumentLoader.Instantiate(json, "ui");

        // The cast fails if the loader gives the object a plain transform instead of a
        // RectTransform.
        var back = (RectTransform)copy.Transform.Find("Button")!;
        Assert.Equal((rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta, rect.Pivot), (back.AnchorMin, back.AnchorMax, back.AnchoredPosition, back.SizeDelta, back.Pivot));
        Assert.Equal(rect.LocalScale, back.LocalScale);
        Assert.Equal(0.25f, back.SceneObject.GetComponent<Image>()!.FillAmount);
        Assert.IsType<RectTransform>(copy.Transform);
    }

    [Theory]
    [InlineData("\"rect\": { \"pivot\": [0, 0] }, \"transform\": { \"position\": [1, 2, 3] }", "both")]
    [InlineData("\"rect\": { \"anchor\": [0, 0] }", "unknown key 'anchor'")]
    [InlineData("\"rect\": { \"pivot\": [0, 0, 0] }", "rect.pivot")]
    [InlineData("\"components\": [ { \"type\": \"RectTransform\" } ]", "not as a component")]
    public void Faulty_rect_in_a_document_is_reported(string members, string expected)
    {
        // The members are pasted as they stand into an otherwise complete object, so each row's
        // fault is the only one in the document and the message has to be about it.
        string json = "{ \"name\": \"ui\", \"objects\": [ { \"id\": 1, \"name\": \"A\", " + members + " } ] }";

        DocumentException fault = Assert.Throws<DocumentException>(() => DocumentLoader.Instantiate(json, "ui"));

        Assert.Contains(expected, fault.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the graphics hit at a window point in the ray caster's order, topmost first. A new
    /// list for each call keeps hits of earlier casts out of the result.
    /// </summary>
    private static Graphic[] Hits(Vector2 point)
    {
        var hits = new List<GraphicHit>();
        GraphicRaycaster.RaycastAll(point, hits);
        return [.. hits.Select(h => h.Graphic)];
    }
}
