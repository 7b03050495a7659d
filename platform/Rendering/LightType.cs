namespace Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the light's forward axis, from infinitely far away.</summary>
    Directional,

    /// <summary>Light from the light's position, fading to nothing at its range.</summary>
    Point,
}
