/*
 * Holds DecimalText and NumberTexts to the results of the .NET parser and formatter under the
 * invariant culture. The sampled tests draw random texts or numbers, run both sides on the same
 * value and compare; the theories pin single cases by hand. The writing tests share one pattern:
 * write into a 32-byte buffer, decode as many bytes as the call returned, and compare with
 * ToString.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Ky.Engine.Formats;

namespace Ky.Engine.Tests.Formats;

[Collection(PureCollection.Name)]
public sealed class DecimalTextTests
{
    /// <summary>
    /// Without flags for white space or thousands, the runtime refuses " 1" and "1,5" as
    /// DecimalText must. It still reads words such as "NaN", which the IsFinite test below turns
    /// into refusals.
    /// </summary>
    private const NumberStyles Style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    [Fact]
    public void Numbers_read_to_the_very_float_the_runtime_parser_gives()
    {
        // Floats as writers print them, and digit strings of every length and scale, near halfway points too.
        Gen<string> printed = Gen.Select(Gen.Float, Gen.OneOf(Gen.Const("G7"), Gen.Const("G9"), Gen.Const("e6"), Gen.Const("F6"), Gen.Const("R")))
            .Select((f, format) => f.ToString(format, CultureInfo.InvariantCulture));
        // Digits 12345 with point 2, exponent -3 and a minus give "-12.345e-3". The point is
        // capped at the text's length so that the slices stay in range; at either end it gives
        // forms such as ".5e1" and "5.e1".
        Gen<string> digits = Gen.Select(Gen.Char['0', '9'].Array[1, 24], Gen.Int[0, 24], Gen.Int[-45, 40], Gen.Bool)
            .Select((chars, point, exponent, negative) =>
            {
                string text = new string(chars);
                point = Math.Min(point, text.Length);
                return (negative ? "-" : "") + text[..point] + "." + text[point..] + "e" + exponent.ToString(CultureInfo.InvariantCulture);
            });
        // These texts catch a reader that rounds to double first and then to float. For f = 1 the
        // text is "1.0000000596046448", a hair above the tie, so the right answer is the next
        // float up; the nearest double is the tie itself and would round back to 1.
        Gen<string> halfway = Gen.Float.Select(f =>
        {
            // The decimal of the point halfway between a float and the next, and of its neighbours.
            double half = ((double)f + MathF.BitIncrement(f)) / 2;
            return half.ToString("R", CultureInfo.InvariantCulture);
        });

        Gen.OneOf(printed, digits, halfway).Sample(text =>
        {
            // Values past the float range, which the runtime reads as infinities, are no numbers.
            bool expected = float.TryParse(text, Style, CultureInfo.InvariantCulture, out float want) && float.IsFinite(want);
            // A refused text must leave 0 in the result, whereas the runtime hands back an
            // infinity for "1e39".
            want = expected ? want : 0f;
            bool actual = DecimalText.TryFloat(Encoding.ASCII.GetBytes(text), out float got);

            Assert.Equal(expected, actual);
            // Bits are compared because 0 and -0 are equal as floats.
            Assert.Equal(BitConverter.SingleToInt32Bits(want), BitConverter.SingleToInt32Bits(got));
        }, iter: 200_000, threads: 1);
    }

    /// <summary>
    /// Must stay above AnyFloat, whose initializer reads its length, since static initializers run
    /// in textual order. G7 changes to exponent form below 0.0001 and from 1E+07, hence the values
    /// on both sides of those limits.
    /// </summary>
    private static readonly float[] s_edges =
    [
        0f, -0f, 1f, -1f, 1e-5f, 0.0001f, 9.9999995e-5f, 999999.94f, 9999999f, 9999999.5f, 10000000f, 1234567.5f, 1234568.5f,
        0.00012345f, 123456789f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    /// <summary>Every bit pattern, floats of every scale, and values at the format's edges and rounding ties.</summary>
    internal static Gen<float> AnyFloat { get; } = Gen.OneOf(
        Gen.Int.Select(BitConverter.Int32BitsToSingle),
        Gen.Float,
        Gen.Int[0, s_edges.Length - 1].Select(i => s_edges[i]),
        Gen.Select(Gen.Int[-9_999_999, 9_999_999], Gen.Int[-45, 38]).Select((m, e) => (float)(m * Math.Pow(10, e - 6))));

    [Fact]
    public void Floats_are_written_as_the_runtime_writes_G7()
    {
        // Reused by all samples, which one thread makes possible; bytes left from a longer text
        // don't matter, as only the written ones are decoded.
        byte[] buffer = new byte[32];
        AnyFloat.Sample(f =>
        {
            int written = DecimalText.FormatG7(f, buffer);
            Assert.Equal(f.ToString("G7", CultureInfo.InvariantCulture), Encoding.ASCII.GetString(buffer, 0, written));
        }, iter: 300_000, threads: 1);
    }

    [Fact]
    public void Integers_are_written_as_the_runtime_writes_them()
    {
        // Every bit pattern, and numbers at each digit count's edges and of each length.
        Gen<int> edges = Gen.Select(Gen.Int[0, 10], Gen.Int[-1, 1], Gen.Bool)
            .Select((digits, step, negative) => (int)Math.Clamp((negative ? -1 : 1) * ((long)Math.Pow(10, digits) + step), int.MinValue, int.MaxValue));
        // Picking the digit count first makes short numbers come up about as often as long ones.
        Gen<int> lengths = Gen.Int[0, 9].SelectMany(digits => Gen.Int[0, (int)Math.Pow(10, digits)]);
        byte[] buffer = new byte[32];
        Gen.OneOf(Gen.Int, edges, lengths, Gen.OneOf(Gen.Const(int.MinValue), Gen.Const(int.MaxValue), Gen.Const(0))).Sample(n =>
        {
            int written = DecimalText.FormatInt(n, buffer);
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), Encoding.ASCII.GetString(buffer, 0, written));
        }, iter: 100_000, threads: 1);
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 200)]
    [InlineData(9_999_990, 20)] // the last numbers of up to 7 digits, then longer ones
    [InlineData(int.MaxValue - 5, 10)]
    public void Kept_number_texts_are_the_runtimes_inside_and_outside_their_range(int first, int count)
    {
        using var texts = new NumberTexts(first, count);
        byte[] buffer = new byte[32];
        // Runs from three before the first number to three past the last. The sums are made in
        // long because the case near int.MaxValue would overflow; the filter then leaves
        // int.MaxValue - 8 to int.MaxValue.
        foreach (long n in Enumerable.Range(-3, count + 6).Select(i => (long)first + i).Where(n => n is >= int.MinValue and <= int.MaxValue))
        {
            int written = texts.Write((int)n, buffer);
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), Encoding.ASCII.GetString(buffer, 0, written));
        }
    }

    /// <summary>
    /// Digits on one side of the point are enough, but a lone point or an exponent without digits
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("1", true, 1f)]
    [InlineData("-0.5", true, -0.5f)]
    [InlineData("+.25e1", true, 2.5f)]
    [InlineData("1.", true, 1f)]
    [InlineData("1E-05", true, 1e-5f)]
    [InlineData("1,5", false, 0f)]
    [InlineData(".", false, 0f)]
    [InlineData("1e", false, 0f)]
    [InlineData("e5", false, 0f)]
    [InlineData("0x10", false, 0f)]
    [InlineData(" 1", false, 0f)]
    [InlineData("1 ", false, 0f)]
    [InlineData("inf", false, 0f)]
    [InlineData("-Infinity", false, 0f)]
    [InlineData("nan", false, 0f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("1e39", false, 0f)]
    [InlineData("-3.5e38", false, 0f)]
    [InlineData("3.4028235e38", true, float.MaxValue)]
    public void Only_plain_decimals_are_numbers(string text, bool ok, float value)
    {
        Assert.Equal(ok, DecimalText.TryFloat(Encoding.ASCII.GetBytes(text), out float got));
        Assert.Equal(value, got);
    }

    /// <summary>
    /// One past long.MaxValue is refused rather than wrapped, and a refusal gives 0.
    /// </summary>
    [Theory]
    [InlineData("42", true, 42L)]
    [InlineData("-7", true, -7L)]
    [InlineData("+3", true, 3L)]
    [InlineData("353535235358", true, 353535235358L)]
    [InlineData("9223372036854775807", true, long.MaxValue)]
    [InlineData("9223372036854775808", false, 0L)]
    [InlineData("3.0", false, 0L)]
    [InlineData("-", false, 0L)]
    [InlineData("", false, 0L)]
    public void Integers_are_plain_decimals_within_64_bits(string text, bool ok, long value)
    {
        Assert.Equal(ok, DecimalText.TryLong(Encoding.ASCII.GetBytes(text), out long got));
        Assert.Equal(value, got);
    }
}
