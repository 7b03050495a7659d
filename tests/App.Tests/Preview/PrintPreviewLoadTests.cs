using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Platform.Physics;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Preview;

public sealed class PrintPreviewLoadTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly PreviewRun _run;

    public PrintPreviewLoadTests(BuiltPackage package) => _run = new PreviewRun(package);

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Two_models_from_obj_and_stl_files_are_packed_on_one_plate_reported_drawn_and_framed()
    {
        PreviewModels.WriteObj(_run.File("a.obj"), new Vector3(40, 30, 20), new Vector3(100, 5, -7));
        PreviewModels.WriteStl(_run.File("b.stl"), new Vector3(20, 10, 20));
        PrintPreview3DView view = _run.Open(PreviewRun.Message("custom", [new PreviewModel(0, _run.File("a.obj")), new PreviewModel(3, _run.File("b.stl"))]));
        _run.WaitFor("sceneLoadFinish");

        string[] heard = [.. _run.Host.Calls.Select(c => c.Method)];
        Assert.Equal(["sendModelBatch", "sceneLoadFinish"], heard.Where(m => m is "sendModelBatch" or "sceneLoadFinish"));
        Assert.Equal("""{"state":false,"textCode":1,"progress":-1.0,"backClose":true}""", _run.Heard("showOrHideLoding").Last());
        JsonNode report = JsonNode.Parse(_run.Heard("sendModelBatch").Single()!)!;
        Assert.Equal("custom", (string?)report["supportType"]);
        JsonArray plates = report["batchList"]!.AsArray();
        JsonArray models = Assert.Single(plates)!["modelList"]!.AsArray();
        Assert.Equal(0, (int)plates[0]!["batchIndex"]!);

        // max = min((220 - 19) / 40, (250 - 11) / 30, (220 - 19) / 20) = 5.025; min 0.1 of it; a first scale of 1.
        var byIndex = models.ToDictionary(m => (int)m!["modelIndex"]!, m => m!);
        Assert.Equal("m0", (string?)byIndex[0]["modelId"]);
        Assert.Equal("m3", (string?)byIndex[3]["modelId"]);
        Assert.Equal("""{"x":"40","y":"40","z":"20"}""", byIndex[0]["modelSize"]!.ToJsonString());
        Assert.Equal("""{"x":"20","y":"20","z":"20"}""", byIndex[3]["modelSize"]!.ToJsonString());
        foreach (JsonNode m in models!)
        {
            Assert.Equal(["1", "1", "0.5025", "5.025"], new[] { "curSize", "defSize", "minSize", "maxSize" }.Select(k => (string?)m[k]));
        }

        // The lowest point on the plate, raised by 10: ty is half the height plus 10.
        Assert.Equal("25", (string?)byIndex[0]["transform"]!["ty"]);
        Assert.Equal("15", (string?)byIndex[3]["transform"]!["ty"]);
        Assert.Equal(["0", "0", "0", "1", "1", "1"], new[] { "rx", "ry", "rz", "sx", "sy", "sz" }.Select(k => (string?)byIndex[0]["transform"]![k]));

        // Footprints inside the plate and apart (the margin of 9 around each).
        float Tx(int i) => FacadeArgs.ParseText((string?)byIndex[i]["transform"]!["tx"]);
        float Tz(int i) => FacadeArgs.ParseText((string?)byIndex[i]["transform"]!["tz"]);
        (float MinX, float MaxX, float MinZ, float MaxZ) a = Bounds2(Tx(0), Tz(0), 40, 20);
        (float MinX, float MaxX, float MinZ, float MaxZ) b = Bounds2(Tx(3), Tz(3), 20, 20);
        Assert.True(a.MinX >= 0 && a.MaxX <= 220 && a.MinZ >= 0 && a.MaxZ <= 220 && b.MinX >= 0 && b.MaxX <= 220);
        Assert.True(a.MaxX <= b.MinX || b.MaxX <= a.MinX || a.MaxZ <= b.MinZ || b.MaxZ <= a.MinZ, "the footprints overlap");

        // The plate: its root, outline and grid active, each model a clone placed from the plate's centre.
        SceneObject root = Assert.Single(view.batchList);
        Assert.Equal("Batch_0", root.Name);
        Assert.True(root.ActiveInHierarchy);
        Assert.Equal("Bounds_0", view.boundsList[0].Name);
        Assert.Equal("Grid_0", view.boundsGridList[0].Name);
        Assert.Equal(new Vector3(220, 250, 220), view.boundsList[0].Transform.LocalScale);
        SceneObject clone = view.meshObjDict[0];
        Assert.Equal("Mesh_" + view.paramList.FindIndex(p => p.index == 0), clone.Name);
        Assert.Equal(new Vector3(Tx(0) - 110, 15, Tz(0) - 110), clone.Transform.LocalPosition);
        Assert.Equal(view.AtlasLayer, clone.Layer);
        Assert.Equal(new Vector3(40, 30, 20), clone.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new Dictionary<int, string?> { [0] = "m0", [3] = "m3" }, view.meshBatchInfoDict[0]);

        // The camera looks at plate 0 from above and in front.
        Vector3 eye = view.modelCamera!.Transform.Position;
        Assert.True(eye.Y > 0 && eye.Length() > 200, $"camera at {eye}");
    }

    private static (float MinX, float MaxX, float MinZ, float MaxZ) Bounds2(float x, float z, float w, float d) => (x - (w / 2), x + (w / 2), z - (d / 2), z + (d / 2));
}
