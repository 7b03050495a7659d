using System.Numerics;

namespace Ky.App.Relief;

/// <summary>
/// Finds the first plate triangle, in the order of the plate's triangle list, whose UV triangle holds a
/// point: the answer of walking the whole list, found through a grid over the UV layout whose cells list,
/// in list order, the triangles whose box (widened a little) meets them.
/// </summary>
internal sealed class PlateTriangles
{
    /// <summary>How far (pixels) each triangle's box is widened, far beyond what rounding lets a triangle take in from outside it.</summary>
    private const float Margin = 0.01f;

    private readonly List<Vector2> _uv;
    private readonly List<int> _faces;
    private readonly Vector2 _min;
    private readonly Vector2 _cellSize;
    private readonly int _cols;
    private readonly int _rows;
    private readonly List<int>[] _cells;

    public PlateTriangles(List<Vector2> uv, List<int> faces)
    {
        _uv = uv;
        _faces = faces;
        int triangles = faces.Count / 3;
        _min = new Vector2(float.MaxValue);
        Vector2 max = new(float.MinValue);
        for (int f = 0; f < 3 * triangles; f++)
        {
            _min = Vector2.Min(_min, uv[faces[f]]);
            max = Vector2.Max(max, uv[faces[f]]);
        }

        _min -= new Vector2(Margin);
        max += new Vector2(Margin);
        int side = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(triangles)));
        _cols = _rows = triangles == 0 ? 0 : side;
        _cellSize = triangles == 0 ? Vector2.One : (max - _min) / side;
        _cells = new List<int>[_cols * _rows];
        for (int f = 0; f + 2 < faces.Count; f += 3)
        {
            Vector2 a = uv[faces[f]], b = uv[faces[f + 1]], c = uv[faces[f + 2]];
            (int x0, int y0) = Cell(Vector2.Min(a, Vector2.Min(b, c)) - new Vector2(Margin));
            (int x1, int y1) = Cell(Vector2.Max(a, Vector2.Max(b, c)) + new Vector2(Margin));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    (_cells[x + y * _cols] ??= []).Add(f);
                }
            }
        }
    }

    /// <summary>The offset in the triangle list of the first triangle that holds <paramref name="p"/>, with its weights; -1 when none does.</summary>
    public int Find(Vector2 p, out Vector2 weights)
    {
        weights = Vector2.Zero;
        Vector2 local = (p - _min) / _cellSize;
        if (_cells.Length == 0 || !(local.X >= 0 && local.Y >= 0 && local.X <= _cols && local.Y <= _rows))
        {
            return -1;
        }

        (int x, int y) = Cell(p);
        List<int>? candidates = _cells[x + y * _cols];
        if (candidates == null)
        {
            return -1;
        }

        foreach (int f in candidates)
        {
            if (Image3DFunc.GetVertTriWeight(_uv[_faces[f]], _uv[_faces[f + 1]], _uv[_faces[f + 2]], p, out weights))
            {
                return f;
            }
        }
        return -1;
    }

    private (int X, int Y) Cell(Vector2 p)
    {
        Vector2 local = (p - _min) / _cellSize;
        return (Math.Clamp((int)local.X, 0, _cols - 1), Math.Clamp((int)local.Y, 0, _rows - 1));
    }
}
