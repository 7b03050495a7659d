using Clipper2Lib;

namespace Ky.Engine.Geometry;

/// <summary>
/// A uniform bucket grid over a fixed set of points, for "which points lie in this box" queries.
/// About one point per cell, so a query costs the cells it covers plus the points it finds.
/// </summary>
internal sealed class PointGrid
{
    private const int MaxCellsPerAxis = 2048;

    private readonly long _minX, _minY, _cell;
    private readonly int _columns, _rows;
    private readonly int[] _cellStart;
    private readonly int[] _items;

    public PointGrid(IReadOnlyList<Point64> points)
    {
        int n = points.Count;
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        foreach (Point64 p in points)
        {
            minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y);
        }
        if (n == 0) { minX = minY = maxX = maxY = 0; }
        long span = Math.Max(maxX - minX, maxY - minY);
        long perAxis = Math.Clamp((long)Math.Ceiling(Math.Sqrt(n)), 1, MaxCellsPerAxis);
        _cell = span / perAxis + 1;
        _minX = minX;
        _minY = minY;
        _columns = (int)((maxX - minX) / _cell) + 1;
        _rows = (int)((maxY - minY) / _cell) + 1;

        // Counting sort of the points into cells (compressed rows).
        _cellStart = new int[_columns * _rows + 1];
        int[] cellOf = new int[n];
        for (int i = 0; i < n; i++)
        {
            cellOf[i] = CellIndex(points[i].X, points[i].Y);
            _cellStart[cellOf[i] + 1]++;
        }
        for (int c = 0; c < _columns * _rows; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        _items = new int[n];
        int[] fill = (int[])_cellStart.Clone();
        for (int i = 0; i < n; i++)
        {
            _items[fill[cellOf[i]]++] = i;
        }
    }

    /// <summary>Fills <paramref name="found"/> with the indices of the points whose cells meet the box (a superset).</summary>
    public void Query(long minX, long minY, long maxX, long maxY, List<int> found)
    {
        found.Clear();
        int c0 = Column(minX), c1 = Column(maxX), r0 = Row(minY), r1 = Row(maxY);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int cell = r * _columns + c;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    found.Add(_items[k]);
                }
            }
        }
    }

    private int CellIndex(long x, long y) => Row(y) * _columns + Column(x);

    private int Column(long x) => x <= _minX ? 0 : (int)Math.Min((x - _minX) / _cell, _columns - 1);

    private int Row(long y) => y <= _minY ? 0 : (int)Math.Min((y - _minY) / _cell, _rows - 1);
}
