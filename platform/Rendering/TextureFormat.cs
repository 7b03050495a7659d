using System.Buffers.Binary;
using System.Text;
using Platform.Bundles;

namespace Platform.Rendering;

/// <summary>
/// Textures in bundles (asset kind "texture"): a PNG or JPEG file. A PNG may carry the texture's sampler
/// settings in a standard text chunk with the keyword "ky.sampler" (for example
/// "filter=point wrap=clamp mipmaps=1"); every other program ignores the chunk, and a picture without it
/// samples bilinear, repeated, without mipmaps.
/// </summary>
public static class TextureFormat
{
    public const string SamplerKeyword = "ky.sampler";

    private const int SignatureLength = 8;
    private const int IhdrEnd = SignatureLength + 8 + 13 + 4;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10];

    /// <summary>The texture as PNG, with a sampler chunk when its settings differ from the defaults.</summary>
    public static byte[] Write(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        byte[] png = texture.EncodeToPng();
        if (texture.FilterMode == FilterMode.Bilinear && texture.WrapMode == TextureWrapMode.Repeat && !texture.MipChain)
        {
            return png;
        }

        string settings = $"filter={Name(texture.FilterMode)} wrap={Name(texture.WrapMode)} mipmaps={(texture.MipChain ? 1 : 0)}";
        byte[] data = Encoding.Latin1.GetBytes(SamplerKeyword + "\0" + settings);
        byte[] chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        "tEXt"u8.CopyTo(chunk.AsSpan(4));
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc32.Compute(chunk.AsSpan(4, 4 + data.Length)));

        // Right after the header chunk, which every PNG starts with.
        return [.. png.AsSpan(0, IhdrEnd), .. chunk, .. png.AsSpan(IhdrEnd)];
    }

    /// <summary>The bytes of the pixels a PNG or JPEG decodes to, read from its header; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static long PixelBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        (int width, int height) = ImageCodec.Probe(data);
        return (long)width * height * 4;
    }

    /// <summary>A new texture from a PNG or JPEG, with the PNG's sampler settings; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static Texture2D Read(ReadOnlySpan<byte> data)
    {
        string? settings = data.StartsWith(PngSignature) ? FindSettings(data) : null;
        var texture = Texture2D.Decode(data);
        if (settings is not null)
        {
            Apply(texture, settings);
        }

        return texture;
    }

    // Walks the chunks up to the picture data; a damaged chunk list is left for the decoder to report.
    private static string? FindSettings(ReadOnlySpan<byte> png)
    {
        int at = SignatureLength;
        while (at + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > png.Length - at - 12)
            {
                return null;
            }

            ReadOnlySpan<byte> type = png.Slice(at + 4, 4);
            ReadOnlySpan<byte> body = png.Slice(at + 8, (int)length);
            if (type.SequenceEqual("IDAT"u8) || type.SequenceEqual("IEND"u8))
            {
                return null;
            }

            int keywordEnd = body.IndexOf((byte)0);
            if (type.SequenceEqual("tEXt"u8) && keywordEnd >= 0 && Encoding.Latin1.GetString(body[..keywordEnd]) == SamplerKeyword)
            {
                uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
                if (crc != Crc32.Compute(png.Slice(at + 4, 4 + (int)length)))
                {
                    throw new InvalidDataException($"the picture's \"{SamplerKeyword}\" chunk is damaged (its checksum does not match)");
                }

                return Encoding.Latin1.GetString(body[(keywordEnd + 1)..]);
            }

            at += 12 + (int)length;
        }

        return null;
    }

    private static void Apply(Texture2D texture, string settings)
    {
        foreach (string setting in settings.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = setting.IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? setting : setting[..eq];
            string value = eq < 0 ? string.Empty : setting[(eq + 1)..];
            switch (key)
            {
                case "filter" when TryParse(value, out FilterMode filter):
                    texture.FilterMode = filter;
                    break;
                case "wrap" when TryParse(value, out TextureWrapMode wrap):
                    texture.WrapMode = wrap;
                    break;
                case "mipmaps" when value is "0" or "1":
                    texture.MipChain = value == "1";
                    break;
                default:
                    throw new InvalidDataException($"the picture's sampler setting '{setting}' is not understood (known: filter=point|bilinear|trilinear, wrap=repeat|clamp, mipmaps=0|1)");
            }
        }
    }

    private static string Name<T>(T value)
        where T : struct, Enum => value.ToString().ToLowerInvariant();

    // Exact lower-case names only, so that numbers and other spellings fail.
    private static bool TryParse<T>(string text, out T value)
        where T : struct, Enum
    {
        foreach (T candidate in Enum.GetValues<T>())
        {
            if (Name(candidate) == text)
            {
                value = candidate;
                return true;
            }
        }

        value = default;
        return false;
    }
}
