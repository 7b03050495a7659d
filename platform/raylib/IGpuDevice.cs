using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// The GPU operations behind the resource cache, by integer handle. The Raylib device does them for
/// real; tests put a recording one in its place.
/// </summary>
internal interface IGpuDevice
{
    int CreateMesh(Mesh mesh, MeshChunk chunk, bool dynamic);

    /// <summary>Rewrites the vertex data of a chunk whose layout is unchanged.</summary>
    void UpdateMesh(int handle, Mesh mesh, MeshChunk chunk);

    void DeleteMesh(int handle);

    int CreateTexture(Texture2D texture);

    /// <summary>Rewrites pixels and sampling of a texture of unchanged size.</summary>
    void UpdateTexture(int handle, Texture2D texture);

    void DeleteTexture(int handle);

    int CreateRenderTarget(RenderTexture texture);

    void UpdateRenderTargetSampling(int handle, RenderTexture texture);

    void DeleteRenderTarget(int handle);
}
