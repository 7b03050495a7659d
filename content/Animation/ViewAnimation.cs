using Ky.Client.Framework;
using Platform.Animation;

namespace Ky.Content.Animation;

/// <summary>
/// The show and hide animations of a view: "Show" grows the view from 0.9 to full size while its canvas
/// group fades in, "Hide" does the opposite; "Idle" is the state an animator starts in. Every state
/// reports its moments through a <see cref="KyAnimatorEvent"/>.
/// </summary>
public static class ViewAnimation
{
    public const string BundlePath = "resdb/anim/view.ab";
    public const string ShowClipPath = "anim/view_show.clip";
    public const string HideClipPath = "anim/view_hide.clip";
    public const string ControllerPath = "anim/view.controller";

    /// <summary>Seconds of each of the two clips.</summary>
    public const float Seconds = 0.25f;

    public static void AddTo(Package package)
    {
        PackageBundle bundle = package.AddBundle(BundlePath);
        AnimationClip show = bundle.AddClip(ShowClipPath, Clip(0.9f, 1f, 0f, 1f));
        AnimationClip hide = bundle.AddClip(HideClipPath, Clip(1f, 0.9f, 1f, 0f));
        bundle.AddController(ControllerPath, Controller(show, hide));
    }

    /// <summary>The controller with its two clips, as the bundle holds it.</summary>
    public static AnimatorController Controller() => Controller(Clip(0.9f, 1f, 0f, 1f), Clip(1f, 0.9f, 1f, 0f));

    private static AnimatorController Controller(AnimationClip show, AnimationClip hide)
    {
        var controller = new AnimatorController();
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        foreach ((string name, AnimationClip? clip) in new[] { ("Idle", (AnimationClip?)null), ("Show", show), ("Hide", hide) })
        {
            layer.AddState(name, clip).AddBehaviour<KyAnimatorEvent>();
        }

        return controller;
    }

    private static AnimationClip Clip(float scaleFrom, float scaleTo, float alphaFrom, float alphaTo)
    {
        var clip = new AnimationClip { Length = Seconds };
        foreach (string axis in new[] { "x", "y", "z" })
        {
            clip.SetCurve(string.Empty, "Transform", "localScale." + axis, AnimationCurve.EaseInOut(0f, scaleFrom, Seconds, scaleTo));
        }

        clip.SetCurve(string.Empty, "CanvasGroup", "Alpha", AnimationCurve.Linear(0f, alphaFrom, Seconds, alphaTo));
        return clip;
    }
}
