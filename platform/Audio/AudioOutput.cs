using Platform.Diagnostics;
using Platform.Runtime;

namespace Platform.Audio;

/// <summary>The audio backend of the run: silent until the host chooses one at start.</summary>
public static class AudioOutput
{
    private static AudioState State => PlatformRuntime.State.Slot<AudioState>();

    public static IAudioBackend Backend => State.Backend;

    /// <summary>Makes <paramref name="backend"/> the one new voices play on, and says so in the log.</summary>
    public static void Use(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        State.Backend = backend;
        Log.Info($"Platform -> audio: {backend.Name}");
    }
}
