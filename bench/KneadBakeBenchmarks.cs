/*
 * Measures how long a posed figure of several skinned parts takes to bake into one model, with and
 * without textures. Setup assembles and poses the figure once, and both benchmarks bake that same
 * controller state. Each passes its result to Release, which returns a vertex count and destroys
 * the baked mesh and textures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ky.App.Knead;
using Ky.App.Shell;
using Ky.Content.Figures;
using Ky.Engine.Models;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;

namespace Ky.Bench;

/// <summary>
/// The knead save's bake of a figure of a body and five further parts, each with a 512 × 512 main texture:
/// the merge of the posed skins with the three atlases (display model), and without pictures (print model).
/// </summary>
[ShortRunJob]
public class KneadBakeBenchmarks
{
    private const int Parts = 5;

    private KneadMeshCtrl _ctrl = null!;

    [GlobalSetup]
    public void Setup()
    {
        PlatformRuntime.Initialize(new ManualClock());
        var parts = new List<Transform> { TestFigure.Part("Body", TestFigure.BodyMesh(), Textured(0), template: false).Transform };
        // Runs parallel to parts: entry i gives the kind of part i, so both lists must grow
        // together.
        var kinds = new List<Constant.KneadResType> { Constant.KneadResType.Body };
        for (int i = 1; i <= Parts; i++)
        {
            parts.Add(TestFigure.Part("Part" + i, TestFigure.HatMesh(), Textured(i), template: false).Transform);
            kinds.Add(Constant.KneadResType.Cloth);
        }

        _ctrl = new KneadMeshCtrl();
        _ctrl.SetCharacter(parts, kinds, SkinQuality.Bone4);
        _ctrl.SetBodyParams([0, 0, 0], [1], new float[20], applyCurrentAni: false);
        // Turns the chest away from its rest rotation so the bake has a real pose to apply; the
        // skeleton is reached through the controller, so this follows SetCharacter.
        _ctrl.skinRoot!.Find("Root/Spine/Chest")!.LocalEulerAngles = new Vector3(0f, 20f, 10f);
    }

    [Benchmark]
    public int DisplayBake() => Release(_ctrl.BakeMesh(Vector3.Zero, needTexture: true));

    [Benchmark]
    public int PrintBake() => Release(_ctrl.BakeMesh(new Vector3(0f, 90f, 0f), needTexture: false));

    private static Material Textured(int seed)
    {
        var texture = new Texture2D(512, 512);
        var pixels = new Color32[512 * 512];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Red wraps at 256 and varies with the seed, green is the row (i / 512) wrapped
            // likewise, and blue reaches 200 at seed 5, so the parts' pictures differ.
            pixels[i] = new Color32((byte)(i * seed), (byte)(i >> 9), (byte)(seed * 40), 255);
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return new Material(BuiltinShaders.Lit) { MainTexture = texture };
    }

    private static int Release(KyModel model)
    {
        // Read before the mesh is destroyed; returning it also gives the benchmark a result to
        // consume.
        int count = model.geometry!.mesh.VertexCount;
        EngineObject.DestroyImmediate(model.geometry.mesh);
        // Without pictures the list may be null, which counts as empty.
        foreach (KyImage image in model.imageList ?? [])
        {
            EngineObject.DestroyImmediate(image.texture);
        }

        return count;
    }
}
