/*
 * Evaluates a controller in two passes: each layer first advances its playbacks and takes
 * transitions, then WritePose mixes the sampled curves and writes them to the bound objects.
 * EnsureRuntime builds all the state lazily and DropRuntime discards it, so entry points call
 * EnsureRuntime before touching layers or parameters. A layer holds a Current playback and, during
 * a blend, a Next one; requests wait in Pending until the layer's next evaluation. Bind gives each
 * animated property a run of channels, and the float buffers are indexed by channel. State hooks
 * run through Guard, so an exception in one does not stop the evaluation.
 */
using Platform.Diagnostics;

namespace Platform.Animation;

/// <summary>The animator's evaluation: layers, bound values, parameters and behaviour copies, made when it first runs a controller.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// Non-null means that the runtime is built; it is assigned after parameters, behaviours and
    /// bindings are in place.
    /// </summary>
    private LayerPlayback[]? _layers;
    private Dictionary<AnimatorState, StateMachineBehaviour[]>? _behaviours;

    // Bound values: each property owns Width consecutive channels.
    private readonly List<BoundProperty> _properties = [];
    /// <summary>
    /// First channel of the property at the same index in _properties.
    /// </summary>
    private readonly List<int> _offsets = [];
    /// <summary>
    /// For each clip, the channel of every curve by curve index, or -1 where the curve found no
    /// target.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> _clipChannels = new(ReferenceEqualityComparer.Instance);
    private float[] _defaults = [];
    private float[] _values = [];
    private bool[] _touched = [];
    private float[] _sampleA = [];
    private float[] _sampleB = [];
    /// <summary>
    /// Per channel, the stamp of the layer pass that last sampled it, shifted left by two, with the
    /// two sample bits below. A new stamp outdates old marks without clearing the array.
    /// </summary>
    private int[] _mark = [];
    private int _markStamp;
    /// <summary>
    /// Counts evaluations, so that a state entered in this one gets no update hook until a later
    /// one.
    /// </summary>
    private int _evaluation;
    private readonly List<AnimationEvent> _passed = [];
    private readonly List<int> _layerChannels = [];

    private bool EnsureRuntime()
    {
        if (Controller is not { } controller || OwnerOrNull is null)
        {
            // A controller destroyed since (an unloaded bundle's) leaves nothing to run.
            if (_layers is not null)
            {
                DropRuntime();
            }

            return false;
        }

        if (_layers is not null)
        {
            return true;
        }

        // Order matters: NewPlayback reads _behaviours, so the copies must exist before the layers
        // receive their start states.
        BuildParameters(controller);
        _behaviours = new Dictionary<AnimatorState, StateMachineBehaviour[]>(ReferenceEqualityComparer.Instance);
        foreach (AnimatorState state in controller.Layers.SelectMany(l => l.States))
        {
            _behaviours[state] = [.. state.Behaviours.Where(b => b is not null).Select(b => b.CopyForAnimator())];
        }

        Bind(controller);
        _layers = new LayerPlayback[controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new LayerPlayback(controller.Layers[i], i);
            if (controller.Layers[i].StartState is { } start)
            {
                _layers[i].Current = NewPlayback(start, 0f);
            }
        }

        return true;
    }

    /// <summary>
    /// Runs no exit hooks and leaves the objects as last written. Restoring defaults needs
    /// _properties, so it has to happen before this call.
    /// </summary>
    private void DropRuntime()
    {
        _layers = null;
        _behaviours = null;
        _properties.Clear();
        _offsets.Clear();
        _clipChannels.Clear();
        _parameterValues = [];
        _parameterIndex.Clear();
    }

    /// <summary>Finds the objects every clip of the controller animates and keeps their present values as the defaults.</summary>
    private void Bind(AnimatorController controller)
    {
        var byKey = new Dictionary<string, int>(StringComparer.Ordinal);
        var channels = new List<float>();
        // Four floats is the widest property supported here and in WritePose; a wider one would
        // overrun both buffers.
        Span<float> now = stackalloc float[4];
        foreach (AnimationClip clip in controller.AnimationClips)
        {
            int[] map = new int[clip.Curves.Count];
            for (int i = 0; i < map.Length; i++)
            {
                map[i] = -1;
                if (clip.Curves[i] is not { } curve || BoundProperty.Find(Transform, curve) is not { } found)
                {
                    continue;
                }

                // Curves that resolve to the same key share one property, even across clips, so
                // that blending meets in the same channels and the default is read once.
                if (!byKey.TryGetValue(found.Key, out int index))
                {
                    BoundProperty property = found.Make();
                    index = _properties.Count;
                    byKey[found.Key] = index;
                    _properties.Add(property);
                    _offsets.Add(channels.Count);
                    property.Read(now);
                    for (int c = 0; c < property.Width; c++)
                    {
                        channels.Add(now[c]);
                    }
                }

                // With a property of width 3 bound first, the next one starts at offset 3, and a
                // curve on its channel 1 maps to 4.
                map[i] = _offsets[index] + found.Channel;
            }

            _clipChannels[clip] = map;
        }

        _defaults = [.. channels];
        _values = new float[_defaults.Length];
        _touched = new bool[_defaults.Length];
        _sampleA = new float[_defaults.Length];
        _sampleB = new float[_defaults.Length];
        _mark = new int[_defaults.Length];
    }

    private void RestoreDefaults()
    {
        for (int i = 0; i < _properties.Count; i++)
        {
            // An object may have been destroyed since binding; its property is skipped.
            if (_properties[i].IsAlive)
            {
                _properties[i].Write(_defaults.AsSpan(_offsets[i], _properties[i].Width));
            }
        }
    }

    private StatePlayback NewPlayback(AnimatorState state, float normalizedTime) =>
        new(state, normalizedTime, _behaviours!.GetValueOrDefault(state) ?? []);

    private void Evaluate(float deltaTime)
    {
        _evaluation++;
        float step = deltaTime * _speed;
        foreach (LayerPlayback layer in _layers!)
        {
            EvaluateLayer(layer, deltaTime, step);
        }

        WritePose();
    }

    private void EvaluateLayer(LayerPlayback l, float deltaTime, float step)
    {
        // Cleared before it is applied, so a request made by a hook that Apply runs is kept for
        // the next evaluation.
        if (l.Pending is { } request)
        {
            l.Pending = null;
            Apply(l, request);
        }

        EnterIfNew(l, l.Current);
        EnterIfNew(l, l.Next);
        // Both are read before Advance, which moves the time and clears JustSet. The old time lets
        // the exit time test see the span this step crossed.
        float previous = l.Current?.Time ?? 0f;
        bool blendJustBegun = l.Next?.JustSet ?? false;
        Advance(l, l.Current, step);
        Advance(l, l.Next, step);
        if (l.Next is not null)
        {
            // A blend begun by a request shows its start in this evaluation, as a play shows its start time.
            l.TransitionElapsed += blendJustBegun ? 0f : deltaTime * MathF.Abs(_speed);
            // The elapsed time grows with the absolute speed, so a blend also finishes when
            // playing backwards. While a blend runs, and in the evaluation that ends it, no
            // transition is tried.
            if (l.TransitionElapsed >= l.TransitionDuration)
            {
                Exit(l, l.Current);
                l.Current = l.Next;
                l.Next = null;
            }
        }
        else if (l.Current is { } current)
        {
            TryTransitions(l, current, previous, step);
        }

        UpdateIfOld(l, l.Current);
        UpdateIfOld(l, l.Next);
    }

    private void Apply(LayerPlayback l, PlayRequest request)
    {
        // NaN marks a request without a usable time, which starts a new playback at 0.
        float time = float.IsNaN(request.NormalizedTime) ? 0f : request.NormalizedTime;
        if (request.FadeSeconds > 0f && l.Current is not null)
        {
            // A blend cut short goes on from where it was heading.
            if (l.Next is not null)
            {
                Exit(l, l.Current);
                l.Current = l.Next;
                l.Next = null;
            }

            Begin(l, request.State, time, request.FadeSeconds);
            return;
        }

        if (l.Next is not null)
        {
            Exit(l, l.Next);
            l.Next = null;
        }

        // Playing the state that is already current reuses its playback, so neither exit nor enter
        // hooks run. Without a given time it simply plays on.
        if (l.Current is { } current && ReferenceEquals(current.State, request.State))
        {
            if (!float.IsNaN(request.NormalizedTime))
            {
                current.Time = time;
                current.JustSet = true;
                current.FromStart = true;
            }

            return;
        }

        Exit(l, l.Current);
        l.Current = NewPlayback(request.State, time);
    }

    /// <summary>Starts a transition (or, without a duration, switches at once) and runs the destination's enter hooks.</summary>
    private void Begin(LayerPlayback l, AnimatorState destination, float normalizedTime, float seconds)
    {
        StatePlayback next = NewPlayback(destination, normalizedTime);
        // With nothing to blend from, or no duration, the switch is immediate.
        if (seconds <= 0f || l.Current is null)
        {
            Exit(l, l.Current);
            l.Current = next;
        }
        else
        {
            l.Next = next;
            l.TransitionElapsed = 0f;
            l.TransitionDuration = seconds;
        }

        EnterIfNew(l, next);
    }

    private void Advance(LayerPlayback l, StatePlayback? p, float step)
    {
        if (p is null)
        {
            return;
        }

        float from = p.Time;
        // A time that was just set is shown exactly once before it starts to move.
        if (p.JustSet)
        {
            p.JustSet = false;
        }
        else
        {
            // Time counts cycles, not seconds: a step of 0.5 s at state speed 2 in a state of
            // length 4 adds 0.25.
            p.Time += step * p.State.Speed * SpeedMultiplier(p.State) / p.Length;
        }

        if (p.State.Motion is { } clip)
        {
            _passed.Clear();
            ClipEvents.Passed(clip, from, p.Time, p.FromStart, _passed);
            if (_passed.Count > 0)
            {
                AnimatorStateInfo info = Info(l, p);
                // Iterates over a copy because a receiver may call Update, which refills _passed.
                foreach (AnimationEvent e in _passed.ToArray())
                {
                    ClipEvents.Deliver(this, e, info);
                }
            }
        }

        p.FromStart = false;
    }

    /// <summary>
    /// Transitions from any state come before the state's own, and within a list the first that can
    /// be taken wins.
    /// </summary>
    private void TryTransitions(LayerPlayback l, StatePlayback current, float previous, float step)
    {
        // From any state: only on conditions, and never into the state that already plays (it would restart every frame).
        foreach (AnimatorStateTransition t in l.Layer.AnyStateTransitions)
        {
            if (t is not null && t.Conditions.Count > 0 && t.DestinationState != current.State.Name && TryTake(l, current, t, previous, step))
            {
                return;
            }
        }

        foreach (AnimatorStateTransition t in current.State.Transitions)
        {
            if (t is not null && TryTake(l, current, t, previous, step))
            {
                return;
            }
        }
    }

    private bool TryTake(LayerPlayback l, StatePlayback current, AnimatorStateTransition t, float previous, float step)
    {
        // A transition with neither conditions nor an exit time is never taken. With an exit time
        // alone, All is true for the empty list and the time decides.
        if ((t.Conditions.Count == 0 && !t.HasExitTime) || !t.Conditions.All(Holds))
        {
            return false;
        }

        if (t.HasExitTime && !ExitTimeReached(current, previous, t.ExitTime, step))
        {
            return false;
        }

        if (l.Layer.FindState(t.DestinationState) is not { } destination)
        {
            return false;
        }

        // Triggers are used up only once the destination is known, so a failed attempt leaves them
        // set. Layers share the values, so a later layer no longer sees a trigger taken here.
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (ParameterIndex(c.Parameter) is int i and >= 0 && _parameterTypes[i] == AnimatorControllerParameterType.Trigger)
            {
                _parameterValues[i] = 0f;
            }
        }

        // A relative duration is a share of the state being left: 0.25 of a 2 s state gives 0.5 s.
        float seconds = t.HasFixedDuration ? t.Duration : t.Duration * current.Length;
        Begin(l, destination, t.Offset, seconds);

        // Taken after this evaluation's step: the destination moves on from the next one.
        (l.Next ?? l.Current)!.JustSet = false;
        return true;
    }

    /// <summary>Exit times count only while time runs forward; below 1 on a looping state they recur every cycle.</summary>
    private static bool ExitTimeReached(StatePlayback p, float previous, float exitTime, float step)
    {
        if (step <= 0f || p.Time <= previous)
        {
            return false;
        }

        bool loop = p.State.Motion?.IsLooping ?? false;
        // Looping with exit time 0.75, a step from 1.7 to 1.8 counts, as the floor goes from 0 to
        // 1; a step from 0.8 to 0.9 stays at 0. Otherwise the time must be crossed, which forward
        // play does once.
        return loop && exitTime < 1f
            ? MathF.Floor(p.Time - exitTime) > MathF.Floor(previous - exitTime)
            : p.Time >= exitTime && previous < exitTime;
    }

    private void WritePose()
    {
        if (_defaults.Length == 0)
        {
            return;
        }

        // _values still holds the previous pose; a cleared flag keeps those numbers from being
        // mixed in.
        Array.Clear(_touched);
        foreach (LayerPlayback l in _layers!)
        {
            float weight = l.Index == 0 ? 1f : l.Weight;
            if (weight <= 0f || l.Current is null)
            {
                continue;
            }

            _markStamp++;
            List<int> channels = _layerChannels;
            channels.Clear();
            Sample(l.Current, _sampleA, channels);
            float blend = l.Blend;
            if (l.Next is { } next)
            {
                Sample(next, _sampleB, channels);
            }

            foreach (int ch in channels)
            {
                // A channel that only one side of the blend animates uses its default for the
                // other. With a default of 0, a leaving value of 2 and a blend of 0.25, the result
                // is 1.5.
                float a = _mark[ch] is var m && (m & 1) != 0 ? _sampleA[ch] : _defaults[ch];
                float v = a;
                if (l.Next is not null)
                {
                    float b = (m & 2) != 0 ? _sampleB[ch] : _defaults[ch];
                    v = a + (b - a) * blend;
                }

                // Upper layers mix over the result so far, or over the default if no lower layer
                // wrote the channel. Over 10, a value of 20 at weight 0.25 gives 12.5.
                float below = _touched[ch] ? _values[ch] : _defaults[ch];
                _values[ch] = weight >= 1f ? v : below + (v - below) * weight;
                _touched[ch] = true;
            }
        }

        Span<float> value = stackalloc float[4];
        for (int i = 0; i < _properties.Count; i++)
        {
            BoundProperty property = _properties[i];
            int offset = _offsets[i];
            bool any = false;
            for (int c = 0; c < property.Width; c++)
            {
                any |= _touched[offset + c];
            }

            if (!any || !property.IsAlive)
            {
                continue;
            }

            // The live value is read first, so components without a curve keep what other code
            // gave them.
            property.Read(value);
            for (int c = 0; c < property.Width; c++)
            {
                if (_touched[offset + c])
                {
                    value[c] = _values[offset + c];
                }
            }

            property.Write(value[..property.Width]);
        }
    }

    /// <summary>
    /// Samples a playback's clip into <paramref name="into"/>; marks each channel (bit 1 for the first sample
    /// of this layer, bit 2 for the second) and lists it once.
    /// </summary>
    private void Sample(StatePlayback p, float[] into, List<int> channels)
    {
        // The buffer's identity tells which side of the blend this is, so callers must pass
        // _sampleA for the current state and _sampleB for the next.
        int bit = ReferenceEquals(into, _sampleA) ? 1 : 2;
        if (p.State.Motion is not { } clip || !_clipChannels.TryGetValue(clip, out int[]? map))
        {
            return;
        }

        float time = p.ClipTime;
        for (int i = 0; i < map.Length; i++)
        {
            int ch = map[i];
            if (ch < 0)
            {
                continue;
            }

            into[ch] = clip.Curves[i].Curve.Evaluate(time);
            // Stamp 5 becomes 20; the first sample makes the mark 21, and both together 23. A mark
            // from an older stamp means that the channel is not yet listed for this layer.
            int stamp = _markStamp << 2;
            if ((_mark[ch] & ~3) != stamp)
            {
                _mark[ch] = stamp;
                channels.Add(ch);
            }

            _mark[ch] |= bit;
        }
    }

    private AnimatorStateInfo Info(LayerPlayback l, StatePlayback p) =>
        new(l.Layer.Name, p.State, p.Time, p.Length, SpeedMultiplier(p.State), p.State.Motion?.IsLooping ?? false);

    private void EnterIfNew(LayerPlayback l, StatePlayback? p)
    {
        if (p is not { Entering: true })
        {
            return;
        }

        // Cleared before the hooks run, so a hook that triggers another evaluation does not enter
        // the state twice.
        p.Entering = false;
        p.EnteredIn = _evaluation;
        if (p.Behaviours.Length == 0)
        {
            return;
        }

        AnimatorStateInfo info = Info(l, p);
        foreach (StateMachineBehaviour b in p.Behaviours)
        {
            Guard(() => b.OnStateEnter(this, info, l.Index), b, nameof(StateMachineBehaviour.OnStateEnter));
        }
    }

    private void UpdateIfOld(LayerPlayback l, StatePlayback? p)
    {
        if (p is null || p.Entering || p.EnteredIn == _evaluation || p.Behaviours.Length == 0)
        {
            return;
        }

        AnimatorStateInfo info = Info(l, p);
        foreach (StateMachineBehaviour b in p.Behaviours)
        {
            Guard(() => b.OnStateUpdate(this, info, l.Index), b, nameof(StateMachineBehaviour.OnStateUpdate));
        }
    }

    private void Exit(LayerPlayback l, StatePlayback? p)
    {
        // A playback that was replaced before its enter hook ran gets no exit hook either, so the
        // two stay paired.
        if (p is null || p.Entering || p.Behaviours.Length == 0)
        {
            return;
        }

        AnimatorStateInfo info = Info(l, p);
        foreach (StateMachineBehaviour b in p.Behaviours)
        {
            Guard(() => b.OnStateExit(this, info, l.Index), b, nameof(StateMachineBehaviour.OnStateExit));
        }
    }

    private void Guard(Action hook, StateMachineBehaviour b, string name)
    {
        try
        {
            hook();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{b.GetType().Name}.{name} on the animator of '{Transform.Path}'");
        }
    }
}
