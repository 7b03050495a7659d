namespace Platform.Particles;

/// <summary>A value at a point of a particle's life, 0 at birth and 1 at death.</summary>
public readonly record struct CurveKey(float Time, float Value);
