using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Audio;

/// <summary>What hears the scene's sources. Sounds are not placed in space, so only the global volume and pause matter.</summary>
public sealed class AudioListener : Behaviour
{
    private static AudioState State => PlatformRuntime.State.Slot<AudioState>();

    /// <summary>The loudness of everything, 0 to 1.</summary>
    public static float Volume
    {
        get => State.ListenerVolume;
        set => State.ListenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>While true, no source advances and every voice is paused.</summary>
    public static bool Pause
    {
        get => State.Paused;
        set => State.Paused = value;
    }
}
