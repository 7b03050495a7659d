/*
 * Pins down when destruction of scene objects takes effect: a plain destroy waits for the end of
 * the stepped frame, a delayed one for frame time to pass, and an immediate one acts inside the
 * call. The tests build objects in the active scene, advance it with the inherited Runner, then
 * question the references they still hold.
 */
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class DestroyTests : EngineTest, IClassFixture<LeftoverCheck>
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_stale_references_tell()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        Probe probe = child.AddComponent<Probe>();

        EngineObject.Destroy(parent);
        // The call above only schedules the removal, so the object stays usable until the step
        // completes the frame.
        Assert.True(parent.IsAlive());

        Runner.Step();
        Assert.False(parent.IsAlive());
        Assert.True(child.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.Equal(0, SceneManager.ActiveScene.RootCount);
        Assert.Null(SceneObject.Find("C"));
    }

    [Fact]
    public void A_delayed_destroy_waits_scaled_seconds()
    {
        var o = new SceneObject("A");
        EngineObject.Destroy(o, 0.5f);

        // Twenty frames must total less than 0.5 s and thirty-five at least that, so the checks
        // hold for a frame step between about 0.0143 and 0.025 s.
        Runner.StepFrames(20);
        Assert.True(o.IsAlive());
        Runner.StepFrames(15);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void Destroying_in_a_destruction_hook_is_handled_in_the_same_pass()
    {
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        first.AddComponent<Probe>().OnDestroyed = () => EngineObject.Destroy(second);

        EngineObject.Destroy(first);
        Runner.Step();

        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Adding_to_a_destroyed_object_and_destroying_a_transform_fail_clearly()
    {
        var o = new SceneObject("A");
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(o.Transform));
        EngineObject.DestroyImmediate(o);
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Probe>());
    }
}
