namespace Platform.Raylib;

/// <summary>
/// The UI program: every vertex channel of the UI vertex reaches the fragment stage (colour, uv0 to uv3
/// with four components each, normal, tangent, position), so effects' shaders can read what they wrote.
/// </summary>
internal static class UIShaderSources
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 uiPosition;
        layout(location = 1) in vec3 uiNormal;
        layout(location = 2) in vec4 uiTangent;
        layout(location = 3) in vec4 uiColor;
        layout(location = 4) in vec4 uiUv0;
        layout(location = 5) in vec4 uiUv1;
        layout(location = 6) in vec4 uiUv2;
        layout(location = 7) in vec4 uiUv3;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragTangent;
        out vec4 fragColor;
        out vec4 fragUv0;
        out vec4 fragUv1;
        out vec4 fragUv2;
        out vec4 fragUv3;
        void main()
        {
            fragPosition = uiPosition;
            fragNormal = uiNormal;
            fragTangent = uiTangent;
            fragColor = uiColor;
            fragUv0 = uiUv0;
            fragUv1 = uiUv1;
            fragUv2 = uiUv2;
            fragUv3 = uiUv3;
            gl_Position = mvp * vec4(uiPosition, 1.0);
        }
        """;

    /// <summary>What a UI fragment program without its own <c>#version</c> line follows: the inputs above, the graphic's texture and the material's colour.</summary>
    public const string FragmentHeader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragTangent;
        in vec4 fragColor;
        in vec4 fragUv0;
        in vec4 fragUv1;
        in vec4 fragUv2;
        in vec4 fragUv3;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;

        """;

    public const string DefaultFragment = FragmentHeader + """
        void main()
        {
            finalColor = texture(texture0, fragUv0.xy) * fragColor * _Color;
        }
        """;
}
