/*
 * Has a DollTextView draw names with the GPU and reads the pixels back. TextView builds the
 * camera, canvas, label and view by hand, and needs a GlRun to exist already. The test then posts
 * name requests through the NotifierManager: the label changes during the post, while the picture
 * reaches the request's callback only when a frame is run.
 */
using System.Numerics;
using Ky.App.Doll;
using Ky.App.Shell;
using Ky.App.Tests.Shell;
using Ky.Client.Framework;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Tests.Doll;

/// <summary>The name picture drawn by the GPU: letters opaque, everything else clear, delivered at the end of the posting frame.</summary>
public sealed class GlDollTextTests : IClassFixture<LeftoverCheck>
{
    private static (DollTextView View, Text Label) TextView()
    {
        var cameraObject = new SceneObject("TextCamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(DollTextView.PictureSize, DollTextView.PictureSize) { Name = "Name Target" };
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Clear;
        // The camera draws only the UI layer, so the canvas object has to be put on that layer or
        // the picture stays empty.
        camera.CullingMask = 1 << Layers.UI;

        var canvasObject = new SceneObject("NameCanvas") { Layer = Layers.UI };
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        RectTransform node = Platform.Samples.PlatformCheckScene.UINode(canvasObject.Transform, "Name", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        node.Pivot = new Vector2(0.5f, 0.5f);
        Text label = node.SceneObject.AddComponent<Text>();
        label.FontSize = 160;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;

        var host = new SceneObject("DollText");
        // The object is inactive while the component is added, so that scriptName is set before
        // the component wakes up and creates the view named there.
        host.SetActive(false);
        host.AddComponent<BaseView>().scriptName = nameof(DollTextView);
        host.SetActive(true);
        var view = (DollTextView)ViewManager.Get(nameof(DollTextView))!.imps!;
        // The label and camera are handed over after activation, because the view object does not
        // exist before it.
        view.font = label;
        view.camera = camera;
        return (view, label);
    }

    [GlFact]
    public void A_posted_name_is_shown_at_once_and_its_picture_arrives_at_the_end_of_the_frame()
    {
        using var run = new GlRun();
        (DollTextView _, Text label) = TextView();
        var pictures = new List<Texture2D>();

        NotifierManager.Post(Notify.UnitTest.View.GetDollNameModel, new NotifierParam("Name", "Ky", "CallBack", (Action<Texture2D>)pictures.Add));
        // This request has no callback: it still sets the label, but must deliver no picture and
        // disturb nothing, so one picture is expected.
        NotifierManager.Post(Notify.UnitTest.View.GetDollNameModel, new NotifierParam("Name", "Ky"));

        Assert.Equal("Ky", label.text);
        Assert.Empty(pictures);
        run.Frame();

        Texture2D picture = Assert.Single(pictures);
        Assert.Equal((512, 512), (picture.Width, picture.Height));
        Color32[] pixels = picture.GetPixels32();
        int letters = pixels.Count(p => p.A > 200);
        // The upper bound is a quarter of the picture, 65536 pixels, which a filled background
        // would exceed.
        Assert.InRange(letters, 500, 512 * 512 / 4);
        // Indexes 0 and 511 are the two ends of the first row, ^512 and ^1 those of the last, so
        // these are the four corners.
        Assert.All(new[] { pixels[0], pixels[511], pixels[^1], pixels[^512] }, p => Assert.Equal(0, p.A));

        // An empty name leaves only the clear background.
        NotifierManager.Post(Notify.UnitTest.View.GetDollNameModel, new NotifierParam("Name", null, "CallBack", (Action<Texture2D>)pictures.Add));
        Assert.Equal(string.Empty, label.text);
        run.Frame();
        Assert.Equal(2, pictures.Count);
        Assert.All(pictures[1].GetPixels32(), p => Assert.Equal(0, p.A));
    }
}
