using System.Globalization;
using Ky.Engine.Frame;
using Platform.UI;

namespace Ky.Client.Framework;

/// <summary>
/// Shows the frame-rate meter's current, lowest and highest rates and the last lines of the debug
/// logger (warnings in yellow, errors in red) on two texts; it listens while it is enabled.
/// </summary>
public class DebugConsole : MonoObject
{
    public Text? fpsText;

    public Text? logText;

    /// <summary>How many of the latest lines are shown.</summary>
    public int lineCount = 16;

    private readonly Queue<string> _lines = new();
    private bool _linesChanged;

    public IReadOnlyCollection<string> lines => _lines;

    protected override void OnEnable()
    {
        base.OnEnable();
        KyDbg.onLog += OnLogLine;
        KyDbg.onDebug += OnLogLine;
        KyDbg.onWarning += OnWarningLine;
        KyDbg.onError += OnErrorLine;
    }

    protected override void OnDisable()
    {
        KyDbg.onLog -= OnLogLine;
        KyDbg.onDebug -= OnLogLine;
        KyDbg.onWarning -= OnWarningLine;
        KyDbg.onError -= OnErrorLine;
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        if (fpsText is not null && KyFps.instance is not null)
        {
            fpsText.text = $"FPS {Rate(KyFps.curFPS)}  min {Rate(KyFps.minFPS)}  max {Rate(KyFps.maxFPS)}";
        }

        if (_linesChanged && logText is not null)
        {
            logText.text = string.Join("\n", _lines);
            _linesChanged = false;
        }
    }

    private void OnLogLine(string text_, string stack_, object? param_) => Add(Escape(text_));

    private void OnWarningLine(string text_, string stack_, object? param_) => Add("<color=#ffd84d>" + Escape(text_) + "</color>");

    private void OnErrorLine(string text_, string stack_, object? param_) => Add("<color=#ff6b6b>" + Escape(text_) + "</color>");

    private void Add(string line)
    {
        _lines.Enqueue(line);
        while (_lines.Count > Math.Max(lineCount, 1))
        {
            _lines.Dequeue();
        }

        _linesChanged = true;
    }

    // A rate not measured yet (its first window has not passed) shows as "-".
    private static string Rate(float fps) => fps > 0f && fps < 1e9f ? fps.ToString("F1", CultureInfo.InvariantCulture) : "-";

    // A logged text never colours what follows it (its colour tags are broken up); one line each.
    private static string Escape(string text) =>
        text.TrimEnd().Replace("<color=", "< color=", StringComparison.Ordinal).Replace("</color>", "< /color>", StringComparison.Ordinal).Replace('\n', ' ');
}
