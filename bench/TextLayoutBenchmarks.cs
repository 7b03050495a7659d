/*
 * Times text layout with and without the cost of filling a glyph atlas. Fresh resets the runtime
 * and fetches an atlas, and Setup then lays the text out once to fill it. CachedGlyphs depends on
 * that filled atlas, while FreshAtlas replaces it on every call, so its time also covers the reset
 * and the rasteriser's creation.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform.Geometry;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Timing;
using Platform.UI;

namespace Ky.Bench;

/// <summary>
/// Laying out 2,000 different CJK characters wrapped at 1080 units, at 40 pixels: with a fresh glyph atlas
/// (every glyph rasterised, the atlas growing from 256 x 256; the run's state is reset first), and again
/// with the glyphs already there (layout and quads only).
/// </summary>
[Config(typeof(InProcessShortRun))]
public class TextLayoutBenchmarks
{
    private const int Characters = 2000;
    private const int PixelSize = 40;

    private readonly VertexHelper _helper = new();
    private TextSettings _settings;
    private FontAtlas? _atlas;

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder(Characters);
        for (int i = 0; i < Characters; i++)
        {
            // Consecutive code points from U+4E00 to U+55CF, each a single char, so no glyph
            // repeats within the text.
            text.Append((char)(0x4E00 + i));
        }

        _settings = new TextSettings(text.ToString(), PixelSize, 1f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap,
            VerticalWrapMode.Overflow, RichText: false, new Color32(255, 255, 255), new Rect(0, -4000, 1080, 4000));
        Fresh();
        // Fills the atlas before any timing, which CachedGlyphs needs, and gives the line below
        // its figures.
        TextGenerator.Generate(_settings, _atlas!, _helper);
        Console.WriteLine($"// glyph atlas after {Characters} CJK characters at {PixelSize}px: {_atlas!.Texture.Width} x {_atlas.Texture.Height}, grown {_atlas.Generation} times, {_atlas.GlyphCount} glyphs");
    }

    [GlobalCleanup]
    public void Cleanup() => PlatformRuntime.Initialize(new ManualClock());

    [Benchmark(Description = "2,000 CJK characters, fresh atlas")]
    public int FreshAtlas()
    {
        Fresh();
        _helper.Clear();
        return TextGenerator.Generate(_settings, _atlas!, _helper).GlyphCount;
    }

    [Benchmark(Baseline = true, Description = "2,000 CJK characters, glyphs cached")]
    public int CachedGlyphs()
    {
        // Drops the previous call's vertices, so each call starts from an empty helper.
        _helper.Clear();
        return TextGenerator.Generate(_settings, _atlas!, _helper).GlyphCount;
    }

    private void Fresh()
    {
        // The order matters: the reset comes first, and the rasteriser is in place before the
        // atlas is requested. Throws when there is no default font.
        PlatformRuntime.Initialize(new ManualClock());
        UIFonts.Rasterizer = new RaylibGlyphRasterizer();
        _atlas = UIFonts.GetAtlas(UIFonts.Default ?? throw new InvalidOperationException($"the font {UIFonts.SystemCjkFontPath} is not installed"), PixelSize);
    }
}
