/*
 * Checks that animation clips and controllers survive being written to a bundle and read back, and
 * that faulty documents are refused with a message naming the fault. The round trip builds its
 * assets in code, packs them with BundleBuilder, opens the bytes as an AssetBundle and plays the
 * loaded controller. The fault tests put raw JSON into a bundle instead, so the errors come from
 * loading. The last test calls the clip writer and reader directly, without a bundle.
 */
using Platform.Animation;
using Platform.Bundles;
using static Platform.Tests.Animation.AnimationFixtures;

namespace Platform.Tests.Animation;

public sealed class AnimationAssetTests : EngineTest
{
    [Fact]
    public void Clips_and_a_controller_written_into_a_bundle_load_back_and_play_the_same()
    {
        AnimationClip show = MoveX(2f, WrapMode.Loop, "show");
        show.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Step", StringParameter = "shown" });
        AnimationClip hide = HoldY(3f, "hide");
        var controller = new AnimatorController();
        controller.AddParameter("Hide", AnimatorControllerParameterType.Trigger);
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        AnimatorState showState = layer.AddState("Show", show);
        showState.Tag = "visible";
        showState.AddBehaviour<JournalBehaviour>().label = "show";
        layer.AddState("Hide", hide);
        showState.AddTransition("Hide").AddCondition(AnimatorConditionMode.If, "Hide");
        var names = new Dictionary<object, string>(ReferenceEqualityComparer.Instance) { [show] = "anim/show.clip", [hide] = "anim/hide.clip" };
        byte[] bytes = new BundleBuilder()
            .AddClip("anim/show.clip", show)
            .AddClip("anim/hide.clip", hide)
            .AddController("anim/view.controller", controller, a => names.TryGetValue(a, out string? n) ? "@" + n : null)
            .ToBytes();

        var bundle = AssetBundle.Open(bytes, name: "view.ab");
        AnimatorController loaded = bundle.LoadAsset<AnimatorController>("anim/view.controller");

        Assert.NotNull(loaded);
        Assert.Equal(["show", "hide"], loaded.AnimationClips.Select(c => c.Name));
        // The controller's reference resolves to the very instance that the bundle hands out for
        // that path, not to a second copy.
        Assert.Same(bundle.LoadAsset("anim/show.clip"), loaded.AnimationClips[0]);
        Assert.Equal((2f, WrapMode.Loop), (loaded.AnimationClips[0].Length, loaded.AnimationClips[0].WrapMode));
        Assert.Equal("shown", loaded.AnimationClips[0].Events[0].StringParameter);
        Assert.IsType<JournalBehaviour>(Assert.Single(loaded.Layers[0].States[0].Behaviours));

        Animator animator = Animated(loaded);
        animator.SceneObject.AddComponent<EventReceiver>();
        Runner.FrameSeconds = 0.25f;
        // The first frame shows time 0, so three frames of 0.25 s reach 0.5 s: x is 0.5 and the
        // normalised time in the 2 s clip is 0.25.
        Runner.StepFrames(3);
        Assert.Equal(0.5f, animator.Transform.LocalPosition.X, 5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("visible"));
        animator.SetTrigger("Hide");
        Runner.Step();
        Assert.Equal(3f, animator.Transform.LocalPosition.Y, 5);
        // The clip event at 0.5 s comes before that frame's update hook. In the fourth frame the
        // state has advanced to 0.75 s, or 0.375 of the clip, and gets its exit without another
        // update.
        Assert.Equal(["show: enter @0", "show: update @0.125", "step shown", "show: update @0.25", "show: exit @0.375"], TakeJournal());
    }

    /// <summary>
    /// Each document holds one fault and is paired with the part of the message that identifies it.
    /// The parameter F gives no type and is read as Float, which is why an If condition does not
    /// fit it. In the last case an unknown field name is an error, not something skipped.
    /// </summary>
    [Theory]
    [InlineData("""{ "_layers": [ { "_name": "B", "_states": [ { "_name": "A", "_transitions": [ { "_destinationState": "Z", "_hasExitTime": true } ] } ] } ] }""", "the transition's destination 'Z' is not a state")]
    [InlineData("""{ "_layers": [ { "_name": "B", "_defaultState": "Q", "_states": [ { "_name": "A" } ] } ] }""", "the default state 'Q' is not a state")]
    [InlineData("""{ "_layers": [ { "_states": [ { "_name": "A" }, { "_name": "A" } ] } ] }""", "the state 'A' is given twice")]
    [InlineData("""{ "_parameters": [ { "_name": "F" } ], "_layers": [ { "_states": [ { "_name": "A", "_transitions": [ { "_destinationState": "A", "_conditions": [ { "_mode": "If", "_parameter": "F" } ] } ] } ] } ] }""", "the condition If does not fit the Float parameter 'F'")]
    [InlineData("""{ "_layers": [ { "_states": [ { "_name": "A", "_speedParameter": "S" } ] } ] }""", "the speed parameter 'S' is not a float parameter")]
    [InlineData("""{ "_layers": [ { "_states": [ { "_name": "A", "_motion": { "asset": "@gone.clip" } } ] } ] }""", "refers to the asset '@gone.clip', which does not exist")]
    [InlineData("""{ "_layers": [ { "_states": [ { "_name": "A", "_behaviours": [ { "$type": "Nothing" } ] } ] } ] }""", "Nothing")]
    [InlineData("""{ "states": [] }""", ".states: is not a scene data field of AnimatorController")]
    public void A_faulty_controller_fails_to_load_naming_the_fault(string json, string message)
    {
        // AddText stores the JSON as it stands under the given kind, so a document that the
        // builder would not produce from a real controller can reach the loader.
        var bundle = AssetBundle.Open(new BundleBuilder().AddText("c.controller", json, AssetKind.Controller).ToBytes(), name: "c.ab");

        BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset("c.controller"));

        Assert.Contains("c.controller in c.ab", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Keys must rise in time: the first case puts key 1 at 0 after key 0 at 1. The event case has
    /// a valid time but lacks a function name, and the message covers both conditions.
    /// </summary>
    [Theory]
    [InlineData("""{ "_curves": [ { "_property": "localPosition.x", "_curve": { "_keys": [ { "Time": 1, "Value": 0 }, { "Time": 0, "Value": 1 } ] } } ] }""", "key 1 at 0 does not come after key 0 at 1")]
    [InlineData("""{ "_curves": [ { "_property": "", "_curve": { "_keys": [] } } ] }""", "curve 0 names no type or property")]
    [InlineData("""{ "_events": [ { "_time": 0.5 } ] }""", "event 0 has no finite time or no function name")]
    [InlineData("""{ "_wrapMode": "Sometimes" }""", "'Sometimes' is not a name of WrapMode")]
    [InlineData("""{ "_length": "Infinity" }""", "its length is not a finite number")]
    public void A_faulty_clip_fails_to_load_naming_the_fault(string json, string message)
    {
        var bundle = AssetBundle.Open(new BundleBuilder().AddText("c.clip", json, AssetKind.Clip).ToBytes(), name: "c.ab");

        BundleException ex = Assert.Throws<BundleException>(() => bundle.LoadAsset("c.clip"));

        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_document_holds_only_what_differs_from_a_new_clip()
    {
        // With no value differing from the defaults the document is an empty object, still ended
        // by a line break.
        Assert.Equal("{}\n", AnimationAssets.WriteClip(new AnimationClip()));
        string json = AnimationAssets.WriteClip(MoveX(1f, WrapMode.PingPong));
        AnimationClip back = AnimationAssets.ReadClip(json, "move");
        // Comparing the text of a second write covers the curve as well as the wrap mode; a value
        // lost in reading would change it.
        Assert.Equal(json, AnimationAssets.WriteClip(back));
        Assert.Contains("\"_wrapMode\": \"PingPong\"", json, StringComparison.Ordinal);
    }
}
