/*
 * Holds one test of a transition as plain data: a mode, the name of the parameter it reads and a
 * threshold, which AnimatorController.Faults checks against the declared parameters by name and
 * type.
 */
using Platform.Scenes;

namespace Platform.Animation;

public sealed class AnimatorCondition
{
    [SceneData]
    private AnimatorConditionMode _mode;

    [SceneData]
    private string _parameter = string.Empty;

    [SceneData]
    private float _threshold;

    public AnimatorCondition()
    {
    }

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _mode = mode;
        _parameter = parameter;
        _threshold = threshold;
    }

    public AnimatorConditionMode Mode => _mode;

    public string Parameter => _parameter;

    public float Threshold => _threshold;
}
