/*
 * Encodes textures to PNG and JPEG, decodes them again and checks pixels, row order and error
 * handling. Textures count rows from the bottom while the image files store the top row first, so
 * a wrong flip is the main mistake these tests catch. A round trip alone would miss a flip left
 * out on both sides, which is why one test reads the files with StbImageSharp instead. The
 * remaining tests feed damaged data to a texture that already has pixels, and read pixels beyond
 * the edges.
 */
using System.Buffers.Binary;
using Platform.Rendering;
using Platform.Runtime;
using StbImageSharp;

namespace Platform.Tests.Rendering;

public sealed class TextureCodecTests : IClassFixture<LeftoverCheck>
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_the_row_order()
    {
        var texture = new Texture2D(3, 2);
        // The first three colours are the bottom row and the last three the top one. Alpha values
        // of 4, 200 and 0 show that PNG keeps colour and alpha as separate values.
        Color32[] pixels = [Red, new(0, 255, 0), new(1, 2, 3, 4), Blue, new(250, 128, 7, 200), new(0, 0, 0, 0)];
        texture.SetPixels32(pixels);

        var back = Texture2D.Decode(texture.EncodeToPng());

        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(pixels, back.GetPixels32());
    }

    [Fact]
    public void Encoded_files_store_the_top_row_first()
    {
        // Row 0 (the bottom) red, row 1 (the top) blue. A decoder of its own must see blue first.
        var texture = new Texture2D(16, 16);
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                texture.SetPixel32(x, y, y < 8 ? Red : Blue);
            }
        }

        foreach (byte[] file in new[] { texture.EncodeToPng(), texture.EncodeToJpg(95) })
        {
            var decoded = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            // Each pixel takes four bytes in the order red, green, blue, alpha, so index 2 is the
            // first pixel's blue. The wide limits leave room for JPEG loss.
            Assert.True(decoded.Data[2] > 200 && decoded.Data[0] < 60, "first stored row should be the top (blue) row");
            // Start of the last stored row: 15 * 16 * 4 = 960.
            int last = (decoded.Height - 1) * decoded.Width * 4;
            Assert.True(decoded.Data[last] > 200 && decoded.Data[last + 2] < 60, "last stored row should be the bottom (red) row");
        }
    }

    [Fact]
    public void Jpeg_round_trip_keeps_the_row_order()
    {
        var texture = new Texture2D(16, 16);
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                texture.SetPixel32(x, y, y < 8 ? Red : Blue);
            }
        }

        var back = Texture2D.Decode(texture.EncodeToJpg(95));

        // Rows 2 and 13 lie well inside their halves, away from the border between rows 7 and 8
        // where JPEG may mix the colours.
        Color bottom = back.GetPixel(8, 2), top = back.GetPixel(8, 13);
        Assert.True(bottom.R > 0.8f && bottom.B < 0.2f, $"bottom {bottom}");
        Assert.True(top.B > 0.8f && top.R < 0.2f, $"top {top}");
        // JPEG stores no alpha, so decoding has to fill in full opacity.
        Assert.Equal(1f, back.GetPixel(0, 0).A);
    }

    /// <summary>
    /// The last case would need 10,000,000,000 pixels, a count beyond the range of int, so it has
    /// to be refused with the same exception as the damaged files.
    /// </summary>
    public static TheoryData<string, byte[]> BadPictures()
    {
        var texture = new Texture2D(4, 4);
        byte[] png = texture.EncodeToPng();
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a picture", "hello, this is text"u8.ToArray() },
            { "truncated png", png[..(png.Length / 2)] },
            { "png claiming 100000 x 100000 pixels", PngHeader(100_000, 100_000) },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void Bad_picture_data_fails_clearly_and_leaves_the_texture_as_it_was(string what, byte[] data)
    {
        var texture = new Texture2D(2, 1);
        // Known content set beforehand shows whether a failed load has already resized the texture
        // or overwritten its pixels.
        texture.SetPixels32([Red, Blue]);

        InvalidDataException error = Assert.Throws<InvalidDataException>(() => texture.LoadImage(data));

        Assert.False(string.IsNullOrWhiteSpace(error.Message), what);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(new[] { Red, Blue }, texture.GetPixels32());
    }

    [Fact]
    public void Pixels_address_row_zero_at_the_bottom_and_wrap_by_the_wrap_mode()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels32([Red, Red, Blue, Blue]);

        Assert.Equal(Red, texture.GetPixel32(1, 0));
        Assert.Equal(Blue, texture.GetPixel32(0, 1));
        // Row 2 of a two-row texture wraps round to row 0, which is red; under Clamp it becomes
        // row 1, which is blue. Writing does not wrap, so x = 2 throws.
        Assert.Equal(Red, texture.GetPixel32(0, 2));
        texture.WrapMode = TextureWrapMode.Clamp;
        Assert.Equal(Blue, texture.GetPixel32(0, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel32(2, 0, Red));
    }

    // A PNG signature and an IHDR chunk, enough for a header reader to learn the size.
    private static byte[] PngHeader(int width, int height)
    {
        // Eight signature bytes, then 25 for the chunk: 4 length, 4 type, 13 data and 4 checksum.
        byte[] bytes = new byte[8 + 25];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // Bit depth 8 and colour type 6, which is RGB with alpha; the other bytes stay zero.
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }
}
