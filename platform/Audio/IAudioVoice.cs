namespace Platform.Audio;

/// <summary>One clip sounding on a backend, driven by the source that owns it.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts (or restarts) the clip <paramref name="fromSeconds"/> into it.</summary>
    void Play(float fromSeconds);

    void Stop();

    void Pause();

    void Resume();

    /// <summary>The loudness, 0 to 1, all factors applied.</summary>
    void SetVolume(float volume);

    /// <summary>The speed, 1 as recorded.</summary>
    void SetPitch(float pitch);
}
