/*
 * Describes one named parameter of a controller: its type and a default for each kind of value.
 * The defaults are stored side by side and independently of Type, so changing the type neither
 * converts nor clears them.
 */
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>A named value of a controller that scripts set on the animator and conditions and speeds read.</summary>
public sealed class AnimatorControllerParameter
{
    [SceneData]
    private string _name = string.Empty;

    [SceneData]
    private AnimatorControllerParameterType _type;

    [SceneData]
    private float _defaultFloat;

    [SceneData]
    private int _defaultInt;

    [SceneData]
    private bool _defaultBool;

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public AnimatorControllerParameterType Type
    {
        get => _type;
        set => _type = value;
    }

    public float DefaultFloat
    {
        get => _defaultFloat;
        set => _defaultFloat = value;
    }

    public int DefaultInt
    {
        get => _defaultInt;
        set => _defaultInt = value;
    }

    public bool DefaultBool
    {
        get => _defaultBool;
        set => _defaultBool = value;
    }

    /// <summary>
    /// Computed from the current name at each read, so it follows a rename.
    /// </summary>
    public int NameHash => Animator.StringToHash(_name);
}
