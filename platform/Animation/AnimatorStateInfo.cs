namespace Platform.Animation;

/// <summary>
/// What an animator reports about a state it plays: names as hashes (<see cref="Animator.StringToHash"/>),
/// the normalised time (cycles since the start: past 1 on a loop or after the end, below 0 in reverse),
/// the clip's length in seconds, the speeds and the tag.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string layerName, AnimatorState state, float normalizedTime, float length, float speedMultiplier, bool loop)
    {
        _name = state.Name;
        _tag = state.Tag;
        ShortNameHash = Animator.StringToHash(state.Name);
        FullPathHash = Animator.StringToHash(layerName + "." + state.Name);
        TagHash = Animator.StringToHash(state.Tag);
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = state.Speed;
        SpeedMultiplier = speedMultiplier;
        Loop = loop;
    }

    private readonly string? _name;
    private readonly string? _tag;

    /// <summary>The state's name; empty when no state plays.</summary>
    public string Name => _name ?? string.Empty;

    public string Tag => _tag ?? string.Empty;

    public int ShortNameHash { get; }

    /// <summary>The hash of "layer name.state name".</summary>
    public int FullPathHash { get; }

    public int TagHash { get; }

    public float NormalizedTime { get; }

    public float Length { get; }

    public float Speed { get; }

    /// <summary>The value of the state's speed parameter (1 without one).</summary>
    public float SpeedMultiplier { get; }

    public bool Loop { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or "layer name.state name".</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return Name.Length > 0 && (hash == ShortNameHash || hash == FullPathHash);
    }

    public bool IsTag(string tag) => Name.Length > 0 && Animator.StringToHash(tag) == TagHash;
}
