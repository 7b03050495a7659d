/*
 * Takes snapshots of an object with SnapeShotUnility.TakePhoto, which works as a routine on a
 * given component and finishes at the end of the frame. One test runs on the GPU and checks the
 * picture itself. The other uses a fake backend and destroys the component before the frame ends.
 * Both make sure that the temporary camera is gone and that no texture stays taken from the
 * RenderTextureManager.
 */
using System.Numerics;
using Ky.App.Doll;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Engine;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Doll;

/// <summary>The object snapshot on a component's routine: drawn by the GPU, and stopped with its component.</summary>
public sealed class SnapeShotTests : IClassFixture<LeftoverCheck>
{
    [GlFact]
    public void The_snapshot_has_the_asked_size_is_transparent_where_nothing_was_drawn_replaces_the_file_and_keeps_the_active_target()
    {
        using var run = new GlRun();
        // The bar lies away from the origin, so the snapshot only comes out right if its camera is
        // aimed at the object.
        SceneObject model = GlRun.Shape("Bar", [new(-2, -0.5f, 0), new(-2, 0.5f, 0), new(2, 0.5f, 0), new(2, -0.5f, 0)], [0, 1, 2, 0, 2, 3], Color.Blue, new Vector3(0f, 1f, 2f));
        // The camera component serves only as some Behaviour for the routine to run on.
        Behaviour mono = new SceneObject("Doll View").AddComponent<Camera>();
        string path = Path.Combine(run.Folder, "name.png");
        File.WriteAllText(path, "an older file");
        var active = new RenderTexture(4, 4) { Name = "Active" };
        RenderTexture.Active = active;
        int finished = 0;

        SnapeShotUnility.TakePhoto(new Vector2Int(200, 100), model, path, mono, () => finished++);
        run.Frame();

        Assert.Equal(1, finished);
        var photo = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((200, 100), (photo.Width, photo.Height));

        // A 4 x 1 bar in a 2 : 1 picture fills its width and half its height.
        Assert.Equal(new Color32(0, 0, 255, 255), photo.GetPixel32(100, 50));
        // At 50 pixels per unit the bar is 200 by 50, so it covers rows 25 to 75: row 50 is blue
        // almost to the edge, and rows 10 and 90 are clear.
        Assert.Equal(new Color32(0, 0, 255, 255), photo.GetPixel32(3, 50));
        Assert.Equal(default, photo.GetPixel32(100, 10));
        Assert.Equal(default, photo.GetPixel32(100, 90));
        Assert.Same(active, RenderTexture.Active);
        Assert.Null(SceneObject.Find(PhotoRoutine.TempCamName));
        Assert.All(RenderTextureManager.canvasInfoDict.Values, i => Assert.Null(i.getTexture));
    }

    [Fact]
    public void A_snapshot_whose_component_goes_before_the_end_of_the_frame_gives_back_what_it_took_and_reports_nothing()
    {
        using var runner = new HeadlessRunner();
        using var gpu = new FakeRenderBackend();
        KyEngine.Init(new SceneObject("Entry"));
        Behaviour mono = new SceneObject("Doll View").AddComponent<Camera>();
        string folder = Directory.CreateTempSubdirectory("ky-snapshot").FullName;
        var heard = new List<string>();

        // Both callbacks write to the same list, so an empty list means that neither was called.
        SnapeShotUnility.TakePhoto(new Vector2Int(32, 32), PhotoTests.Model(Vector3.Zero), Path.Combine(folder, "x.png"), mono, () => heard.Add("finish"), heard.Add);
        Assert.NotNull(SceneObject.Find(PhotoRoutine.TempCamName));
        EngineObject.DestroyImmediate(mono.SceneObject);
        runner.Step();

        Assert.Empty(heard);
        Assert.Null(SceneObject.Find(PhotoRoutine.TempCamName));
        Assert.All(RenderTextureManager.canvasInfoDict.Values, i => Assert.Null(i.getTexture));
        Assert.Empty(Directory.GetFiles(folder));

        // The component is already destroyed here, so exactly one message comes within the call,
        // without a frame.
        SnapeShotUnility.TakePhoto(new Vector2Int(32, 32), PhotoTests.Model(Vector3.Zero), Path.Combine(folder, "x.png"), mono, () => heard.Add("finish"), heard.Add);
        Assert.Single(heard);
        // Deleting without recursion throws if anything is left in the folder, so this also shows
        // that the second call wrote no file.
        Directory.Delete(folder);
    }
}
