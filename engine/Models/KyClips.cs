using System.Globalization;
using System.Numerics;

namespace Ky.Engine.Models;

/// <summary>
/// A grid of pictures, the cells of a sprite-sheet clip, keyed by column and row. The clips own their
/// images: <see cref="Clear"/> destroys their textures.
/// </summary>
public sealed class KyClips
{
    private readonly Dictionary<string, KyImage> _imageDict = [];

    /// <summary>Width and height of one cell picture in pixels, as the clip file states them.</summary>
    public Vector2 imageSize { get; set; }

    /// <summary>Number of columns (x) and rows (y) of the grid.</summary>
    public Vector2 imageNum { get; set; }

    /// <summary>The key of the cell at column <paramref name="x"/> and row <paramref name="y"/>: "x_y".</summary>
    public static string MakeUUID(int x, int y) => string.Create(CultureInfo.InvariantCulture, $"{x}_{y}");

    /// <summary>
    /// Stores <paramref name="image"/> in its cell. An image it replaces is no longer owned here, so its
    /// texture is destroyed.
    /// </summary>
    public void Append(int x, int y, KyImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        string key = MakeUUID(x, y);
        if (_imageDict.TryGetValue(key, out KyImage? old) && !ReferenceEquals(old, image))
        {
            old.Clear();
        }

        _imageDict[key] = image;
    }

    /// <summary>The image of the cell, or null when none was appended there.</summary>
    public KyImage? Get(int x, int y) => _imageDict.GetValueOrDefault(MakeUUID(x, y));

    /// <summary>Destroys every cell's texture and forgets the cells; <see cref="imageSize"/> and <see cref="imageNum"/> stay.</summary>
    public void Clear()
    {
        foreach (KyImage image in _imageDict.Values)
        {
            image.Clear();
        }

        _imageDict.Clear();
    }
}
