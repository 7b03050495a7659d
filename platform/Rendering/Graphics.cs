using Platform.Geometry;

namespace Platform.Rendering;

/// <summary>
/// Drawing outside cameras, into the active render texture (<see cref="RenderTexture.Active"/>; none is
/// the window). It needs the window's renderer and runs on the main thread.
/// </summary>
public static class Graphics
{
    /// <summary>Clears the active target's depth, its colour to <paramref name="color"/>, or both.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color color) =>
        RenderBackend.Require("clearing a render target").Clear(RenderTexture.Active, clearDepth, clearColor, color);

    /// <summary>Copies a texture over the whole of a render texture, alpha included.</summary>
    public static void Blit(Texture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (source.IsDestroyed || destination.IsDestroyed)
        {
            throw new ArgumentException($"cannot blit '{source.Name}' into '{destination.Name}': one of them was destroyed");
        }

        RenderBackend.Require("copying into a render texture").Blit(source, destination);
    }

    /// <summary>
    /// Draws a texture into a rectangle of the active target under an orthographic projection of the unit
    /// square ((0, 0) the lower left corner, (1, 1) the upper right), with the material's shader and
    /// properties; without a material the texture's pixels are copied as they are, alpha included.
    /// </summary>
    public static void DrawTexture(Rect rect, Texture texture, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsDestroyed)
        {
            throw new ArgumentException($"the texture '{texture.Name}' was destroyed", nameof(texture));
        }

        RenderBackend.Require("drawing a texture").DrawTexture(RenderTexture.Active, rect, texture, material);
    }

    /// <summary><see cref="DrawTexture"/> into each of <paramref name="rects"/> in order, in one drawing where the renderer can.</summary>
    public static void DrawTextures(ReadOnlySpan<Rect> rects, Texture texture, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsDestroyed)
        {
            throw new ArgumentException($"the texture '{texture.Name}' was destroyed", nameof(texture));
        }

        if (!rects.IsEmpty)
        {
            RenderBackend.Require("drawing a texture").DrawTextures(RenderTexture.Active, rects, texture, material);
        }
    }
}
