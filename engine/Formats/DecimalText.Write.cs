using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Formats;

/// <summary>
/// Numbers written as UTF-8 text. Floats come out as the runtime's "G7" writes them, by a fast path that
/// leaves only values within a hair of a rounding tie (and infinities and NaN) to the runtime; integers
/// as plain decimals. Both write whole words of digits, some bytes of which lie past the end of their
/// text, so they take that path when given <see cref="NumberRoom"/> bytes of room.
/// </summary>
internal static partial class DecimalText
{
    /// <summary>The room a number is formatted into: its text is at most 14 bytes, the words written 17.</summary>
    public const int NumberRoom = 24;

    private const int LowestPower = -50;

    // The digit pairs 00 to 99.
    private static ReadOnlySpan<byte> Pairs =>
        "00010203040506070809101112131415161718192021222324252627282930313233343536373839404142434445464748495051525354555657585960616263646566676869707172737475767778798081828384858687888990919293949596979899"u8;

    // 10^k for k from -50 to 60, each the double nearest it.
    private static readonly double[] s_decimalPowers =
        [.. Enumerable.Range(LowestPower, 111).Select(k => double.Parse("1e" + k.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture))];

    private static readonly uint[] s_intPowers = [1, 10, 100, 1000, 10000, 100000, 1000000, 10000000, 100000000, 1000000000];

    /// <summary>
    /// Writes <paramref name="value"/> as "G7" in the invariant culture would: at most 7 significant digits,
    /// trailing zeros dropped, and "d.ddddddE+dd" outside exponents -4 to 6.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int FormatG7(float value, Span<byte> destination)
    {
        if (destination.Length < NumberRoom)
        {
            return FormatG7Short(value, destination);
        }

        uint bits = BitConverter.SingleToUInt32Bits(value);
        int p = (int)(bits >> 31);
        destination[0] = (byte)'-'; // kept only for a negative value
        if ((bits & 0x7FFF_FFFF) == 0)
        {
            destination[p] = (byte)'0';
            return p + 1;
        }

        double v = Math.Abs((double)value);
        (int digits, int exponent) = double.IsFinite(v) ? Digits(v) : default;
        if (digits == 0)
        {
            value.TryFormat(destination, out int written, "G7", CultureInfo.InvariantCulture);
            return written;
        }

        // The seven digits as ASCII bytes, the first in the lowest byte; the trailing zeros are the zero
        // bytes at the top once '0' is taken off each.
        ulong text = SevenDigits((uint)digits);
        int count = 7 - (BitOperations.LeadingZeroCount((text - 0x0030_3030_3030_3030UL) << 8) >> 3);
        Span<byte> at = destination[p..];
        if ((uint)exponent <= 6)
        {
            // exponent + 1 digits before the point, zeros among them kept.
            int whole = exponent + 1;
            BinaryPrimitives.WriteUInt64LittleEndian(at, text);
            if (count <= whole)
            {
                return p + whole;
            }

            at[whole] = (byte)'.';
            BinaryPrimitives.WriteUInt64LittleEndian(at[(whole + 1)..], text >> (8 * whole));
            return p + count + 1;
        }

        if (exponent is >= -4 and < 0)
        {
            // "0." and the zeros before the first digit.
            int zeros = -exponent - 1;
            BinaryPrimitives.WriteUInt64LittleEndian(at, 0x3030_3030_3030_2E30UL);
            BinaryPrimitives.WriteUInt64LittleEndian(at[(2 + zeros)..], text);
            return p + 2 + zeros + count;
        }

        // d.ddddddE+dd, the point only before further digits.
        BinaryPrimitives.WriteUInt64LittleEndian(at[2..], text >> 8);
        at[0] = (byte)text;
        at[1] = (byte)'.';
        int e = count == 1 ? 1 : count + 1;
        at[e] = (byte)'E';
        at[e + 1] = exponent < 0 ? (byte)'-' : (byte)'+';
        BinaryPrimitives.WriteUInt16LittleEndian(at[(e + 2)..], Pair((uint)Math.Abs(exponent)));
        return p + e + 4;
    }

    /// <summary>Writes <paramref name="value"/> as a plain decimal, as the invariant culture would.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int FormatInt(int value, Span<byte> destination)
    {
        if (destination.Length < NumberRoom)
        {
            value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
            return written;
        }

        int p = 0;
        uint rest = (uint)value;
        if (value < 0)
        {
            destination[0] = (byte)'-';
            p = 1;
            rest = (uint)-(long)value;
        }

        // The digit count from the bit length, corrected by one comparison (the low bit set so that 0 has one digit).
        uint odd = rest | 1;
        int below = (BitOperations.Log2(odd) + 1) * 1233 >> 12;
        int end = p + below + 1 - (odd < s_intPowers[below] ? 1 : 0);
        int at = end;
        while (rest >= 100)
        {
            uint next = rest / 100;
            at -= 2;
            BinaryPrimitives.WriteUInt16LittleEndian(destination[at..], Pair(rest - next * 100));
            rest = next;
        }

        if (rest >= 10)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(destination[(at - 2)..], Pair(rest));
        }
        else
        {
            destination[at - 1] = (byte)('0' + rest);
        }

        return end;
    }

    /// <summary><see cref="FormatG7"/> into less room than it writes: through a scratch buffer.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FormatG7Short(float value, Span<byte> destination)
    {
        Span<byte> scratch = stackalloc byte[NumberRoom];
        int length = FormatG7(value, scratch);
        scratch[..length].CopyTo(destination);
        return length;
    }

    /// <summary>The two ASCII digits of 0 to 99, the first in the lower byte.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ushort Pair(uint number) => BinaryPrimitives.ReadUInt16LittleEndian(Pairs[(2 * (int)number)..]);

    /// <summary>The digits of 1000000 to 9999999 as seven ASCII bytes, the first in the lowest byte.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong SevenDigits(uint digits)
    {
        uint high = digits / 10000, low = digits - high * 10000;
        uint first = high / 100, lowHigh = low / 100;
        return (0x30UL + first) | ((ulong)Pair(high - first * 100) << 8) | ((ulong)Pair(lowHigh) << 24) | ((ulong)Pair(low - lowHigh * 100) << 40);
    }

    /// <summary>
    /// The 7 significant digits of <paramref name="v"/> (positive, finite) rounded to nearest, as an integer
    /// of 1000000 to 9999999, and the decimal exponent of the first; no digits (0) within a hair of a tie,
    /// where the double arithmetic here cannot tell which way the exact value rounds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (int Digits, int Exponent) Digits(double v)
    {
        // From the binary exponent the decimal one is this or one more, which a comparison settles; the
        // passes below correct it should that comparison be off at a power of ten.
        int binary = (int)((BitConverter.DoubleToInt64Bits(v) >> 52) & 0x7FF) - 1023;
        int exponent = (int)Math.Floor(binary * 0.30102999566398120);
        if (v >= Power(exponent + 1))
        {
            exponent++;
        }

        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Within about two units in the last place of the exact product, far inside the tie margin.
            double scaled = v * Power(6 - exponent);
            if (scaled < 999999.5)
            {
                exponent--;
                continue;
            }

            double whole = Math.Floor(scaled);
            if (Math.Abs(scaled - whole - 0.5) < 1e-6)
            {
                break;
            }

            long rounded = (long)whole + (scaled - whole > 0.5 ? 1 : 0);
            if (rounded >= 10_000_000)
            {
                if (rounded > 10_000_000)
                {
                    exponent++;
                    continue;
                }

                return (1_000_000, exponent + 1);
            }

            return ((int)rounded, exponent);
        }

        return default;
    }

    /// <summary>10^<paramref name="k"/> for k of -50 to 60, which covers every float's digits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Power(int k) => s_decimalPowers[k - LowestPower];
}
