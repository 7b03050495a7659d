/*
 * Stores every parameter as a float in one array, with its type in a parallel array, and finds the
 * shared position through the hash of its name. The public setters and getters funnel into Set and
 * Get, which go through Find; it builds the runtime if needed, checks the type and logs a
 * mismatch. Evaluation takes the quieter path through ParameterIndex, which checks no type and
 * logs nothing. Values live only as long as the runtime: a new controller or a rebind brings back
 * the defaults.
 */
using Platform.Diagnostics;

namespace Platform.Animation;

/// <summary>Parameter values of this animator, by name or name hash; bools and triggers are 0 or 1.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// Maps a name hash to a position in both arrays below. Clearing this map alone makes old
    /// values and types unreachable, since positions are handed out only from here.
    /// </summary>
    private readonly Dictionary<int, int> _parameterIndex = [];
    private float[] _parameterValues = [];
    private AnimatorControllerParameterType[] _parameterTypes = [];

    public void SetFloat(string name, float value) => Set(name, StringToHash(name), value, AnimatorControllerParameterType.Float);

    public void SetFloat(int id, float value) => Set(null, id, value, AnimatorControllerParameterType.Float);

    public float GetFloat(string name) => Get(name, StringToHash(name), AnimatorControllerParameterType.Float);

    public float GetFloat(int id) => Get(null, id, AnimatorControllerParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, StringToHash(name), value, AnimatorControllerParameterType.Int);

    public void SetInteger(int id, int value) => Set(null, id, value, AnimatorControllerParameterType.Int);

    /// <summary>
    /// Ints are held as floats, so whole numbers are exact up to 16,777,216 in magnitude; the cast
    /// back truncates.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name, StringToHash(name), AnimatorControllerParameterType.Int);

    public int GetInteger(int id) => (int)Get(null, id, AnimatorControllerParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, StringToHash(name), value ? 1f : 0f, AnimatorControllerParameterType.Bool);

    public void SetBool(int id, bool value) => Set(null, id, value ? 1f : 0f, AnimatorControllerParameterType.Bool);

    public bool GetBool(string name) => Get(name, StringToHash(name), AnimatorControllerParameterType.Bool) != 0f;

    public bool GetBool(int id) => Get(null, id, AnimatorControllerParameterType.Bool) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that asks for it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => Set(name, StringToHash(name), 1f, AnimatorControllerParameterType.Trigger);

    public void SetTrigger(int id) => Set(null, id, 1f, AnimatorControllerParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, StringToHash(name), 0f, AnimatorControllerParameterType.Trigger);

    public void ResetTrigger(int id) => Set(null, id, 0f, AnimatorControllerParameterType.Trigger);

    private void BuildParameters(AnimatorController controller)
    {
        _parameterIndex.Clear();
        var values = new List<float>();
        var types = new List<AnimatorControllerParameterType>();
        foreach (AnimatorControllerParameter p in controller.Parameters)
        {
            // The position is taken before the value is appended, so skipped entries use no slot
            // and the arrays stay aligned. For parameters A, A, B the first A gets 0, the second
            // is dropped and B gets 1.
            if (p is null || !_parameterIndex.TryAdd(p.NameHash, values.Count))
            {
                continue;
            }

            types.Add(p.Type);
            values.Add(p.Type switch
            {
                AnimatorControllerParameterType.Float => p.DefaultFloat,
                AnimatorControllerParameterType.Int => p.DefaultInt,
                _ => p.DefaultBool ? 1f : 0f,
            });
        }

        _parameterValues = [.. values];
        _parameterTypes = [.. types];
    }

    /// <summary>
    /// Expects a built runtime and gives -1 without a log, as evaluation may ask on each frame.
    /// </summary>
    private int ParameterIndex(string name) => _parameterIndex.TryGetValue(StringToHash(name), out int i) ? i : -1;

    /// <summary>
    /// An unnamed or missing parameter gives 1, which leaves the state's own speed unchanged. The
    /// type is not checked, so a bool of false gives 0 and holds the state still.
    /// </summary>
    private float SpeedMultiplier(AnimatorState state) =>
        state.SpeedParameter.Length > 0 && ParameterIndex(state.SpeedParameter) is int i and >= 0 ? _parameterValues[i] : 1f;

    private bool Holds(AnimatorCondition c)
    {
        int i = ParameterIndex(c.Parameter);
        // A condition on a missing parameter fails in every mode, IfNot included, so it blocks its
        // transition.
        if (i < 0)
        {
            return false;
        }

        float v = _parameterValues[i];
        // Equality compares whole numbers: the value is truncated and the threshold rounded, so a
        // value of 2 equals a threshold of 2.4. The last arm, for the remaining modes, is the
        // negation of Equals.
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => (int)v == (int)MathF.Round(c.Threshold),
            _ => (int)v != (int)MathF.Round(c.Threshold),
        };
    }

    private void Set(string? name, int id, float value, AnimatorControllerParameterType type)
    {
        if (Find(name, id, type) is int i and >= 0)
        {
            _parameterValues[i] = value;
        }
    }

    private float Get(string? name, int id, AnimatorControllerParameterType type) => Find(name, id, type) is int i and >= 0 ? _parameterValues[i] : 0f;

    /// <summary>The parameter's index; a missing one or one of another type is logged and gives -1.</summary>
    private int Find(string? name, int id, AnimatorControllerParameterType type)
    {
        string label = name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The runtime must be built first, because the map is empty until then. It also means that
        // a value set before the first evaluation lands after the defaults and is kept.
        if (!EnsureRuntime() || !_parameterIndex.TryGetValue(id, out int i))
        {
            Log.Warning($"the animator on '{(OwnerOrNull is null ? "(detached)" : Transform.Path)}' has no parameter '{label}'");
            return -1;
        }

        // A trigger may be read or written as a bool, but a bool is refused where a trigger is
        // asked for.
        bool fits = _parameterTypes[i] == type || (type is AnimatorControllerParameterType.Bool && _parameterTypes[i] == AnimatorControllerParameterType.Trigger);
        if (!fits)
        {
            Log.Warning($"the parameter '{label}' of the animator on '{Transform.Path}' is a {_parameterTypes[i]}, not a {type}");
            return -1;
        }

        return i;
    }
}
