using System.Numerics;
using Platform.Devices;

namespace Ky.Desktop.Host;

/// <summary>
/// Runs a host script, one line after another, at the start of each frame: a line waits for its
/// condition, then acts; input lines act through the scripted input source over the frames they need,
/// and the next line runs once they end. A line's "after" counts the call outs seen since the previous
/// line began to act. A line that waits in vain past its time-out, or names an object
/// that does not turn up, ends the run with exit 3.
/// </summary>
internal sealed class HostScriptRunner
{
    /// <summary>Frames a click waits for its object to turn up (a scene may still be loading).</summary>
    public const int ObjectGraceFrames = 5;

    public const int FailedExitCode = 3;

    private readonly IReadOnlyList<HostScriptLine> _lines;
    private readonly DesktopHost _host;
    private readonly ScriptedInputSource _input;
    private readonly List<string> _seen = [];
    private int _index;
    private double? _lineStart;
    private int _missingFrames;
    private bool _targetSeen;
    private IEnumerator<bool>? _acting;

    public HostScriptRunner(IReadOnlyList<HostScriptLine> lines, DesktopHost host, ScriptedInputSource input)
    {
        _lines = lines;
        _host = host;
        _input = input;
        host.CallSeen += _seen.Add;
    }

    /// <summary>Set when the run should end: 0 after a quit line, 3 when a line failed.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Why the run failed, naming the line.</summary>
    public string? Failure { get; private set; }

    /// <summary>Where this frame's picture is to be saved; null: no screenshot this frame.</summary>
    public string? Screenshot { get; private set; }

    public bool Finished => _index >= _lines.Count;

    /// <summary>Runs what the script does before frame <paramref name="frame"/>; <paramref name="now"/> is real seconds.</summary>
    public void Step(int frame, double now)
    {
        Screenshot = null;
        while (ExitCode is null && _index < _lines.Count)
        {
            HostScriptLine line = _lines[_index];
            _lineStart ??= now;
            if (_acting is null)
            {
                if (!Holds(line, frame))
                {
                    if (now - _lineStart.Value > line.Timeout)
                    {
                        Fail(line, $"waited more than {line.Timeout} s for {(line.After is { } after ? $"the call out \"{after}\"" : $"frame {line.Frame}")}");
                    }

                    return;
                }

                if (!Begin(line))
                {
                    return;
                }

                // Call outs from here on count for the next line's condition, also those while this line acts.
                _seen.Clear();
            }

            if (_acting is not null)
            {
                if (_acting.MoveNext())
                {
                    return;
                }

                _acting = null;
            }

            _index++;
            _lineStart = null;
            _missingFrames = 0;
            _targetSeen = false;
        }
    }

    private bool Holds(HostScriptLine line, int frame) =>
        line.Frame is { } f ? frame >= f : line.After is not { } after || _seen.Contains(after, StringComparer.Ordinal);

    /// <summary>Starts the line; false while its object is still missing.</summary>
    private bool Begin(HostScriptLine line)
    {
        switch (line.Action)
        {
            case HostScriptAction.Send:
                _host.Send(line.Call!, line.Arg);
                break;
            case HostScriptAction.Answer:
                _host.AddStandingAnswer(line.Answer!, line.Call!, line.Arg);
                break;
            case HostScriptAction.Quit:
                ExitCode = 0;
                break;
            case HostScriptAction.Click:
                if (ObjectLocator.Find(line.Target!) is not { } target)
                {
                    if (++_missingFrames > ObjectGraceFrames)
                    {
                        Fail(line, "names no active object");
                    }

                    return false;
                }

                // Pressed a frame after it is first found, once a frame has laid it out and drawn it.
                if (!_targetSeen)
                {
                    _targetSeen = true;
                    return false;
                }

                if (ObjectLocator.ScreenCentre(target, out string? why) is not { } point)
                {
                    Fail(line, $"cannot be pressed: {why}");
                    return false;
                }

                _acting = Click(point);
                break;
            case HostScriptAction.Drag:
                _acting = Drag(line.From, line.To, line.Frames, line.Button);
                break;
            case HostScriptAction.Wheel:
                _acting = Once(() => _input.Wheel(line.Notches));
                break;
            case HostScriptAction.Key:
                _acting = Key(line.Key);
                break;
            case HostScriptAction.Text:
                _acting = Once(() => _input.Type(line.Text!));
                break;
            case HostScriptAction.Screenshot:
                _acting = Once(() => Screenshot = line.Text);
                break;
        }

        return true;
    }

    private void Fail(HostScriptLine line, string why)
    {
        Failure = $"host script {line.Describe()}: {why}";
        ExitCode = FailedExitCode;
    }

    private IEnumerator<bool> Click(Vector2 point)
    {
        _input.MoveTo(point).Press();
        yield return true;
        _input.Release();
        yield return true;
    }

    private IEnumerator<bool> Drag(Vector2 from, Vector2 to, int frames, int button)
    {
        _input.MoveTo(from).Press(button);
        yield return true;
        for (int i = 1; i <= frames; i++)
        {
            _input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            yield return true;
        }

        _input.Release(button);
        yield return true;
    }

    private IEnumerator<bool> Key(KeyCode key)
    {
        _input.KeyDown(key);
        yield return true;
        _input.KeyUp(key);
        yield return true;
    }

    private static IEnumerator<bool> Once(Action act)
    {
        act();
        yield return true;
    }
}
