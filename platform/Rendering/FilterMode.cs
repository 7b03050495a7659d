namespace Platform.Rendering;

/// <summary>How a texture is sampled between texel centres.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
