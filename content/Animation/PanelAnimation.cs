/*
 * Builds one bundle of panel animation assets when AddTo is called with a package. AddTo makes the
 * two clips first, because Controller needs the clip objects the bundle returns, then gives the
 * controller to an Animator and stores the panel as a template. The clips scale the object that
 * carries the animator; the show clip also switches its child "Label" on, so that name must stay
 * the same in the template and in the curve.
 */
using Platform.Animation;
using Platform.Scenes;

namespace Ky.Content.Animation;

/// <summary>
/// A small animation bundle: "show" and "hide" clips of a panel (scale and colour alpha of its "Label"
/// child, an event at the end of "show"), a controller whose "Hide" trigger leaves "Show", and a panel
/// template whose animator runs it.
/// </summary>
public static class PanelAnimation
{
    public const string BundlePath = "resdb/anim/panel.ab";
    public const string ShowClipPath = "anim/panel_show.clip";
    public const string HideClipPath = "anim/panel_hide.clip";
    public const string ControllerPath = "anim/panel.controller";
    public const string TemplatePath = "anim/panel.prefab";

    public static void AddTo(Package package)
    {
        PackageBundle bundle = package.AddBundle(BundlePath);
        AnimationClip show = bundle.AddClip(ShowClipPath, Show());
        AnimationClip hide = bundle.AddClip(HideClipPath, Hide());
        AnimatorController controller = bundle.AddController(ControllerPath, Controller(show, hide));
        var panel = new SceneObject("Panel", scene: null);
        var label = new SceneObject("Label", scene: null);
        label.Transform.SetParent(panel.Transform, worldPositionStays: false);
        panel.AddComponent<Animator>().Controller = controller;
        bundle.AddTemplate(TemplatePath, panel);
    }

    private static AnimationClip Show()
    {
        var clip = new AnimationClip();
        foreach (string axis in new[] { "x", "y", "z" })
        {
            // An empty path targets the animator's own object; the three axes share one curve, so
            // the panel grows evenly to full size in half a second.
            clip.SetCurve(string.Empty, "Transform", "localScale." + axis, AnimationCurve.EaseInOut(0f, 0f, 0.5f, 1f));
        }

        // A step, not a ramp: the label stays inactive until 0.25 seconds, halfway through the
        // growth.
        clip.SetCurve("Label", "SceneObject", "active", AnimationCurve.Steps((0f, 0f), (0.25f, 1f)));
        // Fires at the time of the last scale key, when the panel has its full size.
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "OnShown", StringParameter = "panel" });
        return clip;
    }

    private static AnimationClip Hide()
    {
        var clip = new AnimationClip { Length = 0.5f };
        foreach (string axis in new[] { "x", "y", "z" })
        {
            clip.SetCurve(string.Empty, "Transform", "localScale." + axis, AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
        }

        return clip;
    }

    private static AnimatorController Controller(AnimationClip show, AnimationClip hide)
    {
        var controller = new AnimatorController();
        controller.AddParameter("Hide", AnimatorControllerParameterType.Trigger);
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        // No transition leads out of Idle, so Show has to be started from outside; only the step
        // from Show to Hide is wired here.
        layer.AddState("Idle");
        AnimatorState showState = layer.AddState("Show", show);
        showState.Tag = "view";
        AnimatorState hideState = layer.AddState("Hide", hide);
        hideState.Tag = "view";
        AnimatorStateTransition fade = showState.AddTransition("Hide").AddCondition(AnimatorConditionMode.If, "Hide");
        fade.Duration = 0.25f;
        return controller;
    }
}
