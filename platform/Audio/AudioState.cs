namespace Platform.Audio;

/// <summary>The run's audio: the backend in use and the listener's volume and pause.</summary>
internal sealed class AudioState
{
    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    public float ListenerVolume { get; set; } = 1f;

    public bool Paused { get; set; }
}
