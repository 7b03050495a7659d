using Ky.Client.Services;
using Ky.Engine.Frame;
using Platform.Animation;
using Platform.Audio;
using Platform.Particles;
using Platform.Rendering;
using Platform.Routines;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// A visual and sound effect: the audio sources, own particle system and animators of its object play
/// together for a time, then stop. The first copy that starts becomes the library entry under its object's
/// name: it hides itself and is the template of the instances that play, up to a play limit, with a cache
/// of copies made in advance. Effects play through a reference or by name; a name not in the library is
/// loaded as an object template and played when it arrives (the by-name part is in the other file).
/// </summary>
public sealed partial class KyEffect : MonoObject
{
    private const string LogName = "KyClient -> KyEffect -> ";

    // Audio clips ring on a little past their end.
    private const float AudioTail = 0.5f;

    /// <summary>The most instances that play at once; 0 for no limit.</summary>
    public int maxPlayNum = 1;

    /// <summary>Instances made in advance when the library entry starts.</summary>
    public int cacheCount;

    /// <summary>The effect's length in seconds; 0 measures it from its content.</summary>
    public float durationTime;

    public Loop loopType = Loop.Auto;

    /// <summary>The sorting order given to every renderer of the effect.</summary>
    public int sortOrder;

    /// <summary>Gather audio sources, particle systems and animators from the children too, not only the object.</summary>
    public bool isWalkChildren = true;

    /// <summary>Raise <see cref="onEffectPlay"/> and <see cref="onEffectStop"/>.</summary>
    public bool isHasSyncEvent = true;

    /// <summary>Play at the music volume rather than the sound volume.</summary>
    public bool isMusicOrSound;

    /// <summary>A stopped instance loses its component and leaves the pool rather than waiting for reuse.</summary>
    public bool isAutoDestroy;

    /// <summary>Removing the library entry also releases the request it was loaded by.</summary>
    public bool isDisposeStop;

    private float _length;
    private bool _isInst;
    private bool _isPlay;
    private KyEffect? _root;
    private List<KyEffect> _instList = [];
    private List<float> _audioVolList = [];
    private string? _libName;
    private bool _isDestroying;

    // Gathered once, on the first start or play.
    private AudioSource[]? _audios;
    private ParticleSystem? _particle;
    private Animator[] _animators = [];

    // The stop scheduled by the current play; withdrawn when the play ends earlier.
    private Routine? _stopCall;

    /// <summary>How an effect loops.</summary>
    public enum Loop
    {
        /// <summary>Plays on until stopped when its content loops; otherwise stops after <see cref="length"/>.</summary>
        Auto = 0,

        /// <summary>Stops after <see cref="length"/>.</summary>
        Stop = 1,

        /// <summary>Plays until stopped.</summary>
        Loop = 2,
    }

    /// <summary>How a stop ends.</summary>
    public enum Method
    {
        /// <summary>Stop and keep for reuse.</summary>
        Stop = 0,

        /// <summary>Stop and destroy.</summary>
        DoDestroy = 1,

        /// <summary>The effect is being destroyed by the engine.</summary>
        Destroyed = 2,
    }

    /// <summary>Raised for every play of an effect that has <see cref="isHasSyncEvent"/> set.</summary>
    public static event Action<KyEffect>? onEffectPlay
    {
        add => State.onEffectPlay += value;
        remove => State.onEffectPlay -= value;
    }

    /// <summary>Raised for every stop of an effect that has <see cref="isHasSyncEvent"/> set.</summary>
    public static event Action<KyEffect>? onEffectStop
    {
        add => State.onEffectStop += value;
        remove => State.onEffectStop -= value;
    }

    /// <summary>The volume of music effects; setting it changes the playing ones at once.</summary>
    public static float musicVolume
    {
        get => State.musicVol;
        set => SetVolume(true, value);
    }

    /// <summary>The volume of sound effects; setting it changes the playing ones at once.</summary>
    public static float soundVolume
    {
        get => State.soundVol;
        set => SetVolume(false, value);
    }

    /// <summary>The current play's handler, called once the play has started.</summary>
    public Action<KyEffect>? onPlay { get; set; }

    /// <summary>The current play's handler, called when it stops.</summary>
    public Action<KyEffect>? onStop { get; set; }

    /// <summary>The measured or set length of the library entry, also when read on an instance.</summary>
    public float length => _root is { } root && !ReferenceEquals(root, this) ? root._length : _length;

    /// <summary>The instances of this entry that are playing.</summary>
    public int playCount => _instList.Count(e => e._isPlay);

    internal bool IsPlaying => _isPlay;

    internal bool IsInstance => _isInst;

    // The library entry; none for an instance that has been detached.
    internal KyEffect? Root => _root;

    internal IReadOnlyList<KyEffect> Instances => _instList;

    // Being destroyed: its object must not be moved any more.
    internal bool IsDestroying => _isDestroying;

    private static KyEffectState State => PlatformRuntime.State.Slot<KyEffectState>();

    /// <summary>
    /// Plays an instance of this effect with the caller's data and handlers; returns it, or none when the
    /// play limit is reached.
    /// </summary>
    public KyEffect? Play(object? userData = null, Action<KyEffect>? onPlay = null, Action<KyEffect>? onStop = null)
    {
        KyEffect? instance = GetInstance();
        if (instance is null)
        {
            return null;
        }

        instance.userData = userData;
        instance.onPlay = onPlay;
        instance.onStop = onStop;
        instance.PlayMe();
        return instance;
    }

    /// <summary>Stops this effect: an instance stops (and leaves the pool with <see cref="isAutoDestroy"/>); a library entry stops every instance.</summary>
    public void Stop() => StopMe();

    /// <summary>The instance a play would use, without playing it.</summary>
    public KyEffect? Get() => GetInstance();

    protected override void Start()
    {
        base.Start();
        if (_isInst)
        {
            return;
        }

        KyEffectState state = State;
        string name = SceneObject.Name;
        if (!state.libDict.ContainsKey(name))
        {
            state.libDict[name] = this;
            _libName = name;
        }

        _root = this;
        SceneObject.SetActive(false);
        Gather();
        _length = durationTime != 0f ? durationTime : MeasureLength();
        foreach (Renderer renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.SortingOrder = sortOrder;
        }

        _audioVolList = [.. _audios!.Select(a => a.Volume)];
        for (int i = 0; i < cacheCount; i++)
        {
            _instList.Add(CreateInstance());
        }

        if (state.ctxDict.TryGetValue(name, out ResObject.Context? ctx))
        {
            List<PairVal<object?, Action<KyEffect>?, Action<KyEffect>?>> queue = KyEffectQueue.Of(ctx);
            PairVal<object?, Action<KyEffect>?, Action<KyEffect>?>[] plays = [.. queue];
            queue.Clear();
            foreach (PairVal<object?, Action<KyEffect>?, Action<KyEffect>?> play in plays)
            {
                Play(play.x, play.y, play.z);
            }
        }
    }

    // Hiding an effect does not stop it: its play goes on when it is shown again, until its stop.
    protected override void OnDisable()
    {
    }

    protected override void OnDestroy()
    {
        if (_isDestroying)
        {
            return;
        }

        _isDestroying = true;
        StopMethod(Method.Destroyed);
    }

    private KyEffect? GetInstance()
    {
        if (_isInst)
        {
            return this;
        }

        if (maxPlayNum > 0 && playCount >= maxPlayNum)
        {
            KyDbg.Warning(LogName, "GetInstance -> ", SceneObject.Name, " count is Max!");
            return null;
        }

        if (maxPlayNum == 0 && cacheCount == 0)
        {
            return this;
        }

        KyEffect? idle = _instList.Find(e => !e._isPlay && e.IsAlive());
        if (idle is not null)
        {
            return idle;
        }

        KyEffect made = CreateInstance();
        _instList.Add(made);
        return made;
    }

    private KyEffect CreateInstance()
    {
        if (_isInst)
        {
            return this;
        }

        SceneObject copy = Instantiate(SceneObject, Transform.Parent, worldPositionStays: false);
        KyEffect effect = copy.GetComponent<KyEffect>()!;
        effect._isInst = true;
        effect._root = this;
        effect._length = _length;
        effect._audioVolList = _audioVolList;
        return effect;
    }

    private void PlayMe()
    {
        CancelStop();
        _isPlay = true;
        SceneObject.SetActive(true);
        Gather();
        List<float> baseVolumes = (_root ?? this)._audioVolList;
        float volume = isMusicOrSound ? State.musicVol : State.soundVol;
        for (int i = 0; i < _audios!.Length; i++)
        {
            AudioSource source = _audios[i];
            source.Time = 0f;
            source.Volume = (i < baseVolumes.Count ? baseVolumes[i] : source.Volume) * volume;
            source.Play();
        }

        if (_particle is { IsDestroyed: false } particle)
        {
            particle.Time = 0f;
            particle.Play();
        }

        foreach (Animator animator in _animators)
        {
            animator.Enabled = true;
            animator.Rebind();
        }

        if (loopType == Loop.Stop || (loopType == Loop.Auto && !ContentLoops()))
        {
            _stopCall = MonoInstance.InvokeMonoTimeDelay(length, () =>
            {
                _stopCall = null;
                StopMe();
            });
            if (_stopCall is null)
            {
                KyDbg.Warning(LogName, "PlayMe -> no frame component runs the stop of ", SceneObject.Name, "; it plays until stopped");
            }
        }

        if (isHasSyncEvent)
        {
            State.onEffectPlay?.Invoke(this);
        }

        onPlay?.Invoke(this);
    }

    // An instance stops by its own choice; a library entry always stops, and never removes itself.
    private void StopMe() => StopMethod(isAutoDestroy && _isInst ? Method.DoDestroy : Method.Stop);

    private void StopMethod(Method method)
    {
        if (_isInst)
        {
            StopPlay(method);
            if (method != Method.Stop && _root is { } owner)
            {
                owner._instList.Remove(this);
                _root = null;
            }

            if (method == Method.DoDestroy)
            {
                Destroy(this);
            }

            return;
        }

        // A library entry that plays itself stops as an instance would.
        StopPlay(method);
        if (method == Method.Stop)
        {
            // Each instance stops by its own method: an auto-destroyed one leaves the pool.
            foreach (KyEffect instance in _instList.ToArray())
            {
                instance.StopMe();
            }

            return;
        }

        foreach (KyEffect instance in _instList)
        {
            instance._root = null;
            if (!instance._isPlay && instance.IsAlive() && !instance.SceneObject.IsDestroyed)
            {
                Destroy(instance.SceneObject);
            }
        }

        _instList.Clear();
        Unregister();
    }

    private void StopPlay(Method method)
    {
        CancelStop();
        if (!_isPlay)
        {
            return;
        }

        _isPlay = false;
        if (method != Method.Destroyed)
        {
            SceneObject.SetActive(false);
        }

        if (isHasSyncEvent)
        {
            State.onEffectStop?.Invoke(this);
        }

        onStop?.Invoke(this);
    }

    private void Unregister()
    {
        KyEffectState state = State;
        if (_libName is not { } name)
        {
            return;
        }

        _libName = null;
        if (state.libDict.TryGetValue(name, out KyEffect? entry) && ReferenceEquals(entry, this))
        {
            state.libDict.Remove(name);
        }

        if (isDisposeStop && state.ctxDict.Remove(name, out ResObject.Context? ctx))
        {
            // Released after this destruction has run: releasing destroys the loaded object, maybe this one.
            PlatformRuntime.MainThreadContext.Post(static c => ((ResObject.Context)c!).Dispose(), ctx);
        }
    }

    private void CancelStop()
    {
        if (_stopCall is { } call)
        {
            _stopCall = null;
            MonoInstance.InvokeMonoCancel(call);
        }
    }

    private void Gather()
    {
        if (_audios is not null)
        {
            return;
        }

        _audios = isWalkChildren ? GetComponentsInChildren<AudioSource>(includeInactive: true) : GetComponents<AudioSource>();
        _animators = isWalkChildren ? GetComponentsInChildren<Animator>(includeInactive: true) : GetComponents<Animator>();
        _particle = GetComponent<ParticleSystem>();
    }

    private ParticleSystem[] GatheredParticles() =>
        isWalkChildren ? GetComponentsInChildren<ParticleSystem>(includeInactive: true) : GetComponents<ParticleSystem>();

    private float MeasureLength()
    {
        float audio = _audios!.Select(a => a.Clip?.Length ?? 0f).DefaultIfEmpty(0f).Max();
        float particles = GatheredParticles().Select(p => p.Main.Duration).DefaultIfEmpty(0f).Max();
        float clips = _animators.SelectMany(a => a.Controller?.AnimationClips ?? []).Select(c => c.Length).DefaultIfEmpty(0f).Max();
        return Math.Max(audio > 0f ? audio + AudioTail : 0f, Math.Max(particles, clips));
    }

    // Whether the content plays on by itself: a looping audio source, own particle system or animator clip.
    private bool ContentLoops() =>
        _audios!.Any(a => a.Loop)
        || _particle is { IsDestroyed: false, Main.Loop: true }
        || _animators.Any(a => a.Controller?.AnimationClips.Any(c => c.IsLooping) == true);

    private static void SetVolume(bool music, float value)
    {
        KyEffectState state = State;
        foreach (KyEffect entry in state.libDict.Values)
        {
            if (entry.isMusicOrSound != music || !entry.IsAlive())
            {
                continue;
            }

            foreach (KyEffect playing in entry._instList.Append(entry).Where(e => e._isPlay && e.IsAlive()))
            {
                playing.ApplyVolume(entry._audioVolList, value);
            }
        }

        if (music)
        {
            state.musicVol = value;
        }
        else
        {
            state.soundVol = value;
        }
    }

    private void ApplyVolume(List<float> baseVolumes, float value)
    {
        Gather();
        for (int i = 0; i < _audios!.Length && i < baseVolumes.Count; i++)
        {
            _audios[i].Volume = baseVolumes[i] * value;
        }
    }
}
