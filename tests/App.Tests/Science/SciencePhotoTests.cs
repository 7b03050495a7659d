/*
 * Drives the photo frame from the outside, as the host and a user would: a prepared album answer,
 * button presses, then stepped frames until the view settles. OpenFrame walks the route through
 * the kit browser and returns the photo view, whose front slot the tests then inspect. The album
 * answer has to be prepared before the add button is pressed, because the press sends the request
 * and the answer is handled in a following frame. Results are read from the view's state, from the
 * calls recorded by the fake host, and from files saved on disk. The border calculation is tested
 * alone, without a scene.
 */
using System.Text.Json.Nodes;
using Ky.App.Science;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Ky.Content.Science;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Science;

/// <summary>
/// The photo frame over the content-built package: the kit browser hands the frame kit over, the host's album
/// gives a photo, the reliefs and the preview are made, and "next" saves the files and asks the host to print.
/// The preview goes through a renderer without a GPU.
/// </summary>
public sealed class SciencePhotoTests : IClassFixture<BuiltPackage>, IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>The frame kit's list position.</summary>
    private const int FrameKit = 4;

    private readonly ShellRun _run;
    /// <summary>
    /// Made by a field initialiser, so it exists before the constructor body starts the shell run.
    /// </summary>
    private readonly FakeRenderBackend _gpu = new();
    /// <summary>
    /// xUnit makes a new instance per test, so photos of one test cannot be met by another.
    /// </summary>
    private readonly string _photos = Directory.CreateTempSubdirectory("ky-album").FullName;

    public SciencePhotoTests(BuiltPackage package) => _run = new ShellRun(package);

    public void Dispose()
    {
        // The shell run ends first, while the render backend and the album folder still exist. The
        // finally block releases those two even when ending the run throws.
        try
        {
            _run.Dispose();
        }
        finally
        {
            _gpu.Dispose();
            Directory.Delete(_photos, recursive: true);
        }
    }

    /// <summary>
    /// The JSON arguments of the host calls with this name, in call order; the list is empty when
    /// the host was not called.
    /// </summary>
    private List<string?> Heard(string method) => [.. _run.Host.Calls.Where(c => c.Method == method).Select(c => c.Json)];

    /// <summary>
    /// Writes a PNG with a grey ramp from left to right. Column x gets x × 255 / width in integer
    /// arithmetic: at width 1000, column 0 is 0 and column 999 is 254. The size is part of the file
    /// name, so a second photo of the same size overwrites the first.
    /// </summary>
    private string Photo(int width, int height)
    {
        var picture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (int i = 0; i < pixels.Length; i++)
        {
            byte v = (byte)(i % width * 255 / width);
            pixels[i] = new Color32(v, v, v, 255);
        }

        picture.SetPixels32(pixels);
        string path = Path.Combine(_photos, $"photo-{width}x{height}.png");
        File.WriteAllBytes(path, picture.EncodeToPng());
        // The PNG is all that the tests need, so the texture is destroyed here and not left behind
        // for the class's leftover check.
        EngineObject.DestroyImmediate(picture);
        return path;
    }

    /// <summary>
    /// A null path stands for an album closed without a choice, answered as an empty list. The path
    /// goes through JsonObject so that backslashes in it are escaped.
    /// </summary>
    private void AlbumGives(string? path) =>
        _run.Host.AnswerWith("photoAlbums", nameof(FacadeLib.PhotoAlbumsFinish), path is null ? "[]" : new JsonArray(new JsonObject { ["photoPath"] = path }).ToJsonString());

    /// <summary>Opens the science scene, chooses the frame kit and presses print: the photo view opens with the kit's two models.</summary>
    private SciencePhotoView OpenFrame(Action<JsonObject>? changeKit = null)
    {
        var config = (JsonObject)JsonNode.Parse(ScienceContent.ConfigText())!;
        // REALINDEXS holds one-based item numbers by list position, hence the − 1. The change has
        // to be made before the scene opens, since the configuration is handed over as text.
        changeKit?.Invoke((JsonObject)config["itemList"]![ScienceMainView.REALINDEXS[FrameKit] - 1]!);
        _run.Facade.OpenScene(JsonText.Write(new OpenSceneVo { sceneName = Constant.SCENE_SCIENCE, isFull = true, config = config.ToJsonString() }));
        Assert.True(_run.StepUntil(() => ViewManager.Get(nameof(ScienceMainView))?.imps is ScienceMainView { isLoadItemFinish: true }), "the kit browser did not show");
        var browser = (ScienceMainView)ViewManager.Get(nameof(ScienceMainView))!.imps!;
        browser.OnSelModel(FrameKit);
        // Choosing another kit starts a new load, so the browser has to finish again before its
        // print button is pressed.
        Assert.True(_run.StepUntil(() => browser.isLoadItemFinish));
        Assert.Equal(ScienceMainView.ScienceModelType.Photo, (ScienceMainView.ScienceModelType)browser.CurrentItem!.type);
        browser.printBtn!.OnClick.Invoke();
        // A photo kit's print button hands over to the photo view and sends no print request. The
        // view is there as soon as the press returns, so no frame is stepped.
        Assert.Empty(Heard("printModelWorks"));
        var view = (SciencePhotoView)ViewManager.Get(nameof(SciencePhotoView))!.imps!;
        Assert.True(view.gameObject!.ActiveSelf);
        Assert.False(browser.gameObject!.ActiveSelf);
        return view;
    }

    /// <summary>
    /// The saved STL's length follows from the binary layout: an 80-byte header, a 4-byte count and
    /// 50 bytes per triangle, so 84 + 127002 × 50 = 6,350,184 bytes.
    /// </summary>
    [Fact]
    public void A_picked_photo_becomes_a_relief_on_both_models_and_next_sends_the_saved_relief_first_then_the_kit_parts()
    {
        SciencePhotoView view = OpenFrame();
        Assert.Equal(("Shows", "Print"), (view.showModelObj!.Name, view.pintModelObj!.Name));
        Assert.Equal(Layers.Default, view.pintModelObj.Layer);
        Assert.False(view.nextBtn!.Interactable);
        SciencePhotoView.Photo slot = view.photos[SciencePhotoView.FaceType.Front];
        Assert.False(slot.showRawImage!.SceneObject.ActiveSelf);

        AlbumGives(Photo(1000, 1000));
        slot.addBtn!.OnClick.Invoke();
        // The press only notes which face is waiting; the photo arrives with the next step, after
        // which curFace is back at None.
        Assert.Equal(SciencePhotoView.FaceType.Front, view.curFace);
        _run.Runner.Step();

        Assert.Equal(SciencePhotoView.ALBUMS_PARAM, Assert.Single(Heard("photoAlbums")));
        Assert.Equal(1, view.curPhotoNum);
        Assert.Equal(SciencePhotoView.FaceType.None, view.curFace);
        // The border adds 68 columns and 43 rows on both sides: 1000 + 2 × 68 = 1136 and 1000 + 2
        // × 43 = 1086. The raw image in the slot keeps the photo's own size.
        Assert.Equal((1136, 1086), (slot.showImg!.Width, slot.showImg.Height));
        Assert.Equal((1000, 1000), (((Texture2D)slot.showRawImage.Texture!).Width, slot.showRawImage.Texture.Height));
        Assert.True(slot.showRawImage.SceneObject.ActiveSelf);
        // The original face stays active and loses just its renderer. Deactivating it would hide
        // the relief too, which is its child.
        Assert.Equal((slot.origPrintObj!.Transform, false), (slot.photoPrintObj!.Transform.Parent, slot.origPrintObj.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Same(view.hgMeshMaterial!.SharedMaterial, slot.photoPrintObj.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(("Front", false), (Layers.LayerToName(slot.photoShowObj!.Layer), slot.origShowObj!.GetComponent<MeshRenderer>()!.Enabled));

        // "next" waits for the preview, written at the end of the frame.
        Assert.True(_run.StepUntil(() => view.nextBtn.Interactable));
        Assert.True(File.Exists(slot.pathSave + ".png"));

        // Its pick button does nothing while the slot holds a photo.
        slot.addBtn.OnClick.Invoke();
        Assert.Single(Heard("photoAlbums"));

        _run.Runner.FrameSeconds = 0.1f;
        // Pressed twice on purpose: the second press falls while printing is under way and must
        // not lead to a second request.
        view.nextBtn.OnClick.Invoke();
        view.nextBtn.OnClick.Invoke();
        Assert.True(_run.StepUntil(() => Heard("printModelWorks").Count > 0 && !view.isPrinting));
        PrintModelWorkVo print = JsonText.Read<PrintModelWorkVo>(Assert.Single(Heard("printModelWorks"))!);
        Assert.Equal(("Science", "science-frame", "照片相框", false), (print.source, print.uuid, print.name, print.existSupport));
        // The relief comes first and is marked as created, with a zero size; the kit's own parts
        // follow in PrintComponents order.
        PrintModelCompVo relief = print.modelCompList[0];
        Assert.Equal((true, slot.pathSave + ".mdl", slot.pathSave + ".stl", slot.pathSave + ".png", System.Numerics.Vector3.Zero),
            (relief.isCreate, relief.mdlMeshPath, relief.stlMeshPath, relief.iconPath, relief.stlMeshlSize));
        Assert.Equal(ScienceMainView.PrintComponents(view.userData!.resModelPrint).Select(c => c.stlMeshPath), print.modelCompList.Skip(1).Select(c => c.stlMeshPath));
        Assert.All(print.modelCompList.Skip(1), c => Assert.False(c.isCreate));

        // The saved STL is the relief in its own coordinates: 127,002 triangles.
        Assert.Equal(84 + (127002 * 50), new FileInfo(slot.pathSave + ".stl").Length);
        Assert.True(new FileInfo(slot.pathSave + ".mdl").Length > 0);
        // The last four overlay calls form two closed pairs, so the host is not left with a
        // loading overlay on.
        Assert.Equal([true, false, true, false], Heard("showOrHideLoding").TakeLast(4).Select(j => JsonNode.Parse(j!)!["state"]!.GetValue<bool>()));
    }

    [Fact]
    public void Removing_the_photo_takes_the_reliefs_away_and_back_returns_to_the_kit_browser()
    {
        SciencePhotoView view = OpenFrame();
        SciencePhotoView.Photo slot = view.photos[SciencePhotoView.FaceType.Front];
        AlbumGives(Photo(40, 30));
        slot.addBtn!.OnClick.Invoke();
        Assert.True(_run.StepUntil(() => view.nextBtn!.Interactable));
        // Held in a local so that its destruction can be checked whatever the slot refers to after
        // the removal.
        SceneObject print = slot.photoPrintObj!;

        slot.removeBtn!.OnClick.Invoke();
        Assert.Equal((0, false, false), (view.curPhotoNum, view.nextBtn!.Interactable, print.IsAlive()));
        // Both original faces must be drawn again, or the models would show a hole where the
        // relief was.
        Assert.Equal((null, null, true, true), (slot.path, slot.showImg, slot.origPrintObj!.GetComponent<MeshRenderer>()!.Enabled, slot.origShowObj!.GetComponent<MeshRenderer>()!.Enabled));
        Assert.False(slot.removeBtn.SceneObject.ActiveSelf);

        // The host's back request: the photo frame closes itself and keeps the host in the scene.
        _run.Facade.ReturnOperate(null);
        // The reply to the back request is read after a frame has passed.
        _run.Runner.Step();
        Assert.Equal(FacadeLib.ReturnStay, Heard("onReturnOperate")[^1]);
        Assert.False(view.gameObject!.ActiveSelf);
        Assert.False(view.showModelObj.IsAlive());
        var browser = (ScienceMainView)ViewManager.Get(nameof(ScienceMainView))!.imps!;
        Assert.True(browser.gameObject!.ActiveSelf);
        // The browser comes back on the kit it was left with, not on the first one.
        Assert.Equal(FrameKit, browser.modelIndex);
    }

    /// <summary>
    /// The '@' in an answer stands for the album folder. The cases cover an empty list, a null
    /// path, an object in place of a list, a relative path, a path that climbs out of the folder, a
    /// missing file and a file that is not a picture.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[{\"photoPath\":null}]")]
    [InlineData("{\"photoPath\":\"@/photo.png\"}")]
    [InlineData("[{\"photoPath\":\"relative.png\"}]")]
    [InlineData("[{\"photoPath\":\"@/../photo.png\"}]")]
    [InlineData("[{\"photoPath\":\"@/missing.png\"}]")]
    [InlineData("[{\"photoPath\":\"@/notes.txt\"}]")]
    public void An_answer_without_a_picture_that_loads_leaves_the_slot_empty(string answer)
    {
        SciencePhotoView view = OpenFrame();
        SciencePhotoView.Photo slot = view.photos[SciencePhotoView.FaceType.Front];
        File.WriteAllText(Path.Combine(_photos, "notes.txt"), "not a picture");
        // With a real photo.png in the folder, the object-shaped answer is turned down for its
        // shape and not for a missing file.
        File.Copy(Photo(8, 8), Path.Combine(_photos, "photo.png"));
        // Forward slashes are used because the path is pasted into raw JSON, where a backslash
        // would start an escape.
        _run.Host.AnswerWith("photoAlbums", nameof(FacadeLib.PhotoAlbumsFinish), answer.Replace("@", _photos.Replace("\\", "/", StringComparison.Ordinal), StringComparison.Ordinal));

        slot.addBtn!.OnClick.Invoke();
        _run.Runner.StepFrames(2);

        Assert.Equal((0, null), (view.curPhotoNum, slot.path));
        Assert.Equal((null, null, null), (slot.showImg, slot.photoPrintObj, slot.ctx));
        Assert.False(view.nextBtn!.Interactable);
    }

    [Fact]
    public void A_printable_model_without_the_face_counts_the_photo_but_builds_nothing_and_next_stays_off()
    {
        // The display model has no "Obj/front".
        SciencePhotoView view = OpenFrame(kit => kit["resModelParts"] = kit["resModelShows"]!.GetValue<string>());
        SciencePhotoView.Photo slot = view.photos[SciencePhotoView.FaceType.Front];
        AlbumGives(Photo(20, 20));
        // Opening the scene has already shown and hidden the overlay, so the count is taken just
        // before the pick and compared afterwards.
        int overlays = Heard("showOrHideLoding").Count;

        slot.addBtn!.OnClick.Invoke();
        _run.Runner.StepFrames(3);

        // The photo is counted as soon as it is accepted, but "next" depends on a finished
        // preview, which needs the face to build on.
        Assert.Equal((1, false), (view.curPhotoNum, view.nextBtn!.Interactable));
        Assert.Equal((null, null, null), (slot.showImg, slot.photoPrintObj, slot.photoShowObj));
        Assert.False(File.Exists(slot.pathSave + ".png"));
        Assert.Equal(overlays, Heard("showOrHideLoding").Count);
    }

    /// <summary>
    /// The border is for one side, in whole pixels: 88 / 0.88 = 100 leaves 12 columns, 6 a side,
    /// and 92 / 0.92 = 100 leaves 8 rows, 4 a side. For 1000 the halves are 68.18 and 43.48, giving
    /// 68 and 43. A one-pixel photo needs less than a pixel and gets none.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 68, 43)]
    [InlineData(88, 92, 6, 4)]
    [InlineData(1, 1, 0, 0)]
    public void The_border_leaves_the_photo_88_percent_of_the_width_and_92_of_the_height(int width, int height, int columns, int rows) =>
        Assert.Equal((columns, rows), SciencePhotoView.BorderOf(width, height));
}
