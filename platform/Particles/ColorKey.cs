using Platform.Rendering;

namespace Platform.Particles;

/// <summary>A colour at a point of a particle's life, 0 at birth and 1 at death.</summary>
public readonly record struct ColorKey(float Time, Color Color);
