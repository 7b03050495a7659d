using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// GLSL 330 programs of the 3D path. Attribute and matrix names are the ones Raylib binds by name
/// (vertexPosition, mvp, matModel, matNormal, texture0: the material's main texture); the lights are
/// ours; uniforms whose names start with an underscore are the material's properties.
/// </summary>
internal static class ShaderSources
{
    public const int MaxLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec2 fragRawTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragRawTexCoord = vertexTexCoord;
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>What a fragment program of the 3D path without its own <c>#version</c> line follows.</summary>
    public const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragRawTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;

        """;

    // Lights in world space: kind 0 is directional (lightVector is the direction the light travels),
    // kind 1 a point light (lightVector is its position) fading to nothing at lightRange. The highlight
    // is Blinn-Phong; its exponent runs from 2 (glossiness 0) to 512 (glossiness 1), and a black
    // specular colour adds nothing.
    private const string Lighting = """
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform int lightKind[4];
        uniform vec3 lightVector[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];

        // The light reaching a point of unit normal n (ambient included), and the highlight it adds.
        vec3 platformLighting(vec3 n, vec3 position, vec3 specColor, float glossiness, out vec3 highlight)
        {
            vec3 light = ambient;
            highlight = vec3(0.0);
            vec3 toEye = normalize(viewPos - position);
            float exponent = exp2(1.0 + 8.0 * clamp(glossiness, 0.0, 1.0));
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight;
                float fade = 1.0;
                if (lightKind[i] == 0)
                {
                    toLight = -normalize(lightVector[i]);
                }
                else
                {
                    vec3 d = lightVector[i] - position;
                    float dist = length(d);
                    toLight = d / max(dist, 1e-6);
                    fade = clamp(1.0 - dist / max(lightRange[i], 1e-6), 0.0, 1.0);
                    fade *= fade;
                }

                float diffuse = max(dot(n, toLight), 0.0);
                light += lightColor[i] * diffuse * fade;
                if (diffuse > 0.0)
                {
                    highlight += lightColor[i] * specColor * pow(max(dot(n, normalize(toLight + toEye)), 0.0), exponent) * fade;
                }
            }

            return light;
        }

        """;

    // Opaque shaders write alpha 1, so a render texture read back shows what they covered.
    private const string UnlitFragment = Header + """
        void main()
        {
            finalColor = vec4((texture(texture0, fragTexCoord) * _Color).rgb, 1.0);
        }
        """;

    private const string VertexColorFragment = Header + """
        void main()
        {
            finalColor = vec4((texture(texture0, fragTexCoord) * _Color * fragColor).rgb, 1.0);
        }
        """;

    private const string BlendedFragment = Header + """
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * _Color * fragColor;
        }
        """;

    private const string BlitFragment = Header + """
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * _Color;
        }
        """;

    // A mesh without normals is drawn fully lit.
    private const string LitFragment = Header + Lighting + """
        uniform vec3 _SpecColor;
        uniform float _Glossiness;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * _Color;
            vec3 highlight = vec3(0.0);
            float len = length(fragNormal);
            vec3 light = len < 1e-6 ? vec3(1.0) : platformLighting(fragNormal / len, fragPosition, _SpecColor, _Glossiness, highlight);
            finalColor = vec4(base.rgb * light + highlight, 1.0);
        }
        """;

    /// <summary>The fragment program of a built-in shader; unknown names draw unlit.</summary>
    public static string FragmentFor(string shaderName) => shaderName switch
    {
        BuiltinShaders.Lit => LitFragment,
        BuiltinShaders.VertexColor => VertexColorFragment,
        BuiltinShaders.Blit => BlitFragment,
        BuiltinShaders.Transparent or BuiltinShaders.Line or BuiltinShaders.UI => BlendedFragment,
        _ => UnlitFragment,
    };

    /// <summary>A content shader's fragment program as compiled: after the header (and the lighting of a lit one) unless it has its own.</summary>
    public static string ContentFragment(Shader shader) => WithHeader(shader.FragmentSource!, shader.IsLit ? Header + Lighting : Header);

    /// <summary>The program text itself when it starts with a <c>#version</c> line, else after <paramref name="header"/>.</summary>
    public static string WithHeader(string source, string header) =>
        source.TrimStart().StartsWith("#version", StringComparison.Ordinal) ? source : header + source;
}
