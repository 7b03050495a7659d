namespace Ky.Bench;

/// <summary>Deterministic masks for the benchmarks: the same shapes at every size.</summary>
internal static class TestPictures
{
    /// <summary>
    /// A size × size mask (row 0 at the bottom): a wavy disc with round holes, an island in the largest
    /// hole, a ring of small dots and a few bars, so that outlines carry curves, corners and holes.
    /// </summary>
    public static byte[] Mask(int size)
    {
        byte[] mask = new byte[size * size];
        double c = size / 2.0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                double dx = (x + 0.5 - c) / size, dy = (y + 0.5 - c) / size;
                double r = Math.Sqrt(dx * dx + dy * dy), a = Math.Atan2(dy, dx);
                bool disc = r < 0.36 + 0.03 * Math.Sin(7 * a);
                bool hole = Hole(dx, dy, 0.0, 0.0, 0.14) || Hole(dx, dy, 0.2, 0.1, 0.05) || Hole(dx, dy, -0.18, 0.16, 0.06) || Hole(dx, dy, 0.05, -0.22, 0.04);
                bool island = Hole(dx, dy, 0.0, 0.0, 0.07);
                bool dot = r > 0.42 && r < 0.47 && Math.Abs(Math.Sin(24 * a)) > 0.7;
                bool bar = Math.Abs(dy + 0.46) < 0.015 && Math.Abs(dx) < 0.3;
                mask[y * size + x] = (disc && (!hole || island)) || dot || bar ? (byte)1 : (byte)0;
            }
        }
        return mask;
    }

    public static byte[] Rgba32(byte[] mask)
    {
        byte[] pixels = new byte[mask.Length * 4];
        for (int i = 0; i < mask.Length; i++)
        {
            if (mask[i] != 0)
            {
                pixels.AsSpan(i * 4, 4).Fill(255);
            }
        }
        return pixels;
    }

    /// <summary>The mask as a binary PBM file (rows from the top, 1 = filled), for the command-line tracer.</summary>
    public static void WritePbm(byte[] mask, int size, string path)
    {
        using FileStream file = File.Create(path);
        byte[] header = System.Text.Encoding.ASCII.GetBytes($"P4\n{size} {size}\n");
        file.Write(header);
        int rowBytes = (size + 7) / 8;
        byte[] row = new byte[rowBytes];
        for (int y = size - 1; y >= 0; y--)
        {
            Array.Clear(row);
            for (int x = 0; x < size; x++)
            {
                if (mask[y * size + x] != 0)
                {
                    row[x >> 3] |= (byte)(0x80 >> (x & 7));
                }
            }
            file.Write(row);
        }
    }

    private static bool Hole(double dx, double dy, double cx, double cy, double radius) =>
        (dx - cx) * (dx - cx) + (dy - cy) * (dy - cy) < radius * radius;
}
