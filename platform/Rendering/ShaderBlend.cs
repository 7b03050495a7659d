namespace Platform.Rendering;

/// <summary>
/// How a shader's output meets what is already drawn: result = source × source factor + target ×
/// target factor, with factors of their own for colour and for alpha.
/// </summary>
public readonly record struct ShaderBlend(BlendFactor SrcColor, BlendFactor DstColor, BlendFactor SrcAlpha, BlendFactor DstAlpha)
{
    /// <summary>The output replaces what was there.</summary>
    public static readonly ShaderBlend Opaque = new(BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero);

    /// <summary>
    /// Colour blended by source alpha; alpha adds up as coverage (a + target × (1 − a)), so a picture
    /// read back from a transparent target keeps the alpha that was drawn instead of its square.
    /// </summary>
    public static readonly ShaderBlend AlphaBlend = new(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha);

    /// <summary>For colours already multiplied by their alpha.</summary>
    public static readonly ShaderBlend Premultiplied = new(BlendFactor.One, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha);

    /// <summary>True when nothing of the target shows through (blending can be switched off).</summary>
    public bool IsOpaque => this == Opaque;
}
