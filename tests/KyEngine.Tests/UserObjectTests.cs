/*
 * Checks when an object derived from UserObject receives its hook calls from the MonoInstance
 * frame component, depending on when the two are created. Each test builds a TestEngine,
 * constructs a Recorder and compares the hook names it noted with an expected order. Frames run
 * when engine.Step is called, so a name noted before the first step comes from the constructor's
 * catch-up or from a direct action such as disabling the component.
 */
using Ky.Engine.Frame;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Engine.Tests;

public class UserObjectTests : IClassFixture<LeftoverCheck>
{
    /// <summary>
    /// The moment of construction decides how many of Awake, OnEnable and Start have already gone
    /// by and must be made up by the constructor.
    /// </summary>
    public enum Situation
    {
        AfterTheFrameComponentStarted,
        WhileTheFrameComponentIsDisabled,
        InsideTheCreationEvent,
    }

    /// <summary>
    /// A component that has started and is then disabled still gives all three catch-up calls, but
    /// no Update follows. Inside the creation event only Awake has passed, so OnEnable and Start
    /// arrive later through the events.
    /// </summary>
    [Theory]
    [InlineData(Situation.AfterTheFrameComponentStarted, new[] { "Awake", "OnEnable", "Start" }, new[] { "Update", "LateUpdate" })]
    [InlineData(Situation.WhileTheFrameComponentIsDisabled, new[] { "Awake", "OnEnable", "Start" }, new string[0])]
    [InlineData(Situation.InsideTheCreationEvent, new[] { "Awake" }, new[] { "OnEnable", "Start", "Update", "LateUpdate" })]
    public void Construction_catches_up_creation_enable_and_start_in_that_order(Situation situation, string[] atOnce, string[] fromEvents)
    {
        using var engine = new TestEngine(withFrameComponent: false);
        Recorder? made = null;
        string[] inConstructor = [];
        void Make()
        {
            made = new Recorder();
            // A copy is needed because Calls keeps growing; its length later separates the
            // caught-up calls from those that events brought.
            inConstructor = [.. made.Calls];
        }

        if (situation == Situation.InsideTheCreationEvent)
        {
            // Must be subscribed before Init, which raises the creation event while it runs.
            MonoInstance.onMonoAwake += Make;
        }

        var mono = MonoInstance.Init(engine.Entry);
        if (situation != Situation.InsideTheCreationEvent)
        {
            // This frame lets the component start before it may be disabled; the disabled case
            // expects Start among the caught-up calls.
            engine.Step();
            mono.Enabled = situation != Situation.WhileTheFrameComponentIsDisabled;
            Make();
        }

        engine.Step();
        Assert.Equal(atOnce, inConstructor);
        Assert.Equal(fromEvents, made!.Calls.Skip(inConstructor.Length));
        Assert.True(made.isCreated && made.isEnabled);
    }

    [Fact]
    public void The_overrides_of_the_constructed_class_are_bound_and_follow_every_event()
    {
        using var engine = new TestEngine();
        engine.Step();
        var user = new Recorder();
        // Drops the names noted during the constructor's catch-up, leaving just what the events
        // bring.
        user.Calls.Clear();

        engine.Step();
        MonoInstance mono = engine.Mono!;
        Platform.Runtime.FrameLoop.RaiseFocus(true);
        mono.Enabled = false;

        Assert.Equal(["Update", "LateUpdate", "OnApplicationFocus True", "OnDisable"], user.Calls);
    }

    [Fact]
    public void Dispose_unbinds_and_the_frame_components_destruction_disposes_every_bound_object()
    {
        using var engine = new TestEngine();
        var disposedByHand = new Recorder();
        var disposedByDestruction = new Recorder();
        disposedByHand.Dispose();

        EngineObject.DestroyImmediate(engine.Mono);
        Assert.Equal(1, disposedByDestruction.Disposals);
        // Still 1 rather than 2: the object disposed by hand was already unbound when the
        // component's destruction disposed the others.
        Assert.Equal(1, disposedByHand.Disposals);

        // Neither follows a new frame component.
        disposedByHand.Calls.Clear();
        disposedByDestruction.Calls.Clear();
        MonoInstance.Init(new SceneObject("Next"));
        engine.Step();
        Assert.Empty(disposedByHand.Calls);
        Assert.Empty(disposedByDestruction.Calls);
    }

    [Fact]
    public void Made_before_any_frame_component_it_catches_up_nothing_and_follows_one_made_later()
    {
        using var engine = new TestEngine(withFrameComponent: false);
        var user = new Recorder();
        Assert.Empty(user.Calls);

        MonoInstance.Init(engine.Entry);
        engine.Step();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], user.Calls);
    }

    [Fact]
    public void A_handler_failing_during_the_catch_up_leaves_nothing_bound()
    {
        using var engine = new TestEngine();
        engine.Step();
        // Awake succeeds and OnEnable throws, so the constructor fails halfway through its
        // catch-up.
        Recorder.Failing = "OnEnable";
        try
        {
            Assert.Throws<InvalidOperationException>(() => new Recorder());
        }
        finally
        {
            // Failing is static and would make Recorders in later tests throw too.
            Recorder.Failing = null;
        }

        // The failed constructor returned no reference, so the static counter is the way to notice
        // a half-built object that still receives Update.
        int before = Recorder.AllCalls;
        engine.Step();
        Assert.Equal(before, Recorder.AllCalls);
    }

    private sealed class Recorder : UserObject
    {
        public static string? Failing { get; set; }

        public static int AllCalls { get; private set; }

        // Field initialisers run before the base constructor, whose catch-up already records calls.
        public List<string> Calls { get; } = [];

        public int Disposals { get; private set; }

        public override void Dispose()
        {
            Disposals++;
            base.Dispose();
        }

        protected override void Awake()
        {
            Note(nameof(Awake));
            base.Awake();
        }

        protected override void Start()
        {
            Note(nameof(Start));
            base.Start();
        }

        protected override void OnEnable()
        {
            Note(nameof(OnEnable));
            base.OnEnable();
        }

        protected override void OnDisable() => Note(nameof(OnDisable));

        protected override void Update() => Note(nameof(Update));

        protected override void LateUpdate() => Note(nameof(LateUpdate));

        protected override void OnApplicationFocus(bool focused) => Note($"{nameof(OnApplicationFocus)} {focused}");

        private void Note(string call)
        {
            // Counted before the possible throw, so a failing call raises AllCalls but does not
            // enter Calls.
            AllCalls++;
            if (call == Failing)
            {
                throw new InvalidOperationException($"{call} failed");
            }

            Calls.Add(call);
        }
    }
}
