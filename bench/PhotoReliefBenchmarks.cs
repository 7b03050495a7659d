using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ky.App.Preview;
using Ky.App.Science;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Bench;

/// <summary>
/// The photo frame's heavy path: a 1000 x 1000 photo given its white border (a 1136 x 1086 picture), then the
/// print relief built from it on a face object: 63,001 pixel samples, six side meshes with their normals, the
/// tilt and the combination into one 65,013-vertex mesh. <see cref="PrintRelief"/> is the relief alone,
/// <see cref="BorderAndPrintRelief"/> the border and the relief as a picked photo gets them.
/// </summary>
[Config(typeof(InProcessShortRun))]
public class PhotoReliefBenchmarks
{
    private HeadlessRunner? _runner;
    private SceneObject _face = null!;
    private Texture2D _photo = null!;
    private Texture2D _bordered = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _photo = new Texture2D(1000, 1000);
        var pixels = new Color32[1000 * 1000];
        for (int y = 0; y < 1000; y++)
        {
            for (int x = 0; x < 1000; x++)
            {
                byte v = (byte)((((x / 40) + (y / 40)) % 2 * 160) + (x * 90 / 1000));
                pixels[(y * 1000) + x] = new Color32(v, (byte)(255 - v), v, 255);
            }
        }

        _photo.SetPixels32(pixels);
        _photo.Apply();
        (int w, int h) = SciencePhotoView.BorderOf(1000, 1000);
        _bordered = ModuleLib.FillSquareTexture(_photo, Color.White, w, h);
        _face = new SceneObject("front");
        Mesh plate = PrimitiveMeshes.Cube(1f);
        plate.Vertices = [.. plate.Vertices.Select(v => v * new Vector3(81.6f, 2f, 108f))];
        _face.AddComponent<MeshFilter>().SharedMesh = plate;
        _face.AddComponent<MeshRenderer>();
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();

    [Benchmark]
    public int PrintRelief() => Build(_bordered);

    [Benchmark]
    public int BorderAndPrintRelief()
    {
        (int w, int h) = SciencePhotoView.BorderOf(_photo.Width, _photo.Height);
        Texture2D bordered = ModuleLib.FillSquareTexture(_photo, Color.White, w, h);
        int vertices = Build(bordered);
        EngineObject.DestroyImmediate(bordered);
        return vertices;
    }

    private int Build(Texture2D picture)
    {
        ModuleLibScience.modelType = ModuleLibScience.MODEL_TYPE_PRINT;
        SceneObject relief = ModuleLibScience.GeneratorMesh(picture, ModuleLibScience.ModelSize(_face), _face, 250, 250, 1.5f);
        Mesh mesh = relief.GetComponent<MeshFilter>()!.SharedMesh!;
        int count = mesh.VertexCount;
        EngineObject.DestroyImmediate(relief);
        EngineObject.DestroyImmediate(mesh);
        return count;
    }
}
