/*
 * Turns a string into lines and, on request, glyph quads. Generate and Measure share the front
 * half: Parse strips tags into a list of coloured code points, Require asks the atlas for their
 * glyphs, and BreakLines cuts the list into index ranges. Require has to come before anything that
 * reads an advance, since a glyph the atlas lacks counts as zero width. Generate then truncates,
 * aligns and emits quads, while Measure only sums sizes. No state is kept between calls; the atlas
 * and the vertex helper are the only objects changed from outside.
 */
using System.Globalization;
using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>What a text is laid out with: everything but the glyphs, which come from a <see cref="FontAtlas"/>.</summary>
public readonly record struct TextSettings(
    string Text,
    float FontSize,
    float LineSpacing,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    bool RichText,
    Color32 Color,
    Rect Rect);

/// <summary>What a layout made: the glyph quads drawn, the lines shown, and the size the shown lines take.</summary>
public readonly record struct TextLayout(int GlyphCount, int LineCount, float Width, float Height);

/// <summary>
/// Lays a text out in a rectangle: rich-text colour tags, line breaks at white space (and between any two
/// CJK characters), wrapping at the rectangle's width, alignment, line spacing and vertical truncation;
/// optionally writes one quad per visible glyph. Sizes are in the text's local units; the atlas's pixel
/// size over the font size gives pixels per unit.
/// </summary>
public static class TextGenerator
{
    /// <summary>
    /// One code point left after tags are removed and surrogate pairs joined, so line ranges index
    /// this list and not positions in the string.
    /// </summary>
    private readonly record struct Character(int CodePoint, Color32 Color);

    /// <summary>Lays out and, when <paramref name="output"/> is given, adds the glyph quads to it.</summary>
    public static TextLayout Generate(in TextSettings settings, FontAtlas atlas, VertexHelper? output)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // sizes.
        if (!(settings.FontSize > 0f) || !float.IsFinite(settings.FontSize) || string.IsNullOrEmpty(settings.Text))
        {
            return default;
        }

        List<Character> chars = Parse(settings.Text, settings.RichText, settings.Color);
        Require(atlas, chars);
        // Glyph metrics are in atlas pixels, so this ratio converts them: size 14 on a 28-pixel
        // atlas gives 0.5 units per pixel. It also lets one atlas serve several font sizes.
        float unitsPerPixel = settings.FontSize / atlas.PixelSize;
        float lineHeight = settings.FontSize * (float.IsFinite(settings.LineSpacing) ? settings.LineSpacing : 1f);
        Rect rect = settings.Rect;
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        List<(int Start, int End)> lines = BreakLines(chars, atlas, unitsPerPixel, wrap ? rect.Width : float.PositiveInfinity);

        int shown = lines.Count;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0f)
        {
            // Only whole lines are kept: height 40 with line height 14 gives 2. The small
            // tolerance keeps the last line when the height is an exact multiple blurred by
            // rounding. The guard above keeps a zero line height out of the division.
            shown = Math.Min(shown, (int)MathF.Floor((rect.Height + 1e-3f) / lineHeight));
        }

        // A rectangle of negative height would give a negative count; it shows no lines instead.
        shown = Math.Max(shown, 0);
        float blockHeight = shown * MathF.Abs(lineHeight);
        // Relies on TextAnchor's declaration order, three columns per row: MiddleRight is 5, so
        // row 1 and column 2. Reordering the enum would break alignment.
        int row = (int)settings.Alignment / 3, column = (int)settings.Alignment % 3;
        // Y grows upwards and top is the upper edge of the first line. For a height of 100 and a
        // block of 28, the middle row starts 36 below YMax; a block taller than the rectangle
        // sticks out equally at both ends.
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (rect.Height - blockHeight) * 0.5f,
            _ => rect.YMin + blockHeight,
        };

        int glyphs = 0;
        float widest = 0f;
        for (int l = 0; l < shown; l++)
        {
            (int start, int end) = lines[l];
            float width = LineWidth(chars, start, end, atlas, unitsPerPixel);
            widest = MathF.Max(widest, width);
            // Without an output only sizes are gathered, so the returned glyph count stays 0.
            if (output is null)
            {
                continue;
            }

            // The column takes none, half or all of the spare width: a line of 60 in a width of
            // 100 starts at 0, 20 or 40 from the left.
            float pen = rect.XMin + (rect.Width - width) * column * 0.5f;
            float lineTop = top - l * lineHeight;
            for (int i = start; i < end; i++)
            {
                // A missing glyph leaves the pen where it is, matching the zero that Advance
                // returns, so drawn and measured widths agree.
                if (!atlas.TryGet(chars[i].CodePoint, out FontAtlas.Glyph g))
                {
                    continue;
                }

                // Glyphs without pixels move the pen but add no quad and are not counted.
                if (g.Pixels.Width > 0)
                {
                    // OffsetY counts down from the top of the line, so y is the quad's upper edge.
                    float x = pen + g.OffsetX * unitsPerPixel, y = lineTop - g.OffsetY * unitsPerPixel;
                    var quad = Rect.MinMax(x, y - g.Pixels.Height * unitsPerPixel, x + g.Pixels.Width * unitsPerPixel, y);
                    AddGlyph(output, quad, g.Pixels, atlas.Texture, chars[i].Color);
                    glyphs++;
                }

                pen += g.Advance * unitsPerPixel;
            }
        }

        return new TextLayout(glyphs, shown, widest, blockHeight);
    }

    /// <summary>The width of the widest line and the height of all lines, wrapped at <paramref name="wrapWidth"/> (infinity: no wrapping).</summary>
    public static Vector2 Measure(string text, bool richText, float fontSize, float lineSpacing, FontAtlas atlas, float wrapWidth)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f))
        {
            return Vector2.Zero;
        }

        // Tags are still parsed so that their characters take no width; the colour itself does not
        // affect the size.
        List<Character> chars = Parse(text, richText, default);
        Require(atlas, chars);
        float unitsPerPixel = fontSize / atlas.PixelSize;
        List<(int Start, int End)> lines = BreakLines(chars, atlas, unitsPerPixel, wrapWidth);
        float widest = 0f;
        foreach ((int start, int end) in lines)
        {
            widest = MathF.Max(widest, LineWidth(chars, start, end, atlas, unitsPerPixel));
        }

        return new Vector2(widest, lines.Count * fontSize * lineSpacing);
    }

    /// <summary>True for characters that take a full em and may break a line on either side (CJK and full-width forms).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;

    private static void Require(FontAtlas atlas, List<Character> chars)
    {
        int[] codePoints = new int[chars.Count];
        for (int i = 0; i < chars.Count; i++)
        {
            codePoints[i] = chars[i].CodePoint;
        }

        atlas.Require(codePoints);
    }

    /// <summary>
    /// Greedy breaking into half-open ranges that leave out the newline itself. There is at least
    /// one line, and a final newline adds an empty one: "ab\n" gives (0,2) and (3,3).
    /// </summary>
    private static List<(int Start, int End)> BreakLines(List<Character> chars, FontAtlas atlas, float unitsPerPixel, float maxWidth)
    {
        var lines = new List<(int, int)>();
        // lastBreak is the index where the next line could start, or -1 when the current line has
        // no such place yet.
        int lineStart = 0, lastBreak = -1;
        float width = 0f;
        for (int i = 0; i < chars.Count; i++)
        {
            int cp = chars[i].CodePoint;
            if (cp == '\n')
            {
                lines.Add((lineStart, i));
                lineStart = i + 1;
                width = 0f;
                lastBreak = -1;
                continue;
            }

            bool space = IsSpace(cp);
            // A wide character may also start a line, though not when it already does, which would
            // leave an empty line before it.
            if (IsWide(cp) && i > lineStart)
            {
                lastBreak = i;
            }

            float advance = Advance(atlas, cp) * unitsPerPixel;
            // White space never forces a wrap; it hangs past the edge. Requiring i > lineStart
            // gives each line at least one character, even when that character alone is wider than
            // the limit.
            if (!space && width + advance > maxWidth + 1e-3f && i > lineStart)
            {
                // Falls back to cutting inside the word when there is no break. With advances of
                // 10 and a limit of 45, "ab cd" overflows at 'd' and breaks at 3, giving (0,3) and
                // (3,5).
                int at = lastBreak > lineStart ? lastBreak : i;
                lines.Add((lineStart, at));
                lineStart = at;
                width = 0f;
                // Characters between the break and i move to the new line, so their width is
                // counted again; 'c' in that example.
                for (int k = lineStart; k < i; k++)
                {
                    width += Advance(atlas, chars[k].CodePoint) * unitsPerPixel;
                }

                // lastBreak was the latest opportunity, so none remains among the characters
                // carried over.
                lastBreak = -1;
            }

            width += advance;
            if (space || IsWide(cp))
            {
                lastBreak = i + 1;
            }
        }

        lines.Add((lineStart, chars.Count));
        return lines;
    }

    // Trailing white space hangs past the edge and plays no part in alignment.
    private static float LineWidth(List<Character> chars, int start, int end, FontAtlas atlas, float unitsPerPixel)
    {
        while (end > start && IsSpace(chars[end - 1].CodePoint))
        {
            end--;
        }

        float width = 0f;
        for (int i = start; i < end; i++)
        {
            width += Advance(atlas, chars[i].CodePoint) * unitsPerPixel;
        }

        return width;
    }

    /// <summary>
    /// In atlas pixels; callers scale it to local units.
    /// </summary>
    private static int Advance(FontAtlas atlas, int cp) => atlas.TryGet(cp, out FontAtlas.Glyph g) ? g.Advance : 0;

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>
    /// The lower edge of the quad takes the pixel rectangle's YMin, and pixel positions are divided
    /// by the texture size to give coordinates from 0 to 1.
    /// </summary>
    private static void AddGlyph(VertexHelper vh, Rect quad, Rect pixels, Texture2D texture, Color32 color)
    {
        float u0 = pixels.XMin / texture.Width, u1 = pixels.XMax / texture.Width;
        float v0 = pixels.YMin / texture.Height, v1 = pixels.YMax / texture.Height;
        // Read before the vertices are added, because the triangle indices are relative to what
        // the helper already holds.
        int start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(quad.XMin, quad.YMin, 0f), color, new Vector2(u0, v0));
        vh.AddVert(new Vector3(quad.XMin, quad.YMax, 0f), color, new Vector2(u0, v1));
        vh.AddVert(new Vector3(quad.XMax, quad.YMax, 0f), color, new Vector2(u1, v1));
        vh.AddVert(new Vector3(quad.XMax, quad.YMin, 0f), color, new Vector2(u1, v0));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    // Code points with their colours; "<color=#rrggbb>", "#rrggbbaa" or a colour name, and "</color>", nest when rich text is on.
    private static List<Character> Parse(string text, bool richText, Color32 baseColor)
    {
        var chars = new List<Character>(text.Length);
        var colours = new Stack<Color32>();
        Color32 colour = baseColor;
        for (int i = 0; i < text.Length; i++)
        {
            if (richText && text[i] == '<')
            {
                if (TryColorTag(text, i, baseColor, out Color32 tagColour, out int tagLength))
                {
                    // The enclosing colour is saved, not the new one, so a closing tag restores
                    // it: in "<color=red>a<color=blue>b</color>c</color>", c is red again.
                    colours.Push(colour);
                    colour = tagColour;
                    // One less than the tag's length, as the loop's own increment takes the last
                    // step.
                    i += tagLength - 1;
                    continue;
                }

                // A closing tag with nothing open is not consumed and shows as ordinary text.
                if (string.CompareOrdinal(text, i, "</color>", 0, 8) == 0 && colours.Count > 0)
                {
                    colour = colours.Pop();
                    i += 7;
                    continue;
                }
            }

            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                // A surrogate without its partner becomes U+FFFD, the replacement character.
                cp = 0xFFFD;
            }

            // Dropped so that "\r\n" makes a single line break.
            if (cp == '\r')
            {
                continue;
            }

            chars.Add(new Character(cp, colour));
        }

        return chars;
    }

    // The colour names the markup knows beside "#rrggbb" and "#rrggbbaa".
    private static readonly Dictionary<string, uint> s_colourNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00ffff, ["black"] = 0x000000, ["blue"] = 0x0000ff, ["brown"] = 0xa52a2a, ["cyan"] = 0x00ffff,
        ["darkblue"] = 0x0000a0, ["fuchsia"] = 0xff00ff, ["green"] = 0x008000, ["grey"] = 0x808080, ["lightblue"] = 0xadd8e6,
        ["lime"] = 0x00ff00, ["magenta"] = 0xff00ff, ["maroon"] = 0x800000, ["navy"] = 0x000080, ["olive"] = 0x808000,
        ["orange"] = 0xffa500, ["purple"] = 0x800080, ["red"] = 0xff0000, ["silver"] = 0xc0c0c0, ["teal"] = 0x008080,
        ["white"] = 0xffffff, ["yellow"] = 0xffff00,
    };

    /// <summary>
    /// On false the caller keeps the '&lt;' as visible text, so malformed or unknown colours appear
    /// as typed. On success length covers the whole tag with both brackets.
    /// </summary>
    private static bool TryColorTag(string text, int at, Color32 baseColor, out Color32 colour, out int length)
    {
        colour = default;
        length = 0;
        const string open = "<color=";
        if (string.CompareOrdinal(text, at, open, 0, open.Length) != 0)
        {
            return false;
        }

        int close = text.IndexOf('>', at + open.Length);
        if (close < 0)
        {
            return false;
        }

        ReadOnlySpan<char> value = text.AsSpan(at + open.Length, close - at - open.Length);
        if (value.Length > 0 && value[0] != '#')
        {
            // Looks up by span without allocating a string, which needs a comparer that supports
            // it, as OrdinalIgnoreCase does. Quoted names are not found.
            if (!s_colourNames.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out uint named))
            {
                return false;
            }

            // Names and six-digit values carry no alpha, so they take the base colour's and fade
            // with the text.
            colour = new Color32((byte)(named >> 16), (byte)(named >> 8), (byte)named, baseColor.A);
            length = close - at + 1;
            return true;
        }

        ReadOnlySpan<char> digits = value.Length > 0 ? value[1..] : value;
        if (digits.Length is not (6 or 8)
            || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hex))
        {
            return false;
        }

        // Eight digits end in their own alpha: "#ff800040" gives 255, 128, 0 with alpha 64.
        colour = digits.Length == 6
            ? new Color32((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex, baseColor.A)
            : new Color32((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
        length = close - at + 1;
        return true;
    }
}
