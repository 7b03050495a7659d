/*
 * Makes the inputs of the resource tests in memory: text, PNG pictures, a container of PNG cells,
 * asset bundles and a minimal font. Png encodes what Picture draws, and Clips stores one such PNG
 * per cell.
 */
using System.Text;
using Platform.Bundles;
using Platform.Rendering;

namespace Ky.Client.Tests.Services;

/// <summary>Small files for the resource tests, made in code.</summary>
internal static class ResFixtures
{
    public const string Triangle = "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n";

    public const string Template = """{ "name": "Marker", "objects": [ { "id": 1, "name": "Marker", "children": [ { "id": 2, "name": "Tip" } ] } ] }""";

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Only the pixel at 0, 0 is set; tests tell these pictures apart by their size.
    /// </summary>
    public static Texture2D Picture(int width, int height)
    {
        var texture = new Texture2D(width, height);
        texture.SetPixel32(0, 0, new Color32(10, 20, 30, 255));
        return texture;
    }

    public static byte[] Png(int width, int height) => Picture(width, height).EncodeToPng();

    /// <summary>A clip container of <paramref name="columns"/> x <paramref name="rows"/> one-pixel cells.</summary>
    public static byte[] Clips(int columns, int rows)
    {
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        // The header is four ASCII bytes and five 32-bit integers, 24 bytes in all. Then each cell
        // follows as its length and its PNG bytes, so 2 x 3 gives six cells.
        w.Write(Encoding.ASCII.GetBytes(".GIF"));
        w.Write(0);
        w.Write(1);
        w.Write(1);
        w.Write(columns);
        w.Write(rows);
        for (int i = 0; i < columns * rows; i++)
        {
            byte[] png = Png(1, 1);
            w.Write(png.Length);
            // Writing a byte array adds no length of its own, which is why the length is written
            // just before.
            w.Write(png);
        }

        w.Flush();
        return file.ToArray();
    }

    /// <summary>A bundle of text assets, by name and text.</summary>
    public static byte[] TextBundle(params (string Name, string Text)[] assets)
    {
        var builder = new BundleBuilder();
        foreach ((string name, string text) in assets)
        {
            builder.AddText(name, text);
        }

        return builder.ToBytes();
    }
}

/// <summary>The smallest font face the platform's table check accepts: one 4-byte table after the directory.</summary>
internal static class TinyFont
{
    public static byte[] Face()
    {
        byte[] bytes = new byte[12 + 16 + 4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x00010000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 1);
        "head"u8.CopyTo(bytes.AsSpan(12));
        // The table record starts at byte 12: tag at 12, checksum at 16 left at zero, offset at
        // 20, length at 24. The offset 28 is 12 + 16, where the last 4 of the 32 bytes begin.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), 28);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(24), 4);
        return bytes;
    }
}
