/*
 * Drives a fake window through minimising, restoring and losing focus, and checks which
 * application hooks fire and in what order. The window's state is polled once per frame, so each
 * change needs a Step before the hooks appear in the journal. A probe component writes the entries
 * and the tests take them out after each stage.
 */
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Runtime;

public sealed class WindowWatchTests : EngineTest, IClassFixture<LeftoverCheck>
{
    [Fact]
    public void Minimise_and_restore_raise_focus_and_pause_hooks_in_order()
    {
        new SceneObject("Watcher").AddComponent<AppProbe>();
        var window = new FakeWindow();
        WindowWatch.Source = window;
        Runner.Step();
        Assert.Empty(TakeJournal());

        // IsFocused stays true here, yet the focus hook reports False: a minimised window counts
        // as unfocused.
        window.IsMinimized = true;
        Runner.Step();
        Assert.Equal(["Focus False", "Pause True"], TakeJournal());
        Assert.True(Application.IsPaused);
        Assert.False(Application.IsFocused);

        // A second frame in the same state must not repeat the hooks.
        Runner.Step();
        Assert.Empty(TakeJournal());

        window.IsMinimized = false;
        Runner.Step();
        // Restoring mirrors the order of minimising, so the application is running again before it
        // regains focus.
        Assert.Equal(["Pause False", "Focus True"], TakeJournal());
        Assert.False(Application.IsPaused);

        // Another window taking the focus only changes the focus.
        window.IsFocused = false;
        Runner.Step();
        window.IsFocused = true;
        Runner.Step();
        Assert.Equal(["Focus False", "Focus True"], TakeJournal());
    }

    [Fact]
    public void Orientation_and_loading_priority_keep_what_was_set()
    {
        Application.ScreenOrientation = ScreenOrientation.Portrait;
        Application.BackgroundLoadingPriority = LoadingPriority.High;
        // A frame passes in between, to show that the frame loop does not reset either value.
        Runner.Step();

        Assert.Equal((ScreenOrientation.Portrait, LoadingPriority.High), (Application.ScreenOrientation, Application.BackgroundLoadingPriority));
    }

    private sealed class FakeWindow : IWindowState
    {
        /// <summary>
        /// Starts focused, so the first frame sees no change and raises no hook.
        /// </summary>
        public bool IsFocused { get; set; } = true;

        public bool IsMinimized { get; set; }
    }

    private sealed class AppProbe : Behaviour
    {
        protected internal override void OnApplicationPause(bool paused) => Probe.Journal.Add($"Pause {paused}");

        protected internal override void OnApplicationFocus(bool focused) => Probe.Journal.Add($"Focus {focused}");
    }
}
