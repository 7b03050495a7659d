using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Platform.Geometry;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Bench;

/// <summary>
/// A bumpy height field of about the given number of triangles under a mesh collider, and rays that come
/// down on it from above at random points and slants (the same each run).
/// </summary>
public abstract class RaycastScene
{
    protected const int RayCount = 8;

    private HeadlessRunner? _runner;

    [Params(10_000, 100_000, 1_000_000)]
    public int Triangles { get; set; }

    protected Mesh Mesh { get; private set; } = new();

    protected Vector3[] Vertices { get; private set; } = [];

    protected int[] Indices { get; private set; } = [];

    protected Ray[] Rays { get; private set; } = [];

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        int n = (int)MathF.Round(MathF.Sqrt(Triangles / 2f));
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                float u = (float)x / n * 10f, w = (float)z / n * 10f;
                vertices[z * (n + 1) + x] = new Vector3(u, 0.3f * MathF.Sin(3f * u) * MathF.Cos(2f * w), w);
            }
        }

        // Two triangles per cell, clockwise seen from above.
        int[] indices = new int[n * n * 6];
        int k = 0;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int i00 = z * (n + 1) + x, i10 = i00 + 1, i01 = i00 + n + 1, i11 = i01 + 1;
                (indices[k], indices[k + 1], indices[k + 2]) = (i00, i01, i10);
                (indices[k + 3], indices[k + 4], indices[k + 5]) = (i10, i01, i11);
                k += 6;
            }
        }

        Vertices = vertices;
        Indices = indices;
        Mesh = new Mesh { IndexFormat = IndexFormat.UInt32, Vertices = vertices, Triangles = indices };
        new SceneObject("Field").AddComponent<MeshCollider>().SharedMesh = Mesh;
        var random = new Random(11);
        Rays = [.. Enumerable.Range(0, RayCount).Select(_ => new Ray(
            new Vector3(1f + 8f * random.NextSingle(), 5f, 1f + 8f * random.NextSingle()),
            new Vector3(random.NextSingle() - 0.5f, -3f, random.NextSingle() - 0.5f)))];
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();
}

/// <summary>Casts on a mesh whose hierarchy is built, beside a test of every triangle for the same rays.</summary>
[Config(typeof(InProcessShortRun))]
public class RaycastBenchmarks : RaycastScene
{
    [Benchmark(Description = "cast (hierarchy built)", OperationsPerInvoke = RayCount)]
    public float Cast()
    {
        float sum = 0f;
        foreach (Ray ray in Rays)
        {
            if (Platform.Physics.Physics.Raycast(ray, out RaycastHit hit))
            {
                sum += hit.Distance;
            }
        }

        return sum;
    }

    [Benchmark(Description = "brute force (every triangle)", OperationsPerInvoke = RayCount)]
    public float BruteForce()
    {
        float sum = 0f;
        Vector3[] v = Vertices;
        int[] t = Indices;
        foreach (Ray ray in Rays)
        {
            float best = float.PositiveInfinity;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = v[t[i]];
                if (RayTriangle.Intersect(ray.Origin, ray.Direction, a, v[t[i + 1]] - a, v[t[i + 2]] - a, false, out float d, out _, out _) && d < best)
                {
                    best = d;
                }
            }

            sum += float.IsFinite(best) ? best : 0f;
        }

        return sum;
    }
}

/// <summary>
/// The first cast after the mesh changed: after new triangles the hierarchy is built inside it; after new
/// positions alone its boxes are refitted.
/// </summary>
[Config(typeof(FirstCastConfig))]
public class RaycastFirstCastBenchmarks : RaycastScene
{
    // Outside the measurement: new triangles (the same ones) make the next cast build the hierarchy again.
    [IterationSetup(Target = nameof(FirstCast))]
    public void NewTriangles() => Mesh.Triangles = Indices;

    // New positions (the same ones) with the triangles kept: the next cast refits the boxes.
    [IterationSetup(Target = nameof(FirstCastAfterMove))]
    public void NewPositions() => Mesh.Vertices = Vertices;

    [Benchmark(Description = "first cast (hierarchy build included)")]
    public bool FirstCast() => Platform.Physics.Physics.Raycast(Rays[0], out _);

    [Benchmark(Description = "first cast after moved positions (refit included)")]
    public bool FirstCastAfterMove() => Platform.Physics.Physics.Raycast(Rays[0], out _);

    private sealed class FirstCastConfig : ManualConfig
    {
        public FirstCastConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(2).WithIterationCount(10));
    }
}
