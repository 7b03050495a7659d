namespace Platform.UI;

/// <summary>
/// GLSL 330 fragment programs for UI materials, by shader name (a material naming none of these draws
/// with the built-in UI program). A program's text follows a header that declares its inputs:
/// <c>fragColor</c>, <c>fragUv0</c> to <c>fragUv3</c> (vec4), <c>fragNormal</c>, <c>fragTangent</c>,
/// <c>fragPosition</c>, <c>texture0</c> (the graphic's texture), <c>tint</c> (the material's colour) and the
/// output <c>finalColor</c>. Each <c>uniform float</c> or <c>uniform vec4</c> it declares is set from the
/// material's float or colour property of that name before drawing.
/// </summary>
public static class UIShaders
{
    public static void Register(string shaderName, string fragmentBody)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        ArgumentException.ThrowIfNullOrEmpty(fragmentBody);
        UIState.Current.Shaders[shaderName] = fragmentBody;
    }

    /// <summary>The program text registered under a shader name, or null.</summary>
    public static string? Find(string shaderName) =>
        shaderName is not null && UIState.Current.Shaders.TryGetValue(shaderName, out string? body) ? body : null;
}
