namespace Platform.Audio;

/// <summary>
/// Where sound goes: a device, or nowhere. Sources keep time themselves on the frame clock, so every
/// backend follows the same timing; a backend only starts, stops and shapes voices when told.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Says what plays the sound, for the log.</summary>
    string Name { get; }

    /// <summary>A voice that plays <paramref name="clip"/>; it makes no sound until played.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}
