/*
 * Drives the photo routines on a headless runner, with a fake render backend in place of a GPU. A
 * test starts a photo, inspects the texture registry and the camera while the photo is pending,
 * then steps the runner so that it can end. The shared _finished counter and _failures list take
 * the two callbacks, so the tests can show that a photo ends in one way and once. Pictures go to a
 * temporary folder that Dispose deletes. The static helpers at the end build the model and read
 * pictures back.
 */
using System.Numerics;
using Ky.App.Shell;
using Ky.Engine;
using Ky.Engine.Frame;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Shell;

/// <summary>The photo routines' steps, clean-up and failures, over a renderer without a GPU (a photo reads back as its clear colour).</summary>
public sealed class PhotoTests : IClassFixture<LeftoverCheck>, IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly FakeRenderBackend _gpu = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("ky-photos").FullName;
    private readonly List<string> _failures = [];
    private int _finished;

    /// <summary>
    /// Field initialisers run before this body, so the runner and the fake renderer already exist
    /// when the engine gets its entry object.
    /// </summary>
    public PhotoTests() => KyEngine.Init(new SceneObject("Entry"));

    public void Dispose()
    {
        _gpu.Dispose();
        _runner.Dispose();
        // The delete is recursive because photos can make subfolders here.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_camera_photo_draws_into_a_registered_texture_for_one_frame_then_writes_the_png_and_gives_the_camera_back_to_the_window()
    {
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        // The camera starts with a target of its own, to show below that a photo ends with a null
        // target and does not put this one back.
        camera.TargetTexture = new RenderTexture(16, 16) { Name = "Own Target" };
        var active = new RenderTexture(4, 4) { Name = "Active" };
        RenderTexture.Active = active;
        string path = Path.Combine(_folder, "icon.png");
        // Text already at the path makes the photo prove that it overwrites: decoding the file
        // below would fail if these characters stayed.
        File.WriteAllText(path, "an older file");

        TextureUtil.TakePhoto(camera, path, new Vector2Int(64, 32), Finished, _failures.Add);

        RenderTextureManager.RenderInfo info = Assert.Single(RenderTextureManager.canvasInfoDict.Values);
        Assert.Same(info.getTexture, camera.TargetTexture);
        Assert.Equal((64, 32, 32), (info.getTexture!.Width, info.getTexture.Height, info.getTexture.DepthBits));
        Assert.Equal((info.getTexture, Color.Clear), _gpu.Clears[0]);
        // The call has returned but the photo is still pending; the texture checks above hold only
        // in this window, before the step.
        Assert.Equal(0, _finished);

        _runner.Step();

        Assert.Equal((1, 0), (_finished, _failures.Count));
        var photo = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((64, 32), (photo.Width, photo.Height));
        // The default Color32 has four zero channels, which is what Color.Clear becomes when read
        // back.
        Assert.All(photo.GetPixels32(), p => Assert.Equal(default, p));
        Assert.Null(camera.TargetTexture);
        Assert.Same(active, RenderTexture.Active);

        // The record stays registered; its texture is back in the pool.
        Assert.Null(info.getTexture);
        Assert.Same(info, RenderTextureManager.GetRT(info.getId));
        // One more step shows that the finish callback does not fire again on the next frame.
        _runner.Step();
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void An_object_photo_frames_a_temporary_camera_on_the_mesh_and_leaves_no_camera_behind()
    {
        SceneObject model = Model(new Vector3(1f, 2f, 3f));
        // The subfolder does not exist yet, so the routine has to make it before it can write.
        string path = Path.Combine(_folder, "new folder", "pot.png");

        TextureUtil.TakePhoto(model, path, new Vector2Int(512, 512), Finished, _failures.Add);

        // The temporary camera can be found by name only while the photo is pending, so it is
        // fetched before the step.
        SceneObject temp = SceneObject.Find(PhotoRoutine.TempCamName)!;
        Camera camera = temp.GetComponent<Camera>()!;
        Assert.Equal((false, CameraClearFlags.SolidColor, Color.Clear, 60f), (camera.Orthographic, camera.ClearFlags, camera.BackgroundColor, camera.FieldOfView));
        Assert.Same(Assert.Single(RenderTextureManager.canvasInfoDict.Values).getTexture, camera.TargetTexture);

        // A 2-unit cube: its half width and half height are 1 at a square photo's aspect.
        float distance = 1f + (1f / MathF.Tan(MathF.PI / 6f));
        // The first 1 is half the cube's depth, and tan 30° is about 0.577, so the distance is 1 +
        // 1.732 = 2.732 and the camera stands at z = 0.268, looking along +Z.
        AssertNear(new Vector3(1f, 2f, 3f - distance), temp.Transform.Position);
        AssertNear(Vector3.UnitZ, temp.Transform.Forward);

        _runner.Step();

        Assert.Equal((1, 0), (_finished, _failures.Count));
        Assert.True(temp.IsDestroyed);
        Assert.Null(SceneObject.Find(PhotoRoutine.TempCamName));
        Assert.Equal((512, 512), Size(path));
    }

    /// <summary>
    /// At a 90° field of view the half angle's tangent is 1, so the stand-off equals the half
    /// extent. A width counts as half its size divided by the aspect: 2 wide at 1024x512 gives 1 /
    /// 2 = 0.5, which ties with the half height. The width of -6 counts as 6: 3 / 0.5 = 6 beats the
    /// half height of 0.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 512, 512, 1f)]
    [InlineData(2f, 1f, 1024, 512, 0.5f)]
    [InlineData(2f, 4f, 512, 512, 2f)]
    [InlineData(-6f, 1f, 512, 1024, 6f)]
    public void The_photo_camera_stands_off_by_the_larger_half_extent_at_the_photos_own_aspect(float width, float height, int photoWidth, int photoHeight, float half)
    {
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        var bounds = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(width, height, 3f));

        PhotoRoutine.Frame(camera, bounds, new Vector3(0f, 0f, 10f), new Vector2Int(photoWidth, photoHeight));

        // Height 1 comes from the bounds' centre and z 10 from the position passed; 1.5 is half
        // the depth of 3. The last row thus ends at z = 2.5.
        AssertNear(new Vector3(0f, 1f, 10f - 1.5f - half), camera.Transform.Position);
    }

    [Fact]
    public void Failed_photos_report_their_reason_instead_of_finishing_and_give_back_what_they_took()
    {
        Camera camera = new SceneObject("Camera").AddComponent<Camera>();
        // The cases are delegates, so nothing runs until the loop, after a.png has been written as
        // a plain file. That file blocks the folder of the last case and is also the path given to
        // the first.
        var cases = new (string What, Action Take)[]
        {
            ("no mesh", () => TextureUtil.TakePhoto(new SceneObject("Empty"), Path.Combine(_folder, "a.png"), new Vector2Int(8, 8), Finished, _failures.Add)),
            ("no size", () => TextureUtil.TakePhoto(Model(Vector3.Zero), Path.Combine(_folder, "b.png"), new Vector2Int(0, 8), Finished, _failures.Add)),
            ("a folder in the file's place", () => TextureUtil.TakePhoto(camera, _folder, new Vector2Int(8, 8), Finished, _failures.Add)),
            ("a file in the folder's place", () => TextureUtil.TakePhoto(camera, Path.Combine(_folder, "a.png", "c.png"), new Vector2Int(8, 8), Finished, _failures.Add)),
        };
        File.WriteAllText(Path.Combine(_folder, "a.png"), "not a folder");

        foreach ((string what, Action take) in cases)
        {
            int failures = _failures.Count;
            take();
            // The step covers both kinds of failure, one reported inside the call and one reported
            // a frame later.
            _runner.Step();

            Assert.True(_failures.Count == failures + 1, what);
            Assert.Equal(0, _finished);
            Assert.Null(camera.TargetTexture);
            Assert.Null(RenderTexture.Active);
            Assert.Null(SceneObject.Find(PhotoRoutine.TempCamName));
            // A failed photo may leave its record registered, but the record must no longer hold a
            // texture.
            Assert.All(RenderTextureManager.canvasInfoDict.Values, i => Assert.Null(i.getTexture));
        }

        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_folder, "a.png")));
    }

    [Fact]
    public void Without_a_frame_component_a_photo_fails_at_once()
    {
        // The component's object must be gone before the call, as the photo then has nothing to
        // run on.
        EngineObject.DestroyImmediate(MonoInstance.instance!.SceneObject);

        TextureUtil.TakePhoto(Model(Vector3.Zero), Path.Combine(_folder, "x.png"), new Vector2Int(8, 8), Finished, _failures.Add);

        // No step comes before this check, so the failure has to be reported inside the call
        // itself.
        Assert.Single(_failures);
        Assert.Empty(RenderTextureManager.canvasInfoDict);
        Assert.Null(SceneObject.Find(PhotoRoutine.TempCamName));
    }

    /// <summary>
    /// Builds a red cube with edges of 2 around the given position, so its half extents are 1 and
    /// the expected distances are easy to work out.
    /// </summary>
    internal static SceneObject Model(Vector3 position)
    {
        var model = new SceneObject("Model");
        model.Transform.Position = position;
        model.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube(2f);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Color = Color.Red };
        return model;
    }

    internal static (int Width, int Height) Size(string png)
    {
        var picture = Texture2D.Decode(File.ReadAllBytes(png));
        return (picture.Width, picture.Height);
    }

    /// <summary>
    /// Compares by distance, because the tangent and the float sums leave small rounding errors.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private void Finished() => _finished++;
}
