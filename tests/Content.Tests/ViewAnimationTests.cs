/*
 * Builds the package and inspects the view animation bundle without playing it: the clips, the
 * single layer, its states and the behaviour on each state. Names are compared in order, so
 * reordering clips or states fails the test as well.
 */
using Ky.Client.Framework;
using Ky.Content.Animation;
using Platform.Animation;
using Platform.Bundles;
using Platform.Runtime;
using Platform.Storage;

namespace Ky.Content.Tests;

public sealed class ViewAnimationTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly string _root = Directory.CreateTempSubdirectory("ky-view-anim").FullName;

    public void Dispose()
    {
        _runner.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_built_view_bundle_holds_show_and_hide_states_that_report_their_moments()
    {
        Assert.Empty(ContentBuild.Run(_root, PackageSettings.NewKey()));
        var bundle = AssetBundle.OpenFile(Path.Combine(_root, ViewAnimation.BundlePath));
        try
        {
            AnimatorController controller = bundle.LoadAsset<AnimatorController>(ViewAnimation.ControllerPath)!;
            Assert.Equal(["view_show", "view_hide"], controller.AnimationClips.Select(c => c.Name));
            AnimatorControllerLayer layer = Assert.Single(controller.Layers);
            Assert.Equal(["Idle", "Show", "Hide"], layer.States.Select(s => s.Name));
            // Each state must carry exactly one behaviour, and it must be a KyAnimatorEvent; a
            // second one fails as much as a missing one.
            Assert.All(layer.States, s => Assert.IsType<KyAnimatorEvent>(Assert.Single(s.Behaviours)));
            Assert.All(controller.AnimationClips, c => Assert.Equal(ViewAnimation.Seconds, c.Length));
        }
        finally
        {
            // Runs even when an assertion fails, so the open bundle does not carry over into
            // another test.
            bundle.Unload(false);
        }
    }
}
