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
}
