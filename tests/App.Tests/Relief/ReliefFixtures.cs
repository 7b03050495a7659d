using System.Numerics;
using Platform.Rendering;

namespace Ky.App.Tests.Relief;

/// <summary>Plates and pictures for the relief builder's tests.</summary>
internal static class ReliefFixtures
{
    /// <summary>A flat plate of cols × rows quads in the xy plane, UVs over 0 to 1, normals along z.</summary>
    public static Mesh Plate(int cols, int rows)
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int y = 0; y <= rows; y++)
        {
            for (int x = 0; x <= cols; x++)
            {
                vertices.Add(new Vector3(x, y, 0));
                uvs.Add(new Vector2((float)x / cols, (float)y / rows));
            }
        }

        var triangles = new List<int>();
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                int a = y * (cols + 1) + x, b = a + 1, c = a + cols + 1, d = c + 1;
                triangles.AddRange([a, b, d, a, d, c]);
            }
        }
        return Mesh(vertices, uvs, triangles);
    }

    public static Mesh Mesh(List<Vector3> vertices, List<Vector2> uvs, List<int> triangles) => new()
    {
        Vertices = [.. vertices],
        Normals = [.. vertices.Select(_ => Vector3.UnitZ)],
        Uv = [.. uvs],
        Triangles = [.. triangles],
    };

    /// <summary>
    /// A picture drawn as text, each character a block × block square: '.' transparent, '#' opaque white,
    /// 'r', 'g', 'b' opaque red, green, blue. The last line is row 0 (the bottom).
    /// </summary>
    public static Texture2D Picture(int block, params string[] lines)
    {
        int width = lines.Max(l => l.Length) * block, height = lines.Length * block;
        var picture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            string line = lines[lines.Length - 1 - y / block];
            for (int x = 0; x < width; x++)
            {
                char c = x / block < line.Length ? line[x / block] : '.';
                picture.SetPixel32(x, y, c switch
                {
                    '#' => new Color32(255, 255, 255, 255),
                    'r' => new Color32(255, 0, 0, 255),
                    'g' => new Color32(0, 255, 0, 255),
                    'b' => new Color32(0, 0, 255, 255),
                    _ => new Color32(0, 0, 0, 0),
                });
            }
        }
        return picture;
    }

    /// <summary>A transparent picture with opaque white rectangles (x, y, width, height).</summary>
    public static Texture2D Blocks(int width, int height, params (int X, int Y, int W, int H)[] blocks)
    {
        var picture = new Texture2D(width, height);
        foreach ((int x0, int y0, int w, int h) in blocks)
        {
            for (int y = y0; y < y0 + h; y++)
            {
                for (int x = x0; x < x0 + w; x++)
                {
                    picture.SetPixel32(x, y, new Color32(255, 255, 255, 255));
                }
            }
        }
        return picture;
    }
}
