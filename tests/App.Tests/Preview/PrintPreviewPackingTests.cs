/*
 * Puts a recorder in place of the model loader, so that a test decides when each load ends, in
 * which order and with what box. Open runs frames until the scene has asked for its loads, Finish
 * hands a model to one stored callback inside a frame, and waiting for a host call lets the
 * packing complete. On this base the tests check finishing order, first scales, updates that
 * arrive mid-packing and the choice of margin. The bake tests call BakeMesh directly and need no
 * scene.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Ky.Engine.Models;
using Platform.Rendering;
using Platform.Runtime;

namespace Ky.App.Tests.Preview;

/// <summary>The print preview over loads the test ends itself, in the order it chooses, inside frames.</summary>
public sealed class PrintPreviewPackingTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly PreviewRun _run;
    /// <summary>
    /// One entry for each load the scene started, in starting order. Entries stay after their load
    /// has ended, so the requests of a later update are found behind the earlier ones.
    /// </summary>
    private readonly List<(PrintPreview3DView.ModelParam Request, Action<KyModel?> Finish, Action<string?> Failed)> _pending = [];

    public PrintPreviewPackingTests(BuiltPackage package)
    {
        _run = new PreviewRun(package);
        // Set before any scene opens, so the requests end up in the list and the paths in the
        // messages need not exist on disk.
        ModelLoads.Current = (request, finish, failed) => _pending.Add((request, finish, failed));
    }

    public void Dispose() => _run.Dispose();

    /// <summary>Ends the load of model <paramref name="index"/> in a frame with a box of <paramref name="size"/>.</summary>
    private void Finish(PrintPreview3DView view, int index, Vector3 size)
    {
        // Single throws when an index was requested twice, which is why updates in these tests
        // bring model indices not used before.
        Action<KyModel?> finish = _pending.Single(p => p.Request.index == index).Finish;
        var geometry = new KyGeometry();
        geometry.Init(PreviewModels.BoxMesh(size, new Vector3(-3, 7, 11)));
        // The callback is queued and not called here, because a load has to end inside a frame.
        // The first step runs it, the second gives what it set off a frame to go on.
        view.InvokeNextFrame(() => finish(new KyModel { geometry = geometry }));
        _run.Shell.Runner.Step();
        _run.Shell.Runner.Step();
    }

    /// <summary>Opens the scene and runs frames until its loads have started.</summary>
    private PrintPreview3DView Open(string message)
    {
        PrintPreview3DView view = _run.Open(message);
        // Loads start some frames after opening; a scene that never asks for one fails here with a
        // clear message.
        Assert.True(_run.Shell.StepUntil(() => _pending.Count > 0), "no load started");
        return view;
    }

    private static IEnumerable<PreviewModel> Models(string source, params int[] indices) => indices.Select(i => new PreviewModel(i, "/models/m" + i + ".stl", source));

    [Fact]
    public void Loads_ending_out_of_order_keep_their_finishing_order_and_the_packing_starts_once_after_the_last()
    {
        PrintPreview3DView view = Open(PreviewRun.Message("custom", Models("LocalModel", 0, 1, 2)));
        // Loads do not wait for each other: all three have been requested before any has ended, in
        // the order of the message.
        Assert.Equal([0, 1, 2], _pending.Select(p => p.Request.index));
        Finish(view, 2, new Vector3(30, 10, 30));
        Finish(view, 0, new Vector3(20, 10, 20));
        // With two of three loads ended there is still no atlas, so packing does not begin on a
        // partial set.
        Assert.Null(view.meshAtlas);
        Finish(view, 1, new Vector3(10, 10, 10));
        KyMeshAtlas_built(view);
        Assert.Equal([2, 0, 1], view.paramList.Select(p => p.index));
        _run.WaitFor("sceneLoadFinish");
        Assert.Single(_run.Heard("sendModelBatch"));
        Assert.Equal(3, view.meshObjDict.Count);
    }

    /// <summary>
    /// The atlas exists from the start of the packing, not from its end: the update test below
    /// finds it inside the very callback that ends the last load.
    /// </summary>
    private static void KyMeshAtlas_built(PrintPreview3DView view) => Assert.NotNull(view.meshAtlas);

    /// <summary>(source, support type, box) → (first scale, minimum, whether the scale tips were asked for, whether plates were drawn).</summary>
    public static TheoryData<string, string, float, string, string, bool, bool> FirstScales() => new()
    {
        // max = 201 / 251.25 = 0.8: pottery's minimum is 0.3 of it, the first scale halfway.
        { "Pottery", "custom", 251.25f, "0.52", "0.24", true, true },
        { "Knead", "custom", 251.25f, "0.8", "0.6", false, true },
        { "Science", "custom", 251.25f, "1", "0.08", false, true },

        // max = 201 / 20 = 10.05: the scale of 1 is raised to the minimum, 1.005, which is above 0.99.
        { "LocalModel", "custom", 20f, "1.005", "1.005", true, true },
        { "LocalModel", "recomm", 20f, "1", "1.005", false, false },
        { "Doll", "custom", 20f, "10.05", "1.005", false, true },
    };

    /// <summary>
    /// Width decides the maximum in each row: 201 / 251.25 = 0.8 or 201 / 20 = 10.05, where the
    /// height of 10 alone would allow 23.9. Knead starts at the maximum of 0.8 with a minimum of
    /// three quarters of it, 0.6. Science starts at 1 even though that exceeds 0.8. Doll starts at
    /// its maximum, 10.05. With "recomm" the scale stays 1, below the minimum of 1.005, and no tips
    /// are asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstScales))]
    public void The_first_scale_follows_the_source_and_support_type(string source, string supportType, float width, string scale, string min, bool tips, bool drawn)
    {
        PrintPreview3DView view = Open(PreviewRun.Message(supportType, Models(source, 0)));
        Finish(view, 0, new Vector3(width, 10, 10));
        _run.WaitFor("sceneLoadFinish");

        JsonNode model = JsonNode.Parse(_run.Heard("sendModelBatch").Single()!)!["batchList"]![0]!["modelList"]![0]!;
        Assert.Equal(scale, (string?)model["curSize"]);
        Assert.Equal(scale, (string?)model["defSize"]);
        Assert.Equal(min, (string?)model["minSize"]);
        Assert.Equal(scale, view.defModelScale);
        // Other popups are left out; only those that mention printTips count as scale tips.
        string[] tipsAsked = [.. _run.Heard("openPopups").Where(j => j!.Contains("printTips", StringComparison.Ordinal))!];
        Assert.Equal(tips ? 1 : 0, tipsAsked.Length);
        // The report was read above for each row, so a row with drawn false still reports its
        // models and merely builds no plate.
        Assert.Equal(drawn, view.batchList.Count == 1);
    }

    [Fact]
    public void An_update_while_a_packing_runs_gives_one_report_for_the_new_models_only()
    {
        PrintPreview3DView view = Open(PreviewRun.Message("custom", Models("LocalModel", 0, 1)));
        Finish(view, 0, new Vector3(20, 10, 20));
        var geometry = new KyGeometry();
        geometry.Init(PreviewModels.BoxMesh(new Vector3(20, 10, 20)));
        // The callback is taken out by hand because Finish would run frames between the end of the
        // load and the update, and the packing could be done by then.
        Action<KyModel?> last = _pending.Single(p => p.Request.index == 1).Finish;

        // The last load ends and, in the same frame, before the packing is back, the host's update arrives.
        string update = PreviewRun.Message("custom", Models("LocalModel", 5, 6));
        view.InvokeNextFrame(() =>
        {
            last(new KyModel { geometry = geometry });
            Assert.NotNull(view.meshAtlas);
            NotifierManager.Post(Notify.Scene.View.UpdateScene, new NotifierParam("sceneInfo", DataTrans.TransSceneData(update)));
        });
        _run.Shell.Runner.Step();
        // The first two entries belong to the opening message. The update asks for its own models
        // within the same step, without waiting for the running packing.
        Assert.Equal([5, 6], _pending.Skip(2).Select(p => p.Request.index));
        Finish(view, 6, new Vector3(30, 10, 30));
        Finish(view, 5, new Vector3(10, 10, 10));
        _run.WaitFor("sendModelBatch");
        // A report from the abandoned packing could arrive late, so ten more frames run before the
        // calls are counted.
        for (int i = 0; i < 10; i++)
        {
            _run.Shell.Runner.Step();
        }

        JsonNode report = JsonNode.Parse(_run.Heard("sendModelBatch").Single()!)!;
        // Sorted, because the order of models within a plate is not under test here.
        Assert.Equal(["m5", "m6"], report["batchList"]![0]!["modelList"]!.AsArray().Select(m => (string?)m!["modelId"]).Order());
        Assert.Equal([6, 5], view.paramList.Select(p => p.index));
    }

    [Fact]
    public void An_update_from_belt_models_to_others_packs_with_the_full_margin_again()
    {
        PrintPreview3DView view = Open(PreviewRun.Message("custom", [new PreviewModel(0, "/models/m0.stl", Belt: true)]));
        Finish(view, 0, new Vector3(20, 10, 20));
        _run.WaitFor("sendModelBatch");
        Assert.Equal(1f, view.atlasSpritePad);

        string update = PreviewRun.Message("custom", Models("LocalModel", 1));
        view.InvokeNextFrame(() => NotifierManager.Post(Notify.Scene.View.UpdateScene, new NotifierParam("sceneInfo", DataTrans.TransSceneData(update))));
        _run.Shell.Runner.Step();
        Finish(view, 1, new Vector3(20, 10, 20));
        // One report was already heard for the belt model, so the wait asks for a second one;
        // otherwise it would end at once and the old margin might still be read.
        _run.WaitFor("sendModelBatch", 2);
        Assert.Equal(9f, view.atlasSpritePad);
        Assert.False(view.beltSupport);
        // The label is 250 - 10 = 240 again, where a belt would leave the height whole.
        Assert.Equal("Z:240mm", view.GetRefGo("panelSizeZ")!.GetComponent<Platform.UI.Text>()!.text);
    }

    /// <summary>(host rotation, host scale) → size of the baked bounds of a 40 × 30 × 20 box.</summary>
    public static TheoryData<Vector3, Vector3, Vector3> Bakes() => new()
    {
        { Vector3.Zero, Vector3.One, new Vector3(40, 30, 20) },
        { Vector3.Zero, Vector3.Zero, new Vector3(40, 30, 20) },
        { new Vector3(0, 90, 0), Vector3.One, new Vector3(20, 30, 40) },
        { new Vector3(90, 0, 0), Vector3.One, new Vector3(40, 20, 30) },
        { Vector3.Zero, new Vector3(2, 1, 0.5f), new Vector3(80, 30, 10) },
    };

    /// <summary>
    /// A quarter turn about y swaps width and depth, 40 × 30 × 20 to 20 × 30 × 40, and one about x
    /// swaps height and depth, giving 40 × 20 × 30. Scales work per axis: 2, 1 and 0.5 give 80 × 30
    /// × 10. A scale of zero gives the same size as a scale of one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bakes))]
    public void A_bake_centres_a_copy_and_turns_and_scales_it_leaving_the_loaded_mesh_alone(Vector3 rotate, Vector3 scale, Vector3 size)
    {
        Mesh source = PreviewModels.BoxMesh(new Vector3(40, 30, 20), new Vector3(5, 6, 7));
        Vector3[] before = source.Vertices;
        var record = new PrintPreview3DView.ModelParam { rotate = rotate, scale = scale };
        // The result comes back in two places: the new mesh is returned and its bounds are written
        // into the record passed in.
        Mesh baked = PrintPreview3DView.BakeMesh(source, record);
        try
        {
            Assert.NotSame(source, baked);
            Assert.Equal(before, source.Vertices);
            Assert.Equal(8, baked.VertexCount);
            Assert.Equal(Vector3.Zero, Round(baked.Bounds.Center));
            Assert.Equal(size, Round(baked.Bounds.Size));
            Assert.Equal(size, record.bounds.Size);
        }
        finally
        {
            // Both meshes were made outside any scene, so the test destroys them itself, even when
            // an assertion has failed.
            Platform.Scenes.EngineObject.DestroyImmediate(baked);
            Platform.Scenes.EngineObject.DestroyImmediate(source);
        }
    }

    [Fact]
    public void A_mesh_without_triangles_or_without_height_is_refused()
    {
        // A new mesh has no triangles, and the box below has a height of 0. Both are refused with
        // an exception, not with an empty result.
        var empty = new Mesh();
        Mesh flat = PreviewModels.BoxMesh(new Vector3(40, 0, 20));
        Assert.Throws<InvalidDataException>(() => PrintPreview3DView.BakeMesh(empty, new PrintPreview3DView.ModelParam()));
        Assert.Throws<InvalidDataException>(() => PrintPreview3DView.BakeMesh(flat, new PrintPreview3DView.ModelParam()));
        Platform.Scenes.EngineObject.DestroyImmediate(empty);
        Platform.Scenes.EngineObject.DestroyImmediate(flat);
    }

    /// <summary>
    /// Turning leaves tiny errors in the floats, so three decimals are kept. Adding 0f turns a
    /// negative zero into a plain one.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
