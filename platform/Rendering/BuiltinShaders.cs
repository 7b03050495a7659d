namespace Platform.Rendering;

/// <summary>The names of the shaders every renderer provides.</summary>
public static class BuiltinShaders
{
    /// <summary>Colour times main texture, no lighting.</summary>
    public const string Unlit = "Platform/Unlit";

    /// <summary>
    /// Colour times main texture, diffuse light from up to four lights plus ambient, and a highlight of
    /// <c>_SpecColor</c> whose tightness <c>_Glossiness</c> sets (none while the colour is black).
    /// </summary>
    public const string Lit = "Platform/Lit";

    /// <summary>Vertex colour times colour times main texture, no lighting.</summary>
    public const string VertexColor = "Platform/VertexColor";

    /// <summary>Like <see cref="Unlit"/> with vertex colour, alpha blended, drawn back to front.</summary>
    public const string Transparent = "Platform/Transparent";

    /// <summary>Line strips: vertex colour, alpha blended, both faces.</summary>
    public const string Line = "Platform/Line";

    /// <summary>UI graphics: vertex colour times colour times main texture, alpha blended, both faces.</summary>
    public const string UI = "Platform/UI";

    /// <summary>Colour times main texture, alpha kept, replacing what is there: copies between textures.</summary>
    public const string Blit = "Platform/Blit";
}
