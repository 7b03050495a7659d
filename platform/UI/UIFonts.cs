using Platform.Diagnostics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Fonts for texts: read from files at run time, the default one (the system's CJK font, which covers
/// Latin too) for texts that name none, and the rasteriser that draws glyphs (set by the window layer;
/// without it texts lay out with box glyphs of fixed advances).
/// </summary>
public static class UIFonts
{
    /// <summary>Where Debian's fonts-wqy-microhei puts its collection.</summary>
    public const string SystemCjkFontPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    public static IGlyphRasterizer? Rasterizer
    {
        get => UIState.Current.Atlases.Rasterizer;
        set => UIState.Current.Atlases.Rasterizer = value;
    }

    /// <summary>The font texts use when they name none; null when the system font is not installed.</summary>
    public static Font? Default => UIState.Current.Atlases.DefaultFont;

    /// <summary>A font from a ".ttf", ".otf" or ".ttc" file; throws <see cref="InvalidDataException"/> or an IO error naming the fault.</summary>
    public static Font FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var font = Font.FromBytes(File.ReadAllBytes(path));
        font.Name = Path.GetFileNameWithoutExtension(path);
        return font;
    }

    /// <summary>The font of a file, or null (with a log line) when it is missing or damaged.</summary>
    public static Font? TryLoad(string path)
    {
        try
        {
            return File.Exists(path) ? FromFile(path) : null;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Platform.UI -> the font file '{path}' cannot be used: {ex.Message}");
            return null;
        }
    }

    /// <summary>The atlas of a font at a pixel size (null font: the default one).</summary>
    public static FontAtlas GetAtlas(Font? font, int pixelSize) =>
        UIState.Current.Atlases.Get(font ?? Default, Math.Clamp(pixelSize, 1, 512));
}
