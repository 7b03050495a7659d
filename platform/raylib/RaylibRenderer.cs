/*
 * Turns cameras, renderers and textured rectangles into Raylib and rlgl calls. RenderFrame sends
 * each camera through RenderCamera to DrawScene, which gathers DrawItems, sorts them and passes
 * each to DrawMesh, DrawLine or the particle drawing; the UI follows. ProgramFor and TextureOf
 * supply the compiled program and GPU texture those paths need. Drawing into a target goes through
 * InTarget, because Raylib queues vertices and draws them with whatever state is current when the
 * batch is flushed. Scratch lists and arrays are fields reused between draws, so calls must not
 * overlap.
 */
using System.Numerics;
using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Particles;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Material = Platform.Rendering.Material;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Platform.Raylib;

/// <summary>
/// Draws the enabled cameras by depth, each into its target texture or the window: renderers on the
/// camera's layers, opaque queues first, then blended ones back to front. Meshes and textures reach
/// the GPU here, on the main thread, when first drawn or changed; GPU frees queued by destroyed assets
/// are done at the start of every frame.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    // Collected assets whose copies were never freed through a destroy are looked for this often.
    private const int SweepFrames = 120;

    /// <summary>
    /// The constructor compiles each of these. Unlit has to stay in the list, because ProgramFor
    /// indexes it directly as its fallback.
    /// </summary>
    private static readonly string[] ProgramNames =
        [BuiltinShaders.Unlit, BuiltinShaders.Lit, BuiltinShaders.VertexColor, BuiltinShaders.Transparent, BuiltinShaders.Line, BuiltinShaders.UI, BuiltinShaders.Blit];

    private readonly RaylibGpuDevice _device = new();
    private readonly GpuResourceCache _cache;
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);

    // Content shaders' programs, compiled on first use; null for one GL refused (it draws unlit).
    private readonly Dictionary<Platform.Rendering.Shader, ShaderProgram?> _contentPrograms = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawItem> _items = [];
    private readonly Material _defaultLineMaterial = new(BuiltinShaders.Line) { Name = "Default Line" };
    private readonly ParticleDrawing _particles = new();
    /// <summary>
    /// The four light arrays run in parallel, one slot per light, and SetLights refills them for
    /// each lit mesh draw.
    /// </summary>
    private readonly Vector3[] _lightVectors = new Vector3[ShaderSources.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[ShaderSources.MaxLights];
    private readonly int[] _lightKinds = new int[ShaderSources.MaxLights];
    private readonly float[] _lightRanges = new float[ShaderSources.MaxLights];
    private readonly RaylibUIRenderer _ui;
    private readonly SpriteDrawing _sprites = new();
    private readonly Platform.Rendering.Texture2D _flatNormal = FlatNormalTexture();
    private readonly Material _blitMaterial = new(BuiltinShaders.Blit) { Name = "Blit" };
    private Rect[] _rects = new Rect[16];
    /// <summary>
    /// One Raylib material serves all mesh draws; DrawMesh overwrites its shader and albedo map
    /// each time, so nothing in it carries meaning between draws.
    /// </summary>
    private RlMaterial _material;
    private bool _disposed;

    public RaylibRenderer()
    {
        _cache = new GpuResourceCache(_device);
        foreach (string name in ProgramNames)
        {
            _programs[name] = ShaderProgram.Compile(name, ShaderSources.Vertex, ShaderSources.FragmentFor(name));
        }

        _material = Rl.LoadMaterialDefault();
        _ui = new RaylibUIRenderer(this);
    }

    internal GpuResourceCache Cache => _cache;

    internal RaylibGpuDevice Device => _device;

    internal RaylibUIRenderer UI => _ui;

    /// <summary>A normal pointing straight out of the surface, for normal and bump maps a material leaves unset.</summary>
    internal RlTexture FlatNormal => TextureOf(_flatNormal);

    /// <summary>The frame's render phase: pending frees, then every enabled camera by depth.</summary>
    public void RenderFrame()
    {
        _cache.ProcessReleases();
        // This holds at frames 0, 120, 240 and so on.
        if (Time.FrameCount % SweepFrames == 0)
        {
            _cache.SweepCollected();
        }

        // Runs before the cameras, so a program whose shader was destroyed is unloaded before this
        // frame's drawing looks programs up.
        DropDestroyedPrograms();

        foreach (Camera camera in Camera.AllCameras)
        {
            // One failing camera (a bad mesh, say) must not blank the others.
            try
            {
                RenderCamera(camera);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Running out of memory is let through; other failures are logged with the
                // camera's name, and the loop goes on to the next camera and then the UI.
                Log.Exception(ex, $"rendering camera '{camera.Name}'");
            }
        }

        _ui.Render();
    }

    /// <summary>
    /// Draws one camera on demand, outside the frame loop. Unlike in RenderFrame, an exception from
    /// the camera reaches the caller, and neither the sweep nor the UI runs.
    /// </summary>
    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        RequireMainThread();
        _cache.ProcessReleases();
        RenderCamera(camera);
    }

    /// <summary>
    /// Copies a rectangle of the target, or of the window when source is null, into the
    /// destination's pixel span, clipping against both sides. It does not call Apply on the
    /// destination.
    /// </summary>
    public void ReadPixels(RenderTexture? source, Rect rect, Platform.Rendering.Texture2D destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(destination);
        RequireMainThread();
        // Vertices still queued in the batch are not in the framebuffer yet; flushing puts them
        // there before it is read.
        Rlgl.DrawRenderBatchActive();
        int width, height;
        Color32* data;
        bool window = source is null;
        if (source is not null)
        {
            RlTexture colour = _device.GetTarget(_cache.PrepareRenderTarget(source)).Texture;
            (width, height) = (colour.Width, colour.Height);

            // GL hands texture rows back bottom first, the order textures keep.
            data = (Color32*)Rlgl.ReadTexturePixels(colour.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
        }
        else
        {
            (width, height) = (Rl.GetRenderWidth(), Rl.GetRenderHeight());

            // Raylib turns window rows top first; they are turned back below.
            data = (Color32*)Rlgl.ReadScreenPixels(width, height);
        }

        try
        {
            // The unclipped corner is kept beside the clipped one so that pixels keep their
            // offset. With rect.X = -5 and destX = 0, reading starts at x0 = 0 and the first pixel
            // lands at tx = 5, leaving columns 0 to 4 untouched.
            int left = (int)rect.X, bottom = (int)rect.Y;
            int x0 = Math.Max(0, left), y0 = Math.Max(0, bottom);
            int x1 = Math.Min(width, left + (int)rect.Width), y1 = Math.Min(height, bottom + (int)rect.Height);
            Span<Color32> into = destination.PixelSpan;
            for (int y = y0; y < y1; y++)
            {
                int ty = destY + (y - bottom);
                // The unsigned cast turns a negative row into a huge number, so one comparison
                // rejects rows below zero as well as rows past the top.
                if ((uint)ty >= (uint)destination.Height)
                {
                    continue;
                }

                // For a window 600 rows high, y = 0 reads row 599. The cast to long comes before
                // the multiplication, so the offset is computed in 64 bits.
                Color32* row = data + (long)(window ? height - 1 - y : y) * width;
                for (int x = x0; x < x1; x++)
                {
                    int tx = destX + (x - left);
                    if ((uint)tx < (uint)destination.Width)
                    {
                        Color32 c = row[x];

                        // The window's alpha channel means nothing; a picture of it is opaque.
                        into[ty * destination.Width + tx] = window ? c with { A = 255 } : c;
                    }
                }
            }
        }
        finally
        {
            // The pixels sit in unmanaged memory allocated by Raylib, which the garbage collector
            // does not reclaim; the finally frees them even if the copy throws.
            Rl.MemFree(data);
        }
    }

    public void Clear(RenderTexture? target, bool clearDepth, bool clearColor, Color color)
    {
        RequireMainThread();
        if (!clearDepth && !clearColor)
        {
            return;
        }

        InTarget(target, null, () =>
        {
            var c = color.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            // ClearScreenBuffers clears colour and depth together, so the write masks choose what
            // is really cleared: a masked-off buffer keeps its contents.
            Rlgl.ColorMask(clearColor, clearColor, clearColor, clearColor);
            if (clearDepth)
            {
                Rlgl.EnableDepthMask();
            }
            else
            {
                Rlgl.DisableDepthMask();
            }

            Rlgl.ClearScreenBuffers();
            // The masks are GL state that outlives the call, so writing is switched back on for
            // whatever draws next.
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.EnableDepthMask();
        });
    }

    public void Blit(Texture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        // DrawRects projects 0 to 1 across the target, so the unit rectangle covers the whole
        // destination.
        DrawTexture(destination, new Rect(0, 0, 1, 1), source, _blitMaterial);
    }

    public void DrawTexture(RenderTexture? target, Rect rect, Texture texture, Material? material) =>
        DrawTextures(target, [rect], texture, material);

    /// <summary>
    /// Draws the same texture into each rectangle, in fractions of the target, splitting long lists
    /// into runs: 2500 rectangles go out as 1024, 1024 and 452. An empty span draws nothing.
    /// </summary>
    public void DrawTextures(RenderTexture? target, ReadOnlySpan<Rect> rects, Texture texture, Material? material)
    {
        ArgumentNullException.ThrowIfNull(texture);
        RequireMainThread();
        // A null or destroyed material falls back to the plain blit material.
        Material m = material is { IsDestroyed: false } ? material : _blitMaterial;

        // The lambda cannot hold the span; the rectangles wait in a reused buffer (main thread only).
        if (_rects.Length < rects.Length)
        {
            // Growing at least twofold keeps reallocation rare: from 16 slots, 20 rectangles give
            // 32 and 100 give 100.
            _rects = new Rect[Math.Max(rects.Length, _rects.Length * 2)];
        }

        rects.CopyTo(_rects);
        for (int first = 0; first < rects.Length; first += MaxRectsPerDraw)
        {
            DrawRects(target, first, Math.Min(MaxRectsPerDraw, rects.Length - first), texture, m);
        }
    }

    // Well inside Raylib's vertex batch, so the batch never flushes halfway with the material's extra textures bound.
    private const int MaxRectsPerDraw = 1024;

    /// <summary>
    /// Draws count rectangles starting at index first of _rects, which DrawTextures must have
    /// filled beforehand.
    /// </summary>
    private void DrawRects(RenderTexture? target, int first, int count, Texture texture, Material m)
    {
        InTarget(target, null, () =>
        {
            (ShaderProgram program, Platform.Rendering.Shader shader) = ProgramFor(m);
            // Maps 0 to 1 across the viewport with y pointing up, so a rectangle at (0.5, 0) sized
            // 0.5 by 1 fills the right half.
            Rlgl.SetMatrixProjection(GlSpace.ToRaylib(Matrix4x4.CreateOrthographicOffCenter(0f, 1f, 0f, 1f, -1f, 1f)));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            GlDrawState.Apply(shader);
            // Must follow GlDrawState.Apply so that these two settings win over the shader's own.
            // With culling off, a rectangle of negative width or height, whose winding is
            // reversed, still draws.
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rl.BeginShaderMode(program.Shader);
            // BeginShaderMode picks the program the batch will draw with later; this makes it
            // current now, before the material's values are applied.
            Rlgl.EnableShader(program.Shader.Id);
            int units = program.Binding.Apply(m, this);
            // Looked up before Begin because TextureOf may upload the texture first, which should
            // not happen in the middle of a primitive.
            uint textureId = TextureOf(texture).Id;

            // Beginning another kind of primitive resets the batch's texture, so the texture comes after.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (int i = first; i < first + count; i++)
            {
                Rect rect = _rects[i];
                float x0 = rect.X, y0 = rect.Y, x1 = rect.X + rect.Width, y1 = rect.Y + rect.Height;
                // Two triangles share the diagonal from (x0, y0) to (x1, y1); the texture's v = 0
                // edge goes to the lower y.
                Corner(x0, y0, 0f, 0f);
                Corner(x1, y0, 1f, 0f);
                Corner(x1, y1, 1f, 1f);
                Corner(x0, y0, 0f, 0f);
                Corner(x1, y1, 1f, 1f);
                Corner(x0, y1, 0f, 1f);
            }

            Rlgl.End();
            // Leaving shader mode flushes the queued triangles, so the material's extra textures
            // must stay bound until after this call.
            Rl.EndShaderMode();
            Rlgl.SetTexture(0);
            MaterialBinding.Unbind(units);
        });

        static void Corner(float x, float y, float u, float v)
        {
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Normal3f(0f, 0f, 1f);
            Rlgl.Vertex3f(x, y, 0f);
        }
    }

    /// <summary>
    /// A second call returns at once. The UI goes first, while the cache and device it reaches
    /// through this renderer still hold their resources.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ui.Dispose();
        _cache.FreeAll();
        foreach (ShaderProgram p in _programs.Values)
        {
            p.Unload();
        }

        foreach (ShaderProgram? p in _contentPrograms.Values)
        {
            // A shader that failed to compile is stored as null and has nothing to unload.
            p?.Unload();
        }

        // The material holds no textures or programs of its own, only its map array.
        Rl.MemFree(_material.Maps);
    }

    private void RenderCamera(Camera camera)
    {
        // Render accepts a camera from any caller, and a destroyed one is skipped without an
        // error.
        if (camera.IsDestroyed)
        {
            return;
        }

        Rect px = camera.PixelRect;
        // A viewport under one pixel would truncate to zero width or height, so there is nothing
        // to draw.
        if (px.Width < 1 || px.Height < 1)
        {
            return;
        }

        InTarget(camera.TargetTexture, px, () =>
        {
            // Clearing comes first inside the bound target; the matrices and depth state set after
            // it are what DrawScene's draws rely on.
            Clear(camera, px);
            Rlgl.SetMatrixProjection(GlSpace.ToRaylib(GlSpace.Projection(camera)));
            Rlgl.SetMatrixModelView(GlSpace.ToRaylib(GlSpace.View(camera)));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(GlSpace.CulledFace);
            DrawScene(camera);
        });
    }

    private static void Clear(Camera camera, Rect px)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing)
        {
            return;
        }

        // A GL clear ignores the viewport but obeys the scissor, so this keeps a camera covering
        // part of the target from wiping the rest.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)px.X, (int)px.Y, (int)px.Width, (int)px.Height);
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var c = camera.BackgroundColor.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Flags other than Nothing and SolidColor clear depth alone: with colour writes
            // masked, the picture drawn by earlier cameras stays.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Works in two passes: collect what the camera can see by layer, then sort and draw. Nothing
    /// is tested against the view frustum here.
    /// </summary>
    private void DrawScene(Camera camera)
    {
        LayerMask mask = camera.CullingMask;
        Vector3 eye = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        _items.Clear();
        foreach (Renderer renderer in RenderRegistry.Live(RenderRegistry.Renderers))
        {
            if (!mask.Contains(renderer.Layer))
            {
                continue;
            }

            // Distance along the view direction, not straight to the eye: looking down +Z from the
            // origin, a centre at (3, 0, 10) has depth 10. Centres behind the camera come out
            // negative.
            float depth = Vector3.Dot(renderer.Bounds.Center - eye, forward);
            switch (renderer)
            {
                case { DrawnMesh: { } mesh }:
                    ReadOnlySpan<Material?> materials = renderer.MaterialSpan;
                    // Submeshes and materials pair up by index and the shorter list ends the loop,
                    // so three submeshes with two materials draw only the first two.
                    for (int s = 0; s < mesh.SubMeshCount && s < materials.Length; s++)
                    {
                        if (materials[s] is { IsDestroyed: false } material)
                        {
                            // The last argument numbers items in the order they were collected.
                            // List.Sort is not stable, so this number is what can tell otherwise
                            // equal items apart.
                            _items.Add(new DrawItem(renderer, mesh, s, material, material.RenderQueue, depth, _items.Count));
                        }
                    }

                    break;
                // The positional pattern does not match null, so a sprite for which Prepare
                // returns nothing adds no item.
                case SpriteRenderer spriteRenderer when _sprites.Prepare(spriteRenderer) is var (quad, spriteMaterial):
                    _items.Add(new DrawItem(renderer, quad, 0, spriteMaterial, spriteMaterial.RenderQueue, depth, _items.Count));
                    break;
                // A ribbon needs at least one segment, hence two points; DrawLine relies on this
                // check and does not repeat it.
                case LineRenderer line when line.PositionCount >= 2:
                    Material lineMaterial = line.SharedMaterial is { IsDestroyed: false } m ? m : _defaultLineMaterial;
                    _items.Add(new DrawItem(renderer, null, 0, lineMaterial, lineMaterial.RenderQueue, depth, _items.Count));
                    break;
                case ParticleSystemRenderer particles when particles.System is { ParticleCount: > 0 }:
                    Material particleMaterial = particles.SharedMaterial is { IsDestroyed: false } pm ? pm : _particles.DefaultMaterial;
                    _items.Add(new DrawItem(renderer, null, 0, particleMaterial, particleMaterial.RenderQueue, depth, _items.Count));
                    break;
            }
        }

        _items.Sort(DrawItem.Compare);
        foreach (DrawItem item in _items)
        {
            (ShaderProgram program, Platform.Rendering.Shader shader) = ProgramFor(item.Material);
            // Lines and particles may still be queued from the previous item; they must be flushed
            // under that item's state before Apply changes it.
            Rlgl.DrawRenderBatchActive();
            GlDrawState.Apply(shader);
            if (item.Mesh is { } mesh)
            {
                DrawMesh(item, mesh, program, shader, camera.Transform.Position);
            }
            else if (item.Renderer is ParticleSystemRenderer particles)
            {
                _particles.Draw(particles, item.Material, program, camera, TextureOf(item.Material.MainTexture), this);
            }
            else
            {
                // The cast relies on the collecting switch, which passes a null mesh for particles
                // and lines alone, and particles were handled above.
                DrawLine((LineRenderer)item.Renderer, item.Material, program, camera);
            }
        }

        // Drops the references so the list does not keep meshes and materials alive between
        // cameras. The clear at the start covers a pass that ended in an exception.
        _items.Clear();
    }

    private void DrawMesh(DrawItem item, Platform.Rendering.Mesh mesh, ShaderProgram program, Platform.Rendering.Shader shader, Vector3 eye)
    {
        // A null entry means the cache has no GPU copy to offer, and the item is skipped.
        GpuResourceCache.MeshEntry? entry = _cache.PrepareMesh(mesh);
        if (entry is null)
        {
            return;
        }

        Material material = item.Material;
        Rlgl.EnableShader(program.Shader.Id);
        int units = program.Binding.Apply(material, this);
        if (shader.IsLit)
        {
            // Lights are filtered by the renderer's layer, so two meshes sharing a program can
            // need different sets, and the uniforms are sent for each draw.
            SetLights(program, item.Renderer.Layer);
            Rl.SetShaderValue(program.Shader, program.ViewPos, eye, ShaderUniformDataType.Vec3);
        }

        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOf(material.MainTexture);
        // White keeps Raylib's own albedo tint neutral, so it does not scale the texture's
        // colours.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Matrix4x4 model = GlSpace.ToRaylib(item.Renderer.Transform.LocalToWorldMatrix);
        // A mesh may be held as several GPU chunks, each tagged with its submesh. The item draws
        // those with its own index; the others belong to other items.
        foreach ((MeshChunk chunk, int handle) in entry.Chunks)
        {
            if (chunk.SubMesh == item.SubMesh)
            {
                Rl.DrawMesh(_device.GetMesh(handle), _material, model);
            }
        }

        MaterialBinding.Unbind(units);
    }

    private void SetLights(ShaderProgram program, int layer)
    {
        int count = 0;
        foreach (Light light in RenderRegistry.Live(RenderRegistry.Lights))
        {
            // The first MaxLights matching lights in registry order are used; brightness and
            // distance play no part in the choice.
            if (count == ShaderSources.MaxLights)
            {
                break;
            }

            if (!light.CullingMask.Contains(layer))
            {
                continue;
            }

            Color c = light.Color * light.Intensity;
            _lightColors[count] = new Vector3(c.R, c.G, c.B);
            // Kind 1 marks a point light, whose vector is a position. Other types get kind 0, and
            // their vector is the direction they face.
            _lightKinds[count] = light.Type == LightType.Point ? 1 : 0;
            _lightVectors[count] = light.Type == LightType.Point ? light.Transform.Position : light.Transform.Forward;
            _lightRanges[count] = light.Range;
            count++;
        }

        Color ambient = RenderSettings.AmbientLight;
        Rl.SetShaderValue(program.Shader, program.Ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(program.Shader, program.LightCount, count, ShaderUniformDataType.Int);
        // The arrays are sent at full length whatever the count. Slots past it may hold values
        // from an earlier draw, so LightCount tells how many are current.
        Rl.SetShaderValueV(program.Shader, program.LightKind, _lightKinds, ShaderUniformDataType.Int, ShaderSources.MaxLights);
        Rl.SetShaderValueV(program.Shader, program.LightVector, _lightVectors, ShaderUniformDataType.Vec3, ShaderSources.MaxLights);
        Rl.SetShaderValueV(program.Shader, program.LightColor, _lightColors, ShaderUniformDataType.Vec3, ShaderSources.MaxLights);
        Rl.SetShaderValueV(program.Shader, program.LightRange, _lightRanges, ShaderUniformDataType.Float, ShaderSources.MaxLights);
    }

    // A ribbon through the points, turned to face the camera, coloured in its vertices.
    private void DrawLine(LineRenderer line, Material material, ShaderProgram program, Camera camera)
    {
        Vector3[] points = line.WorldPositions();
        if (line.Loop)
        {
            // Repeating the first point closes the ring: four points become five, giving four
            // segments.
            points = [.. points, points[0]];
        }

        Vector3 eye = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        Vector3 right = camera.Transform.Right;
        int n = points.Length;
        var left = new Vector3[n];
        var rightSide = new Vector3[n];
        var colours = new Color32[n];
        for (int i = 0; i < n; i++)
        {
            // Progress goes by point index, not by length: five points get 0, 0.25, 0.5, 0.75 and
            // 1 however unevenly they are spaced.
            float t = n > 1 ? i / (n - 1f) : 0f;
            // The direction at a point runs from its previous to its next neighbour, which lets
            // adjoining segments share an edge at the bend. At the ends the clamped index leaves
            // the one adjacent segment.
            Vector3 along = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            // Orthographic view rays are parallel, so one direction serves all points; in
            // perspective it differs from point to point.
            Vector3 toEye = camera.Orthographic ? -forward : eye - points[i];
            var side = Vector3.Cross(along, toEye);
            // The cross product vanishes when neighbours coincide or the line runs straight at the
            // eye. Normalising it would give NaN, so the camera's right stands in.
            side = side.LengthSquared() > 1e-20f ? Vector3.Normalize(side) : right;
            // Half the interpolated width goes to each side: from 0.2 to 0.6 at t = 0.5 the width
            // is 0.4 and half is 0.2.
            float half = 0.5f * (line.StartWidth + (line.EndWidth - line.StartWidth) * t);
            left[i] = points[i] - side * half;
            rightSide[i] = points[i] + side * half;
            colours[i] = Color.Lerp(line.StartColor, line.EndColor, t).ToColor32();
        }

        // The material's colour reaches the program through its binding; the points carry the line's own.
        Rl.BeginShaderMode(program.Shader);
        Rlgl.EnableShader(program.Shader.Id);
        int units = program.Binding.Apply(material, this);
        Rlgl.Begin(DrawMode.Triangles);
        // Each pair of neighbouring points makes a quad of two triangles, so n points give n - 1
        // quads.
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(left[i], colours[i]);
            Vertex(rightSide[i], colours[i]);
            Vertex(rightSide[i + 1], colours[i + 1]);
            Vertex(left[i], colours[i]);
            Vertex(rightSide[i + 1], colours[i + 1]);
            Vertex(left[i + 1], colours[i + 1]);
        }

        Rlgl.End();
        Rl.EndShaderMode();
        MaterialBinding.Unbind(units);

        static void Vertex(Vector3 p, Color32 c)
        {
            // rlgl stores the current colour and texture coordinate with a vertex when Vertex3f is
            // called, so both must be set before it.
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>The GPU texture of a texture, uploaded as needed; Raylib's white texture for none (or a destroyed one).</summary>
    internal RlTexture TextureOf(Texture? texture) => texture switch
    {
        Platform.Rendering.Texture2D t when _cache.PrepareTexture(t) is var h and >= 0 => _device.GetTexture(h),
        RenderTexture r when _cache.PrepareRenderTarget(r) is var h and >= 0 => _device.GetTarget(h).Texture,
        _ => new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>The program of a material's shader and the shader whose state it draws with; unknown or refused shaders draw unlit.</summary>
    internal (ShaderProgram Program, Platform.Rendering.Shader Shader) ProgramFor(Material material)
    {
        Platform.Rendering.Shader? shader = material.Shader;
        // A built-in shader whose name was not compiled by the constructor skips both branches and
        // ends at the unlit fallback.
        if (shader is { IsBuiltin: true } && _programs.TryGetValue(shader.Name, out ShaderProgram? builtin))
        {
            return (builtin, shader);
        }

        if (shader is { IsBuiltin: false, IsDestroyed: false })
        {
            if (!_contentPrograms.TryGetValue(shader, out ShaderProgram? program))
            {
                program = ShaderProgram.TryCompile(shader.Name, shader.VertexSource ?? ShaderSources.Vertex, ShaderSources.ContentFragment(shader));
                // A null result is stored too, so a refused shader is not compiled again and
                // warned about on each draw.
                _contentPrograms[shader] = program;
                if (program is null)
                {
                    Log.Warning($"Platform.Raylib -> the shader '{shader.Name}' did not compile (the GL log has the reason); its materials draw unlit");
                }
            }

            if (program is not null)
            {
                return (program, shader);
            }
        }

        // The unlit shader is returned along with its program, so the caller applies unlit's draw
        // state rather than that of the shader it replaces.
        return (_programs[BuiltinShaders.Unlit], Platform.Rendering.Shader.Find(BuiltinShaders.Unlit)!);
    }

    // Runs drawing with the target (null: the window) bound, over the viewport or the whole target, the matrices kept.
    internal void InTarget(RenderTexture? target, Rect? viewport, Action draw)
    {
        // Vertices queued so far belong to whatever was bound before, so they are drawn out before
        // the target changes.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        if (target is not null)
        {
            // BeginTextureMode replaces the matrices and viewport, which is why the matrices are
            // saved above and the viewport is set below.
            Rl.BeginTextureMode(_device.GetTarget(_cache.PrepareRenderTarget(target)));
        }

        Rect area = viewport ?? (target is not null ? new Rect(0, 0, target.Width, target.Height) : new Rect(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight()));
        Rlgl.Viewport((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);

        try
        {
            draw();
        }
        finally
        {
            // Flushes what draw queued while its target and matrices are still in place. Being in
            // a finally, the clean-up also runs when draw throws, so the next camera starts from a
            // known state.
            Rlgl.DrawRenderBatchActive();
            GlDrawState.Restore();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            if (target is not null)
            {
                Rl.EndTextureMode();
            }

            // On exit the window's full viewport is set, whatever was in force on entry, so a draw
            // callback should not call InTarget and then go on drawing to its own target.
            Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        }
    }

    private void DropDestroyedPrograms()
    {
        // ToArray takes a snapshot, since the loop removes entries from the dictionary it was
        // filtered from.
        foreach (Platform.Rendering.Shader gone in _contentPrograms.Keys.Where(s => s.IsDestroyed).ToArray())
        {
            _contentPrograms[gone]?.Unload();
            _contentPrograms.Remove(gone);
        }
    }

    private static Platform.Rendering.Texture2D FlatNormalTexture()
    {
        var t = new Platform.Rendering.Texture2D(1, 1) { Name = "Flat Normal" };
        // Read as a normal, each channel maps from 0..255 to -1..1: 128 gives about 0.004 and 255
        // gives 1, so the vector is close to (0, 0, 1).
        t.SetPixel32(0, 0, new Color32(128, 128, 255, 255));
        t.Apply();
        return t;
    }

    /// <summary>
    /// A GL context is current on one thread, and the scratch buffers have no locks, so the public
    /// drawing calls check this before touching either.
    /// </summary>
    private static void RequireMainThread()
    {
        if (!PlatformRuntime.IsMainThread)
        {
            throw new InvalidOperationException("rendering happens only on the main thread");
        }
    }
}
