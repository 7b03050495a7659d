using Platform.Audio;
using Platform.Diagnostics;
using Rl = Raylib_cs.Raylib;
using RlSound = Raylib_cs.Sound;

namespace Platform.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Each clip is decoded once into a sound that its voices play as
/// aliases; a voice started partway into a clip plays a cut copy of the samples from there.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, RlSound> _sounds = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public string Name => "Raylib audio device";

    /// <summary>
    /// Opens the device and makes it the run's backend when there is one; otherwise the silent backend
    /// (with the same timing) stays. Either way one log line says which. The result closes the device.
    /// </summary>
    public static IDisposable Start()
    {
        if (AudioDeviceProbe.MayHaveDevice())
        {
            Rl.InitAudioDevice();
            if (Rl.IsAudioDeviceReady())
            {
                var backend = new RaylibAudioBackend();
                AudioOutput.Use(backend);
                return backend;
            }
        }

        var silent = new SilentAudioBackend();
        AudioOutput.Use(silent);
        return silent;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_sounds.TryGetValue(clip, out RlSound sound))
        {
            sound = Decode(clip);
            _sounds[clip] = sound;
        }

        return new RaylibAudioVoice(clip, sound);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (RlSound sound in _sounds.Values)
        {
            if (sound.FrameCount > 0)
            {
                Rl.UnloadSound(sound);
            }
        }

        _sounds.Clear();
        Rl.CloseAudioDevice();
    }

    internal static string FileType(AudioClip clip) => clip.Format == AudioFileFormat.Ogg ? ".ogg" : ".wav";

    // A clip the device cannot decode plays as silence, once reported.
    private static RlSound Decode(AudioClip clip)
    {
        Raylib_cs.Wave wave = Rl.LoadWaveFromMemory(FileType(clip), clip.Bytes);
        if (!Rl.IsWaveValid(wave))
        {
            Log.Warning($"Platform.Raylib -> audio: clip '{clip.Name}' could not be decoded; it plays silent");
            return default;
        }

        RlSound sound = Rl.LoadSoundFromWave(wave);
        Rl.UnloadWave(wave);
        return sound;
    }
}
