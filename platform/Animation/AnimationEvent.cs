using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// A call at a time of a clip: the method <see cref="FunctionName"/> of the behaviours on the animator's
/// object, with no argument, this event, or the one parameter its signature takes (a text, a float, an int
/// or an asset).
/// </summary>
public sealed class AnimationEvent
{
    [SceneData]
    private float _time;

    [SceneData]
    private string _functionName = string.Empty;

    [SceneData]
    private string _stringParameter = string.Empty;

    [SceneData]
    private float _floatParameter;

    [SceneData]
    private int _intParameter;

    [SceneData]
    private EngineObject? _objectReferenceParameter;

    public float Time
    {
        get => _time;
        set => _time = value;
    }

    public string FunctionName
    {
        get => _functionName;
        set => _functionName = value ?? string.Empty;
    }

    public string StringParameter
    {
        get => _stringParameter;
        set => _stringParameter = value ?? string.Empty;
    }

    public float FloatParameter
    {
        get => _floatParameter;
        set => _floatParameter = value;
    }

    public int IntParameter
    {
        get => _intParameter;
        set => _intParameter = value;
    }

    public EngineObject? ObjectReferenceParameter
    {
        get => _objectReferenceParameter;
        set => _objectReferenceParameter = value;
    }

    /// <summary>Set while the event is delivered: the animator that played it and its state.</summary>
    public Animator? Animator { get; internal set; }

    public AnimatorStateInfo AnimatorStateInfo { get; internal set; }
}
