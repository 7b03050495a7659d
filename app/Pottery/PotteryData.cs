using System.Numerics;
using Platform.Diagnostics;

namespace Ky.App.Pottery;

/// <summary>
/// The layout of the vessel: stacked rings of <see cref="circleCount"/> points. Rings 0 to O-1 are the outer
/// wall from the foot up, rings O to T-1 the inner wall from the rim down; rings T to T+3 copy rings 0, O-1,
/// O and T-1 (the foot's edge, the rim's outer and inner edge, the inner floor's edge), and two single
/// vertices follow: the foot's centre at (T+4)·C and the inner floor's centre behind it. The last point of
/// every ring repeats its first (the texture seam). Every tool asks this record where a ring or vertex is.
/// </summary>
public struct PotteryData
{
    public int outLayerCount;
    public int innerLayerCount;
    public int deltaLayerCount;
    public int totalLayerCount;
    public int circleCount;
    public float outsideRadius;
    public float insideRadius;
    public float layerHigh;

    /// <summary>Carried with the record; no builder step reads it.</summary>
    public float bottomDelta;

    /// <summary>Centre of the foot.</summary>
    public Vector3 center;

    private const string WrongLayer = "Wrang Layer Check\uFF0CInvalid Layer";

    /// <summary>The default layout (50 outer and 46 inner rings of 120 points), whatever the argument.</summary>
    public PotteryData(bool defaultData)
        : this(120)
    {
        _ = defaultData;
    }

    /// <summary>The default layout with <paramref name="circleCount"/> points per ring (at least 3).</summary>
    public PotteryData(int circleCount)
    {
        CheckPoints(circleCount);
        outLayerCount = 50;
        innerLayerCount = 46;
        deltaLayerCount = 3;
        totalLayerCount = 96;
        this.circleCount = circleCount;
        outsideRadius = 7f;
        insideRadius = 5.7f;
        layerHigh = 0.3f;
        bottomDelta = 0.3f;
        center = Vector3.Zero;
    }

    /// <summary>
    /// A finer layout of the same vessel (the export copy): <paramref name="outLayer"/> outer rings over the
    /// default height of 14.7 and <paramref name="innerLayer"/> inner rings (fewer than the outer ones).
    /// </summary>
    public PotteryData(int circleCount, int outLayer, int innerLayer)
    {
        CheckPoints(circleCount);
        if (outLayer < 2 || innerLayer < 1 || innerLayer >= outLayer)
        {
            throw new ArgumentOutOfRangeException(nameof(innerLayer), $"a vessel has at least 2 outer rings and at least 1 but fewer inner rings, not {outLayer} and {innerLayer}");
        }

        outLayerCount = outLayer;
        innerLayerCount = innerLayer;
        totalLayerCount = outLayer + innerLayer;
        deltaLayerCount = outLayer - innerLayer - 1;
        this.circleCount = circleCount;
        outsideRadius = 7f;
        insideRadius = 5.7f;
        layerHigh = 14.7f / outLayer;
        bottomDelta = 0.3f;
        center = Vector3.Zero;
    }

    /// <summary>
    /// A free layout: <paramref name="outLayer"/> outer rings (at least 5) and four fewer inner rings. Radii given
    /// the wrong way round are swapped, with a warning.
    /// </summary>
    public PotteryData(int outLayer, int count, float oRadius, float iRadius, float layerHigh, float deltaBottom, Vector3 center)
    {
        CheckPoints(count);
        if (outLayer < 5)
        {
            throw new ArgumentOutOfRangeException(nameof(outLayer), outLayer, "a free layout has at least 5 outer rings (four more than its inner rings)");
        }

        outLayerCount = outLayer;
        innerLayerCount = outLayer - 4;
        deltaLayerCount = 3;
        totalLayerCount = (2 * outLayer) - 4;
        circleCount = count;
        if (oRadius < iRadius)
        {
            Log.Warning("Pottery Data Wrong Data, otuRadius greater than inRadius, Exchange it");
            (oRadius, iRadius) = (iRadius, oRadius);
        }

        outsideRadius = oRadius;
        insideRadius = iRadius;
        this.layerHigh = layerHigh;
        bottomDelta = deltaBottom;
        this.center = center;
    }

    /// <summary>
    /// True for a ring of the outer kind (the outer wall and the copies of the foot's and the rim's outer edge),
    /// false for the inner kind; throws for a ring beyond the last copy ring. A negative ring counts as outer.
    /// </summary>
    public readonly bool CheckLayer(int l)
    {
        if (l <= outLayerCount - 1)
        {
            return true;
        }

        if (l <= totalLayerCount - 1)
        {
            return false;
        }

        if (l <= totalLayerCount + 1)
        {
            return true;
        }

        if (l <= totalLayerCount + 3)
        {
            return false;
        }

        throw new ArgumentOutOfRangeException(null, WrongLayer);
    }

    public readonly float LayerRadius(int l) => CheckLayer(l) ? outsideRadius : insideRadius;

    public readonly float LayerHigh(int l) => LayerHigh(l, layerHigh);

    /// <summary>The height of ring <paramref name="l"/> with rings <paramref name="high"/> apart.</summary>
    public readonly float LayerHigh(int l, float high) => CheckLayer(l) ? l * high : (totalLayerCount + deltaLayerCount - l) * high;

    /// <summary>The index of the first vertex of ring <paramref name="l"/>.</summary>
    public readonly int LayerFirstIndex(int l)
    {
        _ = CheckLayer(l);
        return l * circleCount;
    }

    public readonly int GetVerticesLayer(int vertIndex) => circleCount == 0 ? 0 : vertIndex / circleCount;

    /// <summary>The point of a ring under the texture coordinate <paramref name="uv"/>.</summary>
    public readonly int RawIndexByUV(Vector2 uv) => Math.Clamp((int)MathF.Floor(uv.X * (circleCount - 1)), 0, circleCount - 1);

    /// <summary>The point nearest <paramref name="angle"/> degrees, on the far side when <paramref name="isRight"/> is false.</summary>
    public readonly int RawIndexByAngle(float angle, bool isRight)
    {
        const float Turn = 2f * MathF.PI;
        float r = angle * MathF.PI / 180f;
        float[] table = new float[circleCount];
        for (int k = 0; k < circleCount; k++)
        {
            float a = r + (k * Turn / (circleCount - 1));
            table[k] = a > Turn ? a - Turn : a;
        }

        table[^1] = table[0];
        float target = 2f * r;
        if (target > Turn)
        {
            target -= Turn;
        }

        if (!isRight)
        {
            target += MathF.PI;
            if (target > Turn)
            {
                target -= Turn;
            }
        }

        int best = 0;
        float bestDistance = 2f * Turn;
        for (int k = 0; k < table.Length; k++)
        {
            float distance = MathF.Abs(table[k] - target);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = k;
            }
        }

        return best;
    }

    /// <summary>
    /// The column of point <paramref name="index"/> over every ring; for point 0 followed by the column of the
    /// seam duplicates.
    /// </summary>
    public readonly List<int> GetRowByIndex(int index)
    {
        int rings = totalLayerCount + 4;
        var row = new List<int>(index == 0 ? 2 * rings : rings);
        for (int i = 0; i < rings; i++)
        {
            row.Add(index + (circleCount * i));
        }

        if (index == 0)
        {
            for (int i = 0; i < rings; i++)
            {
                row.Add(row[i] + circleCount - 1);
            }
        }

        return row;
    }

    /// <summary>The copy rings as (destination, source) ring pairs: (T, 0), (T+1, O-1), (T+2, O), (T+3, T-1).</summary>
    public readonly List<int> GetFixPairs() =>
    [
        totalLayerCount, 0,
        totalLayerCount + 1, outLayerCount - 1,
        totalLayerCount + 2, outLayerCount,
        totalLayerCount + 3, totalLayerCount - 1,
    ];

    /// <summary>Per ring, its first vertex and the seam duplicate that repeats it, as (first, last) pairs.</summary>
    public readonly List<int> GetSealPairs()
    {
        int rings = totalLayerCount + 4;
        var pairs = new List<int>(2 * rings);
        for (int l = 0; l < rings; l++)
        {
            pairs.Add(l * circleCount);
            pairs.Add((l * circleCount) + circleCount - 1);
        }

        return pairs;
    }

    private static void CheckPoints(int circleCount)
    {
        if (circleCount < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(circleCount), circleCount, "a ring has at least 3 points (the last repeats the first)");
        }
    }
}
