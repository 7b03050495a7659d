/*
 * Checks that Font.FromBytes keeps the array it is given, tells a single face from a collection,
 * and rejects malformed bytes with an InvalidDataException that names the cause. TestFonts
 * supplies the well-formed inputs, which the failing cases distort or cut short.
 */
using Platform.Rendering;
using Platform.Runtime;

namespace Platform.Tests.Rendering;

public sealed class FontTests : IClassFixture<LeftoverCheck>
{
    [Theory]
    [InlineData(0x00010000u)]
    [InlineData(0x4F54544Fu)]
    [InlineData(0x74727565u)]
    public void A_font_keeps_the_bytes_of_its_file(uint signature)
    {
        byte[] file = TestFonts.Face(signature);

        var font = Font.FromBytes(file);

        // Compares references: the font holds the caller's array itself, not a copy.
        Assert.Same(file, font.Bytes);
        Assert.False(font.IsCollection);
        Assert.True(Font.FromBytes(TestFonts.Collection()).IsCollection);
    }

    /// <summary>
    /// A 20-byte cut keeps the 12-byte header but only 8 of the 16 bytes of its one table record.
    /// The 28-byte collection likewise leaves 8 bytes for a face that starts at 20.
    /// </summary>
    public static TheoryData<string, byte[], string> Foreign => new()
    {
        { "empty", [], "the font ends inside its header (it has 0 bytes)" },
        { "another format", "wOFF0000000000000000"u8.ToArray(), "not a TrueType or OpenType font" },
        { "table past the end", TestFonts.Face(tableLength: 5), "the font's table 'head' reaches past the end of the file" },
        { "no room for its tables", TestFonts.Face()[..20], "the font lists 1 tables, which its 20 bytes cannot hold" },
        { "collection of too many faces", TestFonts.Collection(faces: 1000), "claims 1000 faces" },
        { "collection cut short", TestFonts.Collection()[..28], "the font face at byte 20 lies outside the 28-byte file" },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void A_file_that_is_no_font_fails_with_the_reason(string _, byte[] bytes, string message)
    {
        InvalidDataException ex = Assert.Throws<InvalidDataException>(() => Font.FromBytes(bytes));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }
}
