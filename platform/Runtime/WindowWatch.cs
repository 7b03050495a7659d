namespace Platform.Runtime;

/// <summary>
/// Turns the window's changes into application hooks at the start of each frame. Minimising loses the
/// focus and pauses (focus hooks with false, then pause hooks with true); restoring resumes, then takes
/// the focus back. A focus change without one of size raises the focus hooks alone.
/// </summary>
public static class WindowWatch
{
    /// <summary>The window watched; null (no window) raises nothing.</summary>
    public static IWindowState? Source
    {
        get => S.Source;
        set
        {
            S.Source = value;
            S.Focused = value?.IsFocused ?? true;
            S.Minimized = value?.IsMinimized ?? false;
        }
    }

    private static WatchState S => PlatformRuntime.State.Slot<WatchState>();

    /// <summary>Raises the hooks of what changed since the last look; the frame loop calls it first in every frame.</summary>
    public static void Poll()
    {
        WatchState s = S;
        if (s.Source is not { } window)
        {
            return;
        }

        bool minimized = window.IsMinimized;
        bool focused = window.IsFocused && !minimized;
        if (minimized && !s.Minimized)
        {
            s.Minimized = true;
            Focus(s, false);
            FrameLoop.RaisePause(true);
        }
        else if (!minimized && s.Minimized)
        {
            s.Minimized = false;
            FrameLoop.RaisePause(false);
        }

        Focus(s, focused);
    }

    private static void Focus(WatchState s, bool focused)
    {
        if (focused != s.Focused)
        {
            s.Focused = focused;
            FrameLoop.RaiseFocus(focused);
        }
    }

    private sealed class WatchState
    {
        public IWindowState? Source { get; set; }

        public bool Focused { get; set; } = true;

        public bool Minimized { get; set; }
    }
}
