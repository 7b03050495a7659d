using System.Globalization;
using Ky.Client.Framework;
using Platform.Devices;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.App.Shell;

/// <summary>
/// The debug console: the debug logger's error, warning and debug lines in colour (plain log lines are not
/// shown), at most 1001 of them, toggled by the Insert key or a one-finger swipe up; and the frame-rate panel.
/// Both follow the entry's switches.
/// </summary>
public class EntryUIDebugView : NativeViewScript
{
    public const int MaxDbgLine = 1000;

    /// <summary>How far one touch must move up in a frame, in pixels, to toggle the console.</summary>
    public const float SwipePixels = 50f;

    private readonly List<SceneObject> _dbgGoList = [];
    private bool _scrollPending;

    public string identifier => nameof(EntryUIDebugView);

    public Notifier[] notification => [];

    /// <summary>The console's line objects, oldest first.</summary>
    public IReadOnlyList<SceneObject> lines => _dbgGoList;

    private static bool ShowDbg => AppEntry.instance?.showDbg ?? true;

    private static bool ShowFps => AppEntry.instance?.showFps ?? true;

    public void Awake()
    {
        KyDbg.onError += OnDbgError;
        KyDbg.onWarning += OnDbgWarning;
        KyDbg.onDebug += OnDbgDebug;
    }

    public void OnDestroy()
    {
        KyDbg.onError -= OnDbgError;
        KyDbg.onWarning -= OnDbgWarning;
        KyDbg.onDebug -= OnDbgDebug;
    }

    public void Start() => KyDbg.Debug("初始化完成!");

    public void OnDbgError(string text_, string stack_, object? param_) => AppendColoured("red", text_);

    public void OnDbgWarning(string text_, string stack_, object? param_) => AppendColoured("yellow", text_);

    public void OnDbgDebug(string text_, string stack_, object? param_) => AppendColoured("white", text_);

    /// <summary>Appends a line from the template, dropping the oldest first when the console is full; the view scrolls to its bottom the next frame.</summary>
    public void AppendDbgText(string text_)
    {
        if (_dbgGoList.Count > MaxDbgLine)
        {
            EngineObject.DestroyImmediate(_dbgGoList[0]);
            _dbgGoList.RemoveAt(0);
        }

        if (GetRefGo("DbgItem") is not { } template)
        {
            return;
        }

        SceneObject line = EngineObject.Instantiate(template, template.Transform.Parent);
        line.SetActive(true);
        if (line.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.text = text_;
        }

        _dbgGoList.Add(line);
        if (!_scrollPending && gameObject is not null)
        {
            _scrollPending = true;
            InvokeNextFrame(ScrollToBottom);
        }
    }

    public void Update()
    {
        SceneObject? console = GetRefGo("Dbg");
        if (!ShowDbg)
        {
            console?.SetActive(false);
        }
        else if (console is not null && (Input.GetKeyUp(KeyCode.Insert) || SwipedUp()))
        {
            console.SetActive(!console.ActiveSelf);
        }

        SceneObject? fps = GetRefGo("Fps");
        if (!ShowFps)
        {
            fps?.SetActive(false);
            return;
        }

        fps?.SetActive(true);
        SetText("CurFPS", "FPS = {0:N2}", KyFps.curFPS);
        SetText("MinFPS", "MIN FPS = {0:N2}", KyFps.minFPS);
        SetText("MaxFPS", "MAX FPS = {0:N2}", KyFps.maxFPS);
    }

    private static bool SwipedUp() => Input.TouchCount == 1 && Input.GetTouch(0).DeltaPosition.Y > SwipePixels;

    private void AppendColoured(string colour_, string text_)
    {
        if (ShowDbg)
        {
            AppendDbgText("<color=" + colour_ + ">" + DebugConsole.PlainLine(text_) + "</color>");
        }
    }

    private void ScrollToBottom()
    {
        _scrollPending = false;
        if (GetRef<ScrollRect>("Dbg") is { } scroll)
        {
            scroll.VerticalNormalizedPosition = 0f;
        }
    }

    private void SetText(string name_, string format_, float value_)
    {
        if (GetRef<Text>(name_) is { } text)
        {
            text.text = string.Format(CultureInfo.InvariantCulture, format_, value_);
        }
    }
}
