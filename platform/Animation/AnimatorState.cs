using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// A state of a layer: the clip it plays (none: it only passes time, one second per cycle), its speed, an
/// optional float parameter that multiplies the speed, a tag, the transitions out of it in the order they
/// are tried, and the behaviours whose enter, update and exit hooks run for it.
/// </summary>
public sealed class AnimatorState
{
    [SceneData]
    private string _name = string.Empty;

    [SceneData]
    private string _tag = string.Empty;

    [SceneData]
    private AnimationClip? _motion;

    [SceneData]
    private float _speed = 1f;

    [SceneData]
    private string _speedParameter = string.Empty;

    [SceneData]
    private List<AnimatorStateTransition> _transitions = [];

    [SceneData]
    private List<StateMachineBehaviour> _behaviours = [];

    private string? _hashedName;
    private int _nameHash;

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag
    {
        get => _tag;
        set => _tag = value ?? string.Empty;
    }

    public AnimationClip? Motion
    {
        get => _motion;
        set => _motion = value;
    }

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>A float parameter that multiplies <see cref="Speed"/>; empty for none.</summary>
    public string SpeedParameter
    {
        get => _speedParameter;
        set => _speedParameter = value ?? string.Empty;
    }

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>The behaviours as the controller holds them; each animator works on copies of its own.</summary>
    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;

    public int NameHash
    {
        get
        {
            // Names rarely change; the hash is kept with the name it was made from.
            if (!ReferenceEquals(_hashedName, _name))
            {
                (_hashedName, _nameHash) = (_name, Animator.StringToHash(_name));
            }

            return _nameHash;
        }
    }

    public AnimatorStateTransition AddTransition(string destinationState)
    {
        var transition = new AnimatorStateTransition { DestinationState = destinationState };
        _transitions.Add(transition);
        return transition;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var behaviour = new T();
        _behaviours.Add(behaviour);
        return behaviour;
    }
}
