using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A picture of RGBA32 pixels held on the CPU, row 0 at the bottom. Pixel writes take effect on the GPU
/// after <see cref="Apply"/>. Any thread may build and fill one; the renderer uploads it on the main
/// thread when it is first drawn.
/// </summary>
public sealed partial class Texture2D : Texture
{
    /// <summary>The most pixels a texture may hold (8192 x 8192).</summary>
    public const long MaxPixels = 1L << 26;

    private Color32[] _pixels;

    /// <summary>A transparent black picture.</summary>
    public Texture2D(int width, int height, bool mipChain = false)
        : base(width, height)
    {
        CheckPixels(width, height);
        _pixels = new Color32[width * height];
        MipChain = mipChain;
    }

    /// <summary>Whether the GPU copy gets mipmaps.</summary>
    public bool MipChain { get; set; }

    /// <summary>Decodes a PNG or JPEG into a new texture; throws <see cref="InvalidDataException"/> with the reason when it cannot.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> data, bool mipChain = false)
    {
        (int width, int height, Color32[] pixels) = ImageCodec.Decode(data);
        var texture = new Texture2D(1, 1, mipChain);
        texture.Replace(width, height, pixels);
        return texture;
    }

    /// <summary>
    /// Replaces size and pixels with a decoded PNG or JPEG (applied at once). On bad data throws
    /// <see cref="InvalidDataException"/> and keeps the texture as it was.
    /// </summary>
    public void LoadImage(ReadOnlySpan<byte> data)
    {
        (int width, int height, Color32[] pixels) = ImageCodec.Decode(data);
        Replace(width, height, pixels);
    }

    public byte[] EncodeToPng() => ImageCodec.EncodePng(Width, Height, _pixels);

    /// <summary>JPEG at <paramref name="quality"/> 1 to 100; alpha is dropped.</summary>
    public byte[] EncodeToJpg(int quality = 75) => ImageCodec.EncodeJpg(Width, Height, _pixels, quality);

    /// <summary>Gives the texture a new size; every pixel becomes transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        CheckPixels(width, height);
        Replace(width, height, new Color32[width * height]);
    }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (row 0 at the bottom); outside, the wrap mode decides.</summary>
    public Color GetPixel(int x, int y) => _pixels[Wrap(y, Height) * Width + Wrap(x, Width)];

    public Color32 GetPixel32(int x, int y) => _pixels[Wrap(y, Height) * Width + Wrap(x, Width)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color.ToColor32();

    public void SetPixel32(int x, int y, Color32 color) => _pixels[Index(x, y)] = color;

    /// <summary>Bilinear sample at texture coordinates (u, v), v = 0 at the bottom row.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    /// <summary>A copy of every pixel, row by row from the bottom.</summary>
    public Color32[] GetPixels32() => [.. _pixels];

    public Color[] GetPixels() => Array.ConvertAll(_pixels, p => p.ToColor());

    /// <summary>Sets every pixel, row by row from the bottom; the array must hold exactly width x height.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        CheckLength(pixels.Length);
        pixels.CopyTo(_pixels);
    }

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        CheckLength(pixels.Length);
        for (int i = 0; i < pixels.Length; i++)
        {
            _pixels[i] = pixels[i].ToColor32();
        }
    }

    /// <summary>Sends the pixel writes made since the last apply to the GPU copy (at its next draw).</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Copies a rectangle of the active render texture (or the window, when none is active) into this
    /// texture at (<paramref name="destX"/>, <paramref name="destY"/>); call <see cref="Apply"/> to send it
    /// to the GPU. Needs the window's renderer and the main thread.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY) =>
        RenderBackend.Require("reading pixels").ReadPixels(RenderTexture.Active, source, this, destX, destY);

    internal Span<Color32> PixelSpan => _pixels;

    protected override EngineObject CreateCopy(Transform? parent, bool worldPositionStays)
    {
        var copy = new Texture2D(Width, Height, MipChain)
        {
            Name = Name + "(Clone)",
            FilterMode = FilterMode,
            WrapMode = WrapMode,
        };
        _pixels.CopyTo(copy._pixels, 0);
        return copy;
    }

    protected override void OnDestroyObject()
    {
        base.OnDestroyObject();
        _pixels = [];
        Width = 0;
        Height = 0;
    }

    private void Replace(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width} x {Height} texture");
        }

        return y * Width + x;
    }

    private int Wrap(int v, int size) =>
        WrapMode == TextureWrapMode.Clamp ? Math.Clamp(v, 0, size - 1) : ((v % size) + size) % size;

    private void CheckLength(int length)
    {
        if (length != _pixels.Length)
        {
            throw new ArgumentException($"the texture has {_pixels.Length} pixels ({Width} x {Height}), not {length}");
        }
    }

    private static void CheckPixels(int width, int height)
    {
        if ((long)width * height > MaxPixels)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture holds at most {MaxPixels} pixels, not {width} x {height}");
        }
    }
}
