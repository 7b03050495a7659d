namespace Platform.UI;

/// <summary>
/// A glyph as a rasteriser gives it: its coverage (rows from the top, one byte a pixel), the offset of its
/// top left corner from the pen on the line's top edge (y grows downwards), and the pen's advance, all in pixels.
/// </summary>
public sealed record GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Coverage);

/// <summary>Turns code points of a font into glyph bitmaps at a pixel size (the window layer supplies one).</summary>
public interface IGlyphRasterizer
{
    /// <summary>
    /// One entry per code point, null where the font has no glyph for it; null as a whole when the font
    /// cannot be read. <paramref name="fontFile"/> is a single-face TrueType/OpenType file.
    /// </summary>
    GlyphBitmap?[]? Rasterize(byte[] fontFile, int pixelSize, ReadOnlySpan<int> codePoints);
}
