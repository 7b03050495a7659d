/*
 * Checks TextureUtil and RenderTextureManager with real GPU drawing. Each test opens its own
 * GlRun, which holds the hidden window, the run and a temporary folder, and disposes it at the
 * end. The photo tests build a scene, ask for a photo, run one frame and then decode the PNG; the
 * clear and copy test reads its textures back without a frame. Pixel row 0 is the bottom of a
 * picture.
 */
using System.Numerics;
using Ky.App.Shell;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Shell;

/// <summary>Photos, clears and copies drawn by the GPU and read back from the PNG files written.</summary>
public sealed class GlPhotoTests : IClassFixture<LeftoverCheck>
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Transparent = default;

    [GlFact]
    public void An_object_photo_shows_the_object_upright_filling_the_picture_on_a_transparent_background()
    {
        using var run = new GlRun();

        // A right triangle whose right angle is at the top left, seen from in front.
        SceneObject model = GlRun.Shape("Corner", [new(-1, 1, 0), new(1, 1, 0), new(-1, -1, 0)], [0, 1, 2], Color.Red, new Vector3(5f, 2f, 0f));
        string path = Path.Combine(run.Folder, "corner.png");
        int finished = 0;

        // The callback only counts, so the check for 1 after the frame catches both a photo that
        // never finishes and one that reports twice.
        TextureUtil.TakePhoto(model, path, new Vector2Int(512, 512), () => finished++);
        run.Frame();

        Assert.Equal(1, finished);
        var photo = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((512, 512), (photo.Width, photo.Height));
        // Scaled to 512 by 512 pixels, the corners lie at (0, 512), (512, 512) and (0, 0), so a
        // pixel is red where y exceeds x: (40, 472) is inside, (472, 40) outside.
        Assert.Equal(Red, photo.GetPixel32(40, 472));
        Assert.Equal(Red, photo.GetPixel32(200, 300));
        Assert.Equal(Transparent, photo.GetPixel32(472, 40));
        Assert.Equal(Transparent, photo.GetPixel32(300, 200));

        // The triangle spans the whole picture: its sides run along the left and top edges.
        Assert.Equal(Red, photo.GetPixel32(2, 20));
        Assert.Equal(Red, photo.GetPixel32(492, 509));
        Assert.Null(SceneObject.Find(PhotoRoutine.TempCamName));
    }

    [GlFact]
    public void A_camera_photo_has_its_size_and_what_the_camera_sees_and_the_camera_draws_into_the_window_again()
    {
        using var run = new GlRun();
        GlRun.Shape("Wall", [new(-50, -50, 0), new(50, 50, 0), new(50, -50, 0), new(-50, 50, 0)], [0, 3, 1, 0, 1, 2], Color.Green, new Vector3(0f, 0f, 5f));
        var cameraObject = new SceneObject("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        // The camera starts with a target so that the null check below proves the photo clears it
        // and does not put the earlier one back.
        camera.TargetTexture = new RenderTexture(8, 8) { Name = "Earlier Target" };
        string path = Path.Combine(run.Folder, "seen.png");
        var active = new RenderTexture(4, 4) { Name = "Active" };
        RenderTexture.Active = active;

        TextureUtil.TakePhoto(camera, path, new Vector2Int(64, 96), null);
        run.Frame();

        var photo = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((64, 96), (photo.Width, photo.Height));
        Assert.Equal(new Color32(0, 255, 0, 255), photo.GetPixel32(32, 48));
        Assert.Null(camera.TargetTexture);
        Assert.Same(camera, Camera.Main);
        Assert.Same(active, RenderTexture.Active);
    }

    [GlFact]
    public void A_made_render_texture_is_cleared_to_its_colour_and_both_copies_read_it()
    {
        using var run = new GlRun();
        // Half alpha makes the pixel comparison cover the alpha channel as well as the colour.
        var blue = new Color(0f, 0f, 1f, 0.5f);

        RenderTextureManager.RenderInfo info = RenderTextureManager.CreateRT(16, 8, 24, blue);
        Texture2D read = TextureUtil.RtToTexture2D(info.getTexture!);
        Texture2D copied = TextureUtil.TextureToTexture2D(info.getTexture!);

        Assert.All(read.GetPixels32(), p => Assert.Equal(blue.ToColor32(), p));
        Assert.Equal(read.GetPixels32(), copied.GetPixels32());

        info.SetColor(Color.White);
        Assert.All(TextureUtil.RtToTexture2D(info.getTexture!).GetPixels32(), p => Assert.Equal(new Color32(255, 255, 255, 255), p));
        Assert.Null(RenderTexture.Active);
        RenderTextureManager.DisposesAll();
    }
}
