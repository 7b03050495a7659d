using Platform.Diagnostics;
using Platform.Runtime;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>What the window should look like when it opens.</summary>
public sealed record WindowOptions(int Width = 540, int Height = 960, string Title = "Ky module", bool Hidden = false);

/// <summary>
/// The one Raylib window and the platform loop over it: each turn polls the window, runs one platform
/// frame inside Raylib's drawing pair, and reports focus changes to the frame loop.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;
    private bool _focused = true;
    private int _appliedFrameRate = int.MinValue;

    private RaylibWindow()
    {
    }

    public static bool IsOpen { get; private set; }

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> with the reason when no display can be had.</summary>
    public static RaylibWindow Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (IsOpen)
        {
            throw new InvalidOperationException("a window is already open");
        }

        if (DisplayProbe.WhyNoDisplay() is { } reason)
        {
            throw new InvalidOperationException(reason);
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened");
        }

        // Escape is the host's back request, not a way out of the program.
        Rl.SetExitKey(KeyboardKey.Null);
        IsOpen = true;
        return new RaylibWindow { _open = true };
    }

    public int Width => Rl.GetScreenWidth();

    public int Height => Rl.GetScreenHeight();

    public bool CloseRequested => Rl.WindowShouldClose();

    /// <summary>One platform frame drawn into the window.</summary>
    public void RunFrame()
    {
        ApplyFrameRate();
        bool focused = Rl.IsWindowFocused() || Rl.IsWindowHidden();
        if (focused != _focused)
        {
            _focused = focused;
            FrameLoop.RaiseFocus(focused);
        }

        Rl.BeginDrawing();
        Rl.ClearBackground(new Color(38, 41, 46, 255));
        FrameLoop.Step();
        Rl.EndDrawing();
    }

    /// <summary>While unfocused and not running in the background, only window events are polled.</summary>
    public bool ShouldIdle => !_focused && !Application.RunInBackground;

    public static void PollOnly()
    {
        Rl.PollInputEvents();
        Thread.Sleep(50);
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        IsOpen = false;
        Rl.CloseWindow();
    }

    private void ApplyFrameRate()
    {
        int target = Application.TargetFrameRate;
        if (target == _appliedFrameRate)
        {
            return;
        }

        _appliedFrameRate = target;
        Rl.SetTargetFPS(target > 0 ? target : 0);
        Log.Info($"Platform.Raylib -> target frame rate {(target > 0 ? target.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unlimited")}");
    }
}
