using System.Buffers.Binary;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A TrueType or OpenType font file (a collection's faces included), kept as its bytes for the text
/// layer to rasterise. Making one checks the file's table directory, so a damaged or foreign file fails
/// here rather than where glyphs are drawn.
/// </summary>
public sealed class Font : EngineObject
{
    private Font(byte[] bytes, bool isCollection)
    {
        Bytes = bytes;
        IsCollection = isCollection;
    }

    /// <summary>The file's bytes; shared, not to be changed.</summary>
    public byte[] Bytes { get; }

    /// <summary>True for a collection (".ttc"), whose first face is the one used by default.</summary>
    public bool IsCollection { get; }

    /// <summary>A font from the bytes of a ".ttf", ".otf" or ".ttc" file; throws <see cref="InvalidDataException"/> naming the fault.</summary>
    public static Font FromBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("ttcf"u8))
        {
            CheckCollection(bytes);
            return new Font(bytes, isCollection: true);
        }

        CheckFace(bytes, 0);
        return new Font(bytes, isCollection: false);
    }

    /// <summary>
    /// The first face as a standalone TrueType/OpenType file: the font's own bytes when it is one, else a
    /// new file with that face's table directory and its tables copied after it (rasterisers that read
    /// single fonts take this).
    /// </summary>
    public byte[] FirstFaceBytes()
    {
        if (!IsCollection)
        {
            return Bytes;
        }

        ReadOnlySpan<byte> file = Bytes;
        int faceAt = (int)BinaryPrimitives.ReadUInt32BigEndian(file[12..]);
        ReadOnlySpan<byte> face = file[faceAt..];
        int tables = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        int directory = 12 + 16 * tables;
        long total = directory;
        for (int t = 0; t < tables; t++)
        {
            total += (BinaryPrimitives.ReadUInt32BigEndian(face[(12 + 16 * t + 12)..]) + 3) & ~3u;
        }

        byte[] single = new byte[total];
        face[..directory].CopyTo(single);
        int write = directory;
        for (int t = 0; t < tables; t++)
        {
            Span<byte> record = single.AsSpan(12 + 16 * t, 16);
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            file.Slice(start, length).CopyTo(single.AsSpan(write));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)write);
            write += (length + 3) & ~3;
        }

        return single;
    }

    private static void CheckCollection(byte[] bytes)
    {
        if (bytes.Length < 12)
        {
            throw new InvalidDataException("the font collection ends inside its header");
        }

        uint faces = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8));
        if (faces == 0 || faces > (uint)(bytes.Length - 12) / 4)
        {
            throw new InvalidDataException($"the font collection claims {faces} faces, which its {bytes.Length} bytes cannot hold");
        }

        for (int i = 0; i < faces; i++)
        {
            CheckFace(bytes, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(12 + 4 * i)));
        }
    }

    // The offset table (version, table count) and each table record's place inside the file.
    private static void CheckFace(byte[] bytes, uint offset)
    {
        if (offset > (uint)bytes.Length || bytes.Length - offset < 12)
        {
            throw new InvalidDataException(offset == 0
                ? $"the font ends inside its header (it has {bytes.Length} bytes)"
                : $"the font face at byte {offset} lies outside the {bytes.Length}-byte file");
        }

        ReadOnlySpan<byte> face = bytes.AsSpan((int)offset);
        uint version = BinaryPrimitives.ReadUInt32BigEndian(face);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            throw new InvalidDataException("the data is not a TrueType or OpenType font (unknown signature)");
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        if (tables == 0 || 12 + 16L * tables > face.Length)
        {
            throw new InvalidDataException($"the font lists {tables} tables, which its {bytes.Length} bytes cannot hold");
        }

        for (int t = 0; t < tables; t++)
        {
            ReadOnlySpan<byte> record = face.Slice(12 + 16 * t, 16);
            uint start = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)start + length > (ulong)bytes.Length)
            {
                string tag = string.Concat(record[..4].ToArray().Select(b => b is >= 32 and < 127 ? (char)b : '?'));
                throw new InvalidDataException($"the font's table '{tag}' reaches past the end of the file");
            }
        }
    }
}
