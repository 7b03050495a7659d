/*
 * Finds the clip events that a step in time passes and calls the methods they name. Passed
 * converts normalised times to seconds and appends the events to the caller's list in travel
 * order, without running any handler. Deliver then takes one event, fills in its context and
 * offers it to each behaviour on the object. Methods are found by reflection and cached per type
 * and name in a static dictionary.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// Clip events: which events a step of the clip's time passes, and their delivery to the behaviours on the
/// animator's object by method name.
/// </summary>
internal static class ClipEvents
{
    private const int MaxCycles = 8;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();
    /// <summary>
    /// Marks "no argument fits", because null is itself a valid argument for an object parameter.
    /// </summary>
    private static readonly object s_missing = new();

    /// <summary>
    /// The events whose time the step from <paramref name="from"/> to <paramref name="to"/> (normalised) passes,
    /// in the order they are passed; the start counts only for a state that has just begun.
    /// </summary>
    public static void Passed(AnimationClip clip, float from, float to, bool fromIncluded, List<AnimationEvent> into)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        float length = clip.Length;
        // A step of no length still counts when the start is included, so an event at the very
        // start of a state is not lost.
        if (events.Count == 0 || length <= 0f || (from == to && !fromIncluded))
        {
            return;
        }

        float a = from * length, b = to * length;
        bool forward = b >= a;
        if (clip.WrapMode == WrapMode.Once)
        {
            // Past the end both times clamp to the length, so the end event does not repeat: with
            // length 2, a step from 1.5 to 1.8 becomes 2 to 2, and the open start excludes it.
            a = Math.Clamp(a, 0f, length);
            b = Math.Clamp(b, 0f, length);
            foreach (AnimationEvent e in forward ? events : events.Reverse())
            {
                if (Between(e.Time, a, b, forward, fromIncluded))
                {
                    into.Add(e);
                }
            }

            return;
        }

        // A loop repeats its events every cycle; a ping-pong plays them forward, then mirrored, every two lengths.
        bool pingPong = clip.WrapMode == WrapMode.PingPong;
        float period = pingPong ? 2f * length : length;
        var times = new List<(float Time, AnimationEvent Event)>();
        foreach (AnimationEvent e in events)
        {
            times.Add((e.Time, e));
            // With length 2, an event at 0.5 comes again at 3.5 on the way back. One exactly at
            // the length is the turning point and is added once.
            if (pingPong && e.Time < length)
            {
                times.Add((period - e.Time, e));
            }
        }

        times.Sort((x, y) => x.Time.CompareTo(y.Time));
        // Floor keeps negative times in order: -0.5 s with a period of 2 lies in cycle -1.
        int first = (int)MathF.Floor(MathF.Min(a, b) / period), last = (int)MathF.Floor(MathF.Max(a, b) / period);
        // Bounds the work of a huge step: from cycle 0 to 20, only cycles 0 to 8 are visited.
        last = Math.Min(last, first + MaxCycles);
        for (int step = 0; step <= last - first; step++)
        {
            int cycle = forward ? first + step : last - step;
            for (int i = 0; i < times.Count; i++)
            {
                (float time, AnimationEvent e) = times[forward ? i : times.Count - 1 - i];
                // For a loop of length 2 with an event at 0.5, a step from 1.8 to 2.6 s visits
                // cycles 0 and 1 and passes only 2.5.
                if (Between(time + cycle * period, a, b, forward, fromIncluded))
                {
                    into.Add(e);
                }
            }
        }
    }

    /// <summary>Calls the event's method on every behaviour of the animator's object that has one; logs when none has.</summary>
    public static void Deliver(Animator animator, AnimationEvent e, AnimatorStateInfo state)
    {
        e.Animator = animator;
        e.AnimatorStateInfo = state;
        bool received = false;
        foreach (Behaviour b in animator.SceneObject.GetComponents<Behaviour>())
        {
            foreach (MethodInfo method in Methods(b.GetType(), e.FunctionName))
            {
                if (!TryArgument(method, e, out object?[] arguments))
                {
                    continue;
                }

                // Set before the call, so a method that throws still counts as a receiver.
                received = true;
                try
                {
                    method.Invoke(b, arguments);
                }
                catch (TargetInvocationException ex)
                {
                    // Invoke wraps what the method threw, so the inner exception is logged. The
                    // loop then goes on to the other behaviours.
                    Log.Exception(ex.InnerException ?? ex, $"animation event {e.FunctionName} on '{b.Transform.Path}'");
                }

                // At most one overload runs per behaviour.
                break;
            }
        }

        if (!received)
        {
            Log.Warning($"the animation event '{e.FunctionName}' at {e.Time} s has no receiver on '{animator.Transform.Path}'");
        }
    }

    /// <summary>
    /// The start is open and the end closed, so adjoining steps share no event: one at 0.5 belongs
    /// to 0 to 0.5, not to 0.5 to 1.
    /// </summary>
    private static bool Between(float t, float a, float b, bool forward, bool fromIncluded) => forward
        ? (fromIncluded ? t >= a : t > a) && t <= b
        : (fromIncluded ? t <= a : t < a) && t >= b;

    /// <summary>
    /// Overloads with a parameter come before those without, so Deliver prefers the one that
    /// receives data.
    /// </summary>
    private static MethodInfo[] Methods(Type type, string name) => s_methods.GetOrAdd((type, name), static key =>
        [.. key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            .OrderBy(m => m.GetParameters().Length == 0 ? 1 : 0)]);

    private static bool TryArgument(MethodInfo method, AnimationEvent e, out object?[] arguments)
    {
        ParameterInfo[] parameters = method.GetParameters();
        arguments = [];
        if (parameters.Length == 0)
        {
            return true;
        }

        Type type = parameters[0].ParameterType;
        // A null reference fits any EngineObject parameter, while a set one must be of the
        // parameter's type. A plain object parameter gets the reference or, without one, the
        // string.
        object? value = type == typeof(AnimationEvent) ? e
            : type == typeof(string) ? e.StringParameter
            : type == typeof(float) ? e.FloatParameter
            : type == typeof(int) ? e.IntParameter
            : typeof(EngineObject).IsAssignableFrom(type) && (e.ObjectReferenceParameter is null || type.IsInstanceOfType(e.ObjectReferenceParameter)) ? e.ObjectReferenceParameter
            : type == typeof(object) ? (object?)e.ObjectReferenceParameter ?? e.StringParameter
            : s_missing;
        arguments = [value];
        return !ReferenceEquals(value, s_missing);
    }
}
