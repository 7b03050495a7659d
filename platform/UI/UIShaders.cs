using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// UI shaders made in code: a GLSL 330 fragment program registered as a content <see cref="Shader"/>
/// (transparent queue, alpha blended, both faces, no depth), which UI materials of that name draw with.
/// A program's text follows a header that declares its inputs: <c>fragColor</c>, <c>fragUv0</c> to
/// <c>fragUv3</c> (vec4), <c>fragNormal</c>, <c>fragTangent</c>, <c>fragPosition</c>, <c>texture0</c> (the
/// graphic's texture), <c>_Color</c> (the material's colour) and the output <c>finalColor</c>. Every
/// uniform whose name starts with an underscore is set from the material's property of that name.
/// </summary>
public static class UIShaders
{
    public static void Register(string shaderName, string fragmentBody)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentException.ThrowIfNullOrEmpty(fragmentBody);
        Shader.Register(new Shader(shaderName, fragmentBody)
        {
            RenderQueue = RenderQueue.Transparent,
            Blend = ShaderBlend.AlphaBlend,
            ZWrite = false,
            Cull = CullMode.Off,
        });
    }

    /// <summary>The fragment program of a content shader of that name, or null.</summary>
    public static string? Find(string shaderName) => Shader.Find(shaderName)?.FragmentSource;
}
