/*
 * Checks that a texture's filter, wrap and mip settings survive being written into a PNG and read
 * back, and that bad files fail with a telling message. The settings travel in a text chunk
 * directly after the PNG header, which other decoders can skip. Broken files are made by editing
 * the bytes of one good PNG at known offsets, so these tests depend on that chunk's position and
 * on the order of the chunks behind it.
 */
using System.Buffers.Binary;
using Platform.Rendering;
using Platform.Runtime;
using StbImageSharp;

namespace Platform.Tests.Rendering;

public sealed class TextureFormatTests : IClassFixture<LeftoverCheck>
{
    private static Texture2D Picture()
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixels32([new(255, 0, 0), new(0, 255, 0), new(1, 2, 3, 4), new(0, 0, 255), new(250, 128, 7, 200), default]);
        return texture;
    }

    [Fact]
    public void Sampler_settings_travel_inside_a_png_that_other_readers_still_read()
    {
        Texture2D texture = Picture();
        texture.FilterMode = FilterMode.Point;
        texture.WrapMode = TextureWrapMode.Clamp;
        texture.MipChain = true;

        byte[] png = TextureFormat.Write(texture);
        Texture2D back = TextureFormat.Read(png);

        Assert.Equal(texture.GetPixels32(), back.GetPixels32());
        Assert.Equal((FilterMode.Point, TextureWrapMode.Clamp, true), (back.FilterMode, back.WrapMode, back.MipChain));
        // A decoder that knows nothing of the sampler chunk must still accept the file.
        var plain = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (plain.Width, plain.Height));
    }

    [Fact]
    public void Default_settings_give_the_plain_png_and_a_jpeg_samples_by_default()
    {
        Texture2D texture = Picture();
        // Point is set while the JPEG is made, so reading back Bilinear proves that the JPEG
        // carries no setting. Bilinear is then restored, because the PNG comparison below needs
        // default settings.
        texture.FilterMode = FilterMode.Point;
        byte[] jpeg = texture.EncodeToJpg(90);
        texture.FilterMode = FilterMode.Bilinear;

        Assert.Equal(texture.EncodeToPng(), TextureFormat.Write(texture));
        Texture2D back = TextureFormat.Read(jpeg);
        Assert.Equal((3, 2, FilterMode.Bilinear, TextureWrapMode.Repeat, false), (back.Width, back.Height, back.FilterMode, back.WrapMode, back.MipChain));
    }

    public static TheoryData<string, byte[], string> Broken()
    {
        Texture2D point = Picture();
        // A setting other than the default is needed here, as default settings add no sampler
        // chunk for the later cases to damage.
        point.FilterMode = FilterMode.Point;
        byte[] png = TextureFormat.Write(point);
        byte[] badCrc = [.. png];
        // 33 skips the signature and header chunk, 8 the sampler chunk's length and type, and 12
        // reaches the second character of the setting text, after the 11-byte keyword and its
        // zero. The keyword stays readable while the checksum no longer matches.
        badCrc[33 + 8 + 12] ^= 1;
        byte[] wiped = [.. png];
        int idat = png.AsSpan().IndexOf("IDAT"u8) + 4;
        // Overwrites the compressed data alone: the 12 bytes of the closing chunk and the 4 of the
        // data chunk's own checksum are left out.
        wiped.AsSpan(idat, png.Length - 12 - 4 - idat).Fill(0xFF);
        return new()
        {
            { "empty", [], "the picture is empty" },
            { "not a picture", "this is no picture at all"u8.ToArray(), "not a picture in a known format" },
            { "cut short", png[..60], "the picture is damaged" },
            { "header cut short", png[..20], "the picture is damaged: its header cannot be read" },
            { "picture data wiped", wiped, "the picture is damaged" },
            { "damaged sampler chunk", badCrc, "\"ky.sampler\" chunk is damaged" },
            { "unknown sampler setting", WithSettings(png, "filter=fuzzy"), "the picture's sampler setting 'filter=fuzzy' is not understood" },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_picture_fails_with_the_reason(string _, byte[] bytes, string message)
    {
        InvalidDataException ex = Assert.Throws<InvalidDataException>(() => TextureFormat.Read(bytes));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    // The same PNG with the sampler chunk's text replaced (and its checksum made right).
    private static byte[] WithSettings(byte[] png, string settings)
    {
        // The chunk after the 8-byte signature and the 25-byte header chunk; the sampler chunk
        // must be there.
        const int at = 33;
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        byte[] data = [.. "ky.sampler\0"u8, .. System.Text.Encoding.Latin1.GetBytes(settings)];
        byte[] chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        "tEXt"u8.CopyTo(chunk.AsSpan(4));
        data.CopyTo(chunk, 8);
        // The checksum covers type and data but not the length. For "filter=fuzzy" the data is 11
        // + 12 = 23 bytes, so 27 bytes are summed and the result goes at offset 31 of a 35-byte
        // chunk.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Platform.Bundles.Crc32.Compute(chunk.AsSpan(4, 4 + data.Length)));
        // Drops the old chunk whole, its 12 bytes of framing plus its own data length, since the
        // new text may be longer or shorter.
        return [.. png.AsSpan(0, at), .. chunk, .. png.AsSpan(at + 12 + length)];
    }
}
