using System.Runtime.CompilerServices;

namespace Ky.Engine.Formats;

/// <summary>
/// The words of one text line, split at spaces and tabs (any run of them), and the numbers in them,
/// read independently of the machine's regional settings: decimals with a point, an optional sign and
/// an optional exponent; integers plain decimal with an optional sign.
/// </summary>
internal ref struct TextTokens
{
    private ReadOnlySpan<byte> _rest;

    public TextTokens(ReadOnlySpan<byte> line) => _rest = line;

    /// <summary>The text not yet taken as words.</summary>
    public readonly ReadOnlySpan<byte> Rest => _rest;

    /// <summary>The next word; false when only white space is left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Next(out ReadOnlySpan<byte> word)
    {
        ReadOnlySpan<byte> rest = _rest;
        int start = rest.IndexOfAnyExcept(Blanks);
        if (start < 0)
        {
            _rest = default;
            word = default;
            return false;
        }

        rest = rest[start..];
        int end = rest.IndexOfAny(Blanks);
        if (end < 0)
        {
            end = rest.Length;
        }

        word = rest[..end];
        _rest = rest[end..];
        return true;
    }

    /// <summary>The next word as a number; false when there is none or it is no number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool NextFloat(out float value)
    {
        value = 0f;
        return Next(out ReadOnlySpan<byte> word) && TryFloat(word, out value);
    }

    /// <summary>The next word as an integer of up to 64 bits; false when there is none or it is no integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool NextLong(out long value)
    {
        value = 0;
        return Next(out ReadOnlySpan<byte> word) && DecimalText.TryLong(word, out value);
    }

    /// <summary>Three numbers in a row, as a vector; false when any is missing or no number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool NextVector3(out System.Numerics.Vector3 vector)
    {
        vector = default;
        if (!NextFloat(out float x) || !NextFloat(out float y) || !NextFloat(out float z))
        {
            return false;
        }

        vector = new System.Numerics.Vector3(x, y, z);
        return true;
    }

    /// <summary>A decimal number; no thousands separators, no white space.</summary>
    public static bool TryFloat(ReadOnlySpan<byte> word, out float value) => DecimalText.TryFloat(word, out value);

    /// <summary>A signed decimal integer within 32 bits.</summary>
    public static bool TryInt(ReadOnlySpan<byte> word, out int value) => DecimalText.TryInt(word, out value);

    private static ReadOnlySpan<byte> Blanks => " \t\v\f"u8;
}
