/*
 * Calls the test views' button handlers directly and reads the results from what they touch: the
 * recording host's calls, the log, posted notices, preferences and files. The constructor swaps
 * static state (storage folder, preferences, file dialog) for the test's own and Dispose puts it
 * back. View builds a host object whose script wakes only when its name and children are in place,
 * and PhotoView adds the picture that the photo handlers fill. Host answers are prepared before
 * the click, and the frames stepped afterwards deliver them.
 */
using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine;
using Ky.Engine.Loading;
using Ky.Engine.Support;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;

namespace Ky.App.Tests.Shell;

/// <summary>The developer test views' buttons against a recording host, a stand-in file dialog and a storage folder of their own.</summary>
public sealed class DevTestViewTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly FacadeFixture _run = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-dev-views").FullName;
    private readonly List<(string? Start, string? Filter, string? Title)> _dialogs = [];
    /// <summary>
    /// Answers for the replaced file dialog, first in, first out; null stands for a cancel, and a
    /// dialog beyond the queued ones throws on the empty queue.
    /// </summary>
    private readonly Queue<string?> _choices = new();

    public DevTestViewTests()
    {
        // The storage folder must change before the reload, so that preferences are read from the
        // test's own folder and a last folder kept by an earlier test cannot show.
        AppFolders.Storage = Path.Combine(_root, "storage");
        Preferences.Reload();
        KyEngine.Init(new SceneObject("Entry"));
        DevTestActions.OpenFileDialog = (start, filter, title) =>
        {
            _dialogs.Add((start, filter, title));
            return _choices.Dequeue();
        };
    }

    public void Dispose()
    {
        DevTestActions.OpenFileDialog = KyDialog.OpenFile;
        _run.Dispose();
        // Cleared before the reload, so preferences stop pointing at the folder deleted below.
        AppFolders.Storage = null;
        Preferences.Reload();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_file_dialog_starts_in_the_last_chosen_folder_and_a_cancel_keeps_it_and_does_nothing()
    {
        var loads = new List<string?>();
        Notifier[] listener = [new Notifier(Notify.Model.Ctrl.Load, (Action<NotifierParam?>)(p => loads.Add(p?["path"].As<string>())))];
        NotifierManager.RegNotifier(listener);
        TestAMainView a = View<TestAMainView>(nameof(TestAMainView));
        TestCMainView c = View<TestCMainView>(nameof(TestCMainView));
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        _choices.Enqueue(null);
        _choices.Enqueue("/models/set/cube.stl");
        _choices.Enqueue(null);
        _choices.Enqueue("/other/pot.obj");

        a.OnClickOpenSystemPopups();
        Assert.Equal("none", KyPref.GetString(DevTestActions.LastFolderKey, "none"));
        a.OnClickOpenSystemPopups();
        c.OnClickOpenSystemPopups();
        c.OnClickOpenSystemPopups();
        NotifierManager.UnregNotifier(listener);

        // Only TestA's choice is posted as a load; TestC's choice of pot.obj is just logged, and
        // the two cancels post nothing.
        Assert.Equal(["/models/set/cube.stl"], loads);
        // The first two dialogs start in the user's home, since the first was cancelled and
        // nothing was saved. Choosing cube.stl saves /models/set, where the third starts; its
        // cancel leaves that for the fourth, whose choice then saves /other. Both views share the
        // one saved folder.
        Assert.Equal([(home, "加载模型"), (home, "加载模型"), ("/models/set", "加载文件"), ("/models/set", "加载文件")], _dialogs.Select(d => (d.Start, d.Title)));
        Assert.All(_dialogs, d => Assert.Equal("STL文件(*.stl)\0*.stl\0OBJ文件(*.obj)\0*.obj\0MDL文件(*.mdl)\0*.mdl\0", d.Filter));
        Assert.Equal("/other", KyPref.GetString(DevTestActions.LastFolderKey, "none"));
        Assert.Contains(_run.Of(LogKind.Log), l => l.EndsWith("/other/pot.obj", StringComparison.Ordinal));
    }

    [Fact]
    public void A_photo_from_the_hosts_answer_is_shown_1080_wide_at_its_aspect_and_paths_that_name_no_picture_are_refused()
    {
        string photo = Path.Combine(_root, "photo.png");
        File.WriteAllBytes(photo, new Texture2D(1000, 1500).EncodeToPng());
        // One good picture and three entries to refuse: a path through .. to a bundle, a relative
        // path and an entry with no photoPath. Two views read the same answer, which makes the 2 ×
        // 3 = 6 warnings counted below.
        string answer = $$"""[{"photoPath":"{{photo}}"},{"photoPath":"{{_root}}/../bundle.ab"},{"photoPath":"relative.png"},{"other":1}]""";
        _run.Host!.AnswerWith("photoAlbums", "PhotoAlbumsFinish", answer);
        (TestAMainView a, Image aImage) = PhotoView<TestAMainView>();
        (TestCMainView c, Image cImage) = PhotoView<TestCMainView>();

        a.OnClickPhotoAlbums();
        c.OnClickPhotoAlbums();
        Assert.True(_run.Runner.StepUntil(() => aImage.Sprite is not null && cImage.Sprite is not null, TimeSpan.FromSeconds(20)));

        Assert.Equal(["{\"clipWidht\":300, \"clipHeight\":600}", "{\"isOpenCamera\":false,\"photoCount\":1,\"clipWidth\":300.0,\"clipHeight\":600.0}"], _run.Host.Calls.Select(call => call.Json));
        Assert.All(new[] { aImage, cImage }, image =>
        {
            // The width is fixed at 1080 and the height follows the picture: 1080 × 1500 / 1000 =
            // 1620. The texture itself keeps its 1000 by 1500 pixels.
            Assert.Equal(new Vector2(1080f, 1620f), image.RectTransform!.SizeDelta);
            Assert.Equal(Vector2.Zero, image.RectTransform.AnchoredPosition);
            Assert.Equal((1000, 1500), (image.Sprite!.Texture!.Width, image.Sprite.Texture.Height));
        });
        Assert.Contains(_run.Of(LogKind.Log), l => l.Contains("获取图片地址成功[", StringComparison.Ordinal));
        Assert.Equal(6, _run.Of(LogKind.Warning).Count(w => w.Contains("refused photo path", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Ok", "弹窗确认")]
    [InlineData("Er", "弹窗取消/关闭")]
    public void The_three_button_dialogs_answer_is_logged(string state, string logged)
    {
        _run.Host!.AnswerWith("openPopups", "SystemPopupsFinish", $$"""{"state":"{{state}}"}""");

        View<TestCMainView>(nameof(TestCMainView)).OnClickOpenTips();
        _run.Step();

        string request = Assert.Single(_run.Host.Calls).Json!;
        Assert.Contains("\"title\":\"\\u6807\\u9898\"", request, StringComparison.Ordinal);
        Assert.Contains("\"isCancel\":true,\"isConfirm\":true,\"isClose\":true", request, StringComparison.Ordinal);
        Assert.Contains(_run.Of(LogKind.Log), l => l.EndsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Close_posts_the_close_of_its_own_scenes_record_and_the_wait_ends_after_three_seconds()
    {
        var closed = new List<SceneItemVo?>();
        Notifier[] listener = [new Notifier(Notify.Scene.View.CloseScene, (Action<NotifierParam?>)(p => closed.Add(p?["sceneInfo"].As<SceneItemVo>())))];
        NotifierManager.RegNotifier(listener);
        var record = new SceneItemVo();
        ShellRun.Records[Constant.SCENE_TESTB] = record;
        try
        {
            View<TestBMainView>(nameof(TestBMainView)).OnClickClose();
        }
        finally
        {
            // The records are static, so the entry must go even when the click throws, or later
            // tests would find it.
            ShellRun.Records.Remove(Constant.SCENE_TESTB);
            NotifierManager.UnregNotifier(listener);
        }

        Assert.Same(record, Assert.Single(closed));

        View<TestAMainView>(nameof(TestAMainView)).OnClickOpenLoding();
        // FacadeFixture runs at 0.25 seconds a frame: after 11 frames 2.75 seconds have passed and
        // the wait still counts as a leftover; after 13 it is 3.25 and the wait is gone.
        _run.Runner.StepFrames(11);
        Assert.NotEmpty(PlatformRuntime.Leftovers());
        _run.Runner.StepFrames(2);
        Assert.Empty(PlatformRuntime.Leftovers());
    }

    [Fact]
    public void The_test_cube_is_saved_as_mdl_with_a_copy_of_each_materials_texture_in_order_and_system_info_is_logged()
    {
        var cube = new SceneObject("TestCube");
        cube.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube(1f);
        // Textures of different widths tell the two materials apart after loading, so a swapped
        // order would show as [4, 2].
        cube.AddComponent<MeshRenderer>().SharedMaterials = [Textured(2), Textured(4)];
        cube.AddComponent<ScriptComponentReference>().component = cube.Transform;
        TestCMainView view = View<TestCMainView>(nameof(TestCMainView), cube);
        _run.Host!.AnswerWith("getSystemInfo", "GetSystemInfoFinish", "{\"batteryLv\":3}");

        view.OnClickSaveMDL();
        view.OnClickGetSystemInfo();
        _run.Step();

        string path = Path.Combine(AppFolders.Storage, "TestC", "Cube.mdl");
        using var file = new MemoryStream(File.ReadAllBytes(path), 0, (int)new FileInfo(path).Length, writable: false, publiclyVisible: true);
        ModelLoader.Context loaded = ((ModelLoader)Loader.GetLoader(Loader.Format.MDL)!).Load(file, null, true);
        Assert.Equal([2, 4], loaded.model!.imageList!.Select(i => i.texture!.Width));
        // The 24 vertices are 4 for each of the cube's 6 faces, as corners are not shared between
        // faces.
        Assert.Equal(24, loaded.model.geometry!.mesh.VertexCount);
        Assert.Contains(_run.Of(LogKind.Log), l => l.EndsWith("SaveMDL------------->Finish------------->", StringComparison.Ordinal));
        Assert.Contains(_run.Of(LogKind.Log), l => l.EndsWith("{\"batteryLv\":3}", StringComparison.Ordinal));
    }

    private static Material Textured(int size) => new(BuiltinShaders.Unlit) { MainTexture = new Texture2D(size, size) { Name = "Side " + size } };

    /// <summary>A view host (named <paramref name="script"/>) with <paramref name="children"/> under it before it wakes, and its script.</summary>
    private static T View<T>(string script, params SceneObject[] children)
        where T : NativeScript
    {
        var host = new SceneObject(script);
        // Adding a component to an active object wakes it at once, which would be before the
        // script name is set. Kept inactive, the host wakes at SetActive(true) with its name and
        // children ready.
        host.SetActive(false);
        foreach (SceneObject child in children)
        {
            child.Transform.SetParent(host.Transform, worldPositionStays: false);
        }

        BaseView view = host.AddComponent<BaseView>();
        view.scriptName = script;
        host.SetActive(true);
        return Assert.IsType<T>(view.imps);
    }

    /// <summary>
    /// The picture carries a reference to its Image and goes under the host before the script
    /// wakes. The Image is returned as well, so that a test can watch for the sprite.
    /// </summary>
    private static (T View, Image Image) PhotoView<T>()
        where T : NativeScript
    {
        var picture = new SceneObject("texture");
        picture.AddComponent<RectTransform>();
        Image image = picture.AddComponent<Image>();
        picture.AddComponent<ScriptComponentReference>().component = image;
        return (View<T>(typeof(T).Name, picture), image);
    }
}
