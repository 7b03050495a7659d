using StbImageSharp;
using StbImageWriteSharp;

namespace Platform.Rendering;

/// <summary>
/// PNG and JPEG in and out of RGBA32 pixels. Files store the top row first and textures the bottom
/// row first, so rows are flipped here and nowhere else.
/// </summary>
internal static class ImageCodec
{
    public static (int Width, int Height, Color32[] Pixels) Decode(ReadOnlySpan<byte> data)
    {
        byte[] bytes = data.ToArray();
        _ = Probe(bytes);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports damage with whatever exception its code path meets.
            throw new InvalidDataException($"the picture is damaged: {ex.Message}", ex);
        }

        if (image.Data is null || image.Data.Length < image.Width * image.Height * 4)
        {
            throw new InvalidDataException("the picture is damaged: it decoded to fewer pixels than its size");
        }

        var pixels = new Color32[image.Width * image.Height];
        for (int row = 0; row < image.Height; row++)
        {
            int src = (image.Height - 1 - row) * image.Width * 4;
            int dst = row * image.Width;
            for (int x = 0; x < image.Width; x++, src += 4)
            {
                pixels[dst + x] = new Color32(image.Data[src], image.Data[src + 1], image.Data[src + 2], image.Data[src + 3]);
            }
        }

        return (image.Width, image.Height, pixels);
    }

    /// <summary>
    /// The width and height a PNG or JPEG states, read from its header without decoding; throws
    /// <see cref="InvalidDataException"/> when there is no such header or the size is out of range.
    /// </summary>
    public static (int Width, int Height) Probe(byte[] data)
    {
        if (data.Length == 0)
        {
            throw new InvalidDataException("the picture is empty");
        }

        StbImageSharp.ImageInfo? info;
        using (var probe = new MemoryStream(data, writable: false))
        {
            info = StbImageSharp.ImageInfo.FromStream(probe);
        }

        if (info is not { } header)
        {
            bool looksKnown = data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) || data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8]);
            throw new InvalidDataException(looksKnown
                ? "the picture is damaged: its header cannot be read"
                : "the data is not a picture in a known format (PNG or JPEG)");
        }

        // Checked before decoding, so that a hostile header cannot make us allocate gigabytes.
        if (header.Width < 1 || header.Height < 1 || header.Width > Texture.MaxSize || header.Height > Texture.MaxSize
            || (long)header.Width * header.Height > Texture2D.MaxPixels)
        {
            throw new InvalidDataException($"the picture's size {header.Width} x {header.Height} is out of range");
        }

        return (header.Width, header.Height);
    }

    public static byte[] EncodePng(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        byte[] topDown = TopDown(width, height, pixels);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(topDown, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>JPEG at <paramref name="quality"/> (1 to 100); JPEG has no alpha, so it is dropped.</summary>
    public static byte[] EncodeJpg(int width, int height, ReadOnlySpan<Color32> pixels, int quality)
    {
        byte[] topDown = TopDown(width, height, pixels);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(topDown, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    private static byte[] TopDown(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        byte[] bytes = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
        {
            int src = (height - 1 - row) * width;
            int dst = row * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                Color32 c = pixels[src + x];
                bytes[dst] = c.R;
                bytes[dst + 1] = c.G;
                bytes[dst + 2] = c.B;
                bytes[dst + 3] = c.A;
            }
        }

        return bytes;
    }
}
