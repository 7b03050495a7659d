/*
 * Checks that an exception from a component hook or a frame phase handler ends up in the log while
 * the rest of the frame still runs. The theory arms Thrower through static state, adds it ahead of
 * a healthy Probe, steps two frames and reads the inherited Logged and Journal. Arming has to come
 * first, because Awake and OnEnable already run inside AddComponent.
 */
using Platform.Diagnostics;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class ExceptionIsolationTests : EngineTest, IClassFixture<LeftoverCheck>
{
    public static TheoryData<string> Hooks => ["Awake", "OnEnable", "Start", "Update", "LateUpdate"];

    [Theory]
    [MemberData(nameof(Hooks))]
    public void A_throwing_hook_is_logged_with_its_stack_and_the_frame_goes_on(string hook)
    {
        Thrower.Arm(hook);
        new SceneObject("Faulty").AddComponent<Thrower>();
        Probe after = new SceneObject("After").AddComponent<Probe>();

        Runner.StepFrames(2);

        LogMessage failure = Assert.Single(Logged, m => m.Kind == LogKind.Exception);
        Assert.Contains($"Thrower.{hook} on 'Faulty'", failure.Text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrower.Fail), failure.StackTrace, StringComparison.Ordinal);
        // Two frames must give the later object two updates, so the failure beside it cost it
        // none, whichever hook threw.
        Assert.Equal(2, Journal.Count(e => e == "After.Update"));
        Assert.True(after.IsActiveAndEnabled);
    }

    [Fact]
    public void A_throwing_frame_phase_handler_does_not_stop_the_frame()
    {
        FrameLoop.AddHandler(FramePhase.Update, () => throw new InvalidOperationException("phase"));
        new SceneObject("A").AddComponent<Probe>();

        Runner.Step();

        Assert.Contains("A.LateUpdate", Journal);
        Assert.Contains(Logged, m => m.Kind == LogKind.Exception && m.Text.Contains("Update", StringComparison.Ordinal));
    }

    public sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Static because AddComponent runs Awake before the caller receives the instance, which
        /// leaves no moment to set an instance field.
        /// </summary>
        private static string s_failIn = "";
        private static bool s_thrown;

        /// <summary>
        /// Clearing the flag matters as well as naming the hook: static state outlives a theory
        /// case, and a flag left set would silence the next one.
        /// </summary>
        public static void Arm(string hook)
        {
            s_failIn = hook;
            s_thrown = false;
        }

        protected internal override void Awake() => Fail("Awake");

        protected internal override void OnEnable() => Fail("OnEnable");

        protected internal override void Start() => Fail("Start");

        protected internal override void Update() => Fail("Update");

        protected internal override void LateUpdate() => Fail("LateUpdate");

        internal static void Fail(string hook)
        {
            // One failure per test keeps the expected log line single.
            if (s_failIn == hook && !s_thrown)
            {
                s_thrown = true;
                throw new InvalidOperationException($"{hook} failed on purpose");
            }
        }
    }
}
