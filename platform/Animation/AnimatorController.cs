/*
 * Builds and validates the graph of states that animators run. AddLayer and AddParameter append a
 * new object and return it for the caller to fill in, checking nothing at that point. Faults then
 * walks the whole graph and returns readable messages instead of throwing. It gathers the
 * parameters first and each layer's state names next, because CheckTransition and the speed check
 * look names up in those tables and append to the same list.
 */
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// Layers of states and the parameters they read: an asset (kind "controller") that animators run. Each
/// animator keeps its own parameter values, times and behaviour copies, so one controller serves many.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    [SceneData]
    private List<AnimatorControllerLayer> _layers = [];

    [SceneData]
    private List<AnimatorControllerParameter> _parameters = [];

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    /// <summary>The clips of every state, each once, in layer and state order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips =>
        [.. _layers.SelectMany(l => l.States).Select(s => s.Motion).OfType<AnimationClip>().Distinct()];

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer { Name = name, DefaultWeight = defaultWeight };
        _layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var parameter = new AnimatorControllerParameter { Name = name, Type = type };
        _parameters.Add(parameter);
        return parameter;
    }

    /// <summary>
    /// Every fault that would make the controller misbehave: states and parameters named twice, unknown
    /// default or destination states, conditions on unknown parameters or in a mode their type has not,
    /// speed parameters that are not floats.
    /// </summary>
    public IReadOnlyList<string> Faults()
    {
        var faults = new List<string>();
        // Ordinal comparison makes names case-sensitive, so "speed" and "Speed" are two
        // parameters.
        var parameters = new Dictionary<string, AnimatorControllerParameterType>(StringComparer.Ordinal);
        foreach (AnimatorControllerParameter p in _parameters)
        {
            if (p is null || p.Name.Length == 0)
            {
                faults.Add("a parameter has no name");
            }
            else if (!parameters.TryAdd(p.Name, p.Type))
            {
                // TryAdd keeps the first entry, so the checks below judge a doubled name by the
                // type it was given first.
                faults.Add($"the parameter '{p.Name}' is given twice");
            }
        }

        for (int l = 0; l < _layers.Count; l++)
        {
            AnimatorControllerLayer layer = _layers[l];
            if (layer is null)
            {
                faults.Add($"layer {l} is null");
                continue;
            }

            string where = $"layer {l} '{layer.Name}'";
            // The set is filled before any transition is checked, so a transition may lead to a
            // state listed later. It is made anew for each layer, so a destination in another
            // layer counts as unknown.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (AnimatorState state in layer.States)
            {
                if (state is null || state.Name.Length == 0)
                {
                    faults.Add($"{where}: a state has no name");
                }
                else if (!names.Add(state.Name))
                {
                    faults.Add($"{where}: the state '{state.Name}' is given twice");
                }
            }

            // An empty default is no fault, because StartState then takes the first state.
            if (layer.DefaultState.Length > 0 && !names.Contains(layer.DefaultState))
            {
                faults.Add($"{where}: the default state '{layer.DefaultState}' is not a state of the layer");
            }

            foreach (AnimatorStateTransition t in layer.AnyStateTransitions)
            {
                CheckTransition(t, $"{where}, any state", names, parameters, faults);
            }

            // Null states were reported above and are skipped here, since the checks below read
            // their members.
            foreach (AnimatorState state in layer.States.Where(s => s is not null))
            {
                string at = $"{where}, state '{state.Name}'";
                // An empty name means no speed parameter. Otherwise it must be declared and be a
                // Float: one declared as Int is reported just like an unknown one.
                if (state.SpeedParameter.Length > 0 && (!parameters.TryGetValue(state.SpeedParameter, out AnimatorControllerParameterType type) || type != AnimatorControllerParameterType.Float))
                {
                    faults.Add($"{at}: the speed parameter '{state.SpeedParameter}' is not a float parameter");
                }

                // Only NaN and the infinities are reported; zero and negative speeds pass.
                if (!float.IsFinite(state.Speed))
                {
                    faults.Add($"{at}: the speed is not a finite number");
                }

                if (state.Behaviours.Any(b => b is null))
                {
                    faults.Add($"{at}: a behaviour is null");
                }

                foreach (AnimatorStateTransition t in state.Transitions)
                {
                    CheckTransition(t, at, names, parameters, faults);
                }
            }
        }

        return faults;
    }

    /// <summary>
    /// Appends the faults of one transition to the shared list. The text in where opens each
    /// message, and states holds the names of the transition's own layer.
    /// </summary>
    private static void CheckTransition(AnimatorStateTransition? t, string where, HashSet<string> states,
        Dictionary<string, AnimatorControllerParameterType> parameters, List<string> faults)
    {
        if (t is null)
        {
            faults.Add($"{where}: a transition is null");
            return;
        }

        // An empty destination is reported too, because unnamed states never enter the set.
        if (!states.Contains(t.DestinationState))
        {
            faults.Add($"{where}: the transition's destination '{t.DestinationState}' is not a state of the layer");
        }

        // A duration of 0 passes, and so do negative exit times and offsets. The exit time is
        // checked even when HasExitTime is off.
        if (!float.IsFinite(t.Duration) || t.Duration < 0f || !float.IsFinite(t.ExitTime) || !float.IsFinite(t.Offset))
        {
            faults.Add($"{where}: the transition to '{t.DestinationState}' has a duration below 0 or a time that is not a finite number");
        }

        foreach (AnimatorCondition c in t.Conditions)
        {
            // A null condition shares this message, with an empty parameter name. Either way there
            // is no type to compare, so the mode check is skipped.
            if (c is null || !parameters.TryGetValue(c.Parameter, out AnimatorControllerParameterType type))
            {
                faults.Add($"{where}: a condition of the transition to '{t.DestinationState}' reads the unknown parameter '{c?.Parameter}'");
                continue;
            }

            // If and IfNot need an on-or-off value, Greater and Less a number, and any other mode
            // an Int. Greater on a Bool is thus a fault, while Greater on a Float is not.
            bool fits = c.Mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                _ => type == AnimatorControllerParameterType.Int,
            };
            if (!fits)
            {
                faults.Add($"{where}: the condition {c.Mode} does not fit the {type} parameter '{c.Parameter}'");
            }
        }
    }
}
