using System.Numerics;
using Ky.Engine.Models;
using Platform.Rendering;

namespace Ky.Bench.Models;

/// <summary>Models of a given size for the model benchmarks.</summary>
internal static class BenchModels
{
    /// <summary>
    /// A wavy grid of about <paramref name="triangles"/> triangles (two per cell) with every vertex
    /// channel, as a scanned or sculpted model has them, in one sub-mesh.
    /// </summary>
    public static KyModel Grid(int triangles)
    {
        int columns = (int)Math.Ceiling(Math.Sqrt(triangles / 2.0));
        int rows = (int)Math.Ceiling(triangles / 2.0 / columns);
        int stride = columns + 1;
        int count = stride * (rows + 1);
        var verts = new Vector3[count];
        var norms = new Vector3[count];
        var uvs = new Vector2[count];
        var colors = new Color[count];
        for (int y = 0; y <= rows; y++)
        {
            for (int x = 0; x <= columns; x++)
            {
                int i = y * stride + x;
                float u = x / (float)columns, v = y / (float)rows;
                verts[i] = new Vector3(u * 100f, MathF.Sin(u * 20f) * MathF.Cos(v * 20f) * 2f, v * 100f);
                norms[i] = Vector3.UnitY;
                uvs[i] = new Vector2(u, v);
                colors[i] = new Color(u, v, 0.5f, 1f);
            }
        }

        int[] indices = new int[rows * columns * 6];
        int n = 0;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                int a = y * stride + x, b = a + 1, c = a + stride, d = c + 1;
                indices[n++] = a;
                indices[n++] = c;
                indices[n++] = b;
                indices[n++] = b;
                indices[n++] = c;
                indices[n++] = d;
            }
        }

        var geometry = new KyGeometry();
        geometry.Init(verts, norms, uvs, colors, [indices], null);
        return new KyModel { geometry = geometry };
    }
}
