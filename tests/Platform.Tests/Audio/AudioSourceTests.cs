/*
 * Checks playback timing, voice control and clip loading for audio sources without a sound device.
 * The runner moves time on by 0.1 s per step, so every expected time is a number of steps times
 * 0.1 and the pitch. Tests that care about what reaches the device install a RecordingBackend
 * before the source plays, then read the calls its voices wrote down. The backend, the listener
 * volume and the log are static state, so they are set through their classes and not through the
 * source.
 */
using Platform.Audio;
using Platform.Bundles;
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Tests.Bundles;

namespace Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable, IClassFixture<LeftoverCheck>
{
    private readonly HeadlessRunner _runner = new(0.1f);

    /// <summary>
    /// Bundles opened by a test are unloaded while the runner still exists.
    /// </summary>
    public void Dispose()
    {
        BundleTestAssets.UnloadOpened();
        _runner.Dispose();
    }

    [Fact]
    public void Time_advances_with_the_frames_on_the_silent_backend_and_the_play_ends_at_the_clip_length()
    {
        AudioSource source = Source(Clip(1f));

        source.Play();
        _runner.StepFrames(4);

        Assert.Equal((0.4f, true), (source.Time, source.IsPlaying), new TimeNear());
        // Four and six steps make 1.0 s, the whole clip, so the play ends and the time returns to
        // 0 instead of resting at the end.
        _runner.StepFrames(6);
        Assert.Equal((0f, false), (source.Time, source.IsPlaying));
    }

    /// <summary>
    /// Time moves by steps * 0.1 * pitch. At pitch 2, three steps give 0.6, while six give 1.2,
    /// past the 1 s clip, so the play has ended.
    /// </summary>
    [Theory]
    [InlineData(2f, 3, 0.6f, true)]
    [InlineData(2f, 6, 0f, false)]
    [InlineData(0.5f, 4, 0.2f, true)]
    public void Pitch_scales_the_time(float pitch, int frames, float time, bool playing)
    {
        AudioSource source = Source(Clip(1f));
        source.Pitch = pitch;
        source.Play();

        _runner.StepFrames(frames);

        Assert.Equal((time, playing), (source.Time, source.IsPlaying), new TimeNear());
    }

    [Fact]
    public void A_looping_clip_wraps_its_time_and_restarts_its_voice()
    {
        var backend = new RecordingBackend();
        // Has to come before Play, since the voice is created by the backend in use at that
        // moment.
        AudioOutput.Use(backend);
        AudioSource source = Source(Clip(0.45f));
        source.Loop = true;
        source.Play();

        _runner.StepFrames(7);

        Assert.Equal((0.25f, true), (source.Time, source.IsPlaying), new TimeNear());
        // The fifth step reaches 0.5 in a 0.45 s clip, so the voice restarts at the 0.05 left over
        // and not at 0. Two more steps give the 0.25 checked above.
        Assert.Equal(["play 0", "play 0.05"], backend.Voices[0].Calls.Where(c => c.StartsWith("play", StringComparison.Ordinal)).Select(Rounded));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_each_ends_on_its_own()
    {
        AudioClip shot = Clip(0.3f);
        AudioSource source = Source(Clip(1f));
        source.Play();
        source.PlayOneShot(shot);
        _runner.Step();
        _runner.Step();
        // Starts 0.2 s after the first shot. Two steps later the first has run its 0.3 s and the
        // second only 0.2 s; after two more both are over and the clip stands at 0.6.
        source.PlayOneShot(shot, 0.5f);

        Assert.Equal(2, source.OneShotCount);
        _runner.StepFrames(2);
        Assert.Equal(1, source.OneShotCount);
        _runner.StepFrames(2);
        Assert.Equal((0, true), (source.OneShotCount, source.IsPlaying));
        Assert.Equal(0.6f, source.Time, 4);
    }

    [Fact]
    public void Pause_holds_the_time_and_stop_ends_everything()
    {
        AudioSource source = Source(Clip(1f));
        source.Play();
        source.PlayOneShot(Clip(0.5f));
        _runner.StepFrames(3);

        source.Pause();
        // Steps taken while paused must not count: the time stays at 0.3, and the one step after
        // UnPause brings it to 0.4.
        _runner.StepFrames(3);
        Assert.Equal((0.3f, false), (source.Time, source.IsPlaying), new TimeNear());
        source.UnPause();
        _runner.Step();
        Assert.Equal(0.4f, source.Time, 4);

        source.Stop();
        Assert.Equal((0f, false, 0), (source.Time, source.IsPlaying, source.OneShotCount));
    }

    [Fact]
    public void The_voice_gets_volume_times_one_shot_scale_times_listener_volume_and_none_when_muted()
    {
        var backend = new RecordingBackend();
        AudioOutput.Use(backend);
        AudioSource source = Source(Clip(1f));
        source.Volume = 0.5f;
        AudioListener.Volume = 0.8f;

        source.PlayOneShot(Clip(1f), 0.5f);
        source.Mute = true;

        // The volume is 0.5 * 0.5 * 0.8 = 0.2. Volume and pitch are set before the voice starts,
        // so it never sounds at a wrong level. Muting reaches the running voice at once, with no
        // frame in between.
        Assert.Equal(["volume 0.2", "pitch 1", "play 0", "volume 0"], backend.Voices[0].Calls.Select(Rounded));
    }

    [Fact]
    public void Play_on_awake_plays_when_enabled_and_disabling_stops()
    {
        var o = new SceneObject("Speaker");
        // Inactive while being set up, so that the component is first enabled once it has its
        // clip. PlayOnAwake is left at its default, which this test needs to be on.
        o.SetActive(false);
        AudioSource source = o.AddComponent<AudioSource>();
        source.Clip = Clip(1f);

        o.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Enabled = false;

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_plays_nothing()
    {
        var logged = new List<LogMessage>();
        Log.MessageReceived += logged.Add;
        AudioSource source = Source(null);

        source.Play();
        source.PlayOneShot(null);

        Assert.False(source.IsPlaying);
        // One warning from each of the two calls; neither throws on a missing clip.
        Assert.Equal(2, logged.Count(m => m.Kind == LogKind.Warning));
    }

    [Fact]
    public void Choosing_a_backend_says_which_in_one_log_line()
    {
        var logged = new List<LogMessage>();
        // Subscribed before the backend is chosen, because the line is logged during Use.
        Log.MessageReceived += logged.Add;

        AudioOutput.Use(new SilentAudioBackend());

        Assert.Equal("Platform -> audio: silent (no audio device)", Assert.Single(logged).Text);
    }

    [Fact]
    public void A_clip_from_a_bundle_is_decoded_from_its_file()
    {
        var made = AudioClip.Create("beep", new float[4410], 1, 44100);
        var bundle = AssetBundle.Open(new BundleBuilder().AddAudio("sounds/beep.wav", made).ToBytes());

        AudioClip loaded = bundle.LoadAsset<AudioClip>("sounds/beep.wav");

        // 4410 samples at 44100 Hz last 0.1 s.
        Assert.Equal(("beep", 0.1f, AudioFileFormat.Wav), (loaded.Name, loaded.Length, loaded.Format));
    }

    /// <summary>
    /// Turns PlayOnAwake off so that a test hears only the plays it starts itself.
    /// </summary>
    private static AudioSource Source(AudioClip? clip)
    {
        AudioSource source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// At 1000 Hz one sample is one millisecond, so 0.45 s becomes 450 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("tone", new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Rounds the number of a recorded call to three decimals, hiding float noise from summed
    /// steps. It needs the form "word number", which is why calls without an argument are recorded
    /// with a 0.
    /// </summary>
    private static string Rounded(string call)
    {
        string[] parts = call.Split(' ');
        return $"{parts[0]} {Math.Round(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 3).ToString(System.Globalization.CultureInfo.InvariantCulture)}";
    }

    private sealed class TimeNear : IEqualityComparer<(float, bool)>
    {
        public bool Equals((float, bool) a, (float, bool) b) => Math.Abs(a.Item1 - b.Item1) < 1e-4f && a.Item2 == b.Item2;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, bool) v) => 0;
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Voices in order of creation, so index 0 belongs to whatever the test played first.
        /// </summary>
        public List<RecordingVoice> Voices { get; } = [];

        public string Name => "recording";

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var voice = new RecordingVoice();
            Voices.Add(voice);
            return voice;
        }

        public void Dispose()
        {
        }
    }

    private sealed class RecordingVoice : IAudioVoice
    {
        public List<string> Calls { get; } = [];

        public void Play(float fromSeconds) => Calls.Add(Text("play", fromSeconds));

        public void Stop() => Calls.Add("stop 0");

        public void Pause() => Calls.Add("pause 0");

        public void Resume() => Calls.Add("resume 0");

        public void SetVolume(float volume) => Calls.Add(Text("volume", volume));

        public void SetPitch(float pitch) => Calls.Add(Text("pitch", pitch));

        public void Dispose() => Calls.Add("dispose 0");

        /// <summary>
        /// Uses the invariant culture, as Rounded does when parsing, so a decimal comma on the
        /// machine cannot break the comparison.
        /// </summary>
        private static string Text(string what, float value) => $"{what} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
    }
}
