using Clipper2Lib;

namespace Ky.Engine.Geometry;

/// <summary>
/// Numbers distinct points in the order they are first added: an open-addressing table of indices
/// into the point list, hashed by <see cref="PointKeys"/>.
/// </summary>
internal sealed class PointTable
{
    private readonly List<Point64> _points;
    private int[] _slots;
    private int _mask;

    public PointTable(int capacity = 16)
    {
        _points = new List<Point64>(capacity);
        int size = 32;
        while (size < 2 * capacity)
        {
            size <<= 1;
        }

        _slots = new int[size];
        _mask = size - 1;
        Array.Fill(_slots, -1);
    }

    public int Count => _points.Count;

    public List<Point64> Points => _points;

    /// <summary>The number of <paramref name="p"/>, a new one when it was not added before.</summary>
    public int Add(Point64 p)
    {
        int slot = PointKeys.Instance.GetHashCode(p) & _mask;
        while (true)
        {
            int id = _slots[slot];
            if (id < 0)
            {
                break;
            }

            Point64 q = _points[id];
            if (q.X == p.X && q.Y == p.Y)
            {
                return id;
            }

            slot = (slot + 1) & _mask;
        }

        int added = _points.Count;
        _points.Add(p);
        _slots[slot] = added;
        if (2 * _points.Count > _slots.Length)
        {
            Grow();
        }

        return added;
    }

    private void Grow()
    {
        _slots = new int[_slots.Length * 2];
        _mask = _slots.Length - 1;
        Array.Fill(_slots, -1);
        for (int id = 0; id < _points.Count; id++)
        {
            int slot = PointKeys.Instance.GetHashCode(_points[id]) & _mask;
            while (_slots[slot] >= 0)
            {
                slot = (slot + 1) & _mask;
            }

            _slots[slot] = id;
        }
    }
}
