using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// GLSL 330 programs of the built-in shaders. Attribute and matrix names are the ones Raylib binds by
/// name (vertexPosition, mvp, matModel, matNormal, texture0); tint, texture tiling and the lights are ours.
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
        uniform vec4 mainTexST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord * mainTexST.xy + mainTexST.zw;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Inputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;

        """;

    // Opaque shaders write alpha 1, so a render texture read back shows what they covered.
    private const string UnlitFragment = Inputs + """
        void main()
        {
            finalColor = vec4((texture(texture0, fragTexCoord) * tint).rgb, 1.0);
        }
        """;

    private const string VertexColorFragment = Inputs + """
        void main()
        {
            finalColor = vec4((texture(texture0, fragTexCoord) * tint * fragColor).rgb, 1.0);
        }
        """;

    private const string BlendedFragment = Inputs + """
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * tint * fragColor;
        }
        """;

    // Lights in world space: kind 0 is directional (lightVector is the direction the light travels),
    // kind 1 a point light (lightVector is its position) fading to nothing at lightRange. The highlight
    // is Blinn-Phong; its exponent runs from 2 (glossiness 0) to 512 (glossiness 1), and a black
    // specColor (a material that never set one) adds nothing.
    private const string LitFragment = Inputs + """
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 specColor;
        uniform float glossiness;
        uniform int lightCount;
        uniform int lightKind[4];
        uniform vec3 lightVector[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * tint;
            vec3 light = ambient;
            vec3 highlight = vec3(0.0);
            float len = length(fragNormal);
            if (len < 1e-6)
            {
                light = vec3(1.0);
            }
            else
            {
                vec3 n = fragNormal / len;
                vec3 toEye = normalize(viewPos - fragPosition);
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
                        vec3 d = lightVector[i] - fragPosition;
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
            }

            finalColor = vec4(base.rgb * light + highlight, 1.0);
        }
        """;

    /// <summary>The fragment program of a built-in shader; unknown names draw unlit.</summary>
    public static string FragmentFor(string shaderName) => shaderName switch
    {
        BuiltinShaders.Lit => LitFragment,
        BuiltinShaders.VertexColor => VertexColorFragment,
        BuiltinShaders.Transparent or BuiltinShaders.Line or BuiltinShaders.UI => BlendedFragment,
        _ => UnlitFragment,
    };
}
