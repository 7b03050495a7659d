using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// Curves over time and events at times: an asset (kind "clip") that animator states play. Its length is
/// the one set, or else the time of its last key or event.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    [SceneData]
    private float _length = -1f;

    [SceneData]
    private WrapMode _wrapMode;

    [SceneData]
    private List<ClipCurve> _curves = [];

    [SceneData]
    private List<AnimationEvent> _events = [];

    /// <summary>Seconds of one play; setting a negative value goes back to the length the keys and events give.</summary>
    public float Length
    {
        get => _length >= 0f ? _length : Math.Max(_curves.Count == 0 ? 0f : _curves.Max(c => c.Curve.Duration), _events.Count == 0 ? 0f : _events.Max(e => e.Time));
        set => _length = value;
    }

    public WrapMode WrapMode
    {
        get => _wrapMode;
        set => _wrapMode = value;
    }

    public bool IsLooping => _wrapMode != WrapMode.Once;

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>The events by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Animates <paramref name="property"/> of <paramref name="type"/> at <paramref name="path"/> (see <see cref="ClipCurve"/>); replaces a curve on the same property.</summary>
    public AnimationClip SetCurve(string path, string type, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(curve);
        _curves.RemoveAll(c => c.Path == (path ?? string.Empty) && c.Type == type && c.Property == property);
        _curves.Add(new ClipCurve(path ?? string.Empty, type, property, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int at = _events.FindIndex(e => e.Time > animationEvent.Time);
        _events.Insert(at < 0 ? _events.Count : at, animationEvent);
        return this;
    }

    /// <summary>Every fault of a clip read from a document.</summary>
    internal IEnumerable<string> Faults()
    {
        if (!float.IsFinite(_length))
        {
            yield return "its length is not a finite number";
        }

        for (int i = 0; i < _curves.Count; i++)
        {
            ClipCurve c = _curves[i];
            if (c is null)
            {
                yield return $"curve {i} is null";
                continue;
            }

            if (string.IsNullOrEmpty(c.Property) || string.IsNullOrEmpty(c.Type))
            {
                yield return $"curve {i} names no type or property";
            }

            if (c.Curve?.Fault() is { } fault)
            {
                yield return $"curve {i} ({c.Path}:{c.Type}.{c.Property}): {fault}";
            }
            else if (c.Curve is null)
            {
                yield return $"curve {i} has no keys object";
            }
        }

        for (int i = 0; i < _events.Count; i++)
        {
            if (_events[i] is not { } e || !float.IsFinite(e.Time) || e.FunctionName.Length == 0)
            {
                yield return $"event {i} has no finite time or no function name";
            }
            else if (i > 0 && _events[i - 1] is { } before && e.Time < before.Time)
            {
                yield return $"event {i} comes before event {i - 1} in time";
            }
        }
    }
}
