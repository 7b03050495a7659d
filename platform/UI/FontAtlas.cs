using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The glyphs of one font at one pixel size, packed in rows into a texture that grows (doubling, up to
/// 4096 pixels a side) as texts use more characters. Glyphs keep their place when it grows, so only their
/// texture coordinates change; <see cref="Generation"/> moves on so that texts rebuild. A code point the
/// font lacks, or every one of a font that cannot be read, gets a hollow box (and one log line per font).
/// Without a rasteriser (no window) every glyph is such a box with fixed advances.
/// </summary>
public sealed class FontAtlas
{
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly Font? _font;
    private readonly byte[]? _fontFile;
    private readonly IGlyphRasterizer? _rasterizer;
    private readonly FontAtlasSet _set;
    private readonly List<int> _missing = [];
    private int _shelfX = Padding, _shelfY = Padding, _shelfHeight;
    private bool _broken;

    internal FontAtlas(FontAtlasSet set, Font? font, int pixelSize, IGlyphRasterizer? rasterizer)
    {
        _set = set;
        _font = font;
        PixelSize = pixelSize;
        _rasterizer = rasterizer;
        if (font is not null && rasterizer is not null)
        {
            (_fontFile, string? problem) = set.FaceOf(font);
            if (problem is not null)
            {
                _broken = true;
                set.LogOnce(font, "damaged", $"Platform.UI -> the font '{font.Name}' is damaged ({problem}); its characters are drawn as boxes");
            }
        }
        Texture = new Texture2D(256, 256) { Name = $"Glyphs {font?.Name ?? "(no font)"} {pixelSize}px", WrapMode = TextureWrapMode.Clamp };
        Texture.SetPixels32(new Color32[256 * 256]);
        Texture.Apply();
    }

    /// <summary>A glyph's place in the texture (pixels from the bottom left) and its metrics in pixels.</summary>
    public readonly record struct Glyph(Rect Pixels, int OffsetX, int OffsetY, int Advance, bool IsBox);

    public int PixelSize { get; }

    public Texture2D Texture { get; private set; }

    /// <summary>Moves on every time the texture grows.</summary>
    public int Generation { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Makes sure every code point has a glyph, rasterising the new ones in one call.</summary>
    public void Require(ReadOnlySpan<int> codePoints)
    {
        _missing.Clear();
        foreach (int cp in codePoints)
        {
            if (!_glyphs.ContainsKey(cp) && !_missing.Contains(cp))
            {
                _missing.Add(cp);
            }
        }

        if (_missing.Count == 0)
        {
            return;
        }

        GlyphBitmap?[]? bitmaps = null;
        if (_rasterizer is not null && _fontFile is not null && !_broken)
        {
            try
            {
                bitmaps = _rasterizer.Rasterize(_fontFile, PixelSize, [.. _missing]);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Exception(ex, $"rasterising glyphs of the font '{_font?.Name}'");
            }

            if (bitmaps is null)
            {
                _broken = true;
                _set.LogOnce(_font, "damaged", $"Platform.UI -> the font '{_font?.Name}' cannot be read; its characters are drawn as boxes");
            }
        }

        for (int i = 0; i < _missing.Count; i++)
        {
            int cp = _missing[i];
            GlyphBitmap? bitmap = bitmaps is not null && i < bitmaps.Length ? bitmaps[i] : null;
            bool wanted = bitmaps is not null && !char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF)) && cp >= 32;
            if (bitmap is null && wanted)
            {
                _set.LogOnce(_font, "missing", $"Platform.UI -> the font '{_font?.Name}' has no glyph for U+{cp:X4} (nor maybe for others); drawn as a box");
            }

            _glyphs[cp] = Place(bitmap ?? Box(cp), bitmap is null);
        }

        Texture.Apply();
    }

    public bool TryGet(int codePoint, out Glyph glyph) => _glyphs.TryGetValue(codePoint, out glyph);

    // The fallback glyph: a hollow box of most of the em, or nothing for white space.
    private GlyphBitmap Box(int codePoint)
    {
        int size = PixelSize;
        int advance = TextGenerator.IsWide(codePoint) ? size : Math.Max(1, (size + 1) / 2);
        if (codePoint is ' ' or '\t' or 0x3000 || codePoint < 32)
        {
            return new GlyphBitmap(0, 0, 0, 0, advance, []);
        }

        int w = Math.Max(1, advance - Math.Max(1, size / 8)), h = Math.Max(1, size * 3 / 4);
        byte[] coverage = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (x == 0 || y == 0 || x == w - 1 || y == h - 1)
                {
                    coverage[y * w + x] = 255;
                }
            }
        }

        return new GlyphBitmap(w, h, Math.Max(0, size / 16), size / 8, advance, coverage);
    }

    private Glyph Place(GlyphBitmap bitmap, bool isBox)
    {
        int w = bitmap.Width, h = bitmap.Height;
        if (w <= 0 || h <= 0 || bitmap.Coverage.Length < w * h)
        {
            return new Glyph(default, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance, isBox);
        }

        if (!Reserve(w, h, out int px, out int py))
        {
            _set.LogOnce(_font, "full", $"Platform.UI -> the glyph atlas of '{_font?.Name}' at {PixelSize}px is full; further characters are left out");

            return new Glyph(default, bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance, isBox);
        }

        Span<Color32> pixels = Texture.PixelSpan;
        int tw = Texture.Width;
        for (int y = 0; y < h; y++)
        {
            // Bitmap rows run from the top; texture rows from the bottom.
            int row = (py + h - 1 - y) * tw + px;
            for (int x = 0; x < w; x++)
            {
                pixels[row + x] = new Color32(255, 255, 255, bitmap.Coverage[y * w + x]);
            }
        }

        return new Glyph(new Rect(px, py, w, h), bitmap.OffsetX, bitmap.OffsetY, bitmap.Advance, isBox);
    }

    // Rows of glyphs from the bottom; a full texture doubles (width first, then height) with its glyphs in place.
    private bool Reserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 2 * Padding > MaxSize || h + 2 * Padding > MaxSize)
        {
            return false;
        }

        while (true)
        {
            if (_shelfX + w + Padding > Texture.Width)
            {
                _shelfY += _shelfHeight + Padding;
                _shelfX = Padding;
                _shelfHeight = 0;
            }

            if (_shelfX + w + Padding <= Texture.Width && _shelfY + h + Padding <= Texture.Height)
            {
                x = _shelfX;
                y = _shelfY;
                _shelfX += w + Padding;
                _shelfHeight = Math.Max(_shelfHeight, h);
                return true;
            }

            if (!Grow())
            {
                return false;
            }
        }
    }

    private bool Grow()
    {
        int w = Texture.Width, h = Texture.Height;
        if (w >= MaxSize && h >= MaxSize)
        {
            return false;
        }

        // Doubling the height keeps the rows; doubling the width is only worth it while the rows are short.
        (int nw, int nh) = h < w ? (w, h * 2) : (Math.Min(w * 2, MaxSize), h);
        if (nw == w && nh == h)
        {
            nh = Math.Min(h * 2, MaxSize);
        }

        var grown = new Texture2D(nw, nh) { Name = Texture.Name, WrapMode = TextureWrapMode.Clamp };
        Span<Color32> into = grown.PixelSpan;
        into.Clear();
        ReadOnlySpan<Color32> from = Texture.PixelSpan;
        for (int y = 0; y < h; y++)
        {
            from.Slice(y * w, w).CopyTo(into.Slice(y * nw, w));
        }

        Texture old = Texture;
        Texture = grown;
        // Draw lists of this frame may still name the old texture; it goes at the end of the frame.
        Scenes.EngineObject.Destroy(old);
        Generation++;
        return true;
    }
}
