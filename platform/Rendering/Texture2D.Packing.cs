using Platform.Geometry;

namespace Platform.Rendering;

/// <summary>Packing pictures into one atlas.</summary>
public sealed partial class Texture2D
{
    /// <summary>
    /// Makes this texture an atlas of <paramref name="textures"/>, <paramref name="padding"/> pixels apart,
    /// at most <paramref name="maximumAtlasSize"/> pixels a side, and returns each picture's rectangle in
    /// texture coordinates (0 to 1, v up), in the order given. When they do not fit at full size, all are
    /// shrunk by one factor, so each keeps its aspect. The atlas is applied.
    /// </summary>
    public Rect[] PackTextures(IReadOnlyList<Texture2D> textures, int padding, int maximumAtlasSize = 2048)
    {
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maximumAtlasSize, MaxSize);
        var sizes = new (int W, int H)[textures.Count];
        for (int i = 0; i < textures.Count; i++)
        {
            if (textures[i] is not { IsDestroyed: false } t)
            {
                throw new ArgumentException($"texture {i} to pack is missing or destroyed", nameof(textures));
            }

            if (ReferenceEquals(t, this))
            {
                throw new ArgumentException("a texture cannot be packed into itself", nameof(textures));
            }

            sizes[i] = (t.Width, t.Height);
        }

        (int width, int height, _, (int X, int Y, int W, int H)[] places) = AtlasLayout.Plan(sizes, padding, maximumAtlasSize);
        Reinitialize(width, height);
        var rects = new Rect[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            (int x, int y, int w, int h) = places[i];
            Blit(textures[i], x, y, w, h);
            rects[i] = new Rect((float)x / width, (float)y / height, (float)w / width, (float)h / height);
        }

        Apply();
        return rects;
    }

    // Copies the picture into the rectangle, resampled (bilinear, clamped at its edges) when the sizes differ.
    private void Blit(Texture2D source, int x, int y, int w, int h)
    {
        bool same = w == source.Width && h == source.Height;
        for (int row = 0; row < h; row++)
        {
            for (int column = 0; column < w; column++)
            {
                Color32 c = same ? source._pixels[row * source.Width + column] : source.SampleClamped((column + 0.5f) / w, (row + 0.5f) / h);
                _pixels[(y + row) * Width + x + column] = c;
            }
        }
    }

    private Color32 SampleClamped(float u, float v)
    {
        float fx = Math.Clamp(u * Width - 0.5f, 0f, Width - 1), fy = Math.Clamp(v * Height - 0.5f, 0f, Height - 1);
        int x0 = (int)fx, y0 = (int)fy;
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float tx = fx - x0, ty = fy - y0;
        var bottom = Color.Lerp(_pixels[y0 * Width + x0].ToColor(), _pixels[y0 * Width + x1].ToColor(), tx);
        var top = Color.Lerp(_pixels[y1 * Width + x0].ToColor(), _pixels[y1 * Width + x1].ToColor(), tx);
        return Color.Lerp(bottom, top, ty).ToColor32();
    }
}
