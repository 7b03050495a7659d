namespace Platform.Audio;

/// <summary>A voice of the <see cref="SilentAudioBackend"/>: it only remembers what it was told.</summary>
internal sealed class SilentAudioVoice : IAudioVoice
{
    public bool Sounding { get; private set; }

    public float Volume { get; private set; } = 1f;

    public float Pitch { get; private set; } = 1f;

    public void Play(float fromSeconds) => Sounding = true;

    public void Stop() => Sounding = false;

    public void Pause() => Sounding = false;

    public void Resume() => Sounding = true;

    public void SetVolume(float volume) => Volume = volume;

    public void SetPitch(float pitch) => Pitch = pitch;

    public void Dispose() => Sounding = false;
}
