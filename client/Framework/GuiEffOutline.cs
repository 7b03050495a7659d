using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Ky.Client.Framework;

/// <summary>
/// Draws an outline around each glyph or quad of a graphic: every triangle grows outwards by
/// <see cref="width"/>, its texture coordinates move with it along the triangle's edges, and its original
/// texture rectangle rides in the tangent, so the outline shader draws the rim outside the glyph and the glyph
/// inside its own rectangle. Colours and the other texture coordinates are kept. While the effect is off the
/// graphic draws as before, with the material it had.
/// </summary>
public class GuiEffOutline : BaseMeshEffect
{
    /// <summary>The shader the outline material uses.</summary>
    public const string ShaderName = "KyClient/Gui/GuiEffOutline";

    public Color color = new(1, 1, 1, 1);

    /// <summary>Outline width in the graphic's local units, 0 to 6.</summary>
    public float width = 1f;

    private Material? _material;
    private Material? _previous;

    /// <summary>Puts the colour and width on the material and rebuilds the graphic.</summary>
    public void Refresh()
    {
        if (_material is not null)
        {
            _material.SetColor("_OutlineColor", color);
            _material.SetFloat("_OutlineWidth", Math.Clamp(width, 0f, 6f));
        }

        Graphic?.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        ArgumentNullException.ThrowIfNull(vertexHelper);
        if (!IsActive())
        {
            return;
        }

        var stream = new List<UIVertex>();
        vertexHelper.GetUIVertexStream(stream);
        float w = Math.Clamp(width, 0f, 6f);
        for (int i = 0; i + 2 < stream.Count; i += 3)
        {
            Grow(stream, i, w);
        }

        vertexHelper.Clear();
        vertexHelper.AddUIVertexTriangleStream(stream);
    }

    protected override void Awake()
    {
        base.Awake();
        OutlineShader.EnsureRegistered();
        _material = new Material(ShaderName) { Name = "Gui Outline" };
    }

    protected override void OnEnable()
    {
        if (Graphic is { } graphic && _material is not null)
        {
            _previous = ReferenceEquals(graphic.Material, _material) ? _previous : graphic.Material;
            graphic.Material = _material;
            if (graphic.Canvas is { } canvas && (canvas.AdditionalShaderChannels & AdditionalCanvasShaderChannels.Tangent) == 0)
            {
                canvas.AdditionalShaderChannels |= AdditionalCanvasShaderChannels.Tangent;
            }
        }

        Refresh();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        if (Graphic is { } graphic && ReferenceEquals(graphic.Material, _material) && _previous is not null)
        {
            graphic.Material = _previous;
        }

        base.OnDisable();
    }

    /// <summary>Moves the triangle at <paramref name="i"/> away from its centre by <paramref name="w"/> on both axes, its uvs with it.</summary>
    internal static void Grow(List<UIVertex> stream, int i, float w)
    {
        UIVertex v1 = stream[i], v2 = stream[i + 1], v3 = stream[i + 2];
        Vector2 p1 = Xy(v1.Position), p2 = Xy(v2.Position), p3 = Xy(v3.Position);
        Vector2 t1 = Xy(v1.Uv0), t2 = Xy(v2.Uv0), t3 = Xy(v3.Uv0);
        var center = new Vector2((Min(p1.X, p2.X, p3.X) + Max(p1.X, p2.X, p3.X)) / 2, (Min(p1.Y, p2.Y, p3.Y) + Max(p1.Y, p2.Y, p3.Y)) / 2);
        Vector2 e1 = p2 - p1, e2 = p3 - p2;
        Vector2 d1 = Unit(e1), d2 = Unit(e2);
        (Vector2 triX, Vector2 triY, Vector2 uvX, Vector2 uvY) = MathF.Abs(d1.X) > MathF.Abs(d2.X) ? (e1, e2, t2 - t1, t3 - t2) : (e2, e1, t3 - t2, t2 - t1);
        var uvRect = new Vector4(Min(t1.X, t2.X, t3.X), Min(t1.Y, t2.Y, t3.Y), Max(t1.X, t2.X, t3.X), Max(t1.Y, t2.Y, t3.Y));

        // An edge of no length moves no texture coordinate (the Part's division by its length would give NaN).
        Vector2 perX = triX.Length() > 1e-5f ? uvX / triX.Length() : Vector2.Zero;
        Vector2 perY = triY.Length() > 1e-5f ? uvY / triY.Length() : Vector2.Zero;
        float sx = Vector2.Dot(triX, Vector2.UnitX) > 0 ? 1 : -1;
        float sy = Vector2.Dot(triY, Vector2.UnitY) > 0 ? 1 : -1;
        for (int k = 0; k < 3; k++)
        {
            UIVertex v = stream[i + k];
            float ox = v.Position.X > center.X ? w : -w;
            float oy = v.Position.Y > center.Y ? w : -w;
            v.Position = new Vector3(v.Position.X + ox, v.Position.Y + oy, v.Position.Z);
            Vector2 uv = Xy(v.Uv0) + (perX * ox * sx) + (perY * oy * sy);
            v.Uv0 = new Vector4(uv, 0, 0);
            v.Tangent = uvRect;
            stream[i + k] = v;
        }
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private static Vector2 Xy(Vector4 v) => new(v.X, v.Y);

    private static Vector2 Unit(Vector2 v) => v.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(v);

    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));
}

/// <summary>The outline program: the glyph inside its texture rectangle, and around it a rim wherever a neighbour within the width is covered.</summary>
internal static class OutlineShader
{
    private const string Fragment = """
        uniform vec4 _OutlineColor;
        uniform float _OutlineWidth;

        float inRect(vec2 uv)
        {
            return step(fragTangent.x, uv.x) * step(uv.x, fragTangent.z) * step(fragTangent.y, uv.y) * step(uv.y, fragTangent.w);
        }

        void main()
        {
            vec2 uv = fragUv0.xy;
            vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
            vec4 glyph = texture(texture0, uv) * fragColor * _Color;
            glyph.a *= inRect(uv);
            float rim = 0.0;
            for (int i = 0; i < 12; i++)
            {
                float a = 6.2831853 * float(i) / 12.0;
                vec2 at = uv + vec2(cos(a), sin(a)) * _OutlineWidth * texel;
                rim = max(rim, texture(texture0, at).a * inRect(at));
            }

            float outline = _OutlineColor.a * rim * _Color.a;
            float alpha = glyph.a + outline * (1.0 - glyph.a);
            vec3 colour = alpha > 0.0 ? (glyph.rgb * glyph.a + _OutlineColor.rgb * outline * (1.0 - glyph.a)) / alpha : vec3(0.0);
            finalColor = vec4(colour, alpha);
        }
        """;

    public static void EnsureRegistered()
    {
        if (UIShaders.Find(GuiEffOutline.ShaderName) is null)
        {
            UIShaders.Register(GuiEffOutline.ShaderName, Fragment);
        }
    }
}
