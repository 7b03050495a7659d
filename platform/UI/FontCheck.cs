using System.Buffers.Binary;

namespace Platform.UI;

/// <summary>
/// Checks the tables a glyph rasteriser reads before it reads them: the header, horizontal metrics,
/// character map and glyph locations must lie inside their tables, and every glyph inside the glyph
/// table, so that a damaged font is turned away rather than read past its end.
/// </summary>
internal static class FontCheck
{
    /// <summary>Null when a single-face font file looks readable, else what is wrong.</summary>
    public static string? Problem(byte[] face)
    {
        try
        {
            return Check(face);
        }
        catch (ArgumentOutOfRangeException)
        {
            return "a table ends early";
        }
    }

    private static string? Check(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12)
        {
            return "the file ends inside its header";
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        ReadOnlySpan<byte> head = default, hhea = default, hmtx = default, maxp = default, cmap = default, loca = default, glyf = default;
        for (int t = 0; t < tables; t++)
        {
            ReadOnlySpan<byte> record = file.Slice(12 + 16 * t, 16);
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (start < 0 || length < 0 || (long)start + length > file.Length)
            {
                return "a table lies outside the file";
            }

            ReadOnlySpan<byte> body = file.Slice(start, length);
            switch (System.Text.Encoding.ASCII.GetString(record[..4]))
            {
                case "head": head = body; break;
                case "hhea": hhea = body; break;
                case "hmtx": hmtx = body; break;
                case "maxp": maxp = body; break;
                case "cmap": cmap = body; break;
                case "loca": loca = body; break;
                case "glyf": glyf = body; break;
            }
        }

        if (head.Length < 54 || hhea.Length < 36 || maxp.Length < 6 || cmap.Length < 4)
        {
            return "the header, metrics or character map table is missing or short";
        }

        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (metrics == 0 || hmtx.Length < 4 * metrics)
        {
            return "the horizontal metrics do not fit their table";
        }

        int maps = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4 + 8 * maps > cmap.Length)
        {
            return "the character map lists more encodings than it holds";
        }

        for (int m = 0; m < maps; m++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * m + 4)..]);
            if (offset + 4L > cmap.Length)
            {
                return "a character map lies outside its table";
            }
        }

        if (loca.IsEmpty)
        {
            // Outlines of another kind (compact font format); their own reader checks them.
            return null;
        }

        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int format = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        int entry = format == 0 ? 2 : format == 1 ? 4 : 0;
        if (entry == 0 || loca.Length < (glyphs + 1) * entry)
        {
            return "the glyph locations do not fit their table";
        }

        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            long at = entry == 2 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * g)..]) : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]);
            if (at < previous || at > glyf.Length)
            {
                return "a glyph lies outside the glyph table";
            }

            previous = at;
        }

        return null;
    }
}
