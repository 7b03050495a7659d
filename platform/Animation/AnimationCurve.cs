using Platform.Scenes;

namespace Platform.Animation;

/// <summary>
/// A float over time through keys in time order, Hermite between neighbours; before the first key it
/// holds the first value and after the last the last one. A curve without keys reads 0.
/// </summary>
public sealed class AnimationCurve
{
    [SceneData]
    private List<Keyframe> _keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (Keyframe key in keys)
        {
            AddKey(key);
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The time of the last key (0 without keys).</summary>
    public float Duration => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>A curve from <paramref name="value0"/> to <paramref name="value1"/> along a straight line.</summary>
    public static AnimationCurve Linear(float time0, float value0, float time1, float value1)
    {
        float slope = time1 != time0 ? (value1 - value0) / (time1 - time0) : 0f;
        return new AnimationCurve(new Keyframe(time0, value0, 0f, slope), new Keyframe(time1, value1, slope, 0f));
    }

    /// <summary>A curve that eases out of <paramref name="value0"/> and into <paramref name="value1"/> (flat at both keys).</summary>
    public static AnimationCurve EaseInOut(float time0, float value0, float time1, float value1) =>
        new(new Keyframe(time0, value0), new Keyframe(time1, value1));

    public static AnimationCurve Constant(float time0, float time1, float value) => new(new Keyframe(time0, value), new Keyframe(time1, value));

    /// <summary>A curve that jumps between the values at the given times (each key holds until the next).</summary>
    public static AnimationCurve Steps(params (float Time, float Value)[] keys) =>
        new([.. keys.Select(k => new Keyframe(k.Time, k.Value, float.PositiveInfinity, float.PositiveInfinity))]);

    /// <summary>Adds a key in time order; a key at the time of an existing one replaces it.</summary>
    public void AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
        {
            throw new ArgumentException($"a key has a finite time and value, not {key.Time} and {key.Value}", nameof(key));
        }

        int at = _keys.FindIndex(k => k.Time >= key.Time);
        if (at < 0)
        {
            _keys.Add(key);
        }
        else if (_keys[at].Time == key.Time)
        {
            _keys[at] = key;
        }
        else
        {
            _keys.Insert(at, key);
        }
    }

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (time <= _keys[0].Time || count == 1)
        {
            return _keys[0].Value;
        }

        if (time >= _keys[^1].Time)
        {
            return _keys[^1].Value;
        }

        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        Keyframe a = _keys[lo], b = _keys[hi];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * a.OutTangent
            + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * dt * b.InTangent;
    }

    /// <summary>What is wrong with the keys (read from a document), or null.</summary>
    internal string? Fault()
    {
        for (int i = 0; i < _keys.Count; i++)
        {
            Keyframe k = _keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || float.IsNaN(k.InTangent) || float.IsNaN(k.OutTangent))
            {
                return $"key {i} has a time or value that is not a finite number";
            }

            if (i > 0 && k.Time <= _keys[i - 1].Time)
            {
                return $"key {i} at {k.Time} does not come after key {i - 1} at {_keys[i - 1].Time}";
            }
        }

        return null;
    }
}
