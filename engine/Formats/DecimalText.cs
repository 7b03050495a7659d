using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Formats;

/// <summary>
/// Numbers in and out of UTF-8 text, independent of the machine's regional settings. The common short
/// forms (up to 19 significant digits, a point, an exponent of up to three digits) are read on a fast
/// path that gives exactly what the runtime's parser gives; everything else is left to that parser.
/// Writing is in DecimalText.Write.cs.
/// </summary>
internal static partial class DecimalText
{
    private const NumberStyles FloatStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    // The smallest normal float and a bound below the largest float's rounding limit.
    private const double MinNormal = 1.1754943508222875e-38;
    private const double NearMax = 3.4e38;

    // Powers of ten that a double holds exactly.
    private static readonly double[] s_powers =
        [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22];

    /// <summary>
    /// A finite decimal number: an optional sign, digits with an optional point, an optional exponent.
    /// Infinities, NaN and values beyond the float range are no numbers here.
    /// </summary>
    public static bool TryFloat(ReadOnlySpan<byte> text, out float value)
    {
        if ((text.Length > 0 && FloatAt(text, 0, out value) == text.Length) || (float.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)))
        {
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>A signed decimal integer within 32 bits.</summary>
    public static bool TryInt(ReadOnlySpan<byte> text, out int value)
    {
        if (TryLong(text, out long wide) && wide is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)wide;
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>A signed decimal integer within 64 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryLong(ReadOnlySpan<byte> text, out long value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (text.Length > 0 && (text[0] == (byte)'-' || text[0] == (byte)'+'))
        {
            negative = text[0] == (byte)'-';
            i = 1;
        }

        // Eighteen digits cannot overflow; longer texts go to the runtime's parser.
        if (i == text.Length || text.Length - i > 18)
        {
            return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        }

        long magnitude = 0;
        for (; i < text.Length; i++)
        {
            uint digit = (uint)(text[i] - '0');
            if (digit > 9)
            {
                return false;
            }

            magnitude = magnitude * 10 + digit;
        }

        value = negative ? -magnitude : magnitude;
        return true;
    }

    /// <summary>
    /// The number at <paramref name="start"/> in <paramref name="text"/> and the index after it, when its
    /// digits fit a 64-bit integer m of at most 2^53 and its power of ten p is within 22, so that m x 10^p
    /// in double is the correctly rounded value; that double rounds to the float nearest the text unless
    /// it lies next to a point halfway between two floats. 0 when no such number starts there: the
    /// runtime's parser then decides, as it does for subnormal and overflowing results. The caller checks
    /// what follows the number (a word that goes on is no number).
    /// </summary>
    public static int FloatAt(ReadOnlySpan<byte> text, int start, out float value)
    {
        value = 0f;
        int i = start;
        bool negative = false;
        if (i < text.Length && (text[i] == (byte)'-' || text[i] == (byte)'+'))
        {
            negative = text[i] == (byte)'-';
            i++;
        }

        // Up to 19 digits, leading zeros counted, fit the 64 bits; longer ones go to the runtime's parser.
        ulong mantissa = 0;
        int digitsStart = i;
        for (; i < text.Length && (uint)(text[i] - '0') <= 9; i++)
        {
            mantissa = (mantissa * 10) + (uint)(text[i] - '0');
        }

        int digits = i - digitsStart;
        int scale = 0;
        if (i < text.Length && text[i] == (byte)'.')
        {
            int fractionStart = ++i;
            for (; i < text.Length && (uint)(text[i] - '0') <= 9; i++)
            {
                mantissa = (mantissa * 10) + (uint)(text[i] - '0');
            }

            scale = fractionStart - i;
            digits -= scale;
        }

        if (digits == 0 || digits > 19)
        {
            return 0;
        }

        if (i < text.Length && (text[i] | 0x20) == (byte)'e')
        {
            i++;
            bool negativeExponent = false;
            if (i < text.Length && (text[i] == (byte)'-' || text[i] == (byte)'+'))
            {
                negativeExponent = text[i] == (byte)'-';
                i++;
            }

            int exponent = 0;
            int first = i;
            for (; i < text.Length && (uint)(text[i] - '0') <= 9 && i - first < 3; i++)
            {
                exponent = exponent * 10 + (text[i] - '0');
            }

            if (i == first)
            {
                return 0;
            }

            scale += negativeExponent ? -exponent : exponent;
        }

        if (mantissa > 1UL << 53 || scale < -22 || scale > 22)
        {
            return 0;
        }

        double result = scale < 0 ? mantissa / ExactPower(-scale) : mantissa * ExactPower(scale);
        if (result != 0 && (result < MinNormal || result > NearMax))
        {
            // Below the normal floats, or near the largest: rare, and rounded differently.
            return 0;
        }

        // The low 29 of the double's 52 fraction bits are what a float drops; 1 and 28 zeros is halfway.
        long halfway = (BitConverter.DoubleToInt64Bits(result) & 0x1FFF_FFFF) - 0x1000_0000;
        if (result != 0 && halfway is >= -1 and <= 1)
        {
            return 0;
        }

        value = negative ? -(float)result : (float)result;
        return i;
    }

    /// <summary>
    /// 10^<paramref name="k"/> for k of 0 to 22, the powers a double holds exactly, as constants: unlike a
    /// table in a static field, they need no lookup of the class's statics in precompiled code.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double ExactPower(int k) => k switch
    {
        0 => 1e0, 1 => 1e1, 2 => 1e2, 3 => 1e3, 4 => 1e4, 5 => 1e5, 6 => 1e6, 7 => 1e7, 8 => 1e8, 9 => 1e9, 10 => 1e10, 11 => 1e11,
        12 => 1e12, 13 => 1e13, 14 => 1e14, 15 => 1e15, 16 => 1e16, 17 => 1e17, 18 => 1e18, 19 => 1e19, 20 => 1e20, 21 => 1e21,
        _ => 1e22,
    };
}
