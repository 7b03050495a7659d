namespace Platform.Particles;

/// <summary>A value picked at random between two bounds for each particle; equal bounds give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    /// <summary>The larger bound, for sizes of buffers and bounds.</summary>
    public float Largest => Math.Max(Min, Max);

    public float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();
}
