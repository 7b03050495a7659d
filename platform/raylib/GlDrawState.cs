using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>Puts a shader's blending, depth and culling into GL, and gives Raylib its own state back afterwards.</summary>
internal static class GlDrawState
{
    private const int FuncAdd = 0x8006;

    /// <summary>Blending, depth writes and tests, and the culled face of <paramref name="shader"/>.</summary>
    public static void Apply(Platform.Rendering.Shader shader)
    {
        Blend(shader.Blend);
        if (shader.ZWrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }

        if (shader.ZTest)
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }

        switch (shader.Cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(GlSpace.RaylibCulledFace);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(GlSpace.CulledFace);
                break;
        }
    }

    /// <summary>Blending alone, colour and alpha with their own factors; opaque switches it off.</summary>
    public static void Blend(ShaderBlend blend)
    {
        if (blend.IsOpaque)
        {
            Rlgl.DisableColorBlend();
            return;
        }

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendFactorsSeparate(Gl(blend.SrcColor), Gl(blend.DstColor), Gl(blend.SrcAlpha), Gl(blend.DstAlpha), FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Raylib's defaults for its own drawing: alpha blending on, depth written, not tested, back faces culled.</summary>
    public static void Restore()
    {
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlSpace.RaylibCulledFace);
    }

    private static int Gl(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        _ => throw new ArgumentOutOfRangeException(nameof(f), f, "not a blend factor"),
    };
}
