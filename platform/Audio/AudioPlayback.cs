namespace Platform.Audio;

/// <summary>One play of a clip on a source: its voice, how far in it is, and its own volume factor.</summary>
internal sealed class AudioPlayback(AudioClip clip, IAudioVoice voice, float volumeScale, int startFrame)
{
    public AudioClip Clip { get; } = clip;

    public IAudioVoice Voice { get; } = voice;

    public float VolumeScale { get; } = volumeScale;

    /// <summary>The frame it began in, which does not advance it: it started partway through.</summary>
    public int StartFrame { get; } = startFrame;

    public double Time { get; set; }

    public bool Paused { get; set; }

    public float AppliedVolume { get; set; } = float.NaN;

    public float AppliedPitch { get; set; } = float.NaN;
}
