using Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Glyph bitmaps through Raylib's font loader (on the CPU; no window needed). Raylib reads single-face
/// fonts, so collections come here as their first face (<see cref="Rendering.Font.FirstFaceBytes"/>).
/// A code point whose glyph comes back empty, other than white space, counts as missing.
/// </summary>
public sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    public GlyphBitmap?[]? Rasterize(byte[] fontFile, int pixelSize, ReadOnlySpan<int> codePoints)
    {
        ArgumentNullException.ThrowIfNull(fontFile);
        if (codePoints.IsEmpty)
        {
            return [];
        }

        GlyphInfo* glyphs;
        fixed (byte* data = fontFile)
        fixed (int* cps = codePoints)
        {
            glyphs = Rl.LoadFontData(data, fontFile.Length, pixelSize, cps, codePoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        try
        {
            var result = new GlyphBitmap?[codePoints.Length];
            for (int i = 0; i < codePoints.Length; i++)
            {
                GlyphInfo g = glyphs[i];
                Image image = g.Image;
                bool space = codePoints[i] is ' ' or '\t' or 0x3000 or 0xA0;
                if (space)
                {
                    result[i] = new GlyphBitmap(0, 0, 0, 0, g.AdvanceX, []);
                    continue;
                }

                if (image.Data is null || image.Width <= 0 || image.Height <= 0 || g.AdvanceX <= 0)
                {
                    continue;
                }

                byte[] coverage = new byte[image.Width * image.Height];
                new ReadOnlySpan<byte>(image.Data, coverage.Length).CopyTo(coverage);
                result[i] = new GlyphBitmap(image.Width, image.Height, g.OffsetX, g.OffsetY, g.AdvanceX, coverage);
            }

            return result;
        }
        finally
        {
            Rl.UnloadFontData(glyphs, codePoints.Length);
        }
    }
}
