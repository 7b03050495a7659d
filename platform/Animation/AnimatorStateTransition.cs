using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// A way out of a state: to <see cref="DestinationState"/> once every condition holds and, with an exit
/// time, once the state's normalised time reaches it (below 1 on a looping state: in every cycle), blending
/// over <see cref="Duration"/> (seconds, or with <see cref="HasFixedDuration"/> off, cycles of the source
/// state) and starting the destination at normalised time <see cref="Offset"/>.
/// </summary>
public sealed class AnimatorStateTransition
{
    [SceneData]
    private string _destinationState = string.Empty;

    [SceneData]
    private List<AnimatorCondition> _conditions = [];

    [SceneData]
    private bool _hasExitTime;

    [SceneData]
    private float _exitTime = 1f;

    [SceneData]
    private float _duration;

    [SceneData]
    private bool _hasFixedDuration = true;

    [SceneData]
    private float _offset;

    public string DestinationState
    {
        get => _destinationState;
        set => _destinationState = value ?? string.Empty;
    }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime
    {
        get => _hasExitTime;
        set => _hasExitTime = value;
    }

    public float ExitTime
    {
        get => _exitTime;
        set => _exitTime = value;
    }

    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public bool HasFixedDuration
    {
        get => _hasFixedDuration;
        set => _hasFixedDuration = value;
    }

    public float Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}
