/*
 * Measures moving a bone chain and then either posing or baking the skinned tube that hangs on it.
 * Setup builds the chain, mesh and renderer once, outside the timed part. Both benchmarks first
 * call MoveBones, which turns the bones the renderer holds, so their times include that loop. The
 * angle carries over from call to call, so successive calls work on a changing pose.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;

namespace Ky.Bench;

/// <summary>
/// A knead-sized figure: 50,000 vertices on a chain of 60 bones, four bones a vertex, with 20 blend
/// shapes that each move every vertex and all weighted at once (the worst case). One frame's pose after
/// the bones moved, and a bake of it into a static mesh.
/// </summary>
[ShortRunJob]
public class SkinningBenchmarks
{
    private const int Rings = 500, Sides = 100, BoneCount = 60, Shapes = 20;

    private SkinnedMeshRenderer _renderer = null!;
    private Transform[] _bones = [];
    private readonly Mesh _baked = new();
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        PlatformRuntime.Initialize(new ManualClock());
        var root = new SceneObject("Figure", scene: null);
        _bones = new Transform[BoneCount];
        // Each bone is the child of the one before and sits 0.05 above it, so unrotated bone b
        // rests at height 0.05 × b. The weights and bind poses below rely on this spacing and
        // index order.
        for (int b = 0; b < BoneCount; b++)
        {
            var bone = new SceneObject($"Bone{b}", scene: null);
            bone.Transform.SetParent(b == 0 ? root.Transform : _bones[b - 1], worldPositionStays: false);
            bone.Transform.LocalPosition = b == 0 ? Vector3.Zero : new Vector3(0f, 0.05f, 0f);
            _bones[b] = bone.Transform;
        }

        int n = Rings * Sides;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var weights = new BoneWeight[n];
        for (int r = 0; r < Rings; r++)
        {
            float height = 3f * r / (Rings - 1);
            float along = height / 0.05f;
            for (int s = 0; s < Sides; s++)
            {
                float a = MathF.Tau * s / Sides;
                int i = r * Sides + s;
                normals[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                positions[i] = normals[i] * 0.3f + new Vector3(0f, height, 0f);
                // Four consecutive bones starting one below the vertex's height: ring 250 is at
                // about 1.503, so along is about 30.06 and the bones are 29 to 32. Near the top
                // the indices clamp to 59 and repeat, but the weights still add up to 1.
                int b0 = Math.Clamp((int)along - 1, 0, BoneCount - 1);
                weights[i] = new BoneWeight(b0, 0.4f, Math.Min(b0 + 1, BoneCount - 1), 0.3f, Math.Min(b0 + 2, BoneCount - 1), 0.2f, Math.Min(b0 + 3, BoneCount - 1), 0.1f);
            }
        }

        var mesh = new Mesh { Name = "Figure", IndexFormat = IndexFormat.UInt32 };
        mesh.Vertices = positions;
        mesh.Normals = normals;
        var triangles = new List<int>(Rings * Sides * 6);
        for (int r = 0; r + 1 < Rings; r++)
        {
            for (int s = 0; s < Sides; s++)
            {
                // The modulo joins the last column to the first, closing the tube; its ends stay
                // open.
                int a = r * Sides + s, b = r * Sides + (s + 1) % Sides;
                triangles.AddRange([a, b + Sides, b, a, a + Sides, b + Sides]);
            }
        }

        mesh.Triangles = [.. triangles];
        mesh.BoneWeights = weights;
        // The inverse of each bone's rest position, so the unrotated chain leaves the vertices
        // where they were authored.
        mesh.Bindposes = [.. Enumerable.Range(0, BoneCount).Select(b => Matrix4x4.CreateTranslation(0f, -0.05f * b, 0f))];
        for (int k = 0; k < Shapes; k++)
        {
            int shape = k;
            // Moves each vertex along its normal by at most 0.01, with the shape number shifting
            // the wave so that the shapes differ.
            mesh.AddBlendShapeFrame($"Shape{k}", 100f, [.. normals.Select((d, i) => d * (0.01f * MathF.Sin(i * 0.001f + shape)))], null, null);
        }

        _renderer = root.AddComponent<SkinnedMeshRenderer>();
        _renderer.SharedMesh = mesh;
        _renderer.Bones = _bones;
        for (int k = 0; k < Shapes; k++)
        {
            // Weights run from 5 to 100, so none is zero.
            _renderer.SetBlendShapeWeight(k, 5f * (k + 1));
        }
    }

    [Benchmark(Description = "skin a frame")]
    public Vector3 SkinFrame()
    {
        MoveBones();
        _renderer.UpdatePose();
        return _renderer.Bounds.Size;
    }

    [Benchmark(Description = "BakeMesh")]
    public int Bake()
    {
        MoveBones();
        _renderer.BakeMesh(_baked);
        return _baked.VertexCount;
    }

    private void MoveBones()
    {
        _angle += 0.5f;
        foreach (Transform bone in _bones)
        {
            // Each bone turns by at most 2 either way, but turns add up along the chain, so the
            // last bone can reach 60 times that.
            bone.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(_angle * 0.1f) * 2f);
        }
    }
}
