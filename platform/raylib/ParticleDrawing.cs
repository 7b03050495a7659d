using System.Numerics;
using Platform.Particles;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Material = Platform.Rendering.Material;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Platform.Raylib;

/// <summary>
/// Draws a particle system's billboards in the 3D pass, far to near, as one batch of textured quads
/// with vertex colours, both faces shown.
/// </summary>
internal sealed class ParticleDrawing
{
    private const int DotSize = 32;

    private readonly List<BillboardQuad> _quads = [];

    /// <summary>What a particle renderer without a material draws with: blended, a soft white dot.</summary>
    public Material DefaultMaterial { get; } = new(BuiltinShaders.Transparent) { Name = "Default Particle", MainTexture = SoftDot() };

    public void Draw(ParticleSystemRenderer renderer, Material material, ShaderProgram program, Camera camera, RlTexture texture, RaylibRenderer owner)
    {
        ParticleBillboards.Build(renderer, camera, _quads);
        if (_quads.Count == 0)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rl.BeginShaderMode(program.Shader);
        Rlgl.EnableShader(program.Shader.Id);
        int units = program.Binding.Apply(material, owner);

        // Beginning another kind of primitive resets the batch's texture, so the texture comes after.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        foreach (BillboardQuad q in _quads)
        {
            var c = q.Color.ToColor32();
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(q.LowerLeft, q.Uv.X, q.Uv.Y);
            Vertex(q.LowerRight, q.Uv.X + q.Uv.Width, q.Uv.Y);
            Vertex(q.UpperRight, q.Uv.X + q.Uv.Width, q.Uv.Y + q.Uv.Height);
            Vertex(q.UpperLeft, q.Uv.X, q.Uv.Y + q.Uv.Height);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rl.EndShaderMode();
        MaterialBinding.Unbind(units);
        _quads.Clear();

        static void Vertex(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    // White, with alpha falling smoothly from the centre to nothing at the rim.
    private static Platform.Rendering.Texture2D SoftDot()
    {
        var dot = new Platform.Rendering.Texture2D(DotSize, DotSize) { Name = "Particle Dot" };
        for (int y = 0; y < DotSize; y++)
        {
            for (int x = 0; x < DotSize; x++)
            {
                float dx = (x + 0.5f) / DotSize * 2f - 1f, dy = (y + 0.5f) / DotSize * 2f - 1f;
                float fade = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                dot.SetPixel32(x, y, new Color32(255, 255, 255, (byte)MathF.Round(255f * fade * fade * (3f - 2f * fade))));
            }
        }

        dot.Apply();
        return dot;
    }
}
