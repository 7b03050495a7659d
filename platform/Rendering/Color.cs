namespace Platform.Rendering;

/// <summary>An RGBA colour with float components, nominally 0 to 1 (values outside are kept, as for HDR).</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>An opaque colour.</summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    /// <summary>A colour from 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
