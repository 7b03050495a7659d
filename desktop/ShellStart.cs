using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ky.Client.Framework;
using Platform.Diagnostics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;

namespace Ky.Desktop;

/// <summary>
/// Starts the module as a device does: the package's bootstrap scene, whose shell replaces it with the
/// entry scene in the first frame. Once the entry scene has been drawn the time since the process started
/// is logged; when the shell fails, its line is shown on screen.
/// </summary>
internal sealed class ShellStart
{
    public const string BootstrapScene = "Bootstrap";

    private Shell? _shell;
    private bool _settled;

    private ShellStart()
    {
    }

    /// <summary>True once the shell has failed; a run of a fixed number of frames then ends non-zero.</summary>
    public bool Failed { get; private set; }

    /// <summary>A start for the package, or null when it has no bootstrap scene.</summary>
    public static ShellStart? ForPackage() => SceneManager.IsRegistered(BootstrapScene) ? new ShellStart() : null;

    public void Begin()
    {
        Scene scene = SceneManager.LoadScene(BootstrapScene);
        _shell = scene.GetRootObjects().Select(o => o.GetComponentInChildren<Shell>()).FirstOrDefault(s => s is not null)
            ?? throw new InvalidOperationException($"the bootstrap scene '{BootstrapScene}' has no shell");
    }

    /// <summary>Called after each drawn frame.</summary>
    public void AfterFrame()
    {
        if (_settled || _shell is null)
        {
            return;
        }

        if (!_shell.IsAlive())
        {
            _settled = true;

            // A fixed-step run keeps its own calendar, so only the machine's clock measures the start.
            if (Time.Clock is not SystemClock)
            {
                return;
            }

            double seconds = (Time.Clock.WallTime - new DateTimeOffset(Process.GetCurrentProcess().StartTime)).TotalSeconds;
            string line = string.Create(CultureInfo.InvariantCulture, $"ky-desktop: the entry scene was first drawn {seconds:F3} s after the process started");
            Log.Info(line);
            Console.WriteLine(line);
        }
        else if (_shell.startError is { } error)
        {
            _settled = true;
            Failed = true;
            ShowOnScreen(error);
        }
    }

    private static void ShowOnScreen(string error)
    {
        var canvas = new SceneObject("StartFailure") { Layer = Layers.UI };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var line = new SceneObject("Line") { Layer = Layers.UI };
        RectTransform rect = line.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-80f, -80f);
        Text text = line.AddComponent<Text>();
        text.text = error;
        text.FontSize = 36;
        text.Color = new Color(1f, 0.45f, 0.4f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
    }
}
