namespace Platform.Animation;

/// <summary>One state as a layer plays it: its normalised time and its own behaviour copies.</summary>
internal sealed class StatePlayback(AnimatorState state, float normalizedTime, StateMachineBehaviour[] behaviours)
{
    public AnimatorState State { get; } = state;

    public float Time { get; set; } = normalizedTime;

    public StateMachineBehaviour[] Behaviours { get; } = behaviours;

    /// <summary>Its enter hooks have not run yet.</summary>
    public bool Entering { get; set; } = true;

    /// <summary>Set to this time by a request in this evaluation: no advance, and events at the start count.</summary>
    public bool JustSet { get; set; } = true;

    /// <summary>The evaluation in which its enter hooks ran (update hooks start with the next one).</summary>
    public int EnteredIn { get; set; } = -1;

    /// <summary>Its next step also passes events at its starting time.</summary>
    public bool FromStart { get; set; } = true;

    /// <summary>Seconds of one cycle: the clip's length, or 1 without a clip (or with an empty one).</summary>
    public float Length => State.Motion is { Length: > 0f } clip ? clip.Length : 1f;

    /// <summary>The clip time (seconds) at the normalised time: wrapped on a loop, mirrored on a ping-pong, held at the ends otherwise.</summary>
    public float ClipTime
    {
        get
        {
            if (State.Motion is not { } clip || clip.Length <= 0f)
            {
                return 0f;
            }

            float n = Time;
            switch (clip.WrapMode)
            {
                case WrapMode.Loop:
                    n -= MathF.Floor(n);
                    if (n == 0f && Time > 0f && MathF.Floor(Time) == Time)
                    {
                        // A loop that has just completed shows its last frame, not its first.
                        n = 1f;
                    }

                    break;
                case WrapMode.PingPong:
                    n -= 2f * MathF.Floor(n / 2f);
                    n = n > 1f ? 2f - n : n;
                    break;
                default:
                    n = Math.Clamp(n, 0f, 1f);
                    break;
            }

            return n * clip.Length;
        }
    }
}
