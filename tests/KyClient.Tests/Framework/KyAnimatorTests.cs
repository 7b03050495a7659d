/*
 * Checks how KyAnimator plays a state, pauses, replaces a play, relays controller states and fires
 * clip events. Tests build an object through Animated, start plays with callbacks made by Note,
 * and advance time with Frames. Callbacks and frame ends write to one shared journal, so a single
 * string comparison proves what was reported, in which order and on which frame. The animator must
 * be on the object before the wrapper is used, because the wrapper works through it.
 */
using System.Globalization;
using Ky.Client.Framework;
using Ky.Content.Animation;
using Platform.Animation;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Client.Tests.Framework;

public sealed class KyAnimatorTests : IDisposable, IClassFixture<LeftoverCheck>
{
    // A quarter of a clip per frame: normalised times are exact.
    private readonly HeadlessRunner _runner = new(frameSeconds: ViewAnimation.Seconds / 4);
    /// <summary>
    /// Callbacks append their text here and Frames appends "|" after a step, so everything before a
    /// bar happened in that frame and two bars in a row mean a silent frame.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _runner.Dispose();

    public static TheoryData<string, float, float, bool, string> Plays => new()
    {
        // state, start, speed, looping, what each frame reported ("|" ends a frame)
        { "Show", 0f, 1f, false, "enter 0|update 0.25|update 0.5|update 0.75|update 1 leave 1|" },
        { "Hide", 1f, -1f, false, "enter 1|update 0.75|update 0.5|update 0.25|update 0 leave 0|" },
        { "Show", 0f, 2f, false, "enter 0|update 0.5|update 1 leave 1|||" },
        // Backwards from the beginning ends at once: the time is already at 0.
        { "Show", 0f, -1f, false, "enter 0|update -0.25 leave -0.25||||" },
        // A loop ends when its time first reaches 1, not when it wraps.
        { "Show", 0.5f, 1f, true, "enter 0.5|update 0.75|update 1 leave 1|||" },
        // At speed 0 a play never ends.
        { "Show", 0.5f, 0f, false, "enter 0.5|update 0.5|update 0.5|update 0.5|update 0.5|" },
    };

    /// <summary>
    /// Five frames are run for each row. A quarter clip per frame at speed 1 needs one frame to
    /// enter and four to reach 1, so the first row ends exactly on the fifth bar, while speed 2
    /// ends on the third and leaves two silent frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plays))]
    public void A_play_reports_enter_on_its_first_late_frame_then_updates_and_leaves_where_its_time_ends(
        string state, float start, float speed, bool looping, string expected)
    {
        KyAnimator wrapper = Animated(looping);
        Assert.Equal(0f, wrapper.animator!.Speed);

        wrapper.Play(state, "data", start, speed, Note("enter"), Note("leave"), Note("update"));
        Frames(5);

        Assert.Equal(expected, string.Concat(_journal));
        Assert.Equal("data", wrapper.userData);
        Assert.Equal(state, wrapper.stateName);
        // Only rows whose time reaches an end expect a leave. For those the wrapper must also have
        // set the animator's speed back to 0; the row at speed 0 skips this block.
        if (expected.Contains("leave", StringComparison.Ordinal))
        {
            Assert.Equal(KyAnimator.PlayST.Leave, wrapper.playST);
            Assert.Equal(0f, wrapper.animator.Speed);
        }
    }

    [Fact]
    public void A_paused_play_keeps_reporting_frames_without_moving_and_resumes_at_its_own_speed()
    {
        KyAnimator wrapper = Animated();
        wrapper.Play("Hide", null, 1f, -1f, Note("enter"), Note("leave"), Note("update"));
        // Two frames bring the play from 1 to 0.75. The two paused frames repeat 0.75, and the
        // next three go on at -1 through 0.5 and 0.25 to 0, so pausing must not lose the negative
        // speed.
        Frames(2);
        wrapper.Pause(true);
        Frames(2);
        wrapper.Pause(false);
        Frames(3);

        Assert.Equal("enter 1|update 0.75|update 0.75|update 0.75|update 0.5|update 0.25|update 0 leave 0|", string.Concat(_journal));
    }

    [Fact]
    public void A_second_play_replaces_the_first_whose_leave_never_comes_and_without_stopping_when_asked()
    {
        KyAnimator wrapper = Animated();
        // With this off, the end of a play leaves the animator running, which is why the speed is
        // still 1 at the end instead of 0.
        wrapper.isPauseInDone = false;
        wrapper.Play("Show", null, 0f, 1f, Note("show enter"), Note("show leave"), null);
        Frames(2);
        // The first play is only at 0.25 here. Its leave callback is dropped, so the journal holds
        // no "show leave", and the new play enters on the next frame.
        wrapper.Play("Hide", null, 0f, 1f, Note("hide enter"), Note("hide leave"), null);
        Frames(5);

        Assert.Equal("show enter 0||hide enter 0||||hide leave 1|", string.Concat(_journal));
        Assert.Equal(1f, wrapper.animator!.Speed);
    }

    [Fact]
    public void State_moments_of_the_controller_are_relayed_until_the_wrapper_goes()
    {
        KyAnimator wrapper = Animated();
        wrapper.onStateEnter += a => _journal.Add($"enter {a.stateInfo.Name} ");
        wrapper.onStateLeave += a => _journal.Add($"leave {a.stateInfo.Name} ");
        wrapper.onStateUpdate += a => _journal.Add($"update {a.stateInfo.Name} ");
        // The animator starts at speed 0, and lifting the pause sets it going, so the first frame
        // reports the controller's own Idle state before anything is played.
        wrapper.Pause(false);
        Frames(1);
        wrapper.Play("Show", null, 0f, 1f);
        Frames(2);
        Animator animator = wrapper.animator!;
        // Immediate destruction takes the wrapper away before the next step. The animator itself
        // lives on and changes to Hide, yet the last frame stays silent because nothing relays it.
        EngineObject.DestroyImmediate(wrapper);
        animator.Play("Hide", 0, 0f);
        Frames(1);

        Assert.Equal("enter Idle |leave Idle enter Show |update Show ||", string.Concat(_journal));
    }

    [Fact]
    public void The_wrapper_knows_the_states_and_clips_of_layer_0_and_fails_clearly_without_an_animator()
    {
        KyAnimator wrapper = Animated();
        Assert.True(wrapper.Has("Show") && wrapper.Has("Hide"));
        // State names are matched with their case.
        Assert.False(wrapper.Has("show"));
        Assert.Equal(2, wrapper.clipList.Count);

        var bare = new SceneObject("Bare");
        KyAnimator lone = bare.AddComponent<KyAnimator>();
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => lone.Play("Show", null, 0f, 1f));
        Assert.Contains("'Bare' has no animator", error.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => lone.Has("Show"));
    }

    [Fact]
    public void A_clip_event_plays_an_effect_of_the_library_by_name()
    {
        KyEffect entry = new SceneObject("Pop").AddComponent<KyEffect>();
        entry.loopType = KyEffect.Loop.Loop;
        _runner.Step();
        KyAnimator wrapper = Animated();
        // The event sits at half the clip. Frames reach 0, 0.25 and 0.5, so the third frame is the
        // first that can fire it; fewer frames would leave the pool empty.
        wrapper.animator!.Controller!.AnimationClips[0].AddEvent(new AnimationEvent { Time = ViewAnimation.Seconds / 2, FunctionName = nameof(KyAnimator.OnEditorEffectPlay), StringParameter = "Pop" });

        Assert.Empty(entry.Instances);
        wrapper.Play("Show", null, 0f, 1f);
        Frames(3);

        Assert.Single(entry.Instances);
        // The effect loops, so it would play on past the test unless stopped by name.
        KyEffect.Stop("Pop");
        Frames(1);
    }

    private KyAnimator Animated(bool looping = false)
    {
        var o = new SceneObject("Animated");
        AnimatorController controller = ViewAnimation.Controller();
        if (looping)
        {
            controller.AnimationClips[0].WrapMode = WrapMode.Loop;
        }

        o.AddComponent<Animator>().Controller = controller;
        return o.AddComponent<KyAnimator>();
    }

    /// <summary>
    /// The separator is chosen when the callback runs, not when it is made: a space goes in only if
    /// the last entry is not a frame end, which gives "update 1 leave 1" within one frame.
    /// </summary>
    private Action<KyAnimator> Note(string what) =>
        a => _journal.Add($"{(_journal.Count > 0 && !_journal[^1].EndsWith('|') ? " " : string.Empty)}{what} {a.stateInfo.NormalizedTime.ToString(CultureInfo.InvariantCulture)}");

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _runner.Step();
            _journal.Add("|");
        }
    }
}
