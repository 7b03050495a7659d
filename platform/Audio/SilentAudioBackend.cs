namespace Platform.Audio;

/// <summary>The backend without a device: voices that make no sound, with the same timing as a device's.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent (no audio device)";

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new SilentAudioVoice();
    }

    public void Dispose()
    {
    }
}
