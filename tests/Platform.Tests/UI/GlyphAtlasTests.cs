/*
 * Checks how FontAtlas fills, grows and falls back to boxes, using real glyphs from the system
 * font. A test gets an atlas for a font and size from UIFonts, calls Require with the code points
 * it needs, and then reads the placed glyphs through TryGet. The rasterizer is static state on
 * UIFonts and is set in the constructor, which xUnit runs before each test. Log messages are
 * counted to show that a fault is reported once per font, not once per size or character.
 */
using System.Buffers.Binary;
using Platform.Diagnostics;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Tests.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Glyphs from the system CJK font through Raylib's loader: the collection's first face, growth, missing glyphs and damaged fonts.</summary>
[Collection(GlCollection.Name)]
public sealed class GlyphAtlasTests : EngineTest
{
    public GlyphAtlasTests() => UIFonts.Rasterizer = new RaylibGlyphRasterizer();

    /// <summary>
    /// Stops with the expected font path in the message when no default font is found, so a missing
    /// installation is not mistaken for an atlas error.
    /// </summary>
    private static Font SystemFont => UIFonts.Default ?? throw new InvalidOperationException($"{UIFonts.SystemCjkFontPath} is not installed (./test installs it)");

    [Fact]
    public void First_face_of_the_collection_rasterises_latin_and_chinese()
    {
        Assert.True(SystemFont.IsCollection);
        FontAtlas atlas = UIFonts.GetAtlas(SystemFont, 32);
        atlas.Require([(int)'A', 0x4F60, ' ']);

        Assert.True(atlas.TryGet('A', out FontAtlas.Glyph latin) && !latin.IsBox);
        Assert.True(atlas.TryGet(0x4F60, out FontAtlas.Glyph chinese) && !chinese.IsBox);
        // An ideograph is about as wide as the font size of 32, and the Latin letter must be
        // clearly narrower. Wrong metrics would break one of the two ranges.
        Assert.InRange(chinese.Advance, 24, 34);
        Assert.InRange(latin.Advance, 10, chinese.Advance - 4);
        Assert.True(chinese.Pixels.Width > 10 && chinese.Pixels.Height > 10);
        // A space moves the pen but has no pixels, and must not be taken for a missing glyph.
        Assert.True(atlas.TryGet(' ', out FontAtlas.Glyph space) && space.Pixels.Width == 0 && space.Advance > 0);
        Assert.DoesNotContain(Logged, m => m.Kind == LogKind.Warning);
    }

    [Fact]
    public void Atlas_grows_with_the_characters_used_and_glyphs_keep_their_place()
    {
        FontAtlas atlas = UIFonts.GetAtlas(SystemFont, 24);
        atlas.Require([0x4E00]);
        Assert.True(atlas.TryGet(0x4E00, out FontAtlas.Glyph first));
        // Pixels and texture are kept from before the growth, to compare place, content and
        // texture object afterwards.
        Color32[] before = Pixels(atlas.Texture, first);
        Texture2D small = atlas.Texture;

        // These 1200 code points follow directly after the first one, which makes 1201 glyphs with
        // no repeats.
        atlas.Require([.. Enumerable.Range(0x4E01, 1200)]);

        Assert.True(atlas.Generation > 0);
        Assert.NotSame(small, atlas.Texture);
        Assert.True(atlas.Texture.Width * atlas.Texture.Height > 256 * 256);
        Assert.Equal(1201, atlas.GlyphCount);
        Assert.True(atlas.TryGet(0x4E00, out FontAtlas.Glyph again));
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.Equal(before, Pixels(atlas.Texture, again));

        // No two glyphs share a pixel.
        FontAtlas.Glyph[] glyphs = [.. Enumerable.Range(0x4E00, 1201).Select(cp => atlas.TryGet(cp, out FontAtlas.Glyph g) ? g : default)];
        // Every 37th glyph is compared with all later ones. That is about 20,000 pairs, where
        // comparing each pair would take some 720,000.
        for (int i = 0; i < glyphs.Length; i += 37)
        {
            for (int j = i + 1; j < glyphs.Length; j++)
            {
                Assert.False(glyphs[i].Pixels.Overlaps(glyphs[j].Pixels), $"glyphs {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Missing_glyph_is_a_box_and_logged_once_for_the_font()
    {
        FontAtlas atlas = UIFonts.GetAtlas(SystemFont, 20);
        atlas.Require([0x10FFFD, (int)'a']);
        // Another size and another character of the same font give a second atlas, yet the single
        // warning below must cover both.
        UIFonts.GetAtlas(SystemFont, 30).Require([0x10FFFC]);

        Assert.True(atlas.TryGet(0x10FFFD, out FontAtlas.Glyph box) && box.IsBox && box.Pixels.Width > 0);
        Assert.True(atlas.TryGet('a', out FontAtlas.Glyph a) && !a.IsBox);
        Assert.Single(Logged, m => m.Kind == LogKind.Warning && m.Text.Contains("no glyph", StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_font_draws_boxes_and_logs_once()
    {
        // The first face is taken out as a font of its own, so its table directory starts at byte
        // 0 as TableOffset expects.
        byte[] face = SystemFont.FirstFaceBytes();
        byte[] damaged = [.. face];

        // The horizontal metrics claim far more entries than their table holds.
        int hhea = TableOffset(damaged, "hhea");
        BinaryPrimitives.WriteUInt16BigEndian(damaged.AsSpan(hhea + 34), ushort.MaxValue);
        var font = Font.FromBytes(damaged);
        font.Name = "Damaged";

        FontAtlas atlas = UIFonts.GetAtlas(font, 20);
        atlas.Require([(int)'a', 0x4F60]);
        UIFonts.GetAtlas(font, 28).Require([(int)'b']);

        Assert.True(atlas.TryGet('a', out FontAtlas.Glyph a) && a.IsBox);
        // The box for a wide character advances by the full font size, 20 here.
        Assert.True(atlas.TryGet(0x4F60, out FontAtlas.Glyph wide) && wide.IsBox && wide.Advance == 20);
        Assert.Single(Logged, m => m.Kind == LogKind.Warning && m.Text.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// Finds a table in a single-face font. The table count is at byte 4, and records of 16 bytes
    /// start at byte 12, each with its tag first and its offset 8 bytes in. For t = 2 the tag is at
    /// 44 and the offset at 52. All numbers are big-endian, and a missing tag throws.
    /// </summary>
    private static int TableOffset(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * t, 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * t + 8));
            }
        }

        throw new InvalidOperationException($"no '{tag}' table");
    }

    /// <summary>
    /// Reads the glyph's rectangle row by row with exclusive upper bounds. The fixed order lets two
    /// results be compared element by element, and a glyph without pixels gives an empty array.
    /// </summary>
    private static Color32[] Pixels(Texture2D texture, FontAtlas.Glyph glyph)
    {
        var pixels = new List<Color32>();
        for (int y = (int)glyph.Pixels.YMin; y < (int)glyph.Pixels.YMax; y++)
        {
            for (int x = (int)glyph.Pixels.XMin; x < (int)glyph.Pixels.XMax; x++)
            {
                pixels.Add(texture.GetPixel32(x, y));
            }
        }

        return [.. pixels];
    }
}
