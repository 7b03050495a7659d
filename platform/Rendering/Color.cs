using System.Globalization;

namespace Platform.Rendering;

/// <summary>A colour of four floats, nominally 0 to 1 (values above 1 are kept, for intensities).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Mean of the three colour channels.</summary>
    public float Grayscale => (R + G + B) / 3f;

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color Multiply(Color a, Color b) => a * b;

    /// <summary>The nearest 8-bit colour, each channel clamped to 0..1 first.</summary>
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:G7}, {G:G7}, {B:G7}, {A:G7})");

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
