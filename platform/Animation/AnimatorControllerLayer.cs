using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// A layer of a controller: its states, the one it starts in (the first when none is named), transitions
/// tried from any state, and its weight over the layers below it (the first layer always counts fully).
/// </summary>
public sealed class AnimatorControllerLayer
{
    [SceneData]
    private string _name = string.Empty;

    [SceneData]
    private float _defaultWeight = 1f;

    [SceneData]
    private string _defaultState = string.Empty;

    [SceneData]
    private List<AnimatorState> _states = [];

    [SceneData]
    private List<AnimatorStateTransition> _anyStateTransitions = [];

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public float DefaultWeight
    {
        get => _defaultWeight;
        set => _defaultWeight = value;
    }

    /// <summary>The name of the state the layer starts in; empty for its first state.</summary>
    public string DefaultState
    {
        get => _defaultState;
        set => _defaultState = value ?? string.Empty;
    }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyStateTransitions;

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        var state = new AnimatorState { Name = name, Motion = motion };
        _states.Add(state);
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destinationState)
    {
        var transition = new AnimatorStateTransition { DestinationState = destinationState };
        _anyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>The state with that name, or null.</summary>
    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);

    internal AnimatorState? StartState => _defaultState.Length > 0 ? FindState(_defaultState) : _states.FirstOrDefault();
}
