/*
 * Checks when GpuResourceCache calls the GPU, through a RecordingDevice that notes each call's
 * name and thread instead of drawing. Preparing an asset creates or updates its GPU copy,
 * destroying one only queues the free, and ProcessReleases then carries the queued frees out.
 * SweepCollected covers an asset that was garbage collected without being destroyed. The last test
 * leaves the cache out and checks how MeshChunker splits a large mesh into chunks that 16-bit
 * indices can address.
 */
using System.Runtime.CompilerServices;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

/// <summary>The resource cache over a recording device: when, where and what reaches the GPU.</summary>
public sealed class GpuUploadTests : IClassFixture<LeftoverCheck>
{
    [Fact]
    public void Meshes_and_textures_built_on_worker_threads_reach_the_gpu_only_on_the_main_thread()
    {
        using var runner = new HeadlessRunner();
        int main = Environment.CurrentManagedThreadId;
        var device = new RecordingDevice();
        var cache = new GpuResourceCache(device);

        var built = new (Mesh Mesh, Texture2D Texture)[4];
        OnWorkers(built.Length, i =>
        {
            Mesh mesh = PrimitiveMeshes.Sphere(1f + i, 8, 4);
            var texture = new Texture2D(4, 4);
            texture.SetPixel32(1, 1, new Color32(9, 9, 9));
            texture.Apply();
            built[i] = (mesh, texture);
        });
        // Building the assets, Apply included, must not touch the device; uploading is left to the
        // Prepare calls.
        Assert.Empty(device.Calls);

        // A worker that tries is refused before anything reaches the device.
        var refusals = new Exception?[2];
        // The exceptions are caught inside the worker, so OnWorkers sees a clean run and their
        // type can be checked afterwards.
        OnWorkers(1, _ =>
        {
            refusals[0] = Record.Exception(() => cache.PrepareMesh(built[0].Mesh));
            refusals[1] = Record.Exception(() => cache.PrepareTexture(built[0].Texture));
        });
        Assert.All(refusals, e => Assert.IsType<InvalidOperationException>(e));
        Assert.Empty(device.Calls);

        foreach ((Mesh mesh, Texture2D texture) in built)
        {
            cache.PrepareMesh(mesh);
            cache.PrepareTexture(texture);
        }

        // Each small sphere takes one CreateMesh call, so four meshes and four textures make the
        // eight resources whose deletes are counted below.
        Assert.Equal(4, device.Calls.Count(c => c.Op == "CreateMesh"));
        Assert.Equal(4, device.Calls.Count(c => c.Op == "CreateTexture"));

        // Destroyed on workers: the frees wait for the main thread's drain.
        OnWorkers(built.Length, i =>
        {
            EngineObject.DestroyImmediate(built[i].Mesh);
            EngineObject.DestroyImmediate(built[i].Texture);
        });
        Assert.DoesNotContain(device.Calls, c => c.Op.StartsWith("Delete", StringComparison.Ordinal));
        // Runs on the test's own thread, whose id was stored in main, so the thread check below
        // covers the deletes as well as the creates.
        cache.ProcessReleases();

        Assert.Equal(8, device.Calls.Count(c => c.Op.StartsWith("Delete", StringComparison.Ordinal)));
        Assert.All(device.Calls, c => Assert.Equal(main, c.Thread));
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Changes_are_uploaded_once_per_version_and_dynamic_meshes_are_rewritten_in_place()
    {
        using var runner = new HeadlessRunner();
        var device = new RecordingDevice();
        var cache = new GpuResourceCache(device);
        Mesh still = PrimitiveMeshes.Quad();
        Mesh dynamic = PrimitiveMeshes.Quad();
        dynamic.MarkDynamic();
        var texture = new Texture2D(2, 2);

        cache.PrepareMesh(still);
        cache.PrepareMesh(dynamic);
        cache.PrepareTexture(texture);
        // Preparing an unchanged asset again adds no call: five Prepare calls so far, three device
        // calls.
        cache.PrepareMesh(still);
        cache.PrepareTexture(texture);
        Assert.Equal(3, device.Calls.Count);

        // Assigning the same vertices back counts as a change, and so does Apply with no pixel
        // written. The cache goes by version and doesn't compare contents.
        still.Vertices = still.Vertices;
        dynamic.Vertices = dynamic.Vertices;
        texture.Apply();
        cache.PrepareMesh(still);
        cache.PrepareMesh(dynamic);
        cache.PrepareTexture(texture);
        texture.Reinitialize(4, 4);
        cache.PrepareTexture(texture);

        // A changed ordinary mesh is deleted and created anew, while a dynamic one is updated
        // under its handle. A texture is updated while its size stays the same and replaced once
        // Reinitialize changes it from 2 x 2 to 4 x 4.
        Assert.Equal(
            ["CreateMesh", "CreateMesh", "CreateTexture", "DeleteMesh", "CreateMesh", "UpdateMesh", "UpdateTexture", "DeleteTexture", "CreateTexture"],
            device.Calls.Select(c => c.Op));
    }

    [Fact]
    public void Collected_and_stale_destroyed_assets_are_swept()
    {
        using var runner = new HeadlessRunner();
        var device = new RecordingDevice();
        var cache = new GpuResourceCache(device);
        UploadAndForget(cache);
        var kept = new Texture2D(2, 2);
        cache.PrepareTexture(kept);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        int swept = cache.SweepCollected();

        // Only the forgotten cube is swept; the texture still referenced stays as the one entry
        // left.
        Assert.Equal(1, swept);
        Assert.Equal(1, cache.Count);
        // Without this the runtime may treat the texture as unreachable after its last use above,
        // and the sweep could then count two.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Chunks_hold_at_most_65535_vertices_and_together_draw_exactly_the_mesh()
    {
        Mesh grid = GlRenderingTests.ShuffledGrid(500, 400);
        grid.SubMeshCount = 2;
        // The second sub-mesh reuses vertices of the first. A chunk carries a single sub-mesh
        // number, so these two triangles need a chunk of their own.
        grid.SetTriangles([0, 1, 2, 2, 1, 3], 1);

        List<MeshChunk> chunks = MeshChunker.Split(grid);

        Assert.True(chunks.Count > 3);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 3, ushort.MaxValue));
        for (int s = 0; s < grid.SubMeshCount; s++)
        {
            // Chunk indices are local, and SourceVertices maps them back: if SourceVertices[0] is
            // 70,000, local index 0 means mesh vertex 70,000. Joined in chunk order they must
            // equal the sub-mesh's list, so the split may not drop, repeat or reorder triangles.
            int[] rebuilt = chunks.Where(c => c.SubMesh == s).SelectMany(c => c.Indices.Select(i => c.SourceVertices[i])).ToArray();
            Assert.Equal(grid.GetTriangles(s), rebuilt);
        }
    }

    /// <summary>Runs <paramref name="work"/> on <paramref name="count"/> threads of their own and waits; a failure fails the test.</summary>
    private static void OnWorkers(int count, Action<int> work)
    {
        // An exception left unhandled on a thread would end the process, so each worker stores its
        // own in its own slot. The slots are read only after every thread has been joined, so they
        // need no lock.
        var failures = new Exception?[count];
        Thread[] threads = Enumerable.Range(0, count).Select(i => new Thread(() => failures[i] = Record.Exception(() => work(i)))).ToArray();
        foreach (Thread t in threads)
        {
            t.Start();
        }

        foreach (Thread t in threads)
        {
            t.Join();
        }

        Assert.All(failures, Assert.Null);
    }

    /// <summary>
    /// Kept out of line so that no local or register of the calling test still refers to the cube
    /// when the garbage collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void UploadAndForget(GpuResourceCache cache)
    {
        cache.PrepareMesh(PrimitiveMeshes.Cube());
    }

    private sealed class RecordingDevice : IGpuDevice
    {
        private int _last;

        public List<(string Op, int Thread)> Calls { get; } = [];

        public int CreateMesh(Mesh mesh, MeshChunk chunk, bool dynamic) => Record("CreateMesh");

        public void UpdateMesh(int handle, Mesh mesh, MeshChunk chunk) => Record("UpdateMesh");

        public void DeleteMesh(int handle) => Record("DeleteMesh");

        public int CreateTexture(Texture2D texture) => Record("CreateTexture");

        public void UpdateTexture(int handle, Texture2D texture) => Record("UpdateTexture");

        public void DeleteTexture(int handle) => Record("DeleteTexture");

        public int CreateRenderTarget(RenderTexture texture) => Record("CreateRenderTarget");

        public void UpdateRenderTargetSampling(int handle, RenderTexture texture) => Record("UpdateRenderTargetSampling");

        public void DeleteRenderTarget(int handle) => Record("DeleteRenderTarget");

        /// <summary>
        /// Returns a rising number from 1, used as the handle by the create calls. Updates and
        /// deletes use up a number too and drop it, so handles can have gaps: three creates, a
        /// delete and a create give handles 1, 2, 3 and 5.
        /// </summary>
        private int Record(string op)
        {
            lock (Calls)
            {
                Calls.Add((op, Environment.CurrentManagedThreadId));
            }

            return ++_last;
        }
    }
}
