/*
 * Plays a clip from its start through an alias made in the constructor, and from later points
 * through a sound that Cut builds for that one Play. Pause, Resume, SetVolume and SetPitch go to
 * whichever of the two Current returns. A FrameCount of 0 marks an absent sound throughout, so a
 * voice with an empty source stays silent. Dispose releases the alias and the cut but leaves the
 * source to the backend.
 */
using Platform.Audio;
using Rl = Raylib_cs.Raylib;
using RlSound = Raylib_cs.Sound;

namespace Platform.Raylib;

/// <summary>One voice on the Raylib device: an alias of its clip's sound, or a cut copy when started partway in.</summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    /// <summary>
    /// In seconds: a start up to 2 ms into the clip uses the alias, which spares decoding the file
    /// again.
    /// </summary>
    private const float StartTolerance = 0.002f;

    private readonly AudioClip _clip;
    private readonly RlSound _source;
    private RlSound _alias;
    private RlSound _cut;
    /// <summary>
    /// Volume and pitch are remembered because a new cut starts with default settings; Play applies
    /// both before starting the sound.
    /// </summary>
    private float _volume = 1f;
    private float _pitch = 1f;

    public RaylibAudioVoice(AudioClip clip, RlSound source)
    {
        _clip = clip;
        _source = source;
        if (source.FrameCount > 0)
        {
            _alias = Rl.LoadSoundAlias(source);
        }
    }

    private RlSound Current => _cut.FrameCount > 0 ? _cut : _alias;

    public void Play(float fromSeconds)
    {
        if (_source.FrameCount == 0)
        {
            return;
        }

        StopAll();
        // The old cut goes before its field is reused, or its native sound would leak.
        FreeCut();
        if (fromSeconds > StartTolerance)
        {
            _cut = Cut(fromSeconds);
        }

        RlSound sound = Current;
        if (sound.FrameCount == 0)
        {
            return;
        }

        Rl.SetSoundVolume(sound, _volume);
        Rl.SetSoundPitch(sound, _pitch);
        Rl.PlaySound(sound);
    }

    public void Stop() => StopAll();

    public void Pause()
    {
        if (Current.FrameCount > 0)
        {
            Rl.PauseSound(Current);
        }
    }

    public void Resume()
    {
        if (Current.FrameCount > 0)
        {
            Rl.ResumeSound(Current);
        }
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (Current.FrameCount > 0)
        {
            Rl.SetSoundVolume(Current, volume);
        }
    }

    public void SetPitch(float pitch)
    {
        _pitch = pitch;
        if (Current.FrameCount > 0)
        {
            Rl.SetSoundPitch(Current, pitch);
        }
    }

    public void Dispose()
    {
        StopAll();
        FreeCut();
        if (_alias.FrameCount > 0)
        {
            Rl.UnloadSoundAlias(_alias);
            _alias = default;
        }
    }

    private void StopAll()
    {
        if (_alias.FrameCount > 0)
        {
            Rl.StopSound(_alias);
        }

        if (_cut.FrameCount > 0)
        {
            Rl.StopSound(_cut);
        }
    }

    private void FreeCut()
    {
        if (_cut.FrameCount > 0)
        {
            Rl.UnloadSound(_cut);
            _cut = default;
        }
    }

    private RlSound Cut(float fromSeconds)
    {
        Raylib_cs.Wave wave = Rl.LoadWaveFromMemory(RaylibAudioBackend.FileType(_clip), _clip.Bytes);
        if (!Rl.IsWaveValid(wave))
        {
            return default;
        }

        // Seconds become frames, clamped to the clip's length: 1.5 s at 44,100 Hz gives frame
        // 66,150. The long keeps a far start from overflowing before the clamp.
        int first = (int)Math.Min((int)wave.SampleCount, (long)(fromSeconds * wave.SampleRate));
        if (first >= (int)wave.SampleCount)
        {
            Rl.UnloadWave(wave);
            return default;
        }

        Rl.WaveCrop(ref wave, first, (int)wave.SampleCount);
        RlSound sound = Rl.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now.
        Rl.UnloadWave(wave);
        return sound;
    }
}
