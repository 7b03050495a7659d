/*
 * Builds the package, opens the panel's animation bundle and plays the show and hide clips on an
 * instance of its template. The runner advances 0.125 s a frame, so a number of frames stands for
 * a known time and the poses can be compared exactly. ShownReceiver is added to the instance
 * before playback, so that it is there when the show clip raises its event.
 */
using System.Numerics;
using Ky.Content.Animation;
using Platform.Animation;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Storage;

namespace Ky.Content.Tests;

/// <summary>Receives the panel's clip event.</summary>
public sealed class ShownReceiver : Behaviour
{
    public List<string> Seen { get; } = [];

    /// <summary>
    /// The test never calls this itself; the clip's event does, and its argument ends up in Seen.
    /// </summary>
    public void OnShown(string panel) => Seen.Add(panel);
}

public sealed class PanelAnimationTests : IDisposable
{
    private readonly HeadlessRunner _runner = new(frameSeconds: 0.125f);
    private readonly string _root = Directory.CreateTempSubdirectory("ky-panel").FullName;

    public void Dispose()
    {
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_built_panel_bundle_loads_its_clips_and_controller_and_the_template_plays_them()
    {
        Assert.Empty(ContentBuild.Run(_root, PackageSettings.NewKey()));
        var bundle = AssetBundle.OpenFile(Path.Combine(_root, PanelAnimation.BundlePath));
        AnimatorController controller = bundle.LoadAsset<AnimatorController>(PanelAnimation.ControllerPath)!;
        Assert.Equal(["panel_show", "panel_hide"], controller.AnimationClips.Select(c => c.Name));
        Assert.Same(bundle.LoadAsset(PanelAnimation.ShowClipPath), controller.AnimationClips[0]);

        SceneObject panel = EngineObject.Instantiate(bundle.LoadAsset<SceneObject>(PanelAnimation.TemplatePath)!);
        ShownReceiver receiver = panel.AddComponent<ShownReceiver>();
        Animator animator = panel.GetComponent<Animator>()!;
        SceneObject label = panel.Transform.Find("Label")!.SceneObject;
        Assert.Same(controller, animator.Controller);

        // Starts the state at normalized time 0, so the first step shows the opening pose: scale
        // zero and the label off.
        animator.Play("Show", 0, 0f);
        _runner.Step();
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.False(label.ActiveSelf);
        // Four frames are 4 × 0.125 = 0.5 s, enough to reach full size, switch the label on and
        // raise the event exactly once.
        _runner.StepFrames(4);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.True(label.ActiveSelf);
        Assert.Equal(["panel"], receiver.Seen);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("view"));

        animator.SetTrigger("Hide");
        _runner.StepFrames(2);
        Assert.True(animator.IsInTransition(0));
        _runner.StepFrames(4);
        Assert.Equal("Hide", animator.GetCurrentAnimatorStateInfo(0).Name);
        // 1.25 means a quarter of the clip's length past its end. The scale is still zero there,
        // so the last pose holds.
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
    }
}
