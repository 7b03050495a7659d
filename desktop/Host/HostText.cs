using System.Numerics;
using System.Text;
using Platform.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ky.Desktop.Host;

/// <summary>
/// The host layer's text, in the system font that has the Chinese characters the module's dialogs use:
/// its glyphs are made for the characters drawn so far (printable ASCII from the start), again when a new
/// one turns up. Without that font, Raylib's own (ASCII only) stands in.
/// </summary>
internal sealed class HostText : IDisposable
{
    private const int GlyphSize = 32;
    private readonly byte[]? _face;
    private readonly HashSet<int> _codePoints = [.. Enumerable.Range(32, 95)];
    private Raylib_cs.Font _font;
    private bool _loaded;
    private bool _stale = true;

    public HostText(string fontPath) => _face = UIFonts.TryLoad(fontPath)?.FirstFaceBytes();

    public void Draw(string text, float x, float y, float size, Color colour)
    {
        if (Ensure(text))
        {
            Rl.DrawTextEx(_font, text, new Vector2(x, y), size, 1, colour);
        }
        else
        {
            Rl.DrawText(text, (int)x, (int)y, (int)size, colour);
        }
    }

    public float Width(string text, float size) => Ensure(text) ? Rl.MeasureTextEx(_font, text, size, 1).X : Rl.MeasureText(text, (int)size);

    public void Dispose()
    {
        if (_loaded)
        {
            Rl.UnloadFont(_font);
            _loaded = false;
        }
    }

    /// <summary>Makes the glyphs of <paramref name="text"/>; false when the system font is not there.</summary>
    private bool Ensure(string text)
    {
        if (_face is null)
        {
            return false;
        }

        foreach (Rune rune in text.EnumerateRunes())
        {
            _stale |= _codePoints.Add(rune.Value);
        }

        if (_stale)
        {
            Dispose();
            int[] codePoints = [.. _codePoints];
            _font = Rl.LoadFontFromMemory(".ttf", _face, GlyphSize, codePoints, codePoints.Length);
            Rl.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _loaded = true;
            _stale = false;
        }

        return true;
    }
}
