using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// A sound as its file (WAV or OGG Vorbis) with the facts its header gives: channels, sample rate and
/// length. The bytes stay encoded; the audio backend decodes them when the clip first plays.
/// </summary>
public sealed class AudioClip : EngineObject
{
    internal AudioClip(AudioFileFormat format, byte[] bytes, int channels, int frequency, long samples)
    {
        Format = format;
        Bytes = bytes;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    public AudioFileFormat Format { get; }

    /// <summary>The encoded file; shared, not to be changed.</summary>
    public byte[] Bytes { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one per channel each).</summary>
    public long Samples { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)((double)Samples / Frequency);

    /// <summary>A clip of 16-bit PCM from samples from -1 to 1, channels interleaved.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        byte[] wav = AudioClipFormat.WriteWav(samples, channels, frequency);
        AudioClip clip = AudioClipFormat.Read(wav);
        clip.Name = name ?? string.Empty;
        return clip;
    }
}
