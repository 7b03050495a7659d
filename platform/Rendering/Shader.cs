namespace Platform.Rendering;

/// <summary>
/// A shader as materials name it: its queue, blending and whether it is lit. The GPU programs behind the
/// names live with the renderer; <see cref="Find"/> knows the built-in set (<see cref="BuiltinShaders"/>).
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);

    static Shader()
    {
        Add(new Shader(BuiltinShaders.Unlit, Rendering.RenderQueue.Geometry, ShaderBlend.Opaque, lit: false, cull: true));
        Add(new Shader(BuiltinShaders.Lit, Rendering.RenderQueue.Geometry, ShaderBlend.Opaque, lit: true, cull: true));
        Add(new Shader(BuiltinShaders.VertexColor, Rendering.RenderQueue.Geometry, ShaderBlend.Opaque, lit: false, cull: true));
        Add(new Shader(BuiltinShaders.Transparent, Rendering.RenderQueue.Transparent, ShaderBlend.AlphaBlend, lit: false, cull: true));
        Add(new Shader(BuiltinShaders.Line, Rendering.RenderQueue.Transparent, ShaderBlend.AlphaBlend, lit: false, cull: false));
        Add(new Shader(BuiltinShaders.UI, Rendering.RenderQueue.Transparent, ShaderBlend.AlphaBlend, lit: false, cull: false));
    }

    private Shader(string name, int renderQueue, ShaderBlend blend, bool lit, bool cull)
    {
        Name = name;
        RenderQueue = renderQueue;
        Blend = blend;
        IsLit = lit;
        CullBackFaces = cull;
    }

    public string Name { get; }

    /// <summary>The queue of materials that do not set their own.</summary>
    public int RenderQueue { get; }

    public ShaderBlend Blend { get; }

    /// <summary>True when lights shade it.</summary>
    public bool IsLit { get; }

    /// <summary>False for shaders that draw both faces.</summary>
    public bool CullBackFaces { get; }

    /// <summary>The shader of that name, or null.</summary>
    public static Shader? Find(string name) =>
        name is not null && s_byName.TryGetValue(name, out Shader? shader) ? shader : null;

    /// <summary>The names <see cref="Find"/> knows, in the order they were added.</summary>
    public static IReadOnlyCollection<string> Names => s_byName.Keys;

    public override string ToString() => Name;

    private static void Add(Shader shader) => s_byName.Add(shader.Name, shader);
}
