using System.Numerics;
using Ky.Engine.Geometry;

namespace Ky.Engine.Tests.Geometry;

/// <summary>A test picture drawn as text: '#' is filled, anything else empty; the last line is row 0.</summary>
public sealed class Mask
{
    private Mask(int width, int height, bool[] filled)
    {
        Width = width;
        Height = height;
        Filled = filled;
    }

    public int Width { get; }
    public int Height { get; }
    public bool[] Filled { get; }
    public int FilledCount => Filled.Count(f => f);

    public override string ToString() => $"{Width} × {Height} mask";

    /// <summary>Each character becomes a block of <paramref name="block"/> × <paramref name="block"/> pixels.</summary>
    public static Mask Draw(int block, params string[] lines)
    {
        int w = lines.Max(l => l.Length) * block, h = lines.Length * block;
        bool[] filled = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            string line = lines[lines.Length - 1 - y / block];
            for (int x = 0; x < w; x++)
            {
                filled[y * w + x] = x / block < line.Length && line[x / block] == '#';
            }
        }
        return new Mask(w, h, filled);
    }

    /// <summary>Opaque white where filled, transparent black elsewhere.</summary>
    public Vector4[] Pixels() => Filled.Select(f => f ? Vector4.One : Vector4.Zero).ToArray();

    public byte[] Rgba32() => Filled.SelectMany(f => f ? new byte[] { 255, 255, 255, 255 } : new byte[4]).ToArray();

    public KyImagePolygon Trace(float precision = 1)
    {
        var polygon = new KyImagePolygon();
        polygon.Init(Width, Height, Pixels(), c => c.W != 0, precision, null, null);
        return polygon;
    }
}
