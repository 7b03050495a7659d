/*
 * Draws the platform's canvases with one vertex array and one vertex buffer that the canvases
 * reuse in turn. Render walks the canvases; Draw picks the target and matrix for one of them, has
 * Upload overwrite the buffer from its start, then passes each batch to DrawBatch, which sets
 * scissor, blending, program and textures before its draw call. ProgramFor compiles a content
 * shader on first use and keeps the outcome until Dispose. A live GL context is needed from the
 * constructor through to Dispose.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Material = Platform.Rendering.Material;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Draws the canvases after the cameras, in their drawing order: each canvas's vertices go up in one
/// buffer, then every batch draws with its texture, material program, blending and scissor. Overlay
/// canvases draw in window pixels; camera and world canvases through their camera, into its target.
/// </summary>
internal sealed unsafe partial class RaylibUIRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly RaylibRenderer _owner;
    /// <summary>
    /// Keyed by reference, so two shader objects with equal contents get separate entries. A null
    /// value records a shader that failed to compile.
    /// </summary>
    private readonly Dictionary<Platform.Rendering.Shader, ShaderProgram?> _programs = new(ReferenceEqualityComparer.Instance);
    private readonly ShaderProgram _default;
    private uint _vao;
    private uint _vbo;
    /// <summary>
    /// Counted in vertices, not bytes.
    /// </summary>
    private int _capacity;

    public RaylibUIRenderer(RaylibRenderer owner)
    {
        _owner = owner;
        // Compile throws when this program fails, so ProgramFor can fall back on _default without
        // a null check.
        _default = ShaderProgram.Compile(BuiltinShaders.UI, UIShaderSources.Vertex, UIShaderSources.DefaultFragment);
        Allocate(4096);
    }

    /// <summary>The number of draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void Render()
    {
        DrawCalls = 0;
        foreach (Canvas canvas in Canvas.DrawOrder)
        {
            // Caught per canvas, so one that throws is logged and those after it still draw;
            // batches it drew before failing stay in DrawCalls. Running out of memory ends the
            // pass.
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
        foreach (ShaderProgram? p in _programs.Values)
        {
            p?.Unload();
        }

        _default.Unload();
    }

    private void Draw(CanvasDrawList list)
    {
        if (list.Vertices.IsEmpty || list.Batches.Count == 0)
        {
            return;
        }

        Camera? camera = list.Camera;
        Rect viewport = camera?.PixelRect ?? new Rect(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        // Without a camera one unit is one pixel, with the origin at the bottom left: in an 800 by
        // 600 window, (400, 300) lands in the centre. System.Numerics multiplies row vectors,
        // hence view before projection.
        Matrix4x4 mvp = camera is null
            ? Matrix4x4.CreateOrthographicOffCenter(0f, viewport.Width, 0f, viewport.Height, -1e6f, 1e6f)
            : GlSpace.View(camera) * GlSpace.Projection(camera);
        _owner.InTarget(camera?.TargetTexture, viewport, () =>
        {
            try
            {
                // Comes before the vertex array is bound, because growing the buffer replaces _vao
                // as well.
                Upload(list.Vertices);
                Rlgl.DisableDepthTest();
                Rlgl.DisableBackfaceCulling();
                Rlgl.EnableVertexArray(_vao);
                foreach (UIDrawBatch batch in list.Batches)
                {
                    DrawBatch(batch, mvp);
                }
            }
            finally
            {
                // Runs even when a batch throws, so the last batch's scissor rectangle can't cut
                // off what is drawn next.
                Rlgl.DisableScissorTest();
                Rlgl.DisableVertexArray();
                Rlgl.DisableShader();
                Rlgl.DisableTexture();
            }
        });
    }

    private void DrawBatch(UIDrawBatch batch, Matrix4x4 mvp)
    {
        if (batch.Clip is { } clip)
        {
            // Rounded outwards to keep partly covered pixels: x from 10.2 to 20.7 becomes 10 to
            // 21, a width of 11. A rectangle left without width or height skips the batch before
            // any state changes, and it isn't counted in DrawCalls.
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

        // The UI takes a shader's blending; depth and culling stay off, graphics draw in hierarchy order.
        Material material = batch.Material;
        (ShaderProgram program, ShaderBlend blend) = ProgramFor(material);
        GlDrawState.Blend(blend);

        // Changing the blending flushes Raylib's own batch, which leaves no vertex array bound.
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.Mvp, GlSpace.ToRaylib(mvp));
        int units = program.Binding.Apply(material, _owner);
        // Slot 0 is set after the material is applied, so texture0 samples the batch's own
        // texture.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_owner.TextureOf(batch.Texture).Id);
        int unit = 0;
        Rlgl.SetUniform(program.Texture0, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DrawVertexArray(batch.First, batch.Count);
        MaterialBinding.Unbind(units);
        DrawCalls++;
    }

    // A content shader's fragment program runs over the UI vertex program (or its own); anything else draws with the UI program.
    private (ShaderProgram Program, ShaderBlend Blend) ProgramFor(Material material)
    {
        Platform.Rendering.Shader? shader = material.Shader;
        // A null shader matches too, so past this check the shader is present, from content and
        // not destroyed.
        if (shader is not { IsBuiltin: false, IsDestroyed: false })
        {
            return (_default, ShaderBlend.AlphaBlend);
        }

        if (!_programs.TryGetValue(shader, out ShaderProgram? program))
        {
            program = ShaderProgram.TryCompile(
                shader.Name,
                shader.VertexSource ?? UIShaderSources.Vertex,
                ShaderSources.WithHeader(shader.FragmentSource!, UIShaderSources.FragmentHeader));
            if (program is null)
            {
                Log.Warning($"Platform.Raylib -> the UI shader '{shader.Name}' did not compile; drawing with the default UI program");
            }

            // A failure is stored as well: later batches find the null and use the default program
            // and blending without compiling or warning again.
            _programs[shader] = program;
        }

        return program is null ? (_default, ShaderBlend.AlphaBlend) : (program, shader.Blend);
    }

    private void Upload(ReadOnlySpan<UIVertex> vertices)
    {
        // From 4096, a list of 5000 vertices grows the buffer to 8192 and one of 20000 to exactly
        // 20000. Nothing is copied over, since the whole list is uploaded next. The vertex array
        // goes too, because its attributes refer to the old buffer.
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
        // Order matters: the bound array records the attributes, and each attribute refers to the
        // buffer bound when it is set.
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(UIVertex), true);
        int stride = sizeof(UIVertex);
        // The indices match the layout locations in UIShaderSources.Vertex; a shader with its own
        // vertex program has to use the same ones to read these channels.
        Attribute(0, 3, GlFloat, false, stride, nameof(UIVertex.Position));
        Attribute(1, 3, GlFloat, false, stride, nameof(UIVertex.Normal));
        Attribute(2, 4, GlFloat, false, stride, nameof(UIVertex.Tangent));
        // Normalised bytes: 255 reaches the shader as 1.0.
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
}
