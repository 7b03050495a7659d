using System.Globalization;
using Platform.Rendering;

namespace Ky.Engine.Values;

/// <summary>Colours as text.</summary>
public static class ExtColor
{
    /// <summary>
    /// "#RRGGBBAA" in upper-case hexadecimal. Each channel is the component times 255, rounded to the
    /// nearest integer (ties to even) and clamped to 0-255, so (1, 0.5, 0, 1) gives #FF8000FF.
    /// </summary>
    public static string ToStr(this Color colour_) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Channel(colour_.R):X2}{Channel(colour_.G):X2}{Channel(colour_.B):X2}{Channel(colour_.A):X2}");

    /// <summary>The text of <see cref="ToStr"/> as nine ASCII bytes into <paramref name="utf8"/>, for writers that format into buffers.</summary>
    internal static int WriteStr(this Color colour_, Span<byte> utf8)
    {
        ReadOnlySpan<byte> hex = "0123456789ABCDEF"u8;
        utf8[0] = (byte)'#';
        int p = 1;
        foreach (float component in (ReadOnlySpan<float>)[colour_.R, colour_.G, colour_.B, colour_.A])
        {
            int channel = Channel(component);
            utf8[p++] = hex[channel >> 4];
            utf8[p++] = hex[channel & 15];
        }

        return p;
    }

    private static int Channel(float component)
    {
        if (float.IsNaN(component))
        {
            return 0;
        }

        return (int)Math.Clamp(MathF.Round(component * 255f, MidpointRounding.ToEven), 0f, 255f);
    }
}
