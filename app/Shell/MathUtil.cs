using System.Globalization;

namespace Ky.App.Shell;

public static class MathUtil
{
    /// <summary>
    /// <paramref name="val_"/> cut (never rounded) to <paramref name="num_"/> decimals through its invariant
    /// decimal text; a value with fewer decimals, or whose text has an exponent and no point, is returned as it is.
    /// </summary>
    public static float DecimalsRetain(float val_, int num_)
    {
        string text = val_.ToString(CultureInfo.InvariantCulture);
        int point = text.IndexOf('.', StringComparison.Ordinal);
        if (point < 0 || text.Length - point - 1 < num_ || text.Contains('E', StringComparison.OrdinalIgnoreCase))
        {
            return val_;
        }

        return float.Parse(text.AsSpan(0, point + 1 + Math.Max(0, num_)), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary><paramref name="val_"/> as the host reads numbers: invariant general form with at most 7 significant digits (0.5, 2, 0.24).</summary>
    public static string ToText(float val_) => val_.ToString("G7", CultureInfo.InvariantCulture);
}
