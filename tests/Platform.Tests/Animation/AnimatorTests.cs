/*
 * Checks the Animator's playback: state times, speeds, fades, transitions, layers, state
 * behaviours, clip events and logged misuse. Each test builds a controller in code, attaches it
 * through the Animated fixture, advances the Runner by quarter-second frames and reads the state
 * info, the object's position or the journal. MoveX clips make x equal to the clip time in seconds
 * and HoldY clips give a constant y, so a position tells which clip played and how far. The first
 * frame of a state shows its starting time without advancing, so n frames after a fresh start
 * cover n - 1 steps.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Diagnostics;
using Platform.Scenes;
using static Platform.Tests.Animation.AnimationFixtures;

namespace Platform.Tests.Animation;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so some sums of frames can be compared
    /// without a tolerance.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>
    /// StepFrames takes its frame length from the Runner, so this must be set before a test steps;
    /// xUnit builds a new instance for each test.
    /// </summary>
    public AnimatorTests() => Runner.FrameSeconds = Frame;

    [Fact]
    public void Play_from_a_normalised_time_shows_that_time_then_advances_and_a_clip_that_ends_holds_its_last_value()
    {
        var controller = new AnimatorController();
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("Move", MoveX(2f)).Tag = "moving";
        Animator animator = Animated(controller);

        animator.Play("Move", 0, 0.25f);
        // Play only records the request; the state changes when the next frame is evaluated.
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        Runner.Step(Frame);

        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Move") && info.IsName("Base.Move") && !info.IsName("Idle"));
        Assert.True(info.IsTag("moving"));
        // A quarter of the 2 s clip is 0.5 s, and the frame that applies Play shows that point
        // without adding its own 0.25 s.
        Assert.Equal((0.25f, 2f, false), (info.NormalizedTime, info.Length, info.Loop));
        Assert.Equal(0.5f, X(animator), 5);

        Runner.Step(Frame);
        Assert.Equal(0.375f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.Equal(0.75f, X(animator), 5);

        // Seven frames add 1.75 s to 0.75 s, giving 2.5 s or 1.25 cycles. The normalised time runs
        // on past 1 while x stays at the clip's end.
        Runner.StepFrames(7);
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.Equal(2f, X(animator), 5);
    }

    /// <summary>
    /// With a 1 s clip, cycles equal seconds. A loop at exactly 2 shows the end value 1, not the
    /// start value 0, and a ping-pong at 1.25 is a quarter of the way back, at 0.75.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.5f, 0.5f)]
    [InlineData(WrapMode.Loop, 2f, 1f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Once, 1.5f, 1f)]
    public void A_looping_clip_wraps_while_the_normalised_time_keeps_counting_cycles(WrapMode wrap, float normalizedTime, float x)
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Spin", MoveX(1f, wrap));
        Animator animator = Animated(controller);

        // The extra frame is the one that shows time 0: for 1.5 this gives 6 + 1 = 7 frames.
        Runner.StepFrames((int)(normalizedTime / Frame) + 1);

        Assert.Equal(normalizedTime, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.Equal(wrap != WrapMode.Once, animator.GetCurrentAnimatorStateInfo(0).Loop);
        Assert.Equal(x, X(animator), 5);
    }

    [Fact]
    public void Negative_speed_plays_backwards_below_zero_and_speed_zero_stands_still()
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Move", MoveX(1f));
        Animator animator = Animated(controller);
        animator.Speed = -1f;
        // Starts at the end of the clip, so that playing backwards has something to run through.
        animator.Play("Move", 0, 1f);

        Runner.Step(Frame);
        Assert.Equal(1f, X(animator), 5);
        Runner.StepFrames(2);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.Equal(0.5f, X(animator), 5);
        // Three more frames take 0.5 down to -0.25. The time is not clamped at zero, but the clip
        // holds its first value, so x is 0.
        Runner.StepFrames(3);
        Assert.Equal(-0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.Equal(0f, X(animator), 5);

        animator.Speed = 0f;
        Runner.StepFrames(3);
        Assert.Equal(-0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
    }

    [Fact]
    public void State_speed_times_its_speed_parameter_sets_the_pace()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float).DefaultFloat = 1f;
        AnimatorState state = controller.AddLayer("Base").AddState("Step", MoveX(4f));
        state.Speed = 2f;
        state.SpeedParameter = "Speed";
        Animator animator = Animated(controller);
        // Uses up the frame that shows time 0, so the next one advances at the new pace.
        Runner.Step(Frame);

        animator.SetFloat("Speed", 0.5f);
        Runner.Step(Frame);

        // The pace is 2 × 0.5 = 1, so one frame covers 0.25 s of the 4 s clip: 0.0625.
        // SpeedMultiplier reports the parameter's 0.5 alone, not the product.
        Assert.Equal(0.0625f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).SpeedMultiplier);
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_clips_over_its_duration_and_then_plays_the_new_state()
    {
        var controller = new AnimatorController();
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        layer.AddState("Low", HoldY(0f, "low"));
        layer.AddState("High", HoldY(4f, "high"));
        Animator animator = Animated(controller);
        Runner.Step(Frame);

        animator.CrossFadeInFixedTime("High", 1f);
        Runner.Step(Frame);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Low", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("High", animator.GetNextAnimatorStateInfo(0).Name);
        // The fade's first frame has weight 0, so y still comes wholly from Low although the
        // transition has begun.
        Assert.Equal(0f, Y(animator), 5);

        Runner.Step(Frame);
        // After 0.25 s of the 1 s fade, High weighs a quarter: 4 × 0.25 = 1.
        Assert.Equal(1f, Y(animator), 5);
        Runner.Step(Frame);
        Assert.Equal(2f, Y(animator), 5);
        // Two more frames complete the full second; High then becomes the current state and there
        // is no next one.
        Runner.StepFrames(2);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("High", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(4f, Y(animator), 5);

        // A fade given in cycles of the current state (1 s here), and a Play that cuts a running fade short.
        animator.CrossFade("Low", 0.5f);
        // Half a cycle of the 1 s clip is a 0.5 s fade. The first frame has weight 0 and the
        // second 0.5, which puts y halfway from 4 to 0.
        Runner.StepFrames(2);
        Assert.Equal(2f, Y(animator), 5);
        animator.Play("High");
        Runner.Step(Frame);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(4f, Y(animator), 5);
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_an_exit_time_waits_for_the_state_to_reach_it()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Count", AnimatorControllerParameterType.Int);
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        AnimatorState idle = layer.AddState("Idle", HoldY(0f, "idle"));
        AnimatorState run = layer.AddState("Run", MoveX(1f));
        layer.AddState("Rest", HoldY(2f, "rest"));
        idle.AddTransition("Run").AddCondition(AnimatorConditionMode.If, "Go");
        // Both the condition and the exit time set below must be met before this transition is
        // taken.
        AnimatorStateTransition toRest = run.AddTransition("Rest").AddCondition(AnimatorConditionMode.Greater, "Count", 2);
        toRest.HasExitTime = true;
        toRest.ExitTime = 0.75f;
        Animator animator = Animated(controller);

        Runner.StepFrames(2);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        animator.SetTrigger("Go");
        // GetBool also reads triggers, which shows here that the trigger is pending and, after the
        // step, that the transition has consumed it.
        Assert.True(animator.GetBool("Go"));
        Runner.Step(Frame);
        Assert.Equal("Run", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(animator.GetBool("Go"));

        // The condition holds early, but the exit time keeps the state until 0.75.
        animator.SetInteger("Count", 3);
        Runner.StepFrames(2);
        Assert.Equal(("Run", 0.5f), (animator.GetCurrentAnimatorStateInfo(0).Name, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime));
        // This frame brings Run to 0.75, and the change happens within it: Rest is already current
        // and its y is applied.
        Runner.Step(Frame);
        Assert.Equal("Rest", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(2f, Y(animator), 5);
    }

    [Fact]
    public void A_transition_from_any_state_leaves_whatever_plays_but_never_restarts_its_own_destination()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Fall", AnimatorControllerParameterType.Bool);
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        layer.AddState("Walk", MoveX(1f, WrapMode.Loop));
        layer.AddState("Down", MoveX(4f));
        // The Bool stays true, unlike a trigger, so the condition holds in each later frame while
        // Down is playing.
        layer.AddAnyStateTransition("Down").AddCondition(AnimatorConditionMode.If, "Fall");
        Animator animator = Animated(controller);
        Runner.Step(Frame);

        animator.SetBool("Fall", true);
        Runner.StepFrames(4);

        Assert.Equal("Down", animator.GetCurrentAnimatorStateInfo(0).Name);
        // The first of the four frames enters Down at 0 and the other three add 0.75 s, which is
        // 0.1875 of 4 s. A restart on each frame would leave this at 0.
        Assert.Equal(0.1875f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
    }

    [Fact]
    public void An_animator_whose_controller_was_destroyed_stands_still()
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Move", MoveX(1f));
        Animator animator = Animated(controller);
        Runner.StepFrames(2);

        // The controller is destroyed while the animator still refers to it; afterwards the
        // property reads as null, x keeps its last value and the state info has an empty name.
        EngineObject.DestroyImmediate(controller);
        Runner.StepFrames(2);

        Assert.Null(animator.Controller);
        Assert.Equal(0.25f, X(animator), 5);
        Assert.Equal(string.Empty, animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void State_behaviours_get_enter_then_updates_then_exit_with_their_own_copy_per_animator()
    {
        var controller = new AnimatorController();
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        AnimatorState a = layer.AddState("A", MoveX(1f, WrapMode.Loop));
        AnimatorState b = layer.AddState("B", MoveX(1f));
        a.AddBehaviour<JournalBehaviour>().label = "A";
        b.AddBehaviour<JournalBehaviour>().label = "B";
        AnimatorStateTransition fade = a.AddTransition("B");
        fade.HasExitTime = true;
        fade.ExitTime = 0.5f;
        fade.Duration = 0.5f;
        Animator animator = Animated(controller);
        Animator other = Animated(controller, "Other");
        // Disabled so that it adds nothing to the shared journal, while its own behaviour copies
        // can still be compared.
        other.Enabled = false;

        Runner.StepFrames(5);

        // A reaches its exit time 0.5 in the third frame, where B's enter precedes A's update.
        // Both states get updates during the fade, and in the fifth frame A gets its exit at 1 in
        // place of an update, before B's update.
        Assert.Equal(
            ["A: enter @0", "A: update @0.25", "B: enter @0", "A: update @0.5", "A: update @0.75", "B: update @0.25", "A: exit @1", "B: update @0.5"],
            TakeJournal());
        Assert.NotSame(animator.GetBehaviour<JournalBehaviour>(), other.GetBehaviour<JournalBehaviour>());
        // One for each of the two states, whether or not a state is playing.
        Assert.Equal(2, animator.GetBehaviours<JournalBehaviour>().Length);
        // The behaviour added to the state serves as a template; the animator runs a copy that has
        // taken over its label.
        Assert.NotSame(a.Behaviours[0], animator.GetBehaviour<JournalBehaviour>());

        animator.Play("A", 0, 0f);
        Runner.Step(Frame);
        // Play cuts B off at the time it last showed, 0.5, without advancing it by this frame
        // first.
        Assert.Equal(["B: exit @0.5", "A: enter @0"], TakeJournal());
    }

    [Fact]
    public void Clip_events_call_methods_by_name_with_their_argument_once_per_pass_in_either_direction()
    {
        AnimationClip clip = MoveX(1f, WrapMode.Loop);
        clip.AddEvent(new AnimationEvent { Time = 0f, FunctionName = "Ping" });
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Step", StringParameter = "half" });
        clip.AddEvent(new AnimationEvent { Time = 0.75f, FunctionName = "Count", IntParameter = 3 });
        // Shares its time with Count, so that the order of simultaneous events shows in both
        // directions.
        clip.AddEvent(new AnimationEvent { Time = 0.75f, FunctionName = "Whole" });
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Loop", clip);
        Animator animator = Animated(controller);
        animator.SceneObject.AddComponent<EventReceiver>();

        Runner.StepFrames(3);
        // An event at time 0 fires in the very first frame, although no time has passed yet.
        Assert.Equal(["ping", "step half"], TakeJournal());
        Runner.StepFrames(3);
        // These frames run from 0.75 to 1.25, so the event at 0 fires again as the loop begins its
        // second pass.
        Assert.Equal(["count 3", "whole Whole Loop", "ping"], TakeJournal());

        animator.Speed = -1f;
        Runner.StepFrames(3);
        // Going back from 1.25 to 0.5 meets the same events in reverse, including the two at 0.75,
        // whose order is swapped.
        Assert.Equal(["ping", "whole Whole Loop", "count 3", "step half"], TakeJournal());
    }

    [Fact]
    public void A_clip_event_without_a_receiver_or_with_a_failing_one_is_logged_and_playback_goes_on()
    {
        AnimationClip clip = MoveX(1f);
        clip.AddEvent(new AnimationEvent { Time = 0.25f, FunctionName = "Nobody" });
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Fail" });
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Once", clip);
        Animator animator = Animated(controller);
        animator.SceneObject.AddComponent<EventReceiver>();

        // The fourth frame runs after the throwing event at 0.5 s, so x at 0.75 proves that
        // playback went on.
        Runner.StepFrames(4);

        Assert.Contains(Logged, m => m.Kind == LogKind.Warning && m.Text.Contains("'Nobody'", StringComparison.Ordinal));
        Assert.Contains(Logged, m => m.Kind == LogKind.Exception && m.Text.Contains("receiver failed", StringComparison.Ordinal));
        Assert.Equal(0.75f, X(animator), 5);
    }

    [Fact]
    public void A_layer_overrides_the_ones_below_by_its_weight()
    {
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Low", HoldY(0f, "low"));
        controller.AddLayer("Top", defaultWeight: 0.25f).AddState("High", HoldY(4f, "high"));
        Animator animator = Animated(controller);

        Runner.Step(Frame);
        // The upper layer is mixed over the result below by its weight: 0 + (4 - 0) × 0.25 = 1.
        Assert.Equal(1f, Y(animator), 5);
        animator.SetLayerWeight(1, 1f);
        Runner.Step(Frame);
        Assert.Equal(4f, Y(animator), 5);
        animator.SetLayerWeight(0, 0f);
        // The base layer has nothing below it to blend with: setting its weight to 0 is ignored
        // and it still reads 1.
        Assert.Equal(1f, animator.GetLayerWeight(0));
        Assert.Equal(1, animator.GetLayerIndex("Top"));
    }

    [Fact]
    public void HasState_Rebind_Update_zero_and_enabled_work_as_the_framework_calls_them()
    {
        var controller = new AnimatorController();
        AnimatorControllerLayer layer = controller.AddLayer("Base");
        // Names the start state explicitly, since Idle is added second.
        layer.DefaultState = "Idle";
        layer.AddState("Show", MoveX(1f));
        layer.AddState("Idle");
        Animator animator = Animated(controller);
        // Set before the first evaluation, so that Rebind has a recognisable starting position to
        // restore.
        animator.Transform.LocalPosition = new Vector3(9, 0, 0);

        Assert.True(animator.HasState(0, Animator.StringToHash("Show")));
        Assert.True(animator.HasState(0, "Base.Idle"));
        Assert.False(animator.HasState(0, "Hide"));
        // A layer index beyond the last one gives false rather than an exception.
        Assert.False(animator.HasState(1, "Show"));

        animator.Play("Show", 0, 0.5f);
        // Update with zero applies the pending Play and writes the pose at once, without a Runner
        // frame and without advancing.
        animator.Update(0f);
        Assert.Equal(0.5f, X(animator), 5);
        Assert.Equal("Show", animator.GetCurrentAnimatorStateInfo(0).Name);

        animator.Enabled = false;
        Runner.StepFrames(2);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        animator.Enabled = true;
        // Disabling kept the state and its time, so the first frame after enabling continues from
        // 0.5 to 0.75.
        Runner.Step(Frame);
        Assert.Equal(0.75f, X(animator), 5);

        // Played again without a time, a playing state goes on; by hash with a time, it jumps.
        animator.Play("Show");
        Runner.Step(Frame);
        Assert.Equal(1f, X(animator), 5);
        animator.Play(Animator.StringToHash("Show"), 0, 0.25f);
        animator.Update(0f);
        Assert.Equal(0.25f, X(animator), 5);

        animator.Rebind();
        // Rebind takes effect without a further step: x returns to the value from before animation
        // and the default state is back at time 0.
        Assert.Equal(9f, X(animator), 5);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Unknown_states_and_parameters_or_a_missing_controller_are_logged_and_change_nothing()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Flag", AnimatorControllerParameterType.Bool);
        controller.AddLayer("Base").AddState("Idle");
        Animator animator = Animated(controller);
        Animator bare = Animated(null!, "Bare");

        animator.Play("Nowhere");
        animator.SetFloat("Missing", 1f);
        // The name exists but belongs to a Bool, so the wrong type is refused just like an unknown
        // name.
        animator.SetFloat("Flag", 1f);
        bare.Play("Idle");
        Runner.Step(Frame);

        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(animator.GetBool("Flag"));
        Assert.Equal(string.Empty, bare.GetCurrentAnimatorStateInfo(0).Name);
        // One warning for each of the four calls above; stepping the animator without a controller
        // adds none.
        Assert.Equal(4, Logged.Count(m => m.Kind == LogKind.Warning));
    }

    private static float X(Animator a) => a.Transform.LocalPosition.X;

    private static float Y(Animator a) => a.Transform.LocalPosition.Y;
}
