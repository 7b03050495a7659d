/*
 * Checks the two mesh effects for framework graphics: a vertical colour gradient and an outline.
 * Most checks attach the effect to a graphic on a canvas, force a canvas update and read the built
 * vertices; two call the effect's mesh code directly on hand-made vertices, where the numbers can
 * be worked out. The outline also swaps the graphic's material and fills a vertex channel, so its
 * removal is tested as well.
 */
using System.Numerics;
using Ky.Client.Framework;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.Client.Tests.Framework;

public sealed class GuiEffectTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new();
    private readonly Canvas _canvas;

    public GuiEffectTests()
    {
        // A fixed screen size keeps the canvas the same on any machine.
        Screen.SetSize(1080, 1920);
        var o = new SceneObject("Canvas");
        _canvas = o.AddComponent<Canvas>();
    }

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void A_gradient_runs_from_the_bottom_colour_at_the_lowest_vertices_to_the_top_at_the_highest()
    {
        Image image = Add<Image>("Image", new Vector2(100, 50));
        GuiEffGradient gradient = image.SceneObject.AddComponent<GuiEffGradient>();
        gradient.colorTop = new Color(0.5f, 1, 1, 1);
        gradient.colorBot = new Color(0, 0, 0, 1);
        Canvas.ForceUpdateCanvases();

        // The image is centred on its pivot, so its vertices lie at y 25 and -25 and the sign
        // tells top from bottom. A red of 0.5 becomes 128.
        Assert.All(image.BuiltMesh, v => Assert.Equal(v.Position.Y > 0 ? new Color32(128, 255, 255, 255) : new Color32(0, 0, 0, 255), v.Color));

        Text text = Add<Text>("Text", new Vector2(400, 100));
        text.text = "Ab中";
        GuiEffGradient onText = text.SceneObject.AddComponent<GuiEffGradient>();
        Canvas.ForceUpdateCanvases();
        float low = text.BuiltMesh.Min(v => v.Position.Y), high = text.BuiltMesh.Max(v => v.Position.Y);
        // No colours were set on this gradient, so black below and white above are its defaults.
        Assert.Contains(text.BuiltMesh, v => v.Position.Y == low && v.Color == new Color32(0, 0, 0, 255));
        Assert.Contains(text.BuiltMesh, v => v.Position.Y == high && v.Color == new Color32(255, 255, 255, 255));

        // One height: the bottom colour, not a division by zero.
        var flat = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, new Vector3(2, 0, 0)] };
        // All three vertices have y 0, so the height the gradient would divide by is zero.
        onText.ModifyMesh(flat);
        Assert.All(flat.Colors, c => Assert.Equal(onText.colorBot, c));
    }

    [Fact]
    public void An_outline_grows_each_quad_by_its_width_moves_its_uvs_and_keeps_the_uv_rectangle_in_the_tangent()
    {
        // Seven vertices: two triangles forming a 10 by 10 quad, and one left over.
        var stream = new List<UIVertex>();
        foreach ((float x, float y) in new[] { (0f, 0f), (0f, 10f), (10f, 10f), (0f, 0f), (10f, 10f), (10f, 0f), (5f, 5f) })
        {
            stream.Add(UIVertex.At(new Vector3(x, y, 0), new Color32(10, 20, 30, 255), new Vector2(x / 10, y / 10)));
        }

        // Grow runs at 0 and 3; at 6 the bound fails, as 8 is not below 7, so the spare vertex
        // must stay at (5, 5).
        for (int i = 0; i + 2 < stream.Count; i += 3)
        {
            GuiEffOutline.Grow(stream, i, 2);
        }

        Assert.Equal(new Vector3(-2, -2, 0), stream[0].Position);
        Assert.Equal(new Vector3(12, 12, 0), stream[2].Position);
        // Ten units span one unit of uv, so growing by 2 moves the uv by 0.2 outwards: 0 becomes
        // -0.2 and 1 becomes 1.2.
        Assert.Equal(new Vector4(-0.2f, -0.2f, 0, 0), stream[0].Uv0, new Near());
        Assert.Equal(new Vector4(1.2f, 1.2f, 0, 0), stream[2].Uv0, new Near());
        // The tangent keeps the uv rectangle from before the growth, as minimum and maximum, since
        // the grown uvs no longer tell where the glyph ends.
        Assert.All(stream.Take(6), v => Assert.Equal(new Vector4(0, 0, 1, 1), v.Tangent));
        Assert.All(stream.Take(6), v => Assert.Equal(new Color32(10, 20, 30, 255), v.Color));
        Assert.Equal(new Vector3(5, 5, 0), stream[6].Position);
    }

    [Fact]
    public void An_outlined_text_keeps_one_quad_a_glyph_and_its_material_comes_back_when_the_outline_goes()
    {
        Text text = Add<Text>("Text", new Vector2(400, 100));
        text.text = "Hi你";
        Canvas.ForceUpdateCanvases();
        int plain = text.BuiltMesh.Count;
        Vector4 plainTangent = text.BuiltMesh[0].Tangent;
        Material before = text.Material;

        GuiEffOutline outline = text.SceneObject.AddComponent<GuiEffOutline>();
        outline.color = new Color(1, 0, 0, 1);
        outline.width = 3;
        outline.Refresh();
        Canvas.ForceUpdateCanvases();

        // An equal count shows that the outline is not made from extra copies of the glyphs.
        Assert.Equal(plain, text.BuiltMesh.Count);
        Assert.Equal(GuiEffOutline.ShaderName, text.Material.ShaderName);
        Assert.Equal(3f, text.Material.GetFloat("_OutlineWidth"));
        Assert.True((_canvas.AdditionalShaderChannels & AdditionalCanvasShaderChannels.Tangent) != 0);
        Assert.NotNull(UIShaders.Find(GuiEffOutline.ShaderName));

        outline.Enabled = false;
        Canvas.ForceUpdateCanvases();
        // Same asks for the very material instance from before, not an equal one.
        Assert.Same(before, text.Material);
        Assert.All(text.BuiltMesh, v => Assert.Equal(plainTangent, v.Tangent));
    }

    /// <summary>
    /// Parent and size are set before the graphic is added, so it starts out under the canvas with
    /// its final rectangle.
    /// </summary>
    private T Add<T>(string name, Vector2 size)
        where T : Graphic
    {
        var o = new SceneObject(name);
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetParent(_canvas.Transform, false);
        rect.SizeDelta = size;
        return o.AddComponent<T>();
    }

    private sealed class Near : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-5f;

        /// <summary>
        /// Vectors that are equal within the tolerance must share a hash, and a constant is a
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
