namespace Platform.Particles;

/// <summary>The volume particles start in; all shapes point along the emitter's local up axis.</summary>
public enum ParticleShapeType
{
    /// <summary>From a disc of the shape's radius, spreading up to the shape's angle from the axis at its rim.</summary>
    Cone,

    /// <summary>From inside a ball of the shape's radius, moving outwards from its centre.</summary>
    Sphere,

    /// <summary>From inside a box of the shape's size, moving along the axis.</summary>
    Box,
}
