using Platform.Runtime;

namespace Platform.Rendering;

/// <summary>Scene-wide lighting settings.</summary>
public static class RenderSettings
{
    private static readonly Color DefaultAmbient = new(0.2f, 0.2f, 0.22f);

    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public static Color AmbientLight
    {
        get => PlatformRuntime.State.Slot<LightingState>().Ambient;
        set => PlatformRuntime.State.Slot<LightingState>().Ambient = value;
    }

    private sealed class LightingState
    {
        public Color Ambient { get; set; } = DefaultAmbient;
    }
}
