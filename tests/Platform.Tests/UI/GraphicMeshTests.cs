/*
 * Checks the vertices that images and texts build, and how mesh effects alter them. The canvas
 * tests put a graphic on a scaled canvas, set its properties, run Canvas.ForceUpdateCanvases or
 * Runner.Step, and then read the built mesh, the text layout or the canvas draw list. Meshes are
 * read as plain triangle lists with six vertices to a quad, so a vertex count stands for a quad
 * count. The nested effects Shift and Count sit beside a graphic, one to move its vertices and one
 * to count its rebuilds.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>What images and texts build through the vertex builder, and what a mesh effect changes.</summary>
public sealed class GraphicMeshTests : EngineTest
{
    /// <summary>
    /// At this window size the scaled canvas has scale 1, so canvas units and window pixels are the
    /// same length in these tests.
    /// </summary>
    public GraphicMeshTests() => Screen.SetSize(1080, 1920);

    [Fact]
    public void Simple_image_is_one_quad_over_its_rect_with_the_sprite_uvs()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Texture2D texture = UITestScenes.Solid(new Color32(255, 0, 0), 8, 8);
        Image image = UITestScenes.Add<Image>(canvas.Transform, "Image", Vector2.Zero, new Vector2(100f, 50f));
        // The sprite covers pixels 2 to 6 across and 4 to 8 up in an 8 x 8 texture. Divided by 8,
        // that gives u from 0.25 to 0.75 and v from 0.5 to 1.
        image.Sprite = new Sprite(texture, new Rect(2, 4, 4, 4), new Vector2(0.5f, 0.5f));
        image.Color = new Color(0f, 1f, 0f, 0.5f);
        Canvas.ForceUpdateCanvases();

        IReadOnlyList<UIVertex> mesh = image.BuiltMesh;
        Assert.Equal(6, mesh.Count);
        // The smallest X + Y picks out the lower left corner and the largest the upper right,
        // whatever order the vertices come in. Positions are relative to the rect's centre, so 100
        // x 50 spans -50 to 50 and -25 to 25.
        Assert.Equal(new Vector3(-50f, -25f, 0f), mesh.MinBy(v => v.Position.X + v.Position.Y).Position);
        Assert.Equal(new Vector3(50f, 25f, 0f), mesh.MaxBy(v => v.Position.X + v.Position.Y).Position);
        // The image's colour reaches the vertices as bytes: an alpha of 0.5 is 127.5 of 255,
        // rounded up to 128.
        Assert.All(mesh, v => Assert.Equal(new Color32(0, 255, 0, 128), v.Color));
        Assert.Equal(new Vector2(0.25f, 0.5f), MinUv(mesh));
        Assert.Equal(new Vector2(0.75f, 1f), MaxUv(mesh));
        Assert.Same(texture, canvas.DrawList.Batches.Single().Texture);
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Image image = UITestScenes.Add<Image>(canvas.Transform, "Sliced", Vector2.Zero, new Vector2(200f, 100f));
        // Borders of 10 pixels in a 40 pixel texture put the inner cuts at u 10 / 40 = 0.25 and 30
        // / 40 = 0.75. On the 200 unit rect the borders stay 10 units wide, so the cuts fall at x
        // -90 and 90.
        image.Sprite = UITestScenes.SpriteOf(UITestScenes.Solid(new Color32(255, 255, 255), 40, 40), new Vector4(10f, 10f, 10f, 10f));
        image.Type = ImageType.Sliced;
        Canvas.ForceUpdateCanvases();

        IReadOnlyList<UIVertex> mesh = image.BuiltMesh;
        Assert.Equal(9 * 6, mesh.Count);
        // Distinct merges the corners that neighbouring slices share, leaving the four grid lines
        // of a 3 x 3 layout. This needs shared edges to have exactly equal coordinates, as no
        // tolerance is applied.
        float[] xs = [.. mesh.Select(v => v.Position.X).Distinct().Order()];
        float[] us = [.. mesh.Select(v => v.Uv0.X).Distinct().Order()];
        Assert.Equal([-100f, -90f, 90f, 100f], xs);
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);

        // Without its centre, eight slices remain.
        image.FillCenter = false;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(8 * 6, image.BuiltMesh.Count);
    }

    /// <summary>
    /// Each row gives the bounds of the filled part of a 100 x 100 rect centred on zero. Half of
    /// Radial90 still spans the whole rect, because a 45 degree cut from a corner leaves a triangle
    /// that touches all four sides. Only the area check tells that case from a full image.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -50f, 0f, -50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0f, 50f, -50f, 50f)]
    [InlineData(FillMethod.Vertical, 0, -50f, 50f, -50f, 0f)]
    [InlineData(FillMethod.Radial360, 0, -50f, 0f, -50f, 50f)]
    [InlineData(FillMethod.Radial90, 0, -50f, 50f, -50f, 50f)]
    [InlineData(FillMethod.Radial180, 0, -50f, 0f, -50f, 50f)]
    [InlineData(FillMethod.Radial180, 1, -50f, 50f, 0f, 50f)]
    public void Filled_image_at_half_covers_half_the_rect(FillMethod method, int origin, float x0, float x1, float y0, float y1)
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Image image = UITestScenes.Add<Image>(canvas.Transform, "Filled", Vector2.Zero, new Vector2(100f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.5f;
        Canvas.ForceUpdateCanvases();

        IReadOnlyList<UIVertex> mesh = image.BuiltMesh;
        Assert.Equal(x0, mesh.Min(v => v.Position.X), 3);
        Assert.Equal(x1, mesh.Max(v => v.Position.X), 3);
        Assert.Equal(y0, mesh.Min(v => v.Position.Y), 3);
        Assert.Equal(y1, mesh.Max(v => v.Position.Y), 3);
        // Half of 100 x 100 is 5000. The bounds alone would not show a wrong cut inside them, so
        // the triangles are summed as well.
        Assert.Equal(5000f, Area(mesh), 0);

        // Texture coordinates follow the positions over the unit square.
        Assert.All(mesh, v => Assert.Equal((v.Position.X + 50f) / 100f, v.Uv0.X, 4));
    }

    [Fact]
    public void Text_wraps_at_its_width_counts_its_glyphs_and_aligns_its_lines()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();

        // Without a rasteriser glyphs are boxes: Latin advances half the size, CJK the whole size.
        Text text = UITestScenes.Add<Text>(canvas.Transform, "Text", Vector2.Zero, new Vector2(60f, 100f));
        text.FontSize = 20;
        // At size 20 a Latin glyph advances 10, so all nine characters need 90 units and the 60
        // unit rect breaks them at the space. Each line is then 40 wide, and the space adds no
        // quad, which leaves eight glyphs.
        text.text = "aaaa bbbb";
        text.Alignment = TextAnchor.UpperRight;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(8, text.LastLayout.GlyphCount);
        Assert.Equal(2, text.LastLayout.LineCount);
        Assert.Equal(8 * 6, text.BuiltMesh.Count);

        // Each line of four ends at the right edge (x 30), less its last glyph's right bearing.
        float firstLineLeft = text.BuiltMesh.Where(v => v.Position.Y > 30f).Min(v => v.Position.X);
        // A 40 unit line ending at 30 starts at -10, and the first box begins 1 unit further in,
        // at -9.
        Assert.Equal(30f - 40f + 1f, firstLineLeft, 3);

        // Full-width glyphs advance 20, so a 50 unit rect holds two to a line: six glyphs make
        // three lines, each 40 wide and 20 high.
        text.text = "你好世界你好";
        text.Alignment = TextAnchor.LowerCenter;
        text.Transform.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(50f, 100f);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(6, text.LastLayout.GlyphCount);
        Assert.Equal(3, text.LastLayout.LineCount);
        Assert.Equal(40f, text.LastLayout.Width);
        // The block of three lines sits on the bottom edge; a box glyph starts an eighth of the size below its line top.
        Assert.Equal(-50f + 60f - 2f, text.BuiltMesh.Max(v => v.Position.Y), 3);
        // The preferred height is for the text wrapped at its present width, three lines of 20.
        // The preferred width is for the text unwrapped, six glyphs of 20.
        Assert.Equal(60f, text.PreferredHeight);
        Assert.Equal(120f, text.PreferredWidth);

        // Line spacing spreads the same three lines further apart.
        text.LineSpacing = 1.5f;
        Canvas.ForceUpdateCanvases();
        // Three lines of 20 x 1.5 give 90, and the preferred height follows the spacing too.
        Assert.Equal(90f, text.LastLayout.Height);
        Assert.Equal(90f, text.PreferredHeight);
    }

    [Fact]
    public void Rich_text_colours_glyphs_and_overflow_truncates_lines()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Text text = UITestScenes.Add<Text>(canvas.Transform, "Text", Vector2.Zero, new Vector2(400f, 30f));
        text.FontSize = 20;
        text.Color = Color.White;
        // Two lines of 20 need 40 units, more than the 30 available, so the default vertical
        // overflow drops the second. The 400 unit width keeps wrapping out of the test.
        text.text = "a<color=#ff0000>b</color>c\nsecond line";
        Canvas.ForceUpdateCanvases();

        // Only the first line fits in 30 units; the tag draws nothing itself.
        Assert.Equal(1, text.LastLayout.LineCount);
        Assert.Equal(3 * 6, text.BuiltMesh.Count);
        // With six vertices to a glyph, index 6 is the first vertex of b and index 12 the first of
        // c. The second check shows that the closing tag restores the text's own colour.
        Assert.Equal(new Color32(255, 0, 0, 255), text.BuiltMesh[6].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), text.BuiltMesh[12].Color);

        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(2, text.LastLayout.LineCount);
    }

    /// <summary>
    /// A tag that is not understood stays in the text and each of its characters is drawn. In the
    /// nosuch row the tag has 14 characters, which with a and b makes 16 glyphs. The second glyph
    /// is then the opening bracket, in the text's white. The Yellow row shows that names ignore
    /// case.
    /// </summary>
    public static TheoryData<string, int, uint> ColourTags => new()
    {
        // text, glyphs drawn, colour of the second glyph (0xRRGGBBAA)
        { "a<color=red>b</color>c", 3, 0xff0000ff },
        { "a<color=Yellow>b</color>c", 3, 0xffff00ff },
        { "a<color=#00ff0080>b</color>c", 3, 0x00ff0080 },
        { "a<color=nosuch>b", 16, 0xffffffff },
        { "a<color=#12>b", 13, 0xffffffff },
    };

    [Theory]
    [MemberData(nameof(ColourTags))]
    public void Colour_tags_take_names_and_hex_and_an_unknown_tag_is_drawn_as_text(string value, int glyphs, uint colour)
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        // Sixteen glyphs at size 20 take at most 320 units, so 900 keeps every case on one line
        // and no glyph is lost to wrapping or truncation.
        Text text = UITestScenes.Add<Text>(canvas.Transform, "Text", Vector2.Zero, new Vector2(900f, 30f));
        text.FontSize = 20;
        text.Color = Color.White;
        text.text = value;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(glyphs * 6, text.BuiltMesh.Count);
        // Each shift brings one channel to the low eight bits and the cast drops the rest:
        // 0x00ff0080 becomes red 0, green 255, blue 0, alpha 128.
        Assert.Equal(new Color32((byte)(colour >> 24), (byte)(colour >> 16), (byte)(colour >> 8), (byte)colour), text.BuiltMesh[6].Color);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Text text = UITestScenes.Add<Text>(canvas.Transform, "Text", Vector2.Zero, new Vector2(100f, 40f));
        text.text = "abcdefghij";
        // Without wrapping, the ten glyphs must fit on one line, so the width decides the size.
        // Size 21 would need 105 units, while the height of 40 would still have room.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 4;
        text.ResizeTextMaxSize = 60;
        Canvas.ForceUpdateCanvases();

        // Ten glyphs of half the size each fit 100 units at size 20.
        Assert.Equal(20, text.ShownFontSize);
    }

    [Fact]
    public void Mesh_effect_that_moves_vertices_changes_what_is_drawn()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Text text = UITestScenes.Add<Text>(canvas.Transform, "Text", Vector2.Zero, new Vector2(200f, 40f));
        text.FontSize = 20;
        text.text = "ab";
        Canvas.ForceUpdateCanvases();
        // Taken from the canvas draw list instead of the text's own mesh, so the test covers the
        // whole way to what is drawn. ToArray copies the vertices, because a span cannot be used
        // with LINQ.
        float before = canvas.DrawList.Vertices.ToArray().Max(v => v.Position.X);

        // The test marks nothing as changed. Adding the component, and later disabling it, must
        // itself make the text rebuild in the next step.
        Shift shift = text.SceneObject.AddComponent<Shift>();
        Runner.Step();

        Assert.Equal(2, shift.GlyphQuadsSeen);
        Assert.Equal(before + 7f, canvas.DrawList.Vertices.ToArray().Max(v => v.Position.X), 3);

        // Disabling the effect rebuilds without it.
        shift.Enabled = false;
        Runner.Step();
        Assert.Equal(before, canvas.DrawList.Vertices.ToArray().Max(v => v.Position.X), 3);
    }

    [Fact]
    public void Mesh_effect_on_a_plain_mesh_rewrites_it_and_leaves_a_3d_object_its_transform()
    {
        var cube = new Platform.Scenes.SceneObject("Cube");
        Shift shift = cube.AddComponent<Shift>();
        Mesh mesh = PrimitiveMeshes.Quad(2f, 2f);
        float before = mesh.Vertices.Max(v => v.X);

        // This overload takes a Mesh, and Shift overrides only the VertexHelper one. The inherited
        // method therefore has to carry the mesh through a helper and back for the shift to show
        // up.
        shift.ModifyMesh(mesh);

        // Adding an effect must not turn the object's transform into a RectTransform, as the
        // object may be an ordinary 3D one.
        Assert.IsNotType<RectTransform>(cube.Transform);
        Assert.Equal(before + 7f, mesh.Vertices.Max(v => v.X), 4);
        Assert.Equal(6, mesh.Triangles.Length);
    }

    [Fact]
    public void Only_changed_graphics_rebuild_in_the_layout_phase()
    {
        Canvas canvas = UITestScenes.ScaledCanvas();
        Image a = UITestScenes.Add<Image>(canvas.Transform, "A", Vector2.Zero, new Vector2(10f, 10f));
        Image b = UITestScenes.Add<Image>(canvas.Transform, "B", new Vector2(20f, 0f), new Vector2(10f, 10f));
        // The counters are added before the first step, so attaching them falls into the first
        // build and does not cost a second one.
        Count counterA = a.SceneObject.AddComponent<Count>();
        Count counterB = b.SceneObject.AddComponent<Count>();
        Runner.Step();
        Runner.Step();
        // Two steps have run but each count is 1: the second step found nothing changed and
        // rebuilt neither image.
        Assert.Equal((1, 1), (counterA.Rebuilds, counterB.Rebuilds));

        a.Color = Color.Red;
        Runner.Step();
        Assert.Equal((2, 1), (counterA.Rebuilds, counterB.Rebuilds));
    }

    /// <summary>
    /// The two axes are reduced separately, so the result is the corner of the bounds and need not
    /// belong to one vertex. An empty mesh makes Min throw.
    /// </summary>
    private static Vector2 MinUv(IReadOnlyList<UIVertex> mesh) => new(mesh.Min(v => v.Uv0.X), mesh.Min(v => v.Uv0.Y));

    private static Vector2 MaxUv(IReadOnlyList<UIVertex> mesh) => new(mesh.Max(v => v.Uv0.X), mesh.Max(v => v.Uv0.Y));

    /// <summary>
    /// Sums the triangles' areas in the XY plane, each as half the absolute cross product of two
    /// edges, so winding does not matter. For (-50, -50), (-50, 50), (0, 50) the product is -5000
    /// and the area 2500. Overlapping triangles count twice, an empty mesh gives 0, and one or two
    /// leftover vertices are ignored.
    /// </summary>
    private static float Area(IReadOnlyList<UIVertex> mesh)
    {
        float area = 0f;
        for (int i = 0; i + 2 < mesh.Count; i += 3)
        {
            Vector3 a = mesh[i].Position, b = mesh[i + 1].Position, c = mesh[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }

        return area;
    }

    /// <summary>Moves every vertex 7 units right, counting the glyph quads it sees.</summary>
    private sealed class Shift : BaseMeshEffect
    {
        public int GlyphQuadsSeen { get; private set; }

        public override void ModifyMesh(VertexHelper vertexHelper)
        {
            // An inactive effect leaves the vertices alone, and GlyphQuadsSeen keeps the value of
            // its last active run.
            if (!IsActive())
            {
                return;
            }

            var stream = new List<UIVertex>();
            vertexHelper.GetUIVertexStream(stream);
            GlyphQuadsSeen = stream.Count / 6;
            for (int i = 0; i < stream.Count; i++)
            {
                UIVertex v = stream[i];
                v.Position.X += 7f;
                // The changed vertex has to be stored back, since changing a struct taken from a
                // list only changes the local copy.
                stream[i] = v;
            }

            // The moved vertices are in a separate list, so they reach the mesh only once the
            // helper's content is replaced by them.
            vertexHelper.ReplaceWithTriangleStream(stream);
        }
    }

    /// <summary>Counts the rebuilds of the graphic beside it.</summary>
    private sealed class Count : BaseMeshEffect
    {
        public int Rebuilds { get; private set; }

        /// <summary>
        /// Leaves the vertices untouched and does not ask whether it is active, so it counts each
        /// call it gets.
        /// </summary>
        public override void ModifyMesh(VertexHelper vertexHelper) => Rebuilds++;
    }
}
