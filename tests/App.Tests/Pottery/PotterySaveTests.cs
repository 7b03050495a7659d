/*
 * Runs the pottery save from the opened scene to the files on disk and the messages the host
 * receives. Open sends the scene request through the facade and steps frames until the pot exists;
 * the tests then press the view's buttons and step on until the host hears that the scene has
 * unloaded. Two further tests skip the scene and call BuildSavePictures on tiny textures whose
 * pixels can be worked out by hand. The screen size and the tool's record state are static, so
 * Dispose puts the screen back, and a second pot is opened after the first has closed.
 */
using System.Text.Json.Nodes;
using Ky.App.Pottery;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Ky.Content.Pottery;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Tool = Ky.App.Pottery.PotteryUntilityBase;

namespace Ky.App.Tests.Pottery;

/// <summary>The pottery save over the content-built package: the folder it writes, the host report, and the paths that write nothing.</summary>
public sealed class PotterySaveTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly ShellRun _run;
    private readonly PaintRecorder _gpu;
    /// <summary>
    /// A uniquely named temporary folder for the project file that a test feeds in; the save itself
    /// writes under SaveRoot.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ky-pottery-save").FullName;

    public PotterySaveTests(BuiltPackage package)
    {
        _run = new ShellRun(package);
        _gpu = new PaintRecorder();
        Screen.SetSize(1080, 1920);
        _run.Runner.FrameSeconds = 1f / 60f;
    }

    public void Dispose()
    {
        // Released in the reverse order of their creation, before the folder is deleted.
        _gpu.Dispose();
        _run.Dispose();
        Directory.Delete(_folder, recursive: true);
        Screen.SetSize(1, 1);
    }

    /// <summary>
    /// Gives null while the scene object, its BaseView or the view behind it is missing, so it
    /// serves both to wait for opening and to detect closing.
    /// </summary>
    private static PotteryMainView? Find() => SceneObject.Find(nameof(PotteryMainView))?.GetComponent<BaseView>()?.imps as PotteryMainView;

    /// <summary>
    /// The JSON arguments of the host calls to one method, so a test can count them and pick the
    /// first or last.
    /// </summary>
    private List<string?> Heard(string method) => [.. _run.Host.Calls.Where(c => c.Method == method).Select(c => c.Json)];

    private static string SaveRoot => Path.Combine(Constant.RES_SAVE_PATH, PotteryMainView.SaveFolder);

    /// <summary>
    /// Without a path the scene opens a new pot. With one, the request carries a model entry whose
    /// id and index match the default ones, which makes the view reopen that project.
    /// </summary>
    private PotteryMainView Open(string? projPath = null)
    {
        var open = new OpenSceneVo { sceneName = Constant.SCENE_POTTERY, isFull = true, config = PotteryContent.ConfigText() };
        if (projPath is not null)
        {
            open.model = new OpenSceneModelVo
            {
                defModId = "7",
                defModIndex = 7,
                modlist = [new OpenSceneModelItemVo { source = Constant.SCENE_POTTERY, modelId = "7", modelIndex = 7, projPath = projPath, meshPath = string.Empty }],
            };
        }

        _run.Facade.OpenScene(JsonText.Write(open));
        // The pot appears some frames after the request, so the wait is on potteryGo and not just
        // on the view; one more step follows before the view is handed out.
        Assert.True(_run.StepUntil(() => Find() is { potteryGo: not null }), "the pot did not show");
        _run.Runner.Step();
        return Find()!;
    }

    [Fact]
    public void A_save_writes_icon_models_and_trimmed_project_reports_them_with_the_pots_own_size_and_closes()
    {
        PotteryMainView view = Open();
        view.ToolButton(1);
        view.ColorButton(3);
        view.ColorButton(5);
        // Takes back the second colour, leaving palette entry 3 as the current colour and an
        // undone record that must not reach the project file.
        view.LastStep();
        _run.Runner.Step();
        Assert.True(view.isChange);
        Mesh pot = view.potteryGo!.GetComponent<MeshFilter>()!.SharedMesh!;
        // Taken before the save, because closing the scene takes the pot away and the reported
        // size must be that of this mesh.
        System.Numerics.Vector3 expectedSize = pot.Bounds.Size * PotteryMainView.SaveScale;
        int potTriangles = pot.Triangles.Length / 3, potVertices = pot.VertexCount;
        Color yellow = PotteryMainView.PaletteColours[3];

        view.OnClickSave();
        // The second click comes while the first save is under way and must not start another;
        // Assert.Single on the host report below checks this.
        view.OnClickSave();

        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneUnLoadFinish")), "the scene did not close after the save");
        SaveModelVo saved = JsonText.Read<SaveModelVo>(Assert.Single(Heard("saveModelWorks"))!);
        string folder = Path.GetDirectoryName(saved.projPath)!;
        Assert.Equal(SaveRoot, Path.GetDirectoryName(folder));
        // The folder name is the time of the save, in the form year-month-day-hour_minute_second.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}-\d{2}_\d{2}_\d{2}$", Path.GetFileName(folder));
        Assert.Equal(("Pottery", "{\"matPath\":\"ResDB/Scene/Pottery/Render/Mat.prefab\"}"), (saved.source, saved.extend));
        Assert.Equal(
            (Path.Combine(folder, "PotteryIcon.png"), Path.Combine(folder, "PotteryModel.mdl"), Path.Combine(folder, "PotteryPrint.stl")),
            (saved.icon, saved.mdlMeshPath, saved.stlMeshPath));
        // Sorted by ordinal value because the order in which a directory lists its files is not
        // fixed; the comparison also rules out leftover extra files.
        Assert.Equal(["PotteryIcon.png", "PotteryModel.mdl", "PotteryPrint.stl", "PotteryProj.data"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(512, Texture2D.Decode(File.ReadAllBytes(saved.icon!)).Width);

        // The size is the pot's own mesh scaled, not the finer copy's.
        Assert.Equal(expectedSize.X, saved.meshSize.X, 2);
        Assert.Equal(expectedSize.Y, saved.meshSize.Y, 2);
        Assert.Equal(expectedSize.Z, saved.meshSize.Z, 2);

        // The undone colour step is not in the project.
        using (FileStream proj = File.OpenRead(saved.projPath!))
        {
            List<PotteryRecord> records = new PotteryProjBinaryFormatter().Deserialize(proj);
            // The two base records, Belize and Bake, and the one colour step that was kept.
            Assert.Equal([Constant.PotteryRecordType.Belize, Constant.PotteryRecordType.Bake, Constant.PotteryRecordType.Bake], records.Select(r => r.type));
        }

        // The STL holds the finer copy, which has many times the pot's triangles.
        long stlTriangles = (new FileInfo(saved.stlMeshPath!).Length - 84) / 50;
        // A binary STL has an 80-byte header, a 4-byte count and 50 bytes per triangle, so the
        // file length alone gives the triangle count.
        Assert.True(stlTriangles > 10 * potTriangles, $"{stlTriangles} triangles in the print model against {potTriangles} on screen");

        // The MDL's pictures: with nothing painted, the colour picture is the chosen base colour (white shading).
        var model = new KyModel { geometry = new KyGeometry(), imageList = [] };
        using (FileStream mdl = File.OpenRead(saved.mdlMeshPath!))
        {
            // The loader reports errors through the callback, so the message is kept and checked
            // after the load.
            string? failure = null;
            ((ModelLoader)Loader.GetLoader(saved.mdlMeshPath!)!).Load(mdl, model, true, null, ctx => failure = ctx.error ?? "failed");
            Assert.Null(failure);
        }

        try
        {
            Assert.Equal(3, model.imageList!.Count);
            Texture2D colour = model.imageList[0].texture!, small = model.imageList[2].texture!;
            Assert.Equal((1024, 1024, 32, 32), (colour.Width, colour.Height, small.Width, small.Height));
            // Nothing is painted, so the picture has one colour throughout and any pixel index
            // would serve.
            AssertNear(yellow, colour.GetPixels()[12345]);
            AssertNear(yellow, small.GetPixels()[0]);
            // Unlike the STL, the MDL carries the pot's own mesh, with the vertex count from
            // before the save.
            Assert.Equal(potVertices, model.geometry!.mesh.VertexCount);
        }
        finally
        {
            // In a finally block so that the loaded mesh and pictures are released even when a
            // check above fails.
            model.geometry?.Clear();
            model.imageList?.ForEach(i => i.Clear());
        }

        // The overlay goes up without back and comes down with it.
        JsonNode shown = JsonNode.Parse(Heard("showOrHideLoding")[0]!)!, hidden = JsonNode.Parse(Heard("showOrHideLoding")[^1]!)!;
        Assert.Equal((true, false), (shown["state"]!.GetValue<bool>(), shown["backClose"]!.GetValue<bool>()));
        Assert.Equal((false, true, 1), (hidden["state"]!.GetValue<bool>(), hidden["backClose"]!.GetValue<bool>(), hidden["textCode"]!.GetValue<int>()));
        Assert.Contains(_run.Of(Platform.Diagnostics.LogKind.Log), t => t.EndsWith("The MDL File Of Pottery Exists:  True", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_changes_the_button_does_nothing_and_a_reedited_pot_without_new_steps_closes_without_writing()
    {
        PotteryMainView fresh = Open();
        fresh.OnClickSave();
        // Some frames are given to let any work started by the click show up before the checks
        // that nothing happened.
        _run.Runner.StepFrames(5);
        Assert.False(fresh.buttonCompete);
        Assert.Empty(Heard("showOrHideLoding"));
        fresh.OnClear();
        fresh.ClosePottery();
        // Find looks the view up by name, so the first one must be gone before another scene is
        // opened, or Open could return the old view.
        Assert.True(_run.StepUntil(() => Find() is null));

        string proj = Path.Combine(_folder, "PotteryProj.data");
        File.WriteAllBytes(proj, PotteryContent.SampleProject());
        PotteryMainView view = Open(proj);
        Assert.True(view.isSecondEdit);
        // With isChange set the click gets past the check that stopped the fresh pot, and
        // needSaveProj = false then leads to the path that closes without writing.
        Tool.needSaveProj = false;
        view.isChange = true;

        view.OnClickSave();

        Assert.True(_run.StepUntil(() => _run.Heard.Contains("sceneUnLoadFinish")), "the scene did not close");
        Assert.Empty(Heard("saveModelWorks"));
        Assert.Empty(Heard("showOrHideLoding"));
        // No save folder at all may appear, so the early exit has to come before the directory is
        // created.
        Assert.False(Directory.Exists(SaveRoot));
        Assert.Contains(_run.Of(Platform.Diagnostics.LogKind.Log), t => t.EndsWith("Second Click WithOut Change Ignore Work Saving", StringComparison.Ordinal));
    }

    /// <summary>
    /// Alpha 0 and 1 sit on either side of the line between unpainted and painted. The text just
    /// labels the case in the test output.
    /// </summary>
    public static TheoryData<string, byte, byte> PaintAlphas => new()
    {
        { "alpha 0 takes the base colour", 0, 0 },
        { "alpha 1/255 keeps the paint", 1, 1 },
        { "full alpha keeps the paint", 255, 255 },
    };

    [Theory]
    [MemberData(nameof(PaintAlphas))]
    public void The_colour_picture_is_the_shading_luminance_times_the_paint_or_the_base_colour_where_unpainted(string _, byte alpha, byte keptAlpha)
    {
        Color baseColour = new(0.2f, 0.4f, 0.6f, 1f);
        // The first pixel is red with the alpha under test; the second is left unpainted in all
        // cases.
        Texture2D paint = Picture(2, 1, [new Color32(255, 0, 0, alpha), new Color32(0, 0, 0, 0)]);
        Texture2D main = Picture(2, 1, [new Color32(255, 255, 255, 255), new Color32(100, 150, 200, 255)]);
        var material = new Material(BuiltinShaders.Lit);
        material.SetTexture(PotteryMainView.MainTexProperty, main);
        Texture2D[] pictures = PotteryMainView.BuildSavePictures(material, paint, baseColour);
        try
        {
            Color[] colour = pictures[0].GetPixels();
            // At alpha 0 the stored red must be ignored and the base colour used; from alpha 1 on,
            // the paint's colour and alpha both stay. The main picture is white here, so the
            // shading factor is 1.
            Color expected0 = alpha == 0 ? baseColour : new Color(1f, 0f, 0f, keptAlpha / 255f);
            AssertNear(expected0, colour[0]);
            // Luminance of the second main pixel (100, 150, 200), about 0.55, which turns the base
            // colour (0.2, 0.4, 0.6) into roughly (0.11, 0.22, 0.33).
            float l1 = (0.299f * 100f / 255f) + (0.587f * 150f / 255f) + (0.114f * 200f / 255f);
            AssertNear(baseColour * l1, colour[1]);

            // No normal picture on the material: a flat one of the layer's size.
            Assert.Equal((2, 1), (pictures[1].Width, pictures[1].Height));
            // This colour encodes the normal (0, 0, 1), pointing straight out of the surface.
            AssertNear(new Color(0.5f, 0.5f, 1f, 1f), pictures[1].GetPixels()[0]);
            Assert.Equal((32, 32, true), (pictures[2].Width, pictures[2].Height, pictures[2].MipChain));
            // The small picture leaves the paint out: it is the base colour times the mean
            // luminance of both pixels, (1 + 0.55) / 2 or about 0.78, even where the first pixel
            // is fully red.
            AssertNear(baseColour * ((1f + l1) / 2f), pictures[2].GetPixels()[1023]);
        }
        finally
        {
            foreach (Texture2D p in pictures)
            {
                EngineObject.DestroyImmediate(p);
            }

            EngineObject.DestroyImmediate(paint);
            EngineObject.DestroyImmediate(main);
            EngineObject.DestroyImmediate(material);
        }
    }

    [Fact]
    public void Without_a_main_picture_the_shading_is_white_and_a_main_picture_of_another_size_is_refused()
    {
        Texture2D paint = Picture(2, 2, [new Color32(0, 255, 0, 128), default, default, default]);
        var material = new Material(BuiltinShaders.Lit);
        Texture2D[] pictures = PotteryMainView.BuildSavePictures(material, paint, Color.White);
        Assert.Equal((2, 2), (pictures[0].Width, pictures[0].Height));
        // White shading multiplies by 1, so the half-transparent green comes back unchanged, byte
        // for byte, and the unpainted pixel 3 takes the white base colour.
        Assert.Equal(new Color32(0, 255, 0, 128), pictures[0].GetPixels32()[0]);
        Assert.Equal(new Color32(255, 255, 255, 255), pictures[0].GetPixels32()[3]);
        foreach (Texture2D p in pictures)
        {
            EngineObject.DestroyImmediate(p);
        }

        Texture2D main = Picture(1, 1, [new Color32(255, 255, 255, 255)]);
        material.SetTexture(PotteryMainView.MainTexProperty, main);
        // The pictures are combined pixel by pixel, so a 1 x 1 main picture cannot shade a 2 x 2
        // paint layer and the call throws instead of scaling it.
        Assert.Throws<ArgumentException>(() => PotteryMainView.BuildSavePictures(material, paint, Color.White));
        EngineObject.DestroyImmediate(paint);
        EngineObject.DestroyImmediate(main);
        EngineObject.DestroyImmediate(material);
    }

    /// <summary>
    /// Expects width * height pixels; the caller owns the texture and has to destroy it.
    /// </summary>
    private static Texture2D Picture(int width, int height, Color32[] pixels)
    {
        var picture = new Texture2D(width, height);
        picture.SetPixels32(pixels);
        picture.Apply();
        return picture;
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // A tolerance of 0.01 is about two and a half steps of an 8-bit channel, enough to absorb
        // rounding when colours are stored as bytes.
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.01f && MathF.Abs(expected.G - actual.G) < 0.01f && MathF.Abs(expected.B - actual.B) < 0.01f
            && MathF.Abs(expected.A - actual.A) < 0.01f, $"expected {expected}, got {actual}");
    }
}
