using Platform.Geometry;

namespace Platform.Rendering;

/// <summary>What the platform asks of the GPU renderer that is running (the window's), for immediate work.</summary>
public interface IRenderBackend
{
    /// <summary>Renders one camera now, into its target texture or the window.</summary>
    void Render(Camera camera);

    /// <summary>
    /// Copies pixels from a render texture (null: the window) into <paramref name="destination"/>, with
    /// the source rectangle's lower left corner landing at (<paramref name="destX"/>, <paramref name="destY"/>).
    /// </summary>
    void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int destX, int destY);

    /// <summary>Clears a render texture (null: the window): its depth, its colour to <paramref name="color"/>, or both.</summary>
    void Clear(RenderTexture? target, bool clearDepth, bool clearColor, Color color);

    /// <summary>Copies <paramref name="source"/> over the whole of <paramref name="destination"/>, alpha included, scaled to fit.</summary>
    void Blit(Texture source, RenderTexture destination);

    /// <summary>
    /// Draws <paramref name="texture"/> into <paramref name="rect"/> of a render texture (null: the window)
    /// under an orthographic projection of the unit square (0, 0 at the lower left, 1, 1 at the upper
    /// right), with <paramref name="material"/>'s shader and properties, or copied as it is when none.
    /// </summary>
    void DrawTexture(RenderTexture? target, Rect rect, Texture texture, Material? material);

    /// <summary>
    /// <see cref="DrawTexture"/> into each of <paramref name="rects"/> in order, as one drawing where the
    /// renderer can (later rectangles blend over earlier ones as if drawn one by one).
    /// </summary>
    void DrawTextures(RenderTexture? target, ReadOnlySpan<Rect> rects, Texture texture, Material? material)
    {
        foreach (Rect rect in rects)
        {
            DrawTexture(target, rect, texture, material);
        }
    }
}
