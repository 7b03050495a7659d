namespace Platform.Animation;

/// <summary>What one layer of an animator plays: its current state, and during a transition the state it blends to.</summary>
internal sealed class LayerPlayback(AnimatorControllerLayer layer, int index)
{
    public AnimatorControllerLayer Layer { get; } = layer;

    public int Index { get; } = index;

    public float Weight { get; set; } = index == 0 ? 1f : layer.DefaultWeight;

    public StatePlayback? Current { get; set; }

    /// <summary>The destination while a transition runs.</summary>
    public StatePlayback? Next { get; set; }

    public float TransitionElapsed { get; set; }

    public float TransitionDuration { get; set; }

    public PlayRequest? Pending { get; set; }

    /// <summary>How far the running transition has come, 0 to 1.</summary>
    public float Blend => Next is null ? 0f : TransitionDuration <= 0f ? 1f : Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f);
}

/// <summary>A play or cross-fade asked for since the last evaluation: the state, the start time (NaN: the default) and the fade in seconds (0: none).</summary>
internal sealed record PlayRequest(AnimatorState State, float NormalizedTime, float FadeSeconds);
