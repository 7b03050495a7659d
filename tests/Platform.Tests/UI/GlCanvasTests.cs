/*
 * Draws canvases on the real graphics path and checks single pixels of the result. The first test
 * runs a scaled overlay in a hidden window, while the other two render through a camera with
 * GlHarness and read its target back. Expected positions are worked out from the layout: reference
 * units times the scale factor, measured from the centre of the picture, with y growing upwards.
 * Solid, clearly different colours let one pixel tell which element was drawn there. CountBright
 * covers text, whose exact pixels depend on the font.
 */
using System.Numerics;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A test canvas drawn into a real window: text in two scripts, an image, a masked list and a scaled layout.</summary>
[Collection(GlCollection.Name)]
public sealed class GlCanvasTests
{
    private static readonly Color32 Panel = new(30, 30, 60);
    private static readonly Color32 Red = new(230, 30, 30);
    private static readonly Color32 RowA = new(40, 200, 60);
    private static readonly Color32 RowB = new(40, 90, 220);

    [GlFact]
    public void Test_canvas_draws_text_image_masked_list_in_the_scaled_layout()
    {
        using var runner = new HeadlessRunner();
        using var window = RaylibWindow.Open(new WindowOptions(360, 640, "ui test", Hidden: true));
        Canvas canvas = UITestScenes.ScaledCanvas();
        Transform root = canvas.Transform;

        // A panel stretched over the whole canvas, 40 reference pixels in from each edge.
        RectTransform panelRect = UITestScenes.Node(root, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-80f, -80f));
        panelRect.SceneObject.AddComponent<Image>().Color = Panel.ToColor();

        // The title sits 700 units above the centre, which is 700 / 3 = 233 pixels in the captured
        // picture.
        Text title = UITestScenes.Add<Text>(panelRect, "Title", new Vector2(0f, 700f), new Vector2(900f, 200f));
        title.text = "Hello 你好世界";
        title.FontSize = 96;
        title.Alignment = TextAnchor.MiddleCenter;

        Image picture = UITestScenes.Add<Image>(panelRect, "Picture", new Vector2(-250f, 300f), new Vector2(300f, 300f));
        picture.Sprite = UITestScenes.SpriteOf(UITestScenes.Solid(Red));

        // A viewport of 600 x 300 with rows of 200 from its top: the second row is cut by the mask, the third hidden.
        RectTransform viewport = UITestScenes.Node(panelRect, "Viewport", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(600f, 300f));
        viewport.SceneObject.AddComponent<RectMask2D>();
        for (int i = 0; i < 3; i++)
        {
            // Each row hangs from the viewport's top edge by its own top edge, so row i covers 200
            // x i to 200 x (i + 1) units below it. Only the first 300 units are visible: all of
            // row 0 and half of row 1.
            RectTransform row = UITestScenes.Node(viewport, $"Row_{i}", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -200f * i), new Vector2(0f, 200f), new Vector2(0.5f, 1f));
            row.SceneObject.AddComponent<Image>().Color = (i % 2 == 0 ? RowA : RowB).ToColor();
        }

        Texture2D shot = window.RunFrameAndCapture();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "ui-canvas-test.png"), shot.EncodeToPng());

        // 360 x 640 against 1080 x 1920: a third of the reference, the centre at (180, 320).
        Assert.Equal(1f / 3f, canvas.ScaleFactor, 4);
        // The panel's 40-unit margin is about 13 pixels, so (20, 20) lies on the panel and (5, 5)
        // outside it.
        Assert.Equal(Panel, shot.GetPixel32(20, 20));
        Assert.NotEqual(Panel, shot.GetPixel32(5, 5));
        // The picture's centre at (-250, 300) becomes (-83, 100) pixels from the middle.
        Assert.Equal(Red, shot.GetPixel32(180 - 83, 320 + 100));
        // The viewport is 100 pixels tall around y = 220, so it spans 170 to 270. Row 0 fills 203
        // to 270, and this sample is at 260.
        Assert.Equal(RowA, shot.GetPixel32(180, 320 - 100 + 40));
        // Row 1 shows only from 170 to 203 after the cut, and this sample is at 180.
        Assert.Equal(RowB, shot.GetPixel32(180, 320 - 100 - 30 - 10));

        // Below the viewport the mask cut the second row and hid the third.
        Assert.Equal(Panel, shot.GetPixel32(180, 320 - 100 - 50 - 10));

        // The title's glyphs: bright pixels in its line, in the Latin half and the Chinese half.
        Assert.True(CountBright(shot, 180 - 150, 180, 320 + 233 - 16, 320 + 233 + 16) > 30, "no Latin glyphs drawn");
        Assert.True(CountBright(shot, 180 + 10, 180 + 150, 320 + 233 - 16, 320 + 233 + 16) > 60, "no Chinese glyphs drawn");
    }

    [GlFact]
    public void Camera_canvas_draws_into_its_camera_target_over_the_scene_leaving_out_culled_layers()
    {
        using var gl = new GlHarness();
        // Every layer but 7 stays visible to the camera.
        gl.Camera.CullingMask = new LayerMask(~(1 << 7));
        // The blue quad stands at distance 10, behind the canvas plane at 5, and shows wherever
        // the canvas draws nothing.
        GlHarness.AddMesh(PrimitiveMeshes.Quad(40f, 40f), GlHarness.Unlit(Color.Blue), new Vector3(0f, 0f, 10f));
        var canvasObject = new SceneObject("Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = gl.Camera;
        canvas.PlaneDistance = 5f;

        // 64 x 64 pixels at scale 1: a 32-unit square in the middle, a culled one to its right.
        Image middle = UITestScenes.Add<Image>(canvas.Transform, "Middle", Vector2.Zero, new Vector2(32f, 32f));
        middle.Color = Red.ToColor();
        Image culled = UITestScenes.Add<Image>(canvas.Transform, "Culled", new Vector2(24f, 0f), new Vector2(8f, 8f));
        culled.Color = RowA.ToColor();
        // The culled image would cover x from 52 to 60 around the middle row, so the sample at 56
        // must stay blue.
        culled.SceneObject.Layer = 7;

        Texture2D picture = gl.RenderAndRead();

        Assert.Equal(Red, picture.GetPixel32(32, 32));
        // The square spans 16 to 48 on both axes, so (17, 47) is just inside a corner. This
        // catches an offset or a wrong scale that the centre pixel would miss.
        Assert.Equal(Red, picture.GetPixel32(17, 47));
        Assert.Equal(new Color32(0, 0, 255), picture.GetPixel32(12, 32));
        Assert.Equal(new Color32(0, 0, 255), picture.GetPixel32(32 + 24, 32));
    }

    [GlFact]
    public void Effect_channels_and_material_properties_reach_a_registered_ui_shader()
    {
        using var gl = new GlHarness();
        // Each output channel carries one input: red the tangent, green the second texture
        // coordinate, blue the material colour. A missing input therefore shows as a missing
        // colour, and _Gain scales all three.
        UIShaders.Register("Test/Channels", """
            uniform vec4 _Mix;
            uniform float _Gain;
            void main()
            {
                finalColor = vec4(vec3(fragTangent.x, fragUv1.y, _Mix.b) * _Gain, 1.0);
            }
            """);
        var canvasObject = new SceneObject("Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = gl.Camera;
        Image image = UITestScenes.Add<Image>(canvas.Transform, "Image", Vector2.Zero, new Vector2(64f, 64f));
        var material = new Material("Test/Channels");
        material.SetColor("_Mix", new Color(0f, 0f, 1f));
        material.SetFloat("_Gain", 1f);
        image.Material = material;
        image.SceneObject.AddComponent<Channels>();

        Texture2D picture = gl.RenderAndRead();

        // All three inputs are 1 at a gain of 1, so white means that every one of them arrived.
        Assert.Equal(new Color32(255, 255, 255), picture.GetPixel32(32, 32));

        // Changing the same material after it has been drawn must affect the next frame. A gain of
        // 0.5 gives 127.5, hence the tolerance of one step around 128.
        material.SetFloat("_Gain", 0.5f);
        picture = gl.RenderAndRead();
        Assert.Equal(128, picture.GetPixel32(32, 32).R, 1f);
    }

    /// <summary>
    /// Counts pixels with all three channels above 200, which the panel and the red picture fail.
    /// The upper bounds are exclusive, so neighbouring areas share no column.
    /// </summary>
    private static int CountBright(Texture2D t, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color32 c = t.GetPixel32(x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Writes a tangent and a second texture coordinate into every vertex.</summary>
    private sealed class Channels : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vertexHelper)
        {
            for (int i = 0; i < vertexHelper.CurrentVertCount; i++)
            {
                UIVertex v = vertexHelper.GetVertex(i);
                // The same values go into every vertex, so interpolation leaves them constant over
                // the whole image and any pixel can be sampled.
                v.Tangent = new Vector4(1f, 0f, 0f, 0f);
                v.Uv1 = new Vector4(0f, 1f, 0f, 0f);
                vertexHelper.SetUIVertex(v, i);
            }
        }
    }
}
