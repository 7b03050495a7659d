namespace Platform.Runtime;

/// <summary>
/// The size of the window's drawing area in pixels (origin at the bottom left, y up). The window sets
/// it every frame; without a window it keeps the portrait size the window opens with.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width => S.Width;

    public static int Height => S.Height;

    /// <summary>The display's density in dots per inch; 0 while unknown.</summary>
    public static float Dpi => S.Dpi;

    private static ScreenState S => PlatformRuntime.State.Slot<ScreenState>();

    /// <summary>Sets the size (the window does; headless tests may).</summary>
    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ScreenState s = S;
        s.Width = width;
        s.Height = height;
    }

    /// <summary>Sets the density (the window derives it from its content scale; headless tests may).</summary>
    public static void SetDpi(float dpi)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(dpi);
        S.Dpi = float.IsFinite(dpi) ? dpi : 0f;
    }

    private sealed class ScreenState
    {
        public float Dpi { get; set; }

        public int Width { get; set; } = DefaultWidth;

        public int Height { get; set; } = DefaultHeight;
    }
}
