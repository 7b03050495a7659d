using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>What the window should look like when it opens.</summary>
public sealed record WindowOptions(int Width = 540, int Height = 960, string Title = "Ky module", bool Hidden = false);

/// <summary>
/// The one Raylib window and the platform loop over it: each turn polls the window, runs one platform
/// frame inside Raylib's drawing pair; the frame loop watches its focus and minimising. Opening it starts
/// the renderer, which draws the cameras in the frame's render phase; open it after the runtime is
/// initialised, since initialising drops the phase handlers.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private RaylibRenderer? _renderer;
    private RaylibInputSource? _input;
    private bool _open;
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
        var window = new RaylibWindow { _open = true };
        try
        {
            window._renderer = new RaylibRenderer();
        }
        catch
        {
            window.Dispose();
            throw;
        }

        Screen.SetSize(Math.Max(1, Rl.GetRenderWidth()), Math.Max(1, Rl.GetRenderHeight()));
        FrameLoop.AddHandler(FramePhase.Render, window._renderer.RenderFrame);
        RenderBackend.Current = window._renderer;
        UIFonts.Rasterizer = new RaylibGlyphRasterizer();
        WindowWatch.Source = new RaylibWindowState();

        // The window's devices, unless a script already stands in for them.
        window._input = new RaylibInputSource();
        Devices.Input.Source ??= window._input;
        return window;
    }

    public int Width => Rl.GetScreenWidth();

    public int Height => Rl.GetScreenHeight();

    public bool CloseRequested => Rl.WindowShouldClose();

    /// <summary>Drawn after each platform frame, above everything the frame drew, and in the captured picture.</summary>
    public Action? DrawOverlay { get; set; }

    internal RaylibRenderer Renderer => _renderer ?? throw new ObjectDisposedException(nameof(RaylibWindow));

    /// <summary>One platform frame drawn into the window.</summary>
    public void RunFrame() => RunFrame(capture: null);

    /// <summary>One platform frame, and a picture of what it drew (row 0 at the bottom, opaque).</summary>
    public Platform.Rendering.Texture2D RunFrameAndCapture()
    {
        var picture = new Platform.Rendering.Texture2D(Math.Max(1, Rl.GetRenderWidth()), Math.Max(1, Rl.GetRenderHeight())) { Name = "Window" };
        RunFrame(picture);
        picture.Apply();
        return picture;
    }

    private void RunFrame(Platform.Rendering.Texture2D? capture)
    {
        ApplyFrameRate();
        // Cameras lay out their viewports in framebuffer pixels.
        Screen.SetSize(Math.Max(1, Rl.GetRenderWidth()), Math.Max(1, Rl.GetRenderHeight()));
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(38, 41, 46, 255));
        FrameLoop.Step();
        DrawOverlay?.Invoke();

        // Read before the buffers swap: what the back buffer holds afterwards is up to the driver.
        if (capture is not null)
        {
            Renderer.ReadPixels(null, new Rect(0, 0, capture.Width, capture.Height), capture, 0, 0);
        }

        Rl.EndDrawing();
    }

    /// <summary>While unfocused and not running in the background, only window events are polled; asking looks at the window.</summary>
    public bool ShouldIdle
    {
        get
        {
            WindowWatch.Poll();
            return !Application.IsFocused && !Application.RunInBackground;
        }
    }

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
        if (_renderer is not null)
        {
            FrameLoop.RemoveHandler(FramePhase.Render, _renderer.RenderFrame);
            if (ReferenceEquals(RenderBackend.Current, _renderer))
            {
                RenderBackend.Current = null;
            }

            _renderer.Dispose();
            _renderer = null;
        }

        if (WindowWatch.Source is RaylibWindowState)
        {
            WindowWatch.Source = null;
        }

        if (_input is not null && ReferenceEquals(Devices.Input.Source, _input))
        {
            Devices.Input.Source = null;
        }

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
