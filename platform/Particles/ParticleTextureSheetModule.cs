using Platform.Geometry;

namespace Platform.Particles;

/// <summary>
/// The texture as a grid of frames, read left to right from the top row, run through
/// <see cref="Cycles"/> times over each particle's life.
/// </summary>
public sealed class ParticleTextureSheetModule
{
    public bool Enabled;

    public int TilesX = 1;

    public int TilesY = 1;

    public float Cycles = 1f;

    /// <summary>The texture rectangle (0 to 1, v up) of the frame shown at that point of a life.</summary>
    public Rect FrameAt(float life)
    {
        if (!Enabled)
        {
            return new Rect(0f, 0f, 1f, 1f);
        }

        int columns = Math.Max(1, TilesX), rows = Math.Max(1, TilesY);
        int frames = columns * rows;
        int frame = (int)MathF.Floor(Math.Clamp(life, 0f, 0.99999f) * Math.Max(0f, Cycles) * frames) % frames;
        int column = frame % columns, row = frame / columns;
        float w = 1f / columns, h = 1f / rows;
        return new Rect(column * w, 1f - (row + 1) * h, w, h);
    }
}
