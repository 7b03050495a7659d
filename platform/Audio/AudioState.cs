using Platform.Runtime;

namespace Platform.Audio;

/// <summary>The run's audio: the backend in use and the listener's volume and pause. The run's end closes the backend.</summary>
internal sealed class AudioState : IRuntimeSlot
{
    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public float ListenerVolume { get; set; } = 1f;

    public bool Paused { get; set; }

    public void End() => Backend.Dispose();
}
