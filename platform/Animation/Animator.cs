using Platform.Bundles;
using Platform.Diagnostics;
using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: every frame, after routines and before the late
/// update hooks, each layer advances its states (scaled time × <see cref="Speed"/> × the state's speed and
/// speed parameter), takes the transitions whose conditions hold, and writes the clips' values, blended
/// across transitions and layers, to the objects below it. Requests (<see cref="Play(string, int, float)"/>,
/// <see cref="CrossFade(string, float, int, float)"/>) take effect at the next evaluation, which shows the
/// requested time exactly; <see cref="Update(float)"/> evaluates at once.
/// </summary>
public sealed partial class Animator : Behaviour
{
    [SceneData]
    private AnimatorController? _controller;

    [SceneData]
    private float _speed = 1f;

    /// <summary>The controller to run; setting one starts it afresh at the next evaluation.</summary>
    public AnimatorController? Controller
    {
        get => _controller is { IsDestroyed: false } c ? c : null;
        set
        {
            if (!ReferenceEquals(value, _controller))
            {
                _controller = value;
                DropRuntime();
            }
        }
    }

    /// <summary>Multiplies the time of every state; negative plays backwards, 0 stands still.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    public int LayerCount => Controller?.Layers.Count ?? 0;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => Controller?.Parameters ?? [];

    /// <summary>The hash by which states, tags and parameters can be named: the CRC-32 of the UTF-8 text.</summary>
    public static int StringToHash(string name) => unchecked((int)Crc32.Compute(System.Text.Encoding.UTF8.GetBytes(name ?? string.Empty)));

    /// <summary>
    /// Plays <paramref name="stateName"/> at the next evaluation: on <paramref name="layer"/> (-1: the first
    /// layer that has it) from <paramref name="normalizedTime"/> (negative infinity: from 0, or on as it is
    /// when the state already plays). A running transition on that layer ends.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTime, 0f, false);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateNameHash, null, layer, normalizedTime, 0f, false);

    /// <summary>Blends from the current state to <paramref name="stateName"/> over <paramref name="normalizedTransitionDuration"/> cycles of the current state.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, normalizedTransitionDuration, true);

    /// <summary>Blends from the current state to <paramref name="stateName"/> over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, fixedTransitionDuration, false);

    /// <summary>True when the layer has a state with that short name hash or "layer.state" hash.</summary>
    public bool HasState(int layer, int stateId) =>
        Controller is { } c && layer >= 0 && layer < c.Layers.Count && FindState(c.Layers[layer], stateId) is not null;

    public bool HasState(int layer, string stateName) => HasState(layer, StringToHash(stateName));

    /// <summary>The state the layer plays (during a transition, the one it leaves); empty when there is none.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        LayerAt(layer, nameof(GetCurrentAnimatorStateInfo)) is { Current: { } p } l ? Info(l, p) : default;

    /// <summary>During a transition, the state the layer blends to; empty otherwise.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        LayerAt(layer, nameof(GetNextAnimatorStateInfo)) is { Next: { } p } l ? Info(l, p) : default;

    public bool IsInTransition(int layer) => LayerAt(layer, nameof(IsInTransition))?.Next is not null;

    public float GetLayerWeight(int layer) => LayerAt(layer, nameof(GetLayerWeight))?.Weight ?? 0f;

    /// <summary>The weight of a layer over those below it, 0 to 1; the first layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (LayerAt(layer, nameof(SetLayerWeight)) is { Index: > 0 } l)
        {
            l.Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
        }
    }

    public string GetLayerName(int layer) => Controller is { } c && layer >= 0 && layer < c.Layers.Count ? c.Layers[layer].Name : string.Empty;

    /// <summary>The index of the named layer, or -1.</summary>
    public int GetLayerIndex(string layerName) => Controller is { } c ? c.Layers.ToList().FindIndex(l => l.Name == layerName) : -1;

    /// <summary>This animator's copy of the first behaviour of type <typeparamref name="T"/> on any state, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour => GetBehaviours<T>().FirstOrDefault();

    /// <summary>This animator's copies of every behaviour of type <typeparamref name="T"/>, in layer and state order.</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        EnsureRuntime();
        return _behaviours is null ? [] : [.. _behaviours.Values.SelectMany(b => b).OfType<T>()];
    }

    /// <summary>
    /// Puts every animated value back as it was when the animator bound to its objects, finds the objects
    /// again, and starts over: parameters at their defaults, every layer in its default state at time 0.
    /// </summary>
    public void Rebind()
    {
        RestoreDefaults();
        DropRuntime();
        EnsureRuntime();
    }

    /// <summary>Evaluates now, <paramref name="deltaTime"/> seconds on (0 applies requests and writes the pose without moving time).</summary>
    public void Update(float deltaTime)
    {
        if (EnsureRuntime())
        {
            Evaluate(float.IsFinite(deltaTime) ? deltaTime : 0f);
        }
    }

    /// <summary>Evaluates every enabled animator of a live object (the frame's animation phase).</summary>
    internal static void EvaluateAll(float deltaTime)
    {
        List<Animator> animators = AnimatorRegistry.Current.Animators;
        if (animators.Count == 0)
        {
            return;
        }

        foreach (Animator a in animators.ToArray())
        {
            if (!a.IsDestroyed && a.IsActiveAndEnabled)
            {
                try
                {
                    a.Update(deltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"animator on '{a.Transform.Path}'");
                }
            }
        }
    }

    protected internal override void OnEnable() => AnimatorRegistry.Current.Animators.Add(this);

    protected internal override void OnDisable() => AnimatorRegistry.Current.Animators.Remove(this);

    private void Request(int hash, string? name, int layer, float normalizedTime, float fade, bool fadeInCycles)
    {
        if (!EnsureRuntime())
        {
            Log.Warning($"the animator on '{Transform.Path}' has no controller, so it cannot play '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'");
            return;
        }

        for (int i = 0; i < _layers!.Length; i++)
        {
            if ((layer < 0 || layer == i) && FindState(_layers[i].Layer, hash) is { } state)
            {
                LayerPlayback l = _layers[i];
                float cycle = (l.Next ?? l.Current)?.Length ?? 0f;
                float seconds = !float.IsFinite(fade) || fade <= 0f ? 0f : fadeInCycles ? fade * cycle : fade;
                l.Pending = new PlayRequest(state, float.IsFinite(normalizedTime) ? normalizedTime : float.NaN, seconds);
                return;
            }
        }

        Log.Warning($"the animator on '{Transform.Path}' has no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'" +
            (layer >= 0 ? $" on layer {layer}" : string.Empty));
    }

    private static AnimatorState? FindState(AnimatorControllerLayer layer, int hash)
    {
        foreach (AnimatorState s in layer.States)
        {
            if (s.NameHash == hash || StringToHash(layer.Name + "." + s.Name) == hash)
            {
                return s;
            }
        }

        return null;
    }

    private LayerPlayback? LayerAt(int layer, string caller)
    {
        if (!EnsureRuntime())
        {
            return null;
        }

        if (layer < 0 || layer >= _layers!.Length)
        {
            Log.Warning($"{caller}: the animator on '{Transform.Path}' has no layer {layer}");
            return null;
        }

        return _layers[layer];
    }
}
