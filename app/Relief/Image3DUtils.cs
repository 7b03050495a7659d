using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Relief;

/// <summary>Diagnostic pictures of the builder's data, written as PNG files (row 0 at the bottom); nothing calls them.</summary>
public static class Image3DUtils
{
    /// <summary>Writes width × height colours, row after row from the bottom.</summary>
    public static void DumpColor(string path, int width, int height, IReadOnlyList<Color> colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        Write(path, width, height, i => colors[i].ToColor32());
    }

    /// <summary>Writes a byte mask: 255 as a transparent pixel, any other byte b as the grey level b (0 black, 1 white), opaque.</summary>
    public static void DumpThick(string path, int width, int height, IReadOnlyList<byte> thick)
    {
        ArgumentNullException.ThrowIfNull(thick);
        Write(path, width, height, i => thick[i] == 255 ? default : new Color(thick[i], thick[i], thick[i], 1).ToColor32());
    }

    /// <summary>Paints, per row, the pixels from each span's start to its end (both truncated) in <paramref name="color"/>; the rest stays transparent.</summary>
    public static void DumpScan(string path, int width, int height, IReadOnlyDictionary<int, List<System.Numerics.Vector2>> spans, Color color)
    {
        ArgumentNullException.ThrowIfNull(spans);
        var pixels = new Color32[width * height];
        foreach ((int y, List<System.Numerics.Vector2> row) in spans)
        {
            foreach (System.Numerics.Vector2 span in row)
            {
                for (int x = Math.Max((int)span.X, 0); y >= 0 && y < height && x <= Math.Min((int)span.Y, width - 1); x++)
                {
                    pixels[x + y * width] = color.ToColor32();
                }
            }
        }
        Write(path, width, height, i => pixels[i]);
    }

    private static void Write(string path, int width, int height, Func<int, Color32> pixel)
    {
        var texture = new Texture2D(width, height);
        try
        {
            var pixels = new Color32[width * height];
            for (int i = 0; i < pixels.Length; i++)
            {
                pixels[i] = pixel(i);
            }

            texture.SetPixels32(pixels);
            File.WriteAllBytes(path, texture.EncodeToPng());
        }
        finally
        {
            EngineObject.DestroyImmediate(texture);
        }
    }
}
