using System.Numerics;
using Platform.Devices;

namespace Ky.Desktop.Host;

/// <summary>What a host script line does.</summary>
internal enum HostScriptAction
{
    /// <summary>Sends a host message (<see cref="HostScriptLine.Call"/>, <see cref="HostScriptLine.Arg"/>).</summary>
    Send,

    /// <summary>Registers a standing answer: each later call out <see cref="HostScriptLine.Answer"/> is answered with the message.</summary>
    Answer,
    Click,
    Drag,
    Wheel,
    Key,
    Text,
    Screenshot,
    Quit,
}

/// <summary>
/// One line of a host script. At most one condition: <see cref="Frame"/> (run at that frame or later) or
/// <see cref="After"/> (run once that call out has been seen since the previous line ended).
/// </summary>
internal sealed record HostScriptLine(int Number, HostScriptAction Action)
{
    /// <summary>Seconds the line may wait for its condition (or its object) before the run fails.</summary>
    public const double DefaultTimeout = 60;

    public int? Frame { get; init; }

    public string? After { get; init; }

    public double Timeout { get; init; } = DefaultTimeout;

    /// <summary>The host message to send (or to answer with).</summary>
    public string? Call { get; init; }

    /// <summary>The message's text; null sends none.</summary>
    public string? Arg { get; init; }

    /// <summary>The call out a standing answer answers.</summary>
    public string? Answer { get; init; }

    /// <summary>The object a click presses: a hierarchy path, or a name.</summary>
    public string? Target { get; init; }

    /// <summary>A drag's start and end in window pixels, origin bottom left.</summary>
    public Vector2 From { get; init; }

    public Vector2 To { get; init; }

    /// <summary>Frames a drag takes (at least 1).</summary>
    public int Frames { get; init; } = 10;

    public int Button { get; init; }

    public float Notches { get; init; }

    public KeyCode Key { get; init; }

    /// <summary>Typed text, or the screenshot's file.</summary>
    public string? Text { get; init; }

    /// <summary>The line as a person reads it, for messages.</summary>
    public string Describe() => Action switch
    {
        HostScriptAction.Send => $"line {Number} (send {Call})",
        HostScriptAction.Answer => $"line {Number} (answer {Answer} with {Call})",
        HostScriptAction.Click => $"line {Number} (click {Target})",
        HostScriptAction.Key => $"line {Number} (key {Key})",
        _ => $"line {Number} ({Action.ToString().ToLowerInvariant()})",
    };
}
