using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform.Audio;

/// <summary>
/// Plays clips on the run's audio backend: one clip at a time by <see cref="Play"/>, looping or not, and
/// any number of overlapping one-shots beside it. Time runs on the frame's real (unscaled) seconds times
/// the pitch, kept here, so a silent backend keeps the same timing as a device. A play started during a
/// frame begins advancing with the next one. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 3f;

    [SceneData]
    private AudioClip? _clip;

    [SceneData]
    private float _volume = 1f;

    [SceneData]
    private float _pitch = 1f;

    [SceneData]
    private bool _loop;

    [SceneData]
    private bool _playOnAwake = true;

    [SceneData]
    private bool _mute;

    private readonly List<AudioPlayback> _oneShots = [];
    private AudioPlayback? _main;
    private float _startTime;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the clip playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            EndMain();
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyShape();
        }
    }

    /// <summary>Playback speed, 0 to <see cref="MaxPitch"/>; 1 plays as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : 1f;
            ApplyShape();
        }
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Plays the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Silences the source without stopping its time.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyShape();
        }
    }

    /// <summary>
    /// Seconds into the clip playing; 0 when none. Setting it moves the play there, or, when stopped,
    /// sets where the next <see cref="Play"/> starts.
    /// </summary>
    public float Time
    {
        get => _main is { } main ? (float)main.Time : _startTime;
        set
        {
            float length = _clip?.Length ?? 0f;
            float at = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (_main is { } main)
            {
                main.Time = at;
                if (!main.Paused)
                {
                    main.Voice.Play(at);
                }
            }
            else
            {
                _startTime = at;
            }
        }
    }

    /// <summary>The clip or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying => _main is { Paused: false } || _oneShots.Exists(p => !p.Paused);

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Plays the clip from the start (or the time set while stopped), cutting off a play of it under way.</summary>
    public void Play()
    {
        if (_clip is not { IsDestroyed: false } clip)
        {
            Log.Warning($"AudioSource on '{Name}' has no clip to play");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}' cannot play: it is disabled or its object is inactive");
            return;
        }

        EndMain();
        _main = Start(clip, 1f, _startTime);
        _startTime = 0f;
    }

    /// <summary>Plays <paramref name="clip"/> once beside whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not { IsDestroyed: false })
        {
            Log.Warning($"AudioSource on '{Name}' was given no clip to play once");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}' cannot play: it is disabled or its object is inactive");
            return;
        }

        _oneShots.Add(Start(clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, 0f));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        EndMain();
        foreach (AudioPlayback p in _oneShots)
        {
            p.Voice.Dispose();
        }

        _oneShots.Clear();
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        foreach (AudioPlayback p in Playbacks())
        {
            if (!p.Paused)
            {
                p.Paused = true;
                p.Voice.Pause();
            }
        }
    }

    public void UnPause()
    {
        foreach (AudioPlayback p in Playbacks())
        {
            if (p.Paused)
            {
                p.Paused = false;
                p.Voice.Resume();
            }
        }
    }

    protected internal override void OnEnable()
    {
        if (_playOnAwake && _clip is { IsDestroyed: false })
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void Update()
    {
        if (AudioListener.Pause)
        {
            return;
        }

        double seconds = (double)Timing.Time.UnscaledDeltaTime * _pitch;
        int frame = Timing.Time.FrameCount;
        if (_main is { } main && Advance(main, seconds, frame, _loop))
        {
            EndMain();
        }

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (Advance(_oneShots[i], seconds, frame, loop: false))
            {
                _oneShots[i].Voice.Dispose();
                _oneShots.RemoveAt(i);
            }
        }

        ApplyShape();
    }

    // True when the play has ended.
    private static bool Advance(AudioPlayback p, double seconds, int frame, bool loop)
    {
        if (p.Paused || p.StartFrame == frame)
        {
            return false;
        }

        p.Time += seconds;
        double length = p.Clip.Length;
        if (p.Time < length)
        {
            return false;
        }

        if (!loop || length <= 0)
        {
            return true;
        }

        p.Time %= length;
        p.Voice.Play((float)p.Time);
        return false;
    }

    private AudioPlayback Start(AudioClip clip, float volumeScale, float from)
    {
        IAudioVoice voice = AudioOutput.Backend.CreateVoice(clip);
        var playback = new AudioPlayback(clip, voice, volumeScale, Timing.Time.FrameCount) { Time = from };
        Shape(playback);
        voice.Play(from);
        return playback;
    }

    private void EndMain()
    {
        _main?.Voice.Dispose();
        _main = null;
    }

    private void ApplyShape()
    {
        foreach (AudioPlayback p in Playbacks())
        {
            Shape(p);
        }
    }

    private void Shape(AudioPlayback p)
    {
        float volume = _mute ? 0f : _volume * p.VolumeScale * AudioListener.Volume;
        if (volume != p.AppliedVolume)
        {
            p.AppliedVolume = volume;
            p.Voice.SetVolume(Math.Min(1f, volume));
        }

        if (_pitch != p.AppliedPitch)
        {
            p.AppliedPitch = _pitch;
            p.Voice.SetPitch(_pitch);
        }
    }

    private IEnumerable<AudioPlayback> Playbacks()
    {
        if (_main is not null)
        {
            yield return _main;
        }

        foreach (AudioPlayback p in _oneShots)
        {
            yield return p;
        }
    }
}
