/*
 * Opens the model preview through the facade with model files written on the spot, and checks what
 * is shown, what is freed and what the host hears. Model writes a box, Entry and Open build the
 * host's message around its path, and Show steps the runner until the host receives
 * sceneLoadFinish. Loading runs over several frames and depends on the static flag
 * ViewData.isInitMaterial, which each opening test sets for itself. Later messages reach the view
 * as notifications posted by a hosted script, the way other parts of the program would send them.
 */
using System.Numerics;
using System.Text.Json;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Ky.Content.Materials;
using Ky.Content.Preview;
using Ky.Engine.Loading;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.App.Tests.Preview;

/// <summary>
/// The model preview over the content-built package: the host opens "ModPreview" through the scene manager
/// with models written by the engine's writers, the material library loaded as the start-up loads it.
/// </summary>
public sealed class ModPreviewTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly ShellRun _run;
    private readonly string _models = Directory.CreateTempSubdirectory("ky-app-models").FullName;
    /// <summary>
    /// Materials made by Library for comparison. They belong to the test and not to the scene, so
    /// Dispose has to clear them.
    /// </summary>
    private readonly List<KyMaterial> _probes = [];

    public ModPreviewTests(BuiltPackage package)
    {
        _run = new ShellRun(package);
        // Stays null until one of the two callbacks runs. The wait therefore ends on failure too,
        // and the last line tells a failed load from one that never answered.
        bool? loaded = null;
        KyMaterial.Init(MaterialLibrary.LoadPath, PackageSettings.ReadMaterialKey(package.Folder), null, () => loaded = true, () => loaded = false, null);
        Assert.True(_run.StepUntil(() => loaded is not null));
        Assert.True(loaded);
    }

    public void Dispose()
    {
        // The probe materials are cleared while the run still exists. The finally block removes
        // the folder even when closing the run throws, for instance on a failed check.
        _probes.ForEach(m => m.Clear());
        try
        {
            _run.Dispose();
        }
        finally
        {
            Directory.Delete(_models, recursive: true);
        }
    }

    /// <summary>
    /// Looked up anew at each use, since the view is missing before the scene opens and after it
    /// closes.
    /// </summary>
    private ModPreviewMeshView View => Assert.IsType<ModPreviewMeshView>(ViewManager.Get(nameof(ModPreviewMeshView))!.imps);

    private static SceneObject Only(ModPreviewMeshView view) => Assert.Single(view.objList);

    private int Heard(string call) => _run.Heard.Count(c => c == call);

    /// <summary>Writes a model file: a box of <paramref name="size"/> with pictures of the given widths and, optionally, a library material.</summary>
    private string Model(string name, Vector3 size, int[]? pictures = null, string? uuid = null)
    {
        Loader.Init();
        // Scaling the corners of a unit cube makes the mesh itself the wanted size. The bounds
        // have to be recalculated afterwards, because they would still describe the unit cube.
        Mesh cube = PrimitiveMeshes.Cube(1f);
        cube.Vertices = [.. cube.Vertices.Select(v => v * size)];
        cube.RecalculateBounds();
        var geometry = new KyGeometry();
        geometry.Init(cube);
        var model = new KyModel
        {
            geometry = geometry,
            material = uuid is null ? null : new KyMaterial(uuid),
            imageList = pictures is null ? null : [.. pictures.Select(w => new KyImage(new Texture2D(w, 4)))],
        };
        string path = Path.Combine(_models, name);
        // The ending of the name picks the writer. STL carries geometry alone, so tests that need
        // pictures or a material use the other format.
        Loader.Format format = name.EndsWith(".stl", StringComparison.Ordinal) ? Loader.Format.STL : Loader.Format.MDL;
        ModelLoader.Context save = ((ModelLoader)Loader.GetLoader(format)!).Save(path, model, true, null, null, null);
        Assert.Null(save.taskError);
        // The pictures, geometry and cube are released as soon as the file is written, so what a
        // test later finds in the scene was read from the file.
        model.imageList?.ForEach(i => i.Clear());
        geometry.Clear();
        EngineObject.DestroyImmediate(cube);
        return path;
    }

    /// <summary>
    /// The extend field is itself JSON packed into a string, so the material path is serialised
    /// twice. Without a path it is an empty string.
    /// </summary>
    private static string Entry(int index, string? path, string source = "Doll", string? matPath = null) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["source"] = source, ["modelIndex"] = index, ["modelId"] = "m" + index, ["meshPath"] = path,
            ["extend"] = matPath is null ? string.Empty : JsonSerializer.Serialize(new { matPath }),
        });

    /// <summary>
    /// The default model is named by id and index, and nothing here requires it to be in the list:
    /// the "no entry" case asks for 7 in a list that holds just 1.
    /// </summary>
    private static string Open(int defIndex, params string[] entries) =>
        "{\"sceneName\":\"ModPreview\",\"isFull\":true,\"model\":{\"defModId\":\"m" + defIndex + "\",\"defModIndex\":" + defIndex + ",\"modlist\":[" + string.Join(',', entries) + "]}}";

    /// <summary>Opens the scene with the library ready and waits until the host hears it has loaded.</summary>
    private ModPreviewMeshView Show(string open)
    {
        OpenLoaded(open);
        return View;
    }

    private void OpenLoaded(string open)
    {
        // The flag is raised first, since a view that opens without it holds its load back.
        ViewData.isInitMaterial = true;
        _run.Facade.OpenScene(open);
        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneLoadFinish")), "the preview never reported its scene loaded");
    }

    private static NotifierParam Pick(string id, int index) =>
        new("sceneName", Constant.SCENE_MODPREVIEW, "modelId", id, "modelIndex", index);

    private KyMaterial Library(int entry)
    {
        // Builds a separate material from the library's uuid at that position, which is why tests
        // compare its name and colour and not the instance.
        var material = new KyMaterial(KyMaterialAsset.assetObject!.infoList[entry].uuid);
        _probes.Add(material);
        return material;
    }

    /// <summary>
    /// The scale agrees with two rules on the deciding axis: a model larger than the box gets box /
    /// model, as 3 / 6 = 0.5, and a smaller one gets 2 - model / box, as 2 - 2 / 4 = 1.5. Both give
    /// 1 when the sizes are equal.
    /// </summary>
    [Theory]
    [InlineData(6f, 2f, 2f, 3f, 3f, 3f, 0.5f)] // twice the box on x: exactly the box
    [InlineData(2f, 2f, 6f, 3f, 3f, 3f, 0.5f)]
    [InlineData(4f, 4f, 1f, 3f, 2f, 3f, 0.5f)] // x and y tie: y decides (x would give 0.75)
    [InlineData(2f, 2f, 2f, 1f, 1f, 4f, 1.5f)] // all tie: z decides, and a model half the box grows to 2 - m / b
    [InlineData(3f, 1f, 1f, 3f, 3f, 3f, 1f)]
    public void A_model_is_fitted_along_its_largest_axis_with_ties_to_the_later_axis(float mx, float my, float mz, float bx, float by, float bz, float scale)
    {
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>().Size = new Vector3(bx, by, bz);
        var model = new SceneObject("Model");
        model.AddComponent<BoxCollider>().Size = new Vector3(mx, my, mz);
        // The model becomes a child of the box, so destroying the box at the end removes both.
        model.Transform.SetParent(box.Transform, worldPositionStays: false);

        ModPreviewMeshView.SetModelSize(box, model);

        Assert.Equal(new Vector3(scale), model.Transform.LocalScale, new Vector3Tolerance(1e-5f));
        EngineObject.DestroyImmediate(box);
    }

    [Fact]
    public void The_default_model_shows_in_the_box_once_with_touch_limits_of_its_fitted_scale_and_the_host_hears_the_overlay_go()
    {
        // A model twice as wide as the box must come out at scale 0.5. The touch limits follow
        // from that scale, half of it below and half above: 0.25 and 0.75.
        ModPreviewMeshView view = Show(Open(1, Entry(1, Model("big.stl", new Vector3(2f * ModPreviewContent.BoxSize)))));

        SceneObject shown = Only(view);
        Assert.Equal(new Vector3(0.5f), shown.Transform.LocalScale, new Vector3Tolerance(1e-5f));
        Assert.Equal(Vector3.Zero, shown.Transform.LocalPosition);
        Assert.Equal("ModelBox", shown.Transform.Parent!.SceneObject.Name);
        ModelTouchCtrl touch = shown.Transform.Parent.SceneObject.GetComponent<ModelTouchCtrl>()!;
        Assert.Same(shown, touch.meshObj);
        Assert.Equal((0.25f, 0.75f), (touch.limitMin, touch.limitMax));
        // The collider keeps the unscaled size of the mesh, as the scale sits on the transform.
        Assert.Equal(new Vector3(2f * ModPreviewContent.BoxSize), shown.GetComponent<BoxCollider>()!.Size, new Vector3Tolerance(1e-4f));
        Assert.Same(view.modelParamDict["m1"].mesh, shown.GetComponent<MeshFilter>()!.SharedMesh);
        // Running on after the load would bring out a second report if the view sent one.
        _run.Runner.Step(3);
        Assert.Equal(1, Heard("sceneLoadFinish"));
        Assert.Contains(_run.Host.Calls, c => c.Method == "showOrHideLoding" && c.Json!.Contains("\"state\":false", StringComparison.Ordinal));
        Assert.Equal("sceneLoadFinish", _run.Heard.Last());
    }

    public static TheoryData<string, int[]?, string?, string> Materials() => new()
    {
        // own material with a picture: its main texture is the picture
        { "own", [8], "pla_matte", "picture 0 as _MainTex" },
        // own material without pictures: the wood keeps its grain
        { "own-bare", null, "pla_wood", "own _MainTex" },
        // no material and no bundle: library entry 0
        { "library", [8], null, "library entry 0" },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void The_material_is_the_models_own_or_the_first_of_the_library(string name, int[]? pictures, string? uuid, string expected)
    {
        ModPreviewMeshView view = Show(Open(1, Entry(1, Model(name + ".mdl", Vector3.One, pictures, uuid))));

        Material shown = Only(view).GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(view.modelParamDict["m1"].mat, shown);
        // Each case needs its own kind of check: the same texture instance for a picture, a
        // texture name for the wood, and name with colour for the library material.
        switch (expected)
        {
            case "picture 0 as _MainTex":
                Assert.Same(view.modelParamDict["m1"].textures![0].texture, shown.MainTexture);
                Assert.Equal(8, shown.MainTexture!.Width);
                break;
            case "own _MainTex":
                Assert.Equal("wood_grain", shown.MainTexture?.Name);
                break;
            default:
                Material library = Library(0).material!;
                Assert.Equal((library.Name, library.Color), (shown.Name, shown.Color));
                // The model does carry a picture in this case, but the library material is shown
                // without it.
                Assert.Null(shown.MainTexture);
                break;
        }
    }

    [Fact]
    public void A_knead_model_with_two_pictures_fills_the_bundles_main_and_bump_slots_and_leaves_the_gloss_alone()
    {
        ModPreviewMeshView view = Show(Open(1, Entry(1, Model("knead.mdl", Vector3.One, [8, 16]), "Knead", ModPreviewContent.KneadMatPath)));

        Material shown = Only(view).GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal("kneadclay", shown.Name);
        List<KyImage> pictures = view.modelParamDict["m1"].textures!;
        // Pictures are assigned by position, the first as main texture and the second as bump map.
        // With two pictures there is nothing for the third slot, which stays empty.
        Assert.Same(pictures[0].texture, shown.GetTexture("_MainTex"));
        Assert.Same(pictures[1].texture, shown.GetTexture("_BumpMap"));
        Assert.Null(shown.GetTexture("_MetallicGlossMap"));
        // Two load contexts are held here, where the model names a bundle besides its file. The
        // update test below uses no bundle and ends with one.
        Assert.Equal(2, view.resContextList.Count);
    }

    [Fact]
    public void A_switch_to_the_shown_model_does_nothing_and_one_to_another_frees_the_shown_model_and_its_pictures_first()
    {
        string first = Model("first.mdl", Vector3.One, [8]);
        ModPreviewMeshView view = Show(Open(1, Entry(1, first), Entry(2, Model("second.stl", new Vector3(1f, 2f, 1f)))));
        SceneObject shown = Only(view);
        Mesh mesh = view.modelParamDict["m1"].mesh!;
        Texture2D picture = view.modelParamDict["m1"].textures![0].texture!;
        // Counted before the posts, so that any call to the host, such as a new loading overlay,
        // would show up as a difference.
        int calls = _run.Host.Calls.Count;

        // The panel posts as the host's model commands would; nothing of this system does.
        MonoObserver poster = ShellRun.Hosted<MonoObserver>("Poster", nameof(ProbeScript));
        // Three posts must be ignored, each for its own reason: the model is already shown, the
        // notification is Pick and not Switch, and the scene name is that of another scene.
        poster.Post(Notify.Model.View.Switch, Pick("m1", 1));
        poster.Post(Notify.Model.View.Pick, Pick("m2", 2));
        poster.Post(Notify.Model.View.Switch, new NotifierParam("sceneName", "PrintPreview", "modelId", "m2", "modelIndex", 2));
        _run.Runner.Step(2);
        Assert.Same(shown, Only(view));
        Assert.Equal(calls, _run.Host.Calls.Count);

        poster.Post(Notify.Model.View.Switch, Pick("m2", 2));
        // Checked straight after the post, with no step in between, so the old model, its mesh and
        // its picture are freed before the new one arrives.
        Assert.True(shown.IsDestroyed && mesh.IsDestroyed && picture.IsDestroyed, "the first model was not freed");
        Assert.True(_run.StepUntil(() => Heard("sceneLoadFinish") == 2));
        Assert.NotSame(shown, Only(view));
        Assert.Equal(["m2"], view.modelParamDict.Keys);
        Assert.Equal(("m2", 2), (view.curModelId, view.curModelIndex));
        EngineObject.DestroyImmediate(poster.SceneObject);
    }

    [Fact]
    public void An_update_during_a_load_shows_the_new_default_model_only()
    {
        ViewData.isInitMaterial = true;
        // Opens without waiting for the load, unlike Show, because the test has to reach the view
        // while the first model is still on its way.
        _run.Facade.OpenScene(Open(1, Entry(1, Model("slow.stl", Vector3.One)), Entry(2, Model("fast.stl", new Vector3(2f, 1f, 1f)))));
        Assert.True(_run.StepUntil(() => ViewManager.Get(nameof(ModPreviewMeshView)) is not null));
        ModPreviewMeshView view = View;
        Assert.Empty(view.objList);

        // The update reaches the view while the first load still runs.
        SceneItemVo record = ShellRun.Records[Constant.SCENE_MODPREVIEW];
        (record.defModelId, record.defModIndex) = ("m2", 2);
        ((BaseView)view.mono!).Post(Notify.Scene.View.UpdateScene, new NotifierParam("sceneInfo", record));
        Assert.True(_run.StepUntil(() => Heard("sceneLoadFinish") == 1));
        // Gives the abandoned first load time to finish. Its result must then neither be shown nor
        // reported to the host.
        _run.Runner.Step(10);

        Assert.Equal(1, Heard("sceneLoadFinish"));
        Assert.Equal(["m2"], view.modelParamDict.Keys);
        Assert.Equal(new Vector3(2f, 1f, 1f), Only(view).GetComponent<BoxCollider>()!.Size, new Vector3Tolerance(1e-4f));
        Assert.Single(view.resContextList);
    }

    /// <summary>
    /// The three rows break the load at different points: the file is missing, the default model is
    /// not in the list, or the bundle does not exist. The mark {model} stands for a real file,
    /// whose path is known once the test instance has its folder.
    /// </summary>
    public static TheoryData<string, string, string> Failures() => new()
    {
        { "no file", Open(1, Entry(1, "/nowhere/missing.stl")), "资源加载" },
        { "no entry", Open(7, Entry(1, "/nowhere/missing.stl")), "资源加载" },
        { "no bundle", Open(1, Entry(1, "{model}", "Knead", "ResDB/Material/Knead/Nothing")), "资源加载" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_load_hides_the_overlay_asks_for_the_dialog_reports_the_scene_loaded_once_and_the_answer_closes_it(string why, string open, string title)
    {
        // The dialog opens during the load, so its answer is prepared before the scene is opened.
        // OpenLoaded still works, since a failed load reports the scene as loaded too.
        _run.Host.AnswerWith("openPopups", "SystemPopupsFinish", """{"state":"Ok"}""");
        OpenLoaded(open.Replace("{model}", Model(why + ".stl", Vector3.One), StringComparison.Ordinal));

        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneUnLoadFinish")), "the dialog's answer did not close the scene");
        Assert.Equal(1, Heard("sceneLoadFinish"));
        (string method, string? json) dialog = Assert.Single(_run.Host.Calls, c => c.Method == "openPopups");
        JsonElement popups = JsonDocument.Parse(dialog.json!).RootElement;
        Assert.Equal((title, false, true), (popups.GetProperty("title").GetString(), popups.GetProperty("isCancel").GetBoolean(), popups.GetProperty("isConfirm").GetBoolean()));
        // FindIndex gives -1 when there is no such call, so the range check fails both for a
        // missing message and for one sent after the dialog.
        int hidden = _run.Host.Calls.FindIndex(c => c.Method == "showOrHideLoding" && c.Json!.Contains("\"state\":false", StringComparison.Ordinal));
        Assert.InRange(hidden, 0, _run.Host.Calls.FindIndex(c => c.Method == "openPopups"));
        Assert.Empty(ShellRun.Records);
    }

    [Fact]
    public void Nothing_loads_before_the_library_is_ready_and_the_panel_is_hidden_and_its_back_closes_the_scene()
    {
        ViewData.isInitMaterial = false;
        _run.Facade.OpenScene(Open(1, Entry(1, Model("late.stl", Vector3.One))));
        Assert.True(_run.StepUntil(() => ViewManager.Get(nameof(ModPreviewMeshView)) is not null));
        // Enough steps for a load to begin if the view did not wait for the library.
        _run.Runner.Step(10);
        Assert.Empty(View.objList);
        Assert.Equal(0, Heard("sceneLoadFinish"));
        var mainView = (BaseView)ViewManager.Get(nameof(ModPreviewMainView))!;
        Assert.False(mainView.SceneObject.Transform.Find("UnitTest")!.SceneObject.ActiveSelf);

        // The flag is raised before the notification goes out, so a view that reads it on
        // receiving the message already finds the library ready.
        ViewData.isInitMaterial = true;
        mainView.Post(Notify.Material.View.initFinish, null);
        Assert.True(_run.StepUntil(() => Heard("sceneLoadFinish") == 1));
        Assert.Single(View.objList);

        ((ModPreviewMainView)mainView.imps!).UnitTestBack();
        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneUnLoadFinish")));
        Assert.Null(SceneManager.GetSceneByName(Constant.SCENE_MODPREVIEW));
    }

    [Fact]
    public void The_developer_buttons_send_the_hosts_messages_into_the_facade_and_the_print_button_hides_the_view()
    {
        ModPreviewMeshView view = Show(Open(1, Entry(1, Model("buttons.stl", Vector3.One))));
        // The callbacks write to one shared list, so the final comparison covers the order of the
        // messages as well as their content.
        var heard = new List<(string Call, string? Scene)>();
        _run.Facade.OpenSceneCallback((_, tree) => heard.Add(("OpenScene", (string?)tree?["sceneName"])));
        // Takes the path from the second entry of modeldata, so the expected ball.stl is that of
        // index 1.
        _run.Facade.UpdateSceneCallback((_, tree) => heard.Add(("UpdateScene", (string?)tree?["sceneName"] + " " + (string?)tree?["modeldata"]?[1]?["meshPath"])));
        _run.Facade.CloseSceneCallback((_, tree) => heard.Add(("CloseScene", (string?)tree?["sceneName"])));
        _run.Facade.OperateModelCallback((_, tree) => heard.Add(("OperateModel", (string?)tree?["type"] + " " + (string?)tree?["modelId"])));

        view.OnClickSwitchModel();
        view.OnClickUpdateScene();
        view.OnClickSecondaryEditor();
        view.OnClickCloseScene();
        view.OnClickPrintModel();
        _run.Runner.Step(2);

        Assert.Equal(
            [("OperateModel", "switchs 789456"), ("UpdateScene", "ModPortait " + ModPreviewMeshView.SampleModels + "ball.stl"), ("OpenScene", "Pottery"), ("CloseScene", "ModPortrait"), ("OpenScene", "PrintPreview")],
            heard);
        // Opening the print preview also hides this view's object, which none of the other checks
        // here would show.
        Assert.False(view.gameObject!.ActiveSelf);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Measures the distance between the two points, so the tolerance covers the three
        /// components together and not each alone.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Nearly equal vectors count as equal here, so they must share a hash, and a constant is
        /// the simple way to ensure it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
