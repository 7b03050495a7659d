/*
 * Creates, refreshes and frees meshes, textures and render targets on the GPU, giving callers an
 * integer handle for each. A create method builds the Raylib object, configures it and stores the
 * struct in the dictionary for its kind; updates and getters look it up there, and deletes remove
 * it before unloading. FillVertices supplies the vertex data for both new and updated meshes, and
 * Sampling sets filter, wrap and mipmaps for textures and targets alike. Raylib calls here need
 * the thread that owns the GL context.
 */
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Platform.Raylib;

/// <summary>
/// GPU objects through Raylib, by handle. Meshes keep Raylib's CPU-side arrays beside the buffers,
/// as Raylib draws indexed meshes only while its index array is set, and frees both together.
/// </summary>
internal sealed unsafe class RaylibGpuDevice : IGpuDevice
{
    private readonly Dictionary<int, RlMesh> _meshes = [];
    private readonly Dictionary<int, RlTexture> _textures = [];
    private readonly Dictionary<int, RenderTexture2D> _targets = [];
    /// <summary>
    /// One counter serves all three dictionaries, so a mesh and a texture never share a number
    /// while it runs; the first handle is 1, which leaves the cache's -1 free to mean no texture.
    /// </summary>
    private int _lastHandle;

    /// <summary>
    /// An unknown or deleted handle throws KeyNotFoundException, here and in the next two getters.
    /// The struct returned is a copy, but its pointers still lead to the stored mesh's arrays.
    /// </summary>
    public RlMesh GetMesh(int handle) => _meshes[handle];

    public RlTexture GetTexture(int handle) => _textures[handle];

    public RenderTexture2D GetTarget(int handle) => _targets[handle];

    public int CreateMesh(Platform.Rendering.Mesh mesh, MeshChunk chunk, bool dynamic)
    {
        var gpu = new RlMesh(chunk.VertexCount, chunk.TriangleCount);
        // The arrays are sized from the counts given to the constructor and must exist before
        // anything is copied into them.
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        chunk.Indices.CopyTo(gpu.IndicesAs<ushort>());
        FillVertices(gpu, mesh, chunk);
        // Uploading writes the GL buffer ids into the struct, so it is stored only afterwards; an
        // earlier copy would lack them.
        Rl.UploadMesh(ref gpu, dynamic);
        int handle = ++_lastHandle;
        _meshes[handle] = gpu;
        return handle;
    }

    public void UpdateMesh(int handle, Platform.Rendering.Mesh mesh, MeshChunk chunk)
    {
        RlMesh gpu = _meshes[handle];
        // The struct is passed by value, yet the new data lands in the arrays the stored mesh
        // points to, so nothing has to be written back.
        FillVertices(gpu, mesh, chunk);
        int n = chunk.VertexCount;
        // The second argument is Raylib's buffer slot and the fourth a size in bytes: 100 vertices
        // take 1,200 for positions, 800 for UVs, 1,200 for normals and 400 for colours. Indices
        // are not sent, so the chunk must have the vertex count and triangles it was created with.
        Rl.UpdateMeshBuffer(gpu, 0, gpu.Vertices, n * 3 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, n * 2 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(gpu, 2, gpu.Normals, n * 3 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(gpu, 3, gpu.Colors, n * 4, 0);
    }

    public void DeleteMesh(int handle)
    {
        if (_meshes.Remove(handle, out RlMesh gpu))
        {
            Rl.UnloadMesh(gpu);
        }
    }

    public int CreateTexture(Platform.Rendering.Texture2D texture)
    {
        uint id;
        fixed (Color32* pixels = texture.PixelSpan)
        {
            // GL keeps row 0 at the bottom, as textures do, so rows go up unchanged.
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        if (id == 0)
        {
            throw new InvalidOperationException($"the GPU refused a {texture.Width} x {texture.Height} texture");
        }

        var gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Runs before the struct is stored, because generating mipmaps changes its Mipmaps count.
        Sampling(ref gpu, texture.FilterMode, texture.WrapMode, texture.MipChain);
        int handle = ++_lastHandle;
        _textures[handle] = gpu;
        return handle;
    }

    public void UpdateTexture(int handle, Platform.Rendering.Texture2D texture)
    {
        RlTexture gpu = _textures[handle];
        fixed (Color32* pixels = texture.PixelSpan)
        {
            // Width and height come from the stored texture, so the new pixels must fill the same
            // size; the cache makes a new texture when the size differs.
            Rlgl.UpdateTexture(gpu.Id, 0, 0, gpu.Width, gpu.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
        }

        Sampling(ref gpu, texture.FilterMode, texture.WrapMode, texture.MipChain);
        _textures[handle] = gpu;
    }

    public void DeleteTexture(int handle)
    {
        if (_textures.Remove(handle, out RlTexture gpu))
        {
            Rl.UnloadTexture(gpu);
        }
    }

    public int CreateRenderTarget(Platform.Rendering.RenderTexture texture)
    {
        RenderTexture2D target = Rl.LoadRenderTexture(texture.Width, texture.Height);
        if (target.Id == 0)
        {
            throw new InvalidOperationException($"the GPU refused a {texture.Width} x {texture.Height} render texture");
        }

        RlTexture colour = target.Texture;
        // Filter and wrap are GL state held under the texture's id, so setting them through this
        // copy also affects the stored target.
        Sampling(ref colour, texture.FilterMode, texture.WrapMode, mipmaps: false);
        int handle = ++_lastHandle;
        _targets[handle] = target;
        return handle;
    }

    public void UpdateRenderTargetSampling(int handle, Platform.Rendering.RenderTexture texture)
    {
        RlTexture colour = _targets[handle].Texture;
        Sampling(ref colour, texture.FilterMode, texture.WrapMode, mipmaps: false);
    }

    public void DeleteRenderTarget(int handle)
    {
        if (_targets.Remove(handle, out RenderTexture2D target))
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    private static void FillVertices(RlMesh gpu, Platform.Rendering.Mesh mesh, MeshChunk chunk)
    {
        ReadOnlySpan<Vector3> positions = mesh.VertexSpan;
        ReadOnlySpan<Vector3> normals = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        ReadOnlySpan<Platform.Rendering.Color> colors = mesh.ColorSpan;
        Span<Vector3> outPositions = gpu.VerticesAs<Vector3>();
        Span<Vector3> outNormals = gpu.NormalsAs<Vector3>();
        Span<Vector2> outUv = gpu.TexCoordsAs<Vector2>();
        Span<Color32> outColors = gpu.ColorsAs<Color32>();
        int[] sources = chunk.SourceVertices;
        for (int i = 0; i < sources.Length; i++)
        {
            // Slot i takes the source vertex the chunk lists there: with sources 7, 2, 9, slot 0
            // receives vertex 7. Chunk indices count these slots, not the mesh's own vertices.
            int s = sources[i];
            outPositions[i] = positions[s];
            // An attribute the mesh lacks still needs a value, as its array is allocated
            // regardless: zero for normals and UVs, white for colours, which leaves a tint
            // unchanged when multiplied.
            outNormals[i] = normals.IsEmpty ? Vector3.Zero : normals[s];
            outUv[i] = uv.IsEmpty ? Vector2.Zero : uv[s];
            outColors[i] = colors.IsEmpty ? new Color32(255, 255, 255) : colors[s].ToColor32();
        }
    }

    private static void Sampling(ref RlTexture gpu, Platform.Rendering.FilterMode filter, TextureWrapMode wrap, bool mipmaps)
    {
        // Regenerated on every upload, so the smaller levels follow the new pixels.
        if (mipmaps && gpu.Width > 1 && gpu.Height > 1)
        {
            Rl.GenTextureMipmaps(ref gpu);
        }

        // Trilinear blends between mipmap levels, so with a single level it falls back to
        // Bilinear; render targets, which get no mipmaps here, take that route.
        TextureFilter rlFilter = filter switch
        {
            Platform.Rendering.FilterMode.Point => TextureFilter.Point,
            Platform.Rendering.FilterMode.Trilinear when gpu.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        Rl.SetTextureFilter(gpu, rlFilter);
        // Any wrap mode other than Clamp becomes Repeat.
        Rl.SetTextureWrap(gpu, wrap == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }
}
