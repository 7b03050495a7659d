namespace Platform.Rendering;

/// <summary>How a shader's output meets what is already drawn.</summary>
public enum ShaderBlend
{
    /// <summary>Replaces the colour and writes depth.</summary>
    Opaque,

    /// <summary>Blends by source alpha and leaves depth as it is.</summary>
    AlphaBlend,
}
