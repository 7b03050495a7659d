namespace Platform.Rendering;

/// <summary>A grid of covered and uncovered pixels, row 0 at the bottom, that the silhouette rasteriser fills.</summary>
public sealed class SilhouetteMask
{
    private readonly bool[] _covered;

    public SilhouetteMask(int width, int height)
    {
        Texture.CheckSize(width, height);
        if ((long)width * height > Texture2D.MaxPixels)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a mask holds at most {Texture2D.MaxPixels} pixels");
        }

        Width = width;
        Height = height;
        _covered = new bool[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public bool this[int x, int y]
    {
        get => _covered[Index(x, y)];
        set => _covered[Index(x, y)] = value;
    }

    /// <summary>How many pixels are covered.</summary>
    public int CoveredCount => _covered.Count(c => c);

    public void Clear() => Array.Clear(_covered);

    /// <summary>A picture of the mask: covered pixels in <paramref name="covered"/>, the rest transparent black.</summary>
    public Texture2D ToTexture(Color32 covered)
    {
        var texture = new Texture2D(Width, Height);
        Span<Color32> pixels = texture.PixelSpan;
        for (int i = 0; i < _covered.Length; i++)
        {
            pixels[i] = _covered[i] ? covered : default;
        }

        texture.Apply();
        return texture;
    }

    internal void FillSpan(int y, int x0, int x1) => Array.Fill(_covered, true, y * Width + x0, x1 - x0);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width} x {Height} mask");
        }

        return y * Width + x;
    }
}
