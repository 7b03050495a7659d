/*
 * Checks the conversions from text to integers, vectors, colours and bytes, and from a colour back
 * to text. The Try forms report bad input by returning false, with a zero value for integers and
 * vectors, while ToVector3 and ToVector4 return zero for too few parts and throw on a part that is
 * no number. One test switches the current culture and has to put it back.
 */
using System.Globalization;
using System.Numerics;
using Ky.Engine.Values;
using Platform.Rendering;

namespace Ky.Engine.Tests;

[Collection(PureCollection.Name)]
public sealed class ExtStringTests
{
    [Theory]
    [InlineData("42", true, 42)]
    [InlineData("  -7 ", true, -7)]
    [InlineData("+3", true, 3)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1.0", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void TryToInt_takes_32_bit_decimal_integers(string? text, bool ok, int expected)
    {
        Assert.Equal(ok, text.TryToInt(out int value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// 1,2,3 is cut into 1 and 2,3, and the rest is refused as a number rather than read as 23 with
    /// a group separator.
    /// </summary>
    [Theory]
    [InlineData("1.5,2", true, 1.5f, 2f)]
    [InlineData("-1e2, 0.25", true, -100f, 0.25f)]
    [InlineData("1.5", false, 0f, 0f)]
    [InlineData("1.5,x", false, 0f, 0f)]
    [InlineData("1,2,3", false, 0f, 0f)]
    public void TryToVector2_splits_at_the_first_separator(string text, bool ok, float x, float y)
    {
        Assert.Equal(ok, text.TryToVector2(',', out Vector2 vector));
        Assert.Equal(new Vector2(x, y), vector);
    }

    [Fact]
    public void ToVector3_and_ToVector4_give_zero_for_too_few_parts_and_fail_on_a_bad_number()
    {
        Assert.Equal(new Vector3(1, 2, 3), "1 2 3".ToVector3(' '));
        Assert.Equal(Vector3.Zero, "1,2".ToVector3(','));
        Assert.Throws<FormatException>(() => "1,2,x".ToVector3(','));
        // The last part takes all that remains, so 3,4 fails as a number instead of the fourth
        // value being dropped.
        Assert.Throws<FormatException>(() => "1,2,3,4".ToVector3(','));
        Assert.Equal(new Vector4(1, 2, 3, -4), "1/2/3/-4".ToVector4('/'));
        Assert.Equal(Vector4.Zero, "1/2/3".ToVector4('/'));
        // The closing separator makes a fourth, empty part, so this is a bad number and not too
        // few parts.
        Assert.Throws<FormatException>(() => "1/2/3/".ToVector4('/'));
    }

    [Theory]
    [InlineData("0.5,1,-2", true, 0.5f, 1f, -2f)]
    [InlineData("0.5,1", false, 0f, 0f, 0f)]
    [InlineData("0.5,1,z", false, 0f, 0f, 0f)]
    public void TryToVector3_never_throws(string text, bool ok, float x, float y, float z)
    {
        Assert.Equal(ok, text.TryToVector3(',', out Vector3 vector));
        Assert.Equal(new Vector3(x, y, z), vector);
    }

    [Fact]
    public void Numbers_do_not_follow_the_regional_settings()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German settings use the dot for grouping, so a reader that followed them would not
            // get 1.5 here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.True("1.5;2".TryToVector2(';', out Vector2 vector));
            Assert.Equal(new Vector2(1.5f, 2f), vector);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// In the short forms a digit is doubled: 8 becomes 88, which is 136. Without alpha digits
    /// alpha is 255.
    /// </summary>
    [Theory]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#f808", 255, 136, 0, 136)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#FF800040", 255, 128, 0, 64)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Grey", 128, 128, 128, 255)]
    public void TryToColor_reads_html_colours(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(text.TryToColor(out Color colour));
        Assert.Equal(Color.FromBytes(r, g, b, a), colour);
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#")]
    [InlineData("FF0000")]
    [InlineData("nonsense")]
    [InlineData("")]
    public void TryToColor_refuses_other_texts(string text) => Assert.False(text.TryToColor(out _));

    [Fact]
    public void ToBytes_is_UTF8_without_a_byte_order_mark() =>
        Assert.Equal(new byte[] { 0x61, 0xC3, 0xA9 }, "aé".ToBytes());

    /// <summary>
    /// Channels are scaled by 255 and halves go to the even neighbour: 0.5 gives 127.5 and so 128
    /// (80), while 1.5 / 255 and 2.5 / 255 both give 2. Values outside 0 to 1 are clamped, and NaN
    /// becomes 00.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, "#00000000")]
    [InlineData(1f, 0.5f, 0f, 1f, "#FF8000FF")]
    [InlineData(1.2f, -0.5f, 0.1f, float.NaN, "#FF001A00")]
    [InlineData(0.00196f, 0.5f / 255f, 1.5f / 255f, 2.5f / 255f, "#00000202")]
    public void ExtColor_writes_channels_rounded_to_even_and_clamped(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, new Color(r, g, b, a).ToStr());
}
