using System.Numerics;
using Platform.Diagnostics;
using Platform.Rendering;

namespace Ky.App.Pottery;

/// <summary>
/// Builds the mesh of an untouched pot on a <see cref="PotteryData"/> layout: straight outer and inner walls,
/// a flat rim, a closed foot and a closed inner floor. The copy rings carry their own normals and are joined to
/// their source rings by strips of zero-area triangles, which makes the edges at the rim, foot and floor hard.
/// </summary>
public sealed class Pottery
{
    /// <summary>The mesh of the last <see cref="Creat"/>; whoever takes it owns it.</summary>
    public Mesh? mesh;

    public PotteryData pd;

    private List<Vector3> _positions = [];
    private List<Vector3> _normals = [];
    private List<Vector2> _uvs = [];
    private List<int> _triangles = [];

    public Pottery(PotteryData pd) => this.pd = pd;

    public PotteryData Data => pd;

    /// <summary>
    /// The mesh in the ring order of the layout: the profile rings, the four copy rings, then the foot's and
    /// the floor's centres. One sub-mesh of 32-bit indices with positions, unit normals and one texture
    /// coordinate set.
    /// </summary>
    public Mesh Creat()
    {
        int c = pd.circleCount, o = pd.outLayerCount, t = pd.totalLayerCount;
        int vertices = ((t + 4) * c) + 2;
        _positions = new List<Vector3>(vertices);
        _normals = new List<Vector3>(vertices);
        _uvs = new List<Vector2>(vertices);
        _triangles = new List<int>(((t + 3) * 2 * c * 3) + (2 * c * 3));

        for (int l = 0; l < t; l++)
        {
            CreateCircle(l);
        }

        for (int l = 0; l < t - 1; l++)
        {
            LinkTrangles(l, l + 1);
        }

        CopyLayer(0);
        CopyLayer(o - 1);
        CopyLayer(o);
        CopyLayer(t - 1);
        LinkTrangles(o - 1, t + 1);
        LinkTrangles(t + 1, t + 2);
        LinkTrangles(t + 2, o);
        LinkTrangles(t, 0);
        LinkTrangles(t + 3, t - 1);
        CreatBottom(t);
        CreatBottom(t + 3);

        var made = new Mesh
        {
            Name = "Pottery",
            IndexFormat = IndexFormat.UInt32,
            Vertices = [.. _positions],
            Normals = [.. _normals],
            Uv = [.. _uvs],
            Triangles = [.. _triangles],
        };

        // The tools rewrite positions and normals of the drawn pot every frame of a drag.
        made.MarkDynamic();
        _positions = [];
        _normals = [];
        _uvs = [];
        _triangles = [];
        mesh = made;
        return made;
    }

    /// <summary>The points of profile ring <paramref name="layer"/> and its seam duplicate.</summary>
    private void CreateCircle(int layer)
    {
        float r, h;
        bool outer;
        try
        {
            r = pd.LayerRadius(layer);
            h = pd.LayerHigh(layer);
            outer = pd.CheckLayer(layer);
        }
        catch (ArgumentException ex)
        {
            Log.Warning("Create Shut Down Because" + ex.Message);
            throw;
        }

        int c = pd.circleCount;
        float v = layer / (float)(pd.outLayerCount - 1);
        int first = _positions.Count;
        for (int k = 0; k <= c - 2; k++)
        {
            float theta = k * 2f * MathF.PI / (c - 1);
            var radial = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            _positions.Add(pd.center + (r * radial) + new Vector3(0f, h, 0f));
            _normals.Add(outer ? radial : -radial);
            _uvs.Add(new Vector2(k / (float)c, v));
        }

        _positions.Add(_positions[first]);
        _normals.Add(_normals[first]);
        _uvs.Add(new Vector2(1f, v));
    }

    /// <summary>
    /// Joins two rings with two triangles per segment, the higher-numbered ring first; rings of different kinds
    /// are joined only through a copy ring.
    /// </summary>
    private void LinkTrangles(int l1, int l2)
    {
        int hi = Math.Max(l1, l2), lo = Math.Min(l1, l2);
        if (pd.CheckLayer(hi) != pd.CheckLayer(lo) && hi < pd.totalLayerCount)
        {
            return;
        }

        int c = pd.circleCount, high = hi * c, low = lo * c;
        for (int k = 0; k <= c - 2; k++)
        {
            AddTriangle(high + k, high + k + 1, low + k);
            AddTriangle(low + k, high + k + 1, low + k + 1);
        }

        AddTriangle(high + c - 1, high, low + c - 1);
        AddTriangle(low + c - 1, high, low);
    }

    /// <summary>A copy of ring <paramref name="srcLayer"/>'s positions with flat normals (down at the foot); returns its ring number.</summary>
    private int CopyLayer(int srcLayer)
    {
        int c = pd.circleCount, from = srcLayer * c;
        Vector3 normal = srcLayer == 0 ? -Vector3.UnitY : Vector3.UnitY;
        for (int k = 0; k < c; k++)
        {
            _positions.Add(_positions[from + k]);
            _normals.Add(normal);
            _uvs.Add(Vector2.Zero);
        }

        return (_positions.Count - 1) / c;
    }

    /// <summary>A fan from ring <paramref name="layer"/> to a new centre vertex, facing the way the ring's normals point.</summary>
    private void CreatBottom(int layer)
    {
        int c = pd.circleCount, first = layer * c, centre = _positions.Count;
        bool down = Vector3.DistanceSquared(_normals[first], Vector3.UnitY) >= 1e-10f;
        _normals.Add(down ? -Vector3.UnitY : Vector3.UnitY);
        Vector3 sum = Vector3.Zero;
        for (int k = 0; k < c; k++)
        {
            int next = k == c - 1 ? first : first + k + 1;
            if (down)
            {
                AddTriangle(first + k, next, centre);
            }
            else
            {
                AddTriangle(first + k, centre, next);
            }

            sum += _positions[first + k];
        }

        // The seam duplicate counts twice, which sets the centre a little towards point 0.
        _positions.Add(sum / c);
        _uvs.Add(Vector2.Zero);
    }

    private void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }
}
