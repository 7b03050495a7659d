using Platform.Rendering;

namespace Ky.Content.Shaders;

/// <summary>
/// The shaders the modes draw with, in the package's shader bundle (loaded by the desktop at start) and
/// in the bundle of every material that uses one: a lit shader with normal and gloss maps for the model
/// preview, the print plate's floor, faded by <c>_AlphaScale</c>, and the print preview's rotation gizmo.
/// (The UI outline effect registers its program itself.)
/// </summary>
public static class ContentShaders
{
    public const string BundlePath = "resdb/shader/shaders.ab";

    /// <summary>
    /// Lit, opaque: <c>_MainTex</c> times <c>_Color</c>, the surface normal turned by the tangent-space
    /// normal map <c>_BumpMap</c> (flat when unset), and a highlight of <c>_SpecColor</c> whose tightness is
    /// <c>_Glossiness</c> times the alpha of <c>_MetallicGlossMap</c> (white when unset).
    /// </summary>
    public const string NormalLit = "Ky/Preview/NormalLit";

    /// <summary>
    /// Transparent, both faces, no depth writes: <c>_MainTex</c> times <c>_Color</c> with its alpha scaled by
    /// <c>_AlphaScale</c>; a border of <c>_PadDistX</c> by <c>_PadDistY</c> (fractions of the plate) is shaded
    /// darker, the margin models keep from the edges.
    /// </summary>
    public const string Floor = "Ky/Preview/Floor";

    /// <summary>
    /// Unlit, transparent, drawn over what is in front of it: <c>_Color</c> with its alpha scaled by
    /// <c>_AlphaScale</c>; the print preview's rotation gizmo.
    /// </summary>
    public const string Gizmo = "Ky/Preview/Gizmo";

    // The tangent frame comes from the screen-space change of position and texture coordinate, so
    // meshes need no tangents; where the texture coordinates do not change the plain normal is kept.
    private const string NormalLitFragment = """
        uniform sampler2D _BumpMap;
        uniform sampler2D _MetallicGlossMap;
        uniform vec3 _SpecColor;
        uniform float _Glossiness;

        vec3 mappedNormal(vec3 n)
        {
            vec3 dp1 = dFdx(fragPosition);
            vec3 dp2 = dFdy(fragPosition);
            vec2 duv1 = dFdx(fragTexCoord);
            vec2 duv2 = dFdy(fragTexCoord);
            float det = duv1.x * duv2.y - duv2.x * duv1.y;
            if (abs(det) < 1e-12)
            {
                return n;
            }

            vec3 t = (dp1 * duv2.y - dp2 * duv1.y) / det;
            vec3 b = (dp2 * duv1.x - dp1 * duv2.x) / det;
            t -= n * dot(n, t);
            b -= n * dot(n, b);
            if (dot(t, t) < 1e-20 || dot(b, b) < 1e-20)
            {
                return n;
            }

            vec3 m = texture(_BumpMap, fragTexCoord).xyz * 2.0 - 1.0;
            return normalize(normalize(t) * m.x + normalize(b) * m.y + n * m.z);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * _Color;
            float len = length(fragNormal);
            vec3 highlight = vec3(0.0);
            vec3 light = vec3(1.0);
            if (len >= 1e-6)
            {
                float gloss = _Glossiness * texture(_MetallicGlossMap, fragTexCoord).a;
                light = platformLighting(mappedNormal(fragNormal / len), fragPosition, _SpecColor, gloss, highlight);
            }

            finalColor = vec4(base.rgb * light + highlight, 1.0);
        }
        """;

    private const string FloorFragment = """
        uniform float _AlphaScale;
        uniform float _PadDistX;
        uniform float _PadDistY;

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * _Color;
            vec2 uv = fragRawTexCoord;
            bool margin = uv.x < _PadDistX || uv.x > 1.0 - _PadDistX || uv.y < _PadDistY || uv.y > 1.0 - _PadDistY;
            finalColor = vec4(margin ? c.rgb * 0.6 : c.rgb, c.a * _AlphaScale);
        }
        """;

    private const string GizmoFragment = """
        uniform float _AlphaScale;

        void main()
        {
            finalColor = vec4(_Color.rgb, _Color.a * _AlphaScale);
        }
        """;

    /// <summary>New instances of every shader, not registered.</summary>
    public static IReadOnlyList<Shader> Make() =>
    [
        new Shader(NormalLit, NormalLitFragment) { IsLit = true },
        new Shader(Floor, FloorFragment)
        {
            RenderQueue = RenderQueue.Transparent,
            Blend = ShaderBlend.AlphaBlend,
            ZWrite = false,
            Cull = CullMode.Off,
        },
        new Shader(Gizmo, GizmoFragment)
        {
            RenderQueue = RenderQueue.Transparent + 100,
            Blend = ShaderBlend.AlphaBlend,
            ZWrite = false,
            ZTest = false,
        },
    ];

    /// <summary>Registers them in this run, so that materials made by the content build can name them.</summary>
    public static void Register()
    {
        foreach (Shader shader in Make())
        {
            Shader.Register(shader);
        }
    }

    public static void AddTo(Package package)
    {
        PackageBundle bundle = package.AddBundle(BundlePath);
        foreach (Shader shader in Make())
        {
            bundle.AddShader(shader);
        }
    }
}
