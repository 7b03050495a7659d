using Ky.Engine.Frame;
using Platform.Animation;

namespace Ky.Client.Framework;

/// <summary>
/// Drives the animator on its own object by state name: a play from a normalised time at a speed, with
/// enter, per-frame and leave callbacks for that one play (seen in the late update, after the animation
/// phase), stop and resume, and the enter, update and leave moments of every state that carries a
/// <see cref="KyAnimatorEvent"/>, relayed as events.
/// </summary>
public class KyAnimator : MonoObject
{
    /// <summary>Stop the animator when the component is created.</summary>
    public bool isPauseInCreate = true;

    /// <summary>Stop the animator when a play has finished.</summary>
    public bool isPauseInDone = true;

    private PlayST _playST = PlayST.Leave;
    private float _playSpeed = 1f;
    private KyAnimatorEvent[] _relayed = [];

    /// <summary>Progress of the current play.</summary>
    public enum PlayST
    {
        /// <summary>A play was asked for and no late update has seen it yet.</summary>
        Enter = 0,

        Playing = 1,

        /// <summary>No play runs.</summary>
        Leave = 2,
    }

    public event Action<KyAnimator>? onStateEnter;

    public event Action<KyAnimator>? onStateLeave;

    public event Action<KyAnimator>? onStateUpdate;

    /// <summary>The current play's enter callback; each <see cref="Play(string, object, float, float, Action{KyAnimator}, Action{KyAnimator}, Action{KyAnimator})"/> replaces it.</summary>
    public event Action<KyAnimator>? onPlayEnter;

    public event Action<KyAnimator>? onPlayLeave;

    public event Action<KyAnimator>? onPlayUpdate;

    /// <summary>The state named by the last play.</summary>
    public string? stateName { get; set; }

    /// <summary>The state record of the last relayed moment or of the last late update of a play.</summary>
    public AnimatorStateInfo stateInfo { get; set; }

    public PlayST playST => _playST;

    /// <summary>The animator on this object, looked up at each use.</summary>
    public Animator? animator => IsDestroyed ? null : GetComponent<Animator>();

    /// <summary>The names of the controller's clips, in the controller's order.</summary>
    public List<string> clipList => [.. Required.Controller?.AnimationClips.Select(c => c.Name) ?? []];

    private Animator Required => animator ?? throw new InvalidOperationException(
        $"KyClient -> KyAnimator -> the object '{Transform.Path}' has no animator");

    public void Play(string animName_, object? userData_, float startTime_, float playSpeed_) =>
        Play(animName_, userData_, startTime_, playSpeed_, null, null, null);

    /// <summary>
    /// Plays <paramref name="stateName_"/> on layer 0 from the normalised time <paramref name="startTime_"/>
    /// (negative: the animator's defaults) at <paramref name="playSpeed_"/> (negative plays backwards); the
    /// three callbacks replace those of any earlier play, so an interrupted play never reports its leave.
    /// </summary>
    public void Play(string stateName_, object? userData_, float startTime_, float playSpeed_,
        Action<KyAnimator>? onPlayEnter_, Action<KyAnimator>? onPlayLeave_, Action<KyAnimator>? onPlayUpdate_)
    {
        Animator target = Required;
        stateName = stateName_;
        userData = userData_;
        onPlayEnter = onPlayEnter_;
        onPlayLeave = onPlayLeave_;
        onPlayUpdate = onPlayUpdate_;
        // Our animator runs backwards at a negative speed itself; no separate playback mode is needed.
        _playSpeed = playSpeed_;
        target.Speed = playSpeed_;
        if (startTime_ < 0f)
        {
            target.Play(stateName_);
        }
        else
        {
            target.Play(stateName_, 0, startTime_);
        }

        _playST = PlayST.Enter;
    }

    /// <summary>Stops the animator (speed 0), or lets it run again at the speed of the last play.</summary>
    public void Pause(bool pause_) => Required.Speed = pause_ ? 0f : _playSpeed;

    /// <summary>True when layer 0 has a state of that name.</summary>
    public bool Has(string stateName_) => Required.HasState(0, Animator.StringToHash(stateName_));

    /// <summary>Plays the effect of that name from the effect library; meant for animation events of clips.</summary>
    public void OnEditorEffectPlay(string name_) => KyEffect.Play(name_, null, null, null);

    /// <summary>Plays the given effect; meant for animation events of clips.</summary>
    public void OnEditorEffectPlay(KyEffect effect_)
    {
        ArgumentNullException.ThrowIfNull(effect_);
        effect_.Play(null, null, null);
    }

    protected override void Awake()
    {
        base.Awake();
        Animator target = Required;
        _relayed = target.GetBehaviours<KyAnimatorEvent>();
        foreach (KyAnimatorEvent e in _relayed)
        {
            e.onSTEnter += RelayEnter;
            e.onSTLeave += RelayLeave;
            e.onSTUpdate += RelayUpdate;
        }

        if (isPauseInCreate)
        {
            target.Speed = 0f;
        }
    }

    protected override void OnDestroy()
    {
        foreach (KyAnimatorEvent e in _relayed)
        {
            e.onSTEnter -= RelayEnter;
            e.onSTLeave -= RelayLeave;
            e.onSTUpdate -= RelayUpdate;
        }

        _relayed = [];
        base.OnDestroy();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_playST == PlayST.Leave)
        {
            return;
        }

        Animator target = Required;
        AnimatorStateInfo info = target.GetCurrentAnimatorStateInfo(0);
        stateInfo = info;
        if (_playST == PlayST.Enter)
        {
            _playST = PlayST.Playing;
            onPlayEnter?.Invoke(this);
            return;
        }

        onPlayUpdate?.Invoke(this);
        float speed = target.Speed;
        if ((speed > 0f && info.NormalizedTime >= 1f) || (speed < 0f && info.NormalizedTime <= 0f))
        {
            if (isPauseInDone)
            {
                target.Speed = 0f;
            }

            _playST = PlayST.Leave;
            onPlayLeave?.Invoke(this);
        }
    }

    private void RelayEnter(KyAnimatorEvent.EventData data)
    {
        stateInfo = data.stateInfo;
        onStateEnter?.Invoke(this);
    }

    private void RelayLeave(KyAnimatorEvent.EventData data)
    {
        stateInfo = data.stateInfo;
        onStateLeave?.Invoke(this);
    }

    private void RelayUpdate(KyAnimatorEvent.EventData data)
    {
        stateInfo = data.stateInfo;
        onStateUpdate?.Invoke(this);
    }
}
