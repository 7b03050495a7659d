using System.Buffers.Binary;

namespace Platform.Tests.Rendering;

/// <summary>The smallest font files the table-directory check accepts: a face with one table, and a collection of two such faces.</summary>
internal static class TestFonts
{
    /// <summary>An sfnt with one 4-byte table right after its directory; <paramref name="tableLength"/> can make the table overrun the file.</summary>
    public static byte[] Face(uint signature = 0x00010000, uint tableLength = 4)
    {
        byte[] bytes = new byte[12 + 16 + 4];
        WriteFace(bytes, 0, signature, tableLength);
        return bytes;
    }

    public static byte[] Collection(uint faces = 2)
    {
        const int header = 12 + 4 * 2;
        const int face = 12 + 16 + 4;
        byte[] bytes = new byte[header + 2 * face];
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), faces);
        for (int i = 0; i < 2; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 4 * i), (uint)(header + i * face));
            WriteFace(bytes, header + i * face, 0x00010000, 4);
        }

        return bytes;
    }

    private static void WriteFace(byte[] bytes, int at, uint signature, uint tableLength)
    {
        Span<byte> face = bytes.AsSpan(at);
        BinaryPrimitives.WriteUInt32BigEndian(face, signature);
        BinaryPrimitives.WriteUInt16BigEndian(face[4..], 1);
        "head"u8.CopyTo(face[12..]);
        BinaryPrimitives.WriteUInt32BigEndian(face[20..], (uint)(at + 28));
        BinaryPrimitives.WriteUInt32BigEndian(face[24..], tableLength);
    }
}
