/*
 * Checks custom shaders and direct drawing into render textures by reading pixels back. The shader
 * tests put a material on a large quad before the harness camera and render frames, one with a
 * shader loaded from a bundle and one with a shader that fails to compile. The drawing tests
 * switch the camera off, push a render texture as the active target, call Graphics and pop it
 * again. Solid makes the small input textures, Read fetches a target's pixels, and Near compares
 * colours with a small tolerance.
 */
using System.Numerics;
using Platform.Bundles;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Tests.Rendering;

/// <summary>Shaders from bundles drawn by the GPU, and drawing into render textures outside cameras.</summary>
[Collection(GlCollection.Name)]
public sealed class GlShaderTests : IClassFixture<LeftoverCheck>
{
    // Two textures mixed by a float: the main one (red on the left, green on the right) and a blue mask.
    private const string MixFragment = """
        uniform sampler2D _MainTex;
        uniform sampler2D _MaskTex;
        uniform float _Mix;
        void main()
        {
            vec3 a = texture(_MainTex, fragTexCoord).rgb;
            vec3 b = texture(_MaskTex, fragRawTexCoord).rgb;
            finalColor = vec4(mix(a, b, _Mix) * _Color.rgb, 1.0);
        }
        """;

    [GlFact]
    public void A_bundled_shader_mixes_two_textures_by_a_float_property()
    {
        using var gl = new GlHarness();
        // Constructing a shader does not register it by name, which is why Shader.Find still
        // returns null after the bundle is built.
        var shader = new Shader("Test/Mix", MixFragment) { Cull = CullMode.Off };
        Texture2D main = Solid(2, 1, new Color32(255, 0, 0), new Color32(0, 255, 0));
        Texture2D mask = Solid(1, 1, new Color32(0, 0, 255));
        var material = new Material("Test/Mix") { MainTexture = main, Color = Color.White };
        material.SetTexture("_MaskTex", mask);
        material.SetFloat("_Mix", 0.25f);
        // Tells the bundle builder how the material refers to its textures: the name given to
        // AddTexture with @ in front. Whatever is not main counts as the mask.
        string Address(Texture t) => ReferenceEquals(t, main) ? "@tex/main.png" : "@tex/mask.png";
        var bundle = AssetBundle.Open(
            new BundleBuilder()
                .AddTexture("tex/main.png", main)
                .AddTexture("tex/mask.png", mask)
                .AddMaterial("mat/mix.mat", material, Address)
                .AddShader(shader)
                .ToBytes(),
            name: "shaders.ab");
        try
        {
            // Nothing has decoded the shader yet: the material finds it in its own bundle.
            Assert.Null(Shader.Find("Test/Mix"));
            // Loading the material also brings in its shader, so the lookup that returned null
            // above now succeeds.
            Material loaded = bundle.LoadAsset<Material>("mat/mix.mat");
            Assert.False(Shader.Find("Test/Mix")!.IsBuiltin);
            GlHarness.AddMesh(PrimitiveMeshes.Quad(20f, 20f), loaded, new Vector3(0f, 0f, 5f));

            Texture2D picture = gl.RenderAndRead();
            // Column 16 shows the red texel and column 48 the green one. A mix of 0.25 leaves 0.75
            // x 255 = 191 of it and adds 0.25 x 255 = 64 of blue.
            Assert.Equal(new Color32(191, 0, 64), picture.GetPixel32(16, 32), Near);
            Assert.Equal(new Color32(0, 191, 64), picture.GetPixel32(48, 32), Near);

            // A mix of 1 shows the mask alone, and a mask set to null reads as white.
            loaded.SetFloat("_Mix", 1f);
            loaded.SetTexture("_MaskTex", null);
            picture = gl.RenderAndRead();
            Assert.Equal(new Color32(255, 255, 255), picture.GetPixel32(16, 32), Near);
        }
        finally
        {
            // Runs even when an assertion fails, so the bundle's shader does not stay registered
            // for later tests.
            bundle.Unload(keepLoadedAssets: false);
        }

        Assert.Null(Shader.Find("Test/Mix"));
    }

    [GlFact]
    public void A_shader_that_does_not_compile_draws_unlit_and_says_so()
    {
        using var gl = new GlHarness();
        // Registration lets the material find the shader by name. The source is accepted here
        // although nonsense is undeclared; the failure is reported through the log, not thrown.
        Shader.Register(new Shader("Test/Broken", "void main() { finalColor = nonsense; }"));
        var logged = new List<string>();
        // Attached before the frame, so that a message logged while drawing is caught.
        Diagnostics.Log.MessageReceived += m => logged.Add(m.Text);
        GlHarness.AddMesh(PrimitiveMeshes.Quad(20f, 20f), new Material("Test/Broken") { Color = Color.Green }, new Vector3(0f, 0f, 5f));

        Texture2D picture = gl.RenderAndRead();

        Assert.Equal(new Color32(0, 255, 0), picture.GetPixel32(32, 32));
        Assert.Contains(logged, t => t.Contains("'Test/Broken' did not compile", StringComparison.Ordinal));
    }

    /// <summary>
    /// A copied quad replaces the target's pixel, whatever the clear colour. Blended over opaque
    /// blue, its share is 128/255: red becomes 128, blue 255 x 127/255 = 127, and alpha 128 + 127 =
    /// 255.
    /// </summary>
    public static TheoryData<string, Color32, Color32> Quads => new()
    {
        // how the quad is drawn, the target's clear colour, the pixel read back
        { "copied", new Color32(0, 0, 0, 0), new Color32(255, 0, 0, 128) },
        { "copied", new Color32(0, 0, 255, 255), new Color32(255, 0, 0, 128) },

        // Blended over a transparent target the alpha is the coverage drawn, not its square (64).
        { "blended", new Color32(0, 0, 0, 0), new Color32(128, 0, 0, 128) },
        { "blended", new Color32(0, 0, 255, 255), new Color32(128, 0, 127, 255) },
    };

    [GlTheory]
    [MemberData(nameof(Quads))]
    public void A_half_transparent_red_quad_drawn_into_a_render_texture_reads_back_with_its_alpha(string how, Color32 clear, Color32 expected)
    {
        using var gl = new GlHarness();
        gl.Camera.Enabled = false;
        var target = new RenderTexture(16, 16) { Name = "Paint" };
        Texture2D red = Solid(1, 1, new Color32(255, 0, 0, 128));
        // Without a material, DrawTexture copies the texture's pixels, alpha included, instead of
        // blending them.
        Material? material = how == "blended" ? new Material(BuiltinShaders.Transparent) : null;

        // Clear and DrawTexture act on the active target, so the push has to come first.
        RenderTexture.PushActive(target);
        Graphics.Clear(true, true, clear.ToColor());
        // The rectangle is in fractions of the target: half of 16 covers columns 0 to 7. Column 3
        // below is thus painted, and column 12 keeps the clear colour.
        Graphics.DrawTexture(new Rect(0f, 0f, 0.5f, 1f), red, material);
        RenderTexture.PopActive();

        Texture2D picture = Read(target);
        Assert.Null(RenderTexture.Active);
        Assert.Equal(expected, picture.GetPixel32(3, 8), Near);
        Assert.Equal(clear, picture.GetPixel32(12, 8));
    }

    [GlFact]
    public void Quads_land_where_the_unit_square_puts_them_blits_copy_and_targets_stack()
    {
        using var gl = new GlHarness();
        gl.Camera.Enabled = false;
        var layer = new RenderTexture(20, 10) { Name = "Layer" };
        var copy = new RenderTexture(20, 10) { Name = "Copy" };
        Texture2D green = Solid(1, 1, new Color32(0, 255, 0));
        // The tint multiplies the texture's colour, so opaque green is written with alpha 0.5 x
        // 255, about 128.
        var tinted = new Material(BuiltinShaders.Blit) { Color = new Color(1f, 1f, 1f, 0.5f) };

        // Pushed first only to lie beneath layer, so that one pop has a target to bring back.
        RenderTexture.PushActive(copy);
        RenderTexture.PushActive(layer);
        Graphics.Clear(true, true, Color.Clear);

        // The upper right quarter: x from 0.5, y from 0.5 (rows count from the bottom).
        Graphics.DrawTexture(new Rect(0.5f, 0.5f, 0.5f, 0.5f), green, tinted);
        RenderTexture.PopActive();
        Assert.Same(copy, RenderTexture.Active);
        RenderTexture.PopActive();
        // Both pushes have been undone, and popping an empty stack must throw.
        Assert.Throws<InvalidOperationException>(RenderTexture.PopActive);
        // Nothing else writes to copy, so the pixels read below come from this blit.
        Graphics.Blit(layer, copy);

        Texture2D picture = Read(copy);
        // The quad covers columns 10 to 19 and rows 5 to 9 of the 20 x 10 target. The two empty
        // probes lie below it and to its left, so a flip on either axis would show.
        Assert.Equal(new Color32(0, 255, 0, 128), picture.GetPixel32(15, 7), Near);
        Assert.Equal(new Color32(0, 0, 0, 0), picture.GetPixel32(15, 2));
        Assert.Equal(new Color32(0, 0, 0, 0), picture.GetPixel32(5, 7));
    }

    private static readonly IEqualityComparer<Color32> Near = new NearColor();

    /// <summary>
    /// Takes width x height pixels, row by row. Point filtering keeps neighbouring texels from
    /// mixing, so the expected colours can be worked out by hand.
    /// </summary>
    private static Texture2D Solid(int width, int height, params Color32[] pixels)
    {
        var t = new Texture2D(width, height) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Pushes the target rather than assigning it, so the finally block brings back whatever was
    /// active before, even if the read throws.
    /// </summary>
    private static Texture2D Read(RenderTexture target)
    {
        var picture = new Texture2D(target.Width, target.Height);
        RenderTexture.PushActive(target);
        try
        {
            picture.ReadPixels(new Rect(0, 0, target.Width, target.Height), 0, 0);
        }
        finally
        {
            RenderTexture.PopActive();
        }

        return picture;
    }

    // Blending and filtering round by a step now and then.
    private sealed class NearColor : IEqualityComparer<Color32>
    {
        /// <summary>
        /// Bytes widen to int before the subtraction, so a negative difference does not wrap. Each
        /// channel, alpha included, may be off by up to 2.
        /// </summary>
        public bool Equals(Color32 a, Color32 b) =>
            Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2 && Math.Abs(a.A - b.A) <= 2;

        /// <summary>
        /// Equal colours need equal hashes, and nearness chains: 0 matches 2 and 2 matches 4,
        /// though 0 does not match 4. A constant is the one hash that fits.
        /// </summary>
        public int GetHashCode(Color32 c) => 0;
    }
}
