namespace Platform.Audio;

/// <summary>The encodings an <see cref="AudioClip"/> can hold.</summary>
public enum AudioFileFormat
{
    Wav,
    Ogg,
}
