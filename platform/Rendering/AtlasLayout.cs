namespace Platform.Rendering;

/// <summary>
/// Where pictures go in an atlas: rows of pictures tallest first, left to right and bottom up,
/// <c>padding</c> pixels apart, in the smallest power-of-two atlas (at most the given side) that holds
/// them. When even the largest does not, every picture is shrunk by one common factor, the largest that
/// fits, so each keeps its aspect.
/// </summary>
internal static class AtlasLayout
{
    private const int ShrinkSteps = 24;

    /// <summary>The atlas size, the common scale (1 when nothing shrank) and each picture's place and size in pixels.</summary>
    public static (int Width, int Height, float Scale, (int X, int Y, int W, int H)[] Places) Plan((int W, int H)[] sizes, int padding, int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        if (sizes.Length == 0)
        {
            return (1, 1, 1f, []);
        }

        if (TrySizes(sizes, 1f, padding, maxSize, out (int Width, int Height, (int X, int Y, int W, int H)[] Places) fitted))
        {
            return (fitted.Width, fitted.Height, 1f, fitted.Places);
        }

        // Shrink: the largest common factor that fits, found by halving the interval.
        float low = 0f, high = 1f;
        (int Width, int Height, (int X, int Y, int W, int H)[] Places) best = (maxSize, maxSize, []);
        bool found = false;
        for (int i = 0; i < ShrinkSteps; i++)
        {
            float mid = (low + high) / 2f;
            if (TrySizes(sizes, mid, padding, maxSize, out (int Width, int Height, (int X, int Y, int W, int H)[] Places) attempt))
            {
                low = mid;
                best = attempt;
                found = true;
            }
            else
            {
                high = mid;
            }
        }

        if (!found)
        {
            throw new ArgumentException($"{sizes.Length} pictures with {padding} pixels between them do not fit an atlas of {maxSize} pixels a side at any size");
        }

        return (best.Width, best.Height, low, best.Places);
    }

    private static bool TrySizes((int W, int H)[] sizes, float scale, int padding, int maxSize, out (int Width, int Height, (int X, int Y, int W, int H)[] Places) result)
    {
        var scaled = new (int W, int H)[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            scaled[i] = (Math.Max(1, (int)MathF.Round(sizes[i].W * scale)), Math.Max(1, (int)MathF.Round(sizes[i].H * scale)));
        }

        // Candidate atlases by area, wide before square: 1x1, 2x1, 2x2, 4x2, ... and the largest allowed last.
        var candidates = new List<(int W, int H)>();
        for (int side = 1; side <= maxSize; side *= 2)
        {
            if (side > 1)
            {
                candidates.Add((side, side / 2));
            }

            candidates.Add((side, side));
            if (side > maxSize / 2)
            {
                break;
            }
        }

        candidates.Add((maxSize, maxSize));
        foreach ((int w, int h) in candidates)
        {
            if (Shelves(scaled, padding, w, h) is { } places)
            {
                result = (w, h, places);
                return true;
            }
        }

        result = default;
        return false;
    }

    private static (int X, int Y, int W, int H)[]? Shelves((int W, int H)[] sizes, int padding, int width, int height)
    {
        int[] order = [.. Enumerable.Range(0, sizes.Length).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i)];
        var places = new (int X, int Y, int W, int H)[sizes.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            (int w, int h) = sizes[i];
            if (w > width)
            {
                return null;
            }

            if (x > 0 && x + w > width)
            {
                y += shelf + padding;
                x = 0;
                shelf = 0;
            }

            if (y + h > height)
            {
                return null;
            }

            places[i] = (x, y, w, h);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }

        return places;
    }
}
