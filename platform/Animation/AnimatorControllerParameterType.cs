namespace Platform.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition taking it resets.</summary>
    Trigger,
}
