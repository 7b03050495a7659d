/*
 * Checks that a text keeps its font when it is loaded from a bundle, how font files are loaded or
 * refused, and how an image fits a sprite without distorting it. The bundle test writes a
 * template, packs it with the font and loads both back. The file test writes a good and a broken
 * font into a temporary folder, which is deleted afterwards. The image test compares mesh bounds
 * on a canvas.
 */
using System.Numerics;
using Platform.Bundles;
using Platform.Diagnostics;
using Platform.Documents;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Fonts of texts from bundles and from files, and images that keep their sprite's aspect.</summary>
public sealed class TextFontTests : EngineTest
{
    [Fact]
    public void Text_keeps_its_font_asset_through_a_bundled_template()
    {
        var font = Font.FromBytes(TestFonts.Face());
        var root = new SceneObject("Label", scene: null);
        Text text = root.AddComponent<Text>();
        text.Font = font;
        text.text = "你好";
        // The callback turns an asset into the reference written to the document. The name after
        // the @ matches the bundle entry added below, which is how the loaded text finds its font
        // again.
        string document = DocumentWriter.WriteTemplate(root, a => ReferenceEquals(a, font) ? "@ui.ttf" : null);
        var bundle = AssetBundle.Open(new BundleBuilder()
            .AddText("label.prefab", document, AssetKind.Template)
            .AddFont("ui.ttf", font)
            .ToBytes());

        Text loaded = bundle.LoadAsset<SceneObject>("label.prefab").GetComponent<Text>()!;

        // Compares against the bundle's font, not the one created above: the template and a direct
        // load must share a single instance.
        Assert.Same(bundle.LoadAsset<Font>("ui.ttf"), loaded.Font);
        Assert.Equal("你好", loaded.text);
        Assert.IsType<RectTransform>(loaded.Transform);
    }

    [Fact]
    public void Fonts_come_from_files_and_a_bad_file_is_reported_without_a_font()
    {
        string folder = Directory.CreateTempSubdirectory("ky-fonts").FullName;
        try
        {
            FromFiles(folder);
        }
        finally
        {
            // Runs even when an assertion in FromFiles fails, so no test folder stays behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    private void FromFiles(string folder)
    {
        string good = Path.Combine(folder, "Plain.ttf");
        string bad = Path.Combine(folder, "Broken.ttf");
        File.WriteAllBytes(good, TestFonts.Face());
        // Five bytes are too few for a font file, so the file exists but cannot be read as a font.
        File.WriteAllBytes(bad, [1, 2, 3, 4, 5]);

        Font font = UIFonts.FromFile(good);

        // The expected name is the file name without its extension.
        Assert.Equal("Plain", font.Name);
        Assert.Throws<InvalidDataException>(() => UIFonts.FromFile(bad));
        Assert.Throws<FileNotFoundException>(() => UIFonts.FromFile(Path.Combine(folder, "none.ttf")));
        Assert.Null(UIFonts.TryLoad(bad));
        // TryLoad returns null where FromFile throws, and names the file in a warning. Exactly one
        // such warning may exist, so the FromFile call that threw must not have logged one too.
        Assert.Single(Logged, m => m.Kind == LogKind.Warning && m.Text.Contains("Broken.ttf", StringComparison.Ordinal));
        Assert.Null(UIFonts.TryLoad(Path.Combine(folder, "none.ttf")));
    }

    /// <summary>
    /// The expected corners are for a square of side 100 and are scaled below by the rect's shorter
    /// side over 100. The sprite is square, so 200 x 100 and 100 x 300 both leave a 100 x 100 image
    /// in the middle.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, -50f, -50f, 50f, 50f)]
    [InlineData(100f, 300f, -50f, -50f, 50f, 50f)]
    public void Image_that_preserves_aspect_fits_its_sprite_inside_the_rect(float width, float height, float x0, float y0, float x1, float y1)
    {
        Screen.SetSize(1080, 1920);
        Canvas canvas = UITestScenes.ScaledCanvas();
        Image image = UITestScenes.Add<Image>(canvas.Transform, "Square", Vector2.Zero, new Vector2(width, height));
        image.Sprite = UITestScenes.SpriteOf(UITestScenes.Solid(new Color32(9, 9, 9), 8, 8));
        image.PreserveAspect = true;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(x0 * MathF.Min(width, height) / 100f, image.BuiltMesh.Min(v => v.Position.X), 3);
        Assert.Equal(y0 * MathF.Min(width, height) / 100f, image.BuiltMesh.Min(v => v.Position.Y), 3);
        Assert.Equal(x1 * MathF.Min(width, height) / 100f, image.BuiltMesh.Max(v => v.Position.X), 3);
        Assert.Equal(y1 * MathF.Min(width, height) / 100f, image.BuiltMesh.Max(v => v.Position.Y), 3);

        // Its native size is the sprite's pixels at 100 a unit.
        image.SetNativeSize();
        // The size is set on the rect directly, so it can be read without another canvas update: 8
        // pixels become 8 units.
        Assert.Equal(new Vector2(8f, 8f), image.RectTransform!.SizeDelta);
    }
}
