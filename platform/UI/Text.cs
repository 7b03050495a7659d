using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A text drawn as glyph quads from the atlas of its font at the size it shows on screen (font size times
/// the canvas scale): any code point, CJK included, through the default font when none is set. Alignment,
/// wrapping and overflow, line spacing, best fit between a smallest and a largest size, and rich-text
/// colour tags (<c>&lt;color=#rrggbb&gt;</c>). Mesh effects see one quad (two triangles) per glyph.
/// </summary>
public class Text : MaskableGraphic, Layout.ILayoutElement
{
    [SceneData]
    private string _text = string.Empty;

    [SceneData]
    private Font? _font;

    [SceneData]
    private int _fontSize = 14;

    [SceneData]
    private float _lineSpacing = 1f;

    [SceneData]
    private TextAnchor _alignment = TextAnchor.UpperLeft;

    [SceneData]
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;

    [SceneData]
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;

    [SceneData]
    private bool _resizeTextForBestFit;

    [SceneData]
    private int _resizeTextMinSize = 10;

    [SceneData]
    private int _resizeTextMaxSize = 40;

    [SceneData]
    private bool _supportRichText = true;

    private FontAtlas? _atlas;
    private int _atlasGeneration;
    private int _atlasSetVersion;

    /// <summary>The shown text; setting the same text again does nothing.</summary>
    public virtual string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (value != _text)
            {
                _text = value;
                SetVerticesDirty();
                SetLayoutDirty();
            }
        }
    }

    /// <summary>The font; null uses <see cref="UIFonts.Default"/>.</summary>
    public Font? Font
    {
        get => _font is { IsDestroyed: false } f ? f : null;
        set
        {
            _font = value;
            SetVerticesDirty();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            SetVerticesDirty();
        }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            _lineSpacing = value;
            SetVerticesDirty();
        }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            SetVerticesDirty();
        }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set
        {
            _horizontalOverflow = value;
            SetVerticesDirty();
        }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set
        {
            _verticalOverflow = value;
            SetVerticesDirty();
        }
    }

    public bool ResizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set
        {
            _resizeTextForBestFit = value;
            SetVerticesDirty();
        }
    }

    public int ResizeTextMinSize
    {
        get => _resizeTextMinSize;
        set
        {
            _resizeTextMinSize = value;
            SetVerticesDirty();
        }
    }

    public int ResizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set
        {
            _resizeTextMaxSize = value;
            SetVerticesDirty();
        }
    }

    public bool SupportRichText
    {
        get => _supportRichText;
        set
        {
            _supportRichText = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The glyph atlas of the last build.</summary>
    public override Texture? MainTexture => _atlas?.Texture;

    /// <summary>The last build's layout: glyph quads, lines shown, and the size they take.</summary>
    public TextLayout LastLayout { get; private set; }

    /// <summary>The size used at the last build (the best fit's choice, or the font size).</summary>
    public int ShownFontSize { get; private set; }

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth => Measure(float.PositiveInfinity).X;

    /// <summary>The height of all lines, wrapped at the rectangle's width when wrapping is on.</summary>
    public float PreferredHeight =>
        Measure(_horizontalOverflow == HorizontalWrapMode.Wrap ? GetPixelAdjustedRect().Width : float.PositiveInfinity).Y;

    protected override bool NeedsRebuild =>
        _atlas is not null && (_atlas.Generation != _atlasGeneration || _atlasSetVersion != UIState.Current.Atlases.Version
            || _atlas.PixelSize != PixelSizeFor(ShownFontSize));

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        ArgumentNullException.ThrowIfNull(vertexHelper);
        Rect rect = GetPixelAdjustedRect();
        int size = _resizeTextForBestFit ? BestFitSize(rect) : _fontSize;
        ShownFontSize = size;
        _atlasSetVersion = UIState.Current.Atlases.Version;
        if (size <= 0)
        {
            LastLayout = default;
            return;
        }

        _atlas = UIFonts.GetAtlas(Font, PixelSizeFor(size));
        var settings = new TextSettings(_text, size, _lineSpacing, _alignment, _horizontalOverflow, _verticalOverflow,
            _supportRichText, Color.ToColor32(), rect);
        LastLayout = TextGenerator.Generate(settings, _atlas, vertexHelper);
        _atlasGeneration = _atlas.Generation;
    }

    /// <summary>The width of <paramref name="s"/> on one line at this text's font and size, without rich text (caret placement).</summary>
    public float MeasureWidth(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        int size = _resizeTextForBestFit ? BestFitSize(GetPixelAdjustedRect()) : _fontSize;
        if (size <= 0 || s.Length == 0)
        {
            return 0f;
        }

        return TextGenerator.Measure(s, false, size, _lineSpacing, UIFonts.GetAtlas(Font, PixelSizeFor(size)), float.PositiveInfinity).X;
    }

    private Vector2 Measure(float wrapWidth)
    {
        int size = _resizeTextForBestFit ? BestFitSize(GetPixelAdjustedRect()) : _fontSize;
        if (size <= 0)
        {
            return Vector2.Zero;
        }

        return TextGenerator.Measure(_text, _supportRichText, size, _lineSpacing, UIFonts.GetAtlas(Font, PixelSizeFor(size)), wrapWidth);
    }

    // The largest size from min to max whose lines fit the rectangle, measured at the largest size's glyphs.
    private int BestFitSize(Rect rect)
    {
        int low = Math.Max(1, _resizeTextMinSize), high = Math.Max(low, _resizeTextMaxSize);
        FontAtlas atlas = UIFonts.GetAtlas(Font, PixelSizeFor(high));
        bool wrap = _horizontalOverflow == HorizontalWrapMode.Wrap;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            Vector2 size = TextGenerator.Measure(_text, _supportRichText, mid, _lineSpacing, atlas, wrap ? rect.Width : float.PositiveInfinity);
            if (size.Y <= rect.Height + 1e-3f && size.X <= rect.Width + 1e-3f)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return low;
    }

    private int PixelSizeFor(int fontSize)
    {
        float scale = Canvas?.ScaleFactor ?? 1f;
        float pixels = fontSize * (float.IsFinite(scale) && scale > 0f ? scale : 1f);
        return Math.Clamp((int)MathF.Round(pixels), 1, 512);
    }
}
