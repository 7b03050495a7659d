using System.Collections;
using Ky.App.Shell;
using Ky.Client.Framework;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.UI;

namespace Ky.App.Doll;

/// <summary>
/// Renders a doll's name into a picture for its name plate: on request the name goes into the label that
/// the text camera renders, and at the end of that frame the camera's picture is read into a new
/// 512 × 512 picture handed to the request's callback.
/// </summary>
public class DollTextView : NativeViewScript
{
    /// <summary>The side of the picture made.</summary>
    public const int PictureSize = 512;

    /// <summary>The label showing the name; set by the scene.</summary>
    public Text? font;

    /// <summary>The text camera; set by the scene. Its target texture is what is read.</summary>
    public Camera? camera;

    private RenderTexture? _ownTarget;

    public string identifier => nameof(DollTextView);

    public Notifier[] notification => [new Notifier(Notify.UnitTest.View.GetDollNameModel, GetTextModel)];

    /// <summary>A text camera without a target (a scene cannot carry one) gets a clear 512 × 512 target of its own.</summary>
    private void Awake()
    {
        if (camera is { TargetTexture: null } textCamera)
        {
            _ownTarget = new RenderTexture(PictureSize, PictureSize) { Name = "Doll Name" };
            textCamera.TargetTexture = _ownTarget;
        }
    }

    private void OnDestroy()
    {
        if (_ownTarget is { } own)
        {
            if (camera.IsAlive() && camera.TargetTexture == own)
            {
                camera.TargetTexture = null;
            }

            EngineObject.Destroy(own);
            _ownTarget = null;
        }
    }

    /// <summary>Starts the request's routine: the name is shown at once, the picture follows at the end of the frame.</summary>
    public void GetTextModel(NotifierParam? param_) => StartRoutine(TextModel(param_));

    private IEnumerator TextModel(NotifierParam? param_)
    {
        if (font is not null)
        {
            font.text = param_?["Name"].As<string>() ?? string.Empty;
        }

        yield return new WaitForEndOfFrame();

        var picture = new Texture2D(PictureSize, PictureSize, mipChain: false);
        if (camera?.TargetTexture is { } target)
        {
            // The camera's own target holds what it rendered, whatever target is active after the frame; a
            // target larger than the picture gives its lower left corner.
            RenderTexture? active = RenderTexture.Active;
            RenderTexture.Active = target;
            try
            {
                picture.ReadPixels(new Rect(0, 0, Math.Min(target.Width, PictureSize), Math.Min(target.Height, PictureSize)), 0, 0);
            }
            finally
            {
                RenderTexture.Active = active;
            }
        }

        picture.Apply();
        param_?["CallBack"].As<Action<Texture2D>>()?.Invoke(picture);
    }
}
