using System.Numerics;
using Platform.Rendering;

namespace Ky.Content.Preview;

/// <summary>
/// Support picture grids as the host supplies them for the print preview: clip containers (the format
/// <c>LoaderGIF</c> reads) whose cells show a plate with a model standing on support pillars, drawn by a
/// small depth-buffered rasteriser: the columns turn the view around the plate, the rows raise it.
/// </summary>
public static class SupportPictures
{
    private static readonly Color32 s_background = new(34, 36, 44, 255);
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.5f));

    /// <summary>
    /// A clip container of <paramref name="columns"/> x <paramref name="rows"/> cells of
    /// <paramref name="width"/> x <paramref name="height"/> pixels, column by column and within a column
    /// row by row, each cell the encoded picture <paramref name="cell"/> gives.
    /// </summary>
    public static byte[] Container(int columns, int rows, int width, int height, Func<int, int, byte[]> cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write(".GIF"u8);
        w.Write(0);
        w.Write(width);
        w.Write(height);
        w.Write(columns);
        w.Write(rows);
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                byte[] picture = cell(x, y);
                w.Write(picture.Length);
                w.Write(picture);
            }
        }

        w.Flush();
        return file.ToArray();
    }

    /// <summary>The sample grid: <paramref name="columns"/> views around the plate (a full turn) at each of <paramref name="rows"/> heights.</summary>
    public static byte[] Sample(int columns = 12, int rows = 3, int size = 256) =>
        Container(columns, rows, size, size, (x, y) => Draw(size, 360f * x / columns, 20f + (50f * y / Math.Max(1, rows - 1))).EncodeToPng());

    /// <summary>The plate seen from <paramref name="yaw"/> degrees around it and <paramref name="pitch"/> degrees above it.</summary>
    public static Texture2D Draw(int size, float yaw, float pitch)
    {
        var colour = new Color32[size * size];
        float[] depth = new float[size * size];
        Array.Fill(colour, s_background);
        Array.Fill(depth, float.MaxValue);
        Matrix4x4 view = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateRotationX(-pitch * MathF.PI / 180f);
        float scale = size / 150f;
        foreach ((Vector3 min, Vector3 max, Color32 tint) in Scene())
        {
            foreach ((Vector3 a, Vector3 b, Vector3 c) in BoxTriangles(min, max))
            {
                var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                float lit = 0.35f + (0.65f * MathF.Abs(Vector3.Dot(normal, s_light)));
                var shade = new Color32((byte)(tint.R * lit), (byte)(tint.G * lit), (byte)(tint.B * lit), 255);
                Fill(colour, depth, size, Project(a, view, scale, size), Project(b, view, scale, size), Project(c, view, scale, size), shade);
            }
        }

        var picture = new Texture2D(size, size) { Name = "Support Picture" };
        picture.SetPixels32(colour);
        return picture;
    }

    // The plate, a model raised on a grid of pillars, and the pillars.
    private static IEnumerable<(Vector3 Min, Vector3 Max, Color32 Tint)> Scene()
    {
        yield return (new Vector3(-60, -3, -60), new Vector3(60, 0, 60), new Color32(150, 155, 165, 255));
        yield return (new Vector3(-25, 14, -20), new Vector3(25, 50, 20), new Color32(90, 170, 240, 255));
        for (int i = -2; i <= 2; i++)
        {
            for (int k = -1; k <= 1; k++)
            {
                var foot = new Vector3(i * 10, 0, k * 15);
                yield return (foot - new Vector3(1.2f, 0, 1.2f), foot + new Vector3(1.2f, 14, 1.2f), new Color32(250, 190, 70, 255));
            }
        }
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> BoxTriangles(Vector3 min, Vector3 max)
    {
        Vector3 P(int i) => new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        int[] quads = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
        for (int q = 0; q < quads.Length; q += 4)
        {
            yield return (P(quads[q]), P(quads[q + 1]), P(quads[q + 2]));
            yield return (P(quads[q]), P(quads[q + 2]), P(quads[q + 3]));
        }
    }

    // Screen x and y in pixels (y up) and the depth (smaller is nearer) of a point of the scene.
    private static Vector3 Project(Vector3 p, Matrix4x4 view, float scale, int size)
    {
        var v = Vector3.Transform(p - new Vector3(0, 20, 0), view);
        return new Vector3((size / 2f) + (v.X * scale), (size / 2f) + (v.Y * scale), v.Z);
    }

    private static void Fill(Color32[] colour, float[] depth, int size, Vector3 a, Vector3 b, Vector3 c, Color32 shade)
    {
        float area = ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float py = y + 0.5f;
                float wa = (((b.X - px) * (c.Y - py)) - ((c.X - px) * (b.Y - py))) / area;
                float wb = (((c.X - px) * (a.Y - py)) - ((a.X - px) * (c.Y - py))) / area;
                float wc = 1f - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0)
                {
                    continue;
                }

                float z = (wa * a.Z) + (wb * b.Z) + (wc * c.Z);
                int i = (y * size) + x;
                if (z < depth[i])
                {
                    depth[i] = z;
                    colour[i] = shade;
                }
            }
        }
    }
}
