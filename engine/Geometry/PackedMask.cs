namespace Ky.Engine.Geometry;

/// <summary>
/// A pixel mask as the bitmap tracer reads it: rows of <see cref="WordsPerRow"/> words of 64 pixels, the
/// first pixel of a word in its most significant bit, the bits past a row's end clear. Row y holds the
/// pixels y × width to y × width + width - 1 of the row-major picture.
/// </summary>
internal sealed class PackedMask
{
    public PackedMask(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        WordsPerRow = (width + 63) / 64;
        Words = new ulong[(long)WordsPerRow * height];
    }

    public int Width { get; }
    public int Height { get; }
    public int WordsPerRow { get; }
    public ulong[] Words { get; }

    public Span<ulong> Row(int y) => Words.AsSpan(y * WordsPerRow, WordsPerRow);

    /// <summary>Sets pixel x of row y.</summary>
    public void Set(int x, int y) => Words[y * WordsPerRow + (x >> 6)] |= 1UL << (63 - (x & 63));

    /// <summary>Sets <paramref name="count"/> pixels from <paramref name="index"/> on, row-major; a run may go on into the next rows.</summary>
    public void Fill(int index, int count)
    {
        while (count > 0)
        {
            (int y, int x) = Math.DivRem(index, Width);
            int n = Math.Min(count, Width - x);
            FillRow(Row(y), x, x + n);
            index += n;
            count -= n;
        }
    }

    /// <summary>Sets the pixels from <paramref name="from"/> up to, not including, <paramref name="to"/> of one row (from below to).</summary>
    private static void FillRow(Span<ulong> row, int from, int to)
    {
        int first = from >> 6, last = (to - 1) >> 6;
        ulong head = ulong.MaxValue >> (from & 63);
        ulong tail = ulong.MaxValue << (63 - ((to - 1) & 63));
        if (first == last)
        {
            row[first] |= head & tail;
            return;
        }

        row[first] |= head;
        row[(first + 1)..last].Fill(ulong.MaxValue);
        row[last] |= tail;
    }
}
