using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.Rendering;

namespace Ky.Engine.Tests.Formats;

/// <summary>Clip containers for the tests, of real PNG cells that tell their place by their colour.</summary>
internal static class ClipFiles
{
    /// <summary>The colour of the one-pixel cell at column <paramref name="x"/>, row <paramref name="y"/>.</summary>
    public static Color32 CellColour(int x, int y) => new((byte)(40 * x), (byte)(60 * y), 200, 255);

    /// <summary>
    /// A container of <paramref name="columns"/> x <paramref name="rows"/> cells of the stated cell size,
    /// column by column, each cell a one-pixel PNG of <see cref="CellColour"/>.
    /// </summary>
    public static byte[] Container(int columns, int rows, int width, int height, string magic = ".GIF")
    {
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write(System.Text.Encoding.ASCII.GetBytes(magic));
        w.Write(12345); // not read
        w.Write(width);
        w.Write(height);
        w.Write(columns);
        w.Write(rows);
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                var texture = new Texture2D(1, 1);
                texture.SetPixel32(0, 0, CellColour(x, y));
                byte[] png = texture.EncodeToPng();
                w.Write(png.Length);
                w.Write(png);
            }
        }

        w.Flush();
        return file.ToArray();
    }

    public static ClipsLoader.Context Load(byte[] bytes, KyClips? clips = null) =>
        ((ClipsLoader)Loader.GetLoader(Loader.Format.GIF)!).Load(new MemoryStream(bytes), clips, true);
}
