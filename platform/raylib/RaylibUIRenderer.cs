using System.Numerics;
using System.Text.RegularExpressions;
using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Material = Platform.Rendering.Material;
using Rl = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Platform.Raylib;

/// <summary>
/// Draws the canvases after the cameras, in their drawing order: each canvas's vertices go up in one
/// buffer, then every batch draws with its texture, material program and scissor, alpha-blended. Overlay
/// canvases draw in window pixels; camera and world canvases through their camera, into its target.
/// </summary>
internal sealed unsafe partial class RaylibUIRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly RaylibRenderer _owner;
    private readonly Dictionary<string, UIProgram> _programs = new(StringComparer.Ordinal);
    private readonly UIProgram _default;
    private uint _vao;
    private uint _vbo;
    private int _capacity;

    public RaylibUIRenderer(RaylibRenderer owner)
    {
        _owner = owner;
        _default = UIProgram.Compile("UI", UIShaderSources.DefaultFragment)
            ?? throw new InvalidOperationException("the UI shader did not compile (the GL log has the reason)");
        Allocate(4096);
    }

    /// <summary>The number of draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void Render()
    {
        DrawCalls = 0;
        foreach (Canvas canvas in Canvas.DrawOrder)
        {
            try
            {
                Draw(canvas.DrawList);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Exception(ex, $"drawing the canvas '{canvas.Name}'");
            }
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexArray(_vao);
        foreach (UIProgram p in _programs.Values)
        {
            if (!ReferenceEquals(p, _default))
            {
                Rl.UnloadShader(p.Shader);
            }
        }

        Rl.UnloadShader(_default.Shader);
    }

    private void Draw(CanvasDrawList list)
    {
        ReadOnlySpan<UIVertex> vertices = list.Vertices;
        if (vertices.IsEmpty || list.Batches.Count == 0)
        {
            return;
        }

        Camera? camera = list.Camera;
        RenderTexture? target = camera?.TargetTexture;
        Rlgl.DrawRenderBatchActive();
        if (target is not null)
        {
            Rl.BeginTextureMode(_owner.Device.GetTarget(_owner.Cache.PrepareRenderTarget(target)));
        }

        Rect viewport = camera?.PixelRect ?? new Rect(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Matrix4x4 mvp = camera is null
            ? Matrix4x4.CreateOrthographicOffCenter(0f, viewport.Width, 0f, viewport.Height, -1e6f, 1e6f)
            : GlSpace.View(camera) * GlSpace.Projection(camera);
        try
        {
            Rlgl.Viewport((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
            Upload(vertices);
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableVertexArray(_vao);
            foreach (UIDrawBatch batch in list.Batches)
            {
                DrawBatch(batch, mvp);
            }
        }
        finally
        {
            Rlgl.DisableScissorTest();
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.DisableTexture();
            Rlgl.EnableBackfaceCulling();
            if (target is not null)
            {
                Rl.EndTextureMode();
            }
            else
            {
                Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
            }
        }
    }

    private void DrawBatch(UIDrawBatch batch, Matrix4x4 mvp)
    {
        if (batch.Clip is { } clip)
        {
            int x0 = (int)MathF.Floor(clip.XMin), y0 = (int)MathF.Floor(clip.YMin);
            int x1 = (int)MathF.Ceiling(clip.XMax), y1 = (int)MathF.Ceiling(clip.YMax);
            if (x1 <= x0 || y1 <= y0)
            {
                return;
            }

            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }

        Material material = batch.Material;
        UIProgram program = ProgramFor(material.ShaderName);
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.Mvp, GlSpace.ToRaylib(mvp));
        Color tint = material.Color;
        var tintValue = new Vector4(tint.R, tint.G, tint.B, tint.A);
        Rlgl.SetUniform(program.Tint, &tintValue, (int)ShaderUniformDataType.Vec4, 1);
        foreach ((string name, int location, bool isVector) in program.MaterialUniforms)
        {
            if (isVector)
            {
                Color c = material.GetColor(name);
                var v = new Vector4(c.R, c.G, c.B, c.A);
                Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
            }
            else
            {
                float f = material.GetFloat(name);
                Rlgl.SetUniform(location, &f, (int)ShaderUniformDataType.Float, 1);
            }
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_owner.TextureOf(batch.Texture).Id);
        int unit = 0;
        Rlgl.SetUniform(program.Texture0, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DrawVertexArray(batch.First, batch.Count);
        DrawCalls++;
    }

    private UIProgram ProgramFor(string shaderName)
    {
        if (_programs.TryGetValue(shaderName, out UIProgram? program))
        {
            return program;
        }

        program = _default;
        if (UIShaders.Find(shaderName) is { } body)
        {
            program = UIProgram.Compile(shaderName, UIShaderSources.FragmentHeader + body) ?? _default;
            if (ReferenceEquals(program, _default))
            {
                Log.Warning($"Platform.Raylib -> the UI shader '{shaderName}' did not compile; drawing with the default UI program");
            }
        }

        _programs[shaderName] = program;
        return program;
    }

    private void Upload(ReadOnlySpan<UIVertex> vertices)
    {
        if (vertices.Length > _capacity)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexArray(_vao);
            Allocate(Math.Max(vertices.Length, _capacity * 2));
        }

        fixed (UIVertex* data = vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, data, vertices.Length * sizeof(UIVertex), 0);
        }
    }

    private void Allocate(int capacity)
    {
        _capacity = capacity;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(UIVertex), true);
        int stride = sizeof(UIVertex);
        Attribute(0, 3, GlFloat, false, stride, nameof(UIVertex.Position));
        Attribute(1, 3, GlFloat, false, stride, nameof(UIVertex.Normal));
        Attribute(2, 4, GlFloat, false, stride, nameof(UIVertex.Tangent));
        Attribute(3, 4, GlUnsignedByte, true, stride, nameof(UIVertex.Color));
        Attribute(4, 4, GlFloat, false, stride, nameof(UIVertex.Uv0));
        Attribute(5, 4, GlFloat, false, stride, nameof(UIVertex.Uv1));
        Attribute(6, 4, GlFloat, false, stride, nameof(UIVertex.Uv2));
        Attribute(7, 4, GlFloat, false, stride, nameof(UIVertex.Uv3));
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint index, int components, int type, bool normalized, int stride, string field)
    {
        Rlgl.SetVertexAttribute(index, components, type, normalized, stride, OffsetOf(field));
        Rlgl.EnableVertexAttribute(index);
    }

    private static int OffsetOf(string field) => (int)System.Runtime.InteropServices.Marshal.OffsetOf<UIVertex>(field);

    private sealed partial class UIProgram
    {
        private UIProgram(RlShader shader, string fragment)
        {
            Shader = shader;
            Mvp = Rl.GetShaderLocation(shader, "mvp");
            Tint = Rl.GetShaderLocation(shader, "tint");
            Texture0 = Rl.GetShaderLocation(shader, "texture0");
            var uniforms = new List<(string, int, bool)>();
            foreach (Match m in MaterialUniform().Matches(fragment))
            {
                string name = m.Groups[2].Value;
                int location = Rl.GetShaderLocation(shader, name);
                if (location >= 0 && name is not ("tint" or "texture0"))
                {
                    uniforms.Add((name, location, m.Groups[1].Value == "vec4"));
                }
            }

            MaterialUniforms = uniforms;
        }

        public RlShader Shader { get; }

        public int Mvp { get; }

        public int Tint { get; }

        public int Texture0 { get; }

        /// <summary>Uniforms the material's properties of the same name set: (name, location, colour or float).</summary>
        public IReadOnlyList<(string Name, int Location, bool IsVector)> MaterialUniforms { get; }

        public static UIProgram? Compile(string name, string fragment)
        {
            RlShader shader = Rl.LoadShaderFromMemory(UIShaderSources.Vertex, fragment);
            return Rl.IsShaderValid(shader) ? new UIProgram(shader, fragment) : null;
        }

        [GeneratedRegex(@"uniform\s+(float|vec4)\s+(\w+)\s*;")]
        private static partial Regex MaterialUniform();
    }
}
