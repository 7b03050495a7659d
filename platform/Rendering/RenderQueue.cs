namespace Platform.Rendering;

/// <summary>Draw order bands: lower queues draw first; from <see cref="Transparent"/> on, back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;

    /// <summary>First queue drawn back to front, blended, without depth writes.</summary>
    public const int Transparent = 3000;

    public const int Overlay = 4000;
}
