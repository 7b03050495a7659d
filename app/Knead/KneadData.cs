using Ky.App.Shell;

namespace Ky.App.Knead;

/// <summary>
/// The slider ranges and positions of a knead figure: slider i maps its position p in [0, 1] to
/// (1 − p) · minimum + p · maximum of its range.
/// </summary>
public class KneadData
{
    public int character;

    /// <summary>The slider ranges, minimum and maximum per slider.</summary>
    public List<float> valueArea = [];

    /// <summary>The slider positions, each in [0, 1].</summary>
    public List<float> sliderValue = [];

    /// <summary>Parts by kind; nothing fills it.</summary>
    public Dictionary<Constant.KneadResType, int>? acceDict;

    public int aniCount;

    /// <summary>The current pose.</summary>
    public int animation;

    /// <summary>One slider per (minimum, maximum) pair of <paramref name="valueArea_"/>, each at 0.5.</summary>
    public KneadData(int character_, float[] valueArea_, int aniCount_)
    {
        ArgumentNullException.ThrowIfNull(valueArea_);
        character = character_;
        aniCount = aniCount_;
        for (int i = 0; i < valueArea_.Length / 2; i++)
        {
            valueArea.Add(valueArea_[2 * i]);
            valueArea.Add(valueArea_[(2 * i) + 1]);
            sliderValue.Add(0.5f);
        }

        animation = 1;
    }

    /// <summary>The value each slider's position maps to, in slider order.</summary>
    public float[] GetValue()
    {
        float[] values = new float[sliderValue.Count];
        for (int i = 0; i < values.Length; i++)
        {
            float p = sliderValue[i];
            values[i] = ((1 - p) * valueArea[2 * i]) + (p * valueArea[(2 * i) + 1]);
        }

        return values;
    }

    /// <summary>Copies <paramref name="valueArray_"/> into the positions, index by index.</summary>
    /// <exception cref="ArgumentException">The array is longer than the position list.</exception>
    public void SetValue(float[] valueArray_)
    {
        ArgumentNullException.ThrowIfNull(valueArray_);
        if (valueArray_.Length > sliderValue.Count)
        {
            throw new ArgumentException($"{valueArray_.Length} positions given for {sliderValue.Count} sliders", nameof(valueArray_));
        }

        for (int i = 0; i < valueArray_.Length; i++)
        {
            sliderValue[i] = valueArray_[i];
        }
    }
}
