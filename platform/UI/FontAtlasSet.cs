using Platform.Diagnostics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>The run's glyph atlases, one per font and pixel size, and the rasteriser and default font they use.</summary>
internal sealed class FontAtlasSet
{
    private readonly Dictionary<(Font? Font, int Size), FontAtlas> _atlases = [];
    private IGlyphRasterizer? _rasterizer;
    private readonly Dictionary<Font, (byte[] Face, string? Problem)> _faces = [];
    private readonly HashSet<(Font?, string)> _logged = [];
    private Font? _defaultFont;
    private bool _defaultLoaded;

    public IGlyphRasterizer? Rasterizer
    {
        get => _rasterizer;
        set
        {
            if (!ReferenceEquals(_rasterizer, value))
            {
                // Glyphs from another rasteriser (boxes before a window opened) would not match.
                _rasterizer = value;
                foreach (FontAtlas atlas in _atlases.Values)
                {
                    Scenes.EngineObject.Destroy(atlas.Texture);
                }

                _atlases.Clear();
                Version++;
            }
        }
    }

    /// <summary>The default font, read once: the system's CJK font, or null when it is not installed.</summary>
    public Font? DefaultFont
    {
        get
        {
            if (!_defaultLoaded)
            {
                _defaultLoaded = true;
                _defaultFont = UIFonts.TryLoad(UIFonts.SystemCjkFontPath);
            }

            return _defaultFont;
        }
    }

    /// <summary>Moves on when every atlas was dropped.</summary>
    public int Version { get; private set; }

    /// <summary>A font's first face as a single font, and what is wrong with it for the rasteriser (null: nothing); checked once per font.</summary>
    public (byte[] Face, string? Problem) FaceOf(Font font)
    {
        if (!_faces.TryGetValue(font, out (byte[], string?) entry))
        {
            byte[] face = font.FirstFaceBytes();
            entry = (face, FontCheck.Problem(face));
            _faces[font] = entry;
        }

        return entry;
    }

    /// <summary>Writes a warning the first time a font has this kind of fault.</summary>
    public void LogOnce(Font? font, string kind, string message)
    {
        if (_logged.Add((font, kind)))
        {
            Log.Warning(message);
        }
    }

    public FontAtlas Get(Font? font, int pixelSize)
    {
        if (font is { IsDestroyed: true })
        {
            font = null;
        }

        if (!_atlases.TryGetValue((font, pixelSize), out FontAtlas? atlas))
        {
            atlas = new FontAtlas(this, font, pixelSize, font is null ? null : _rasterizer);
            _atlases[(font, pixelSize)] = atlas;
        }

        return atlas;
    }
}
