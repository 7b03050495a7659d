using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Rendering;

namespace Ky.Engine.Values;

/// <summary>
/// Numbers, vectors and colours parsed out of text, independent of the machine's regional settings.
/// Numbers are decimal with a point, an optional sign and an optional exponent.
/// </summary>
public static class ExtString
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly Dictionary<string, Color> s_colorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1f, 0f, 0f),
        ["cyan"] = new(0f, 1f, 1f),
        ["blue"] = new(0f, 0f, 1f),
        ["darkblue"] = FromHex(0x00, 0x00, 0xA0),
        ["lightblue"] = FromHex(0xAD, 0xD8, 0xE6),
        ["purple"] = FromHex(0x80, 0x00, 0x80),
        ["yellow"] = new(1f, 1f, 0f),
        ["lime"] = new(0f, 1f, 0f),
        ["fuchsia"] = new(1f, 0f, 1f),
        ["magenta"] = new(1f, 0f, 1f),
        ["white"] = new(1f, 1f, 1f),
        ["silver"] = FromHex(0xC0, 0xC0, 0xC0),
        ["grey"] = FromHex(0x80, 0x80, 0x80),
        ["gray"] = FromHex(0x80, 0x80, 0x80),
        ["black"] = new(0f, 0f, 0f),
        ["orange"] = FromHex(0xFF, 0xA5, 0x00),
        ["brown"] = FromHex(0xA5, 0x2A, 0x2A),
        ["maroon"] = FromHex(0x80, 0x00, 0x00),
        ["green"] = FromHex(0x00, 0x80, 0x00),
        ["olive"] = FromHex(0x80, 0x80, 0x00),
        ["navy"] = FromHex(0x00, 0x00, 0x80),
        ["teal"] = FromHex(0x00, 0x80, 0x80),
        ["aqua"] = new(0f, 1f, 1f),
    };

    /// <summary>A decimal integer within 32 bits, optionally signed and surrounded by white space.</summary>
    public static bool TryToInt(this string? text_, out int value_) =>
        int.TryParse(text_, NumberStyles.Integer, CultureInfo.InvariantCulture, out value_);

    /// <summary>x before the first separator, y all the text after it; false (and zero) when either part is missing or no number.</summary>
    public static bool TryToVector2(this string? text_, char separator_, out Vector2 vector_)
    {
        vector_ = Vector2.Zero;
        if (!TrySplit(text_, separator_, 2, out string[] parts)
            || !TryReal(parts[0], out float x) || !TryReal(parts[1], out float y))
        {
            return false;
        }

        vector_ = new Vector2(x, y);
        return true;
    }

    /// <summary>
    /// x, y and z split at the first two separators (z is all the text after the second). Fewer separators
    /// give the zero vector; a part that is no number throws <see cref="FormatException"/>.
    /// </summary>
    public static Vector3 ToVector3(this string? text_, char separator_)
    {
        if (!TrySplit(text_, separator_, 3, out string[] parts))
        {
            return Vector3.Zero;
        }

        return new Vector3(Real(parts[0]), Real(parts[1]), Real(parts[2]));
    }

    /// <summary>The split of <see cref="ToVector3"/>; false (and zero) when a separator is missing or a part is no number.</summary>
    public static bool TryToVector3(this string? text_, char separator_, out Vector3 vector_)
    {
        vector_ = Vector3.Zero;
        if (!TrySplit(text_, separator_, 3, out string[] parts)
            || !TryReal(parts[0], out float x) || !TryReal(parts[1], out float y) || !TryReal(parts[2], out float z))
        {
            return false;
        }

        vector_ = new Vector3(x, y, z);
        return true;
    }

    /// <summary>x, y, z and w split at the first three separators; fewer give the zero vector, a bad part throws <see cref="FormatException"/>.</summary>
    public static Vector4 ToVector4(this string? text_, char separator_)
    {
        if (!TrySplit(text_, separator_, 4, out string[] parts))
        {
            return Vector4.Zero;
        }

        return new Vector4(Real(parts[0]), Real(parts[1]), Real(parts[2]), Real(parts[3]));
    }

    /// <summary>An HTML colour: "#" with 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB, RRGGBBAA), or a basic colour name.</summary>
    public static bool TryToColor(this string? text_, out Color colour_)
    {
        colour_ = default;
        if (string.IsNullOrEmpty(text_))
        {
            return false;
        }

        if (text_[0] != '#')
        {
            return s_colorNames.TryGetValue(text_, out colour_);
        }

        ReadOnlySpan<char> hex = text_.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            return false;
        }

        // Short forms double each digit: #F80 is #FF8800.
        bool shortForm = hex.Length <= 4;
        bool hasAlpha = hex.Length is 4 or 8;
        int channels = hasAlpha ? 4 : 3;
        int width = shortForm ? 4 : 8;
        Span<byte> c = stackalloc byte[4] { 0, 0, 0, 255 };
        for (int i = 0; i < channels; i++)
        {
            int shift = (channels - 1 - i) * width;
            uint v = (bits >> shift) & (shortForm ? 0xFu : 0xFFu);
            c[i] = (byte)(shortForm ? v * 17 : v);
        }

        colour_ = Color.FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }

    /// <summary>The text in UTF-8, without a byte-order mark.</summary>
    public static byte[] ToBytes(this string text_) => s_utf8.GetBytes(text_);

    private static Color FromHex(byte r, byte g, byte b) => Color.FromBytes(r, g, b, 255);

    /// <summary>Splits at the first <paramref name="count"/> - 1 separators; the last part keeps any further ones.</summary>
    private static bool TrySplit(string? text, char separator, int count, out string[] parts)
    {
        parts = text?.Split(separator, count) ?? [];
        return parts.Length == count;
    }

    private static bool TryReal(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static float Real(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
