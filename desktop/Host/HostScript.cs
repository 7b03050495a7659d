/*
 * Turns script text into the HostScriptLine records that HostScriptRunner steps through in file
 * order. Load reads the file and hands its lines to Parse, which passes each line with content to
 * ParseLine; that checks the keys, has Action build the record for the one thing the line does,
 * then adds the condition and time-out. The small helpers each check one value and throw
 * FormatException, and Parse puts the line number in front of the message. One faulty line means
 * no script is returned at all.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Devices;

namespace Ky.Desktop.Host;

/// <summary>
/// Reads a host script: JSON lines, one object each (blank lines are skipped). A line that is no object,
/// has an unknown key, two conditions or a value of the wrong kind is refused with its number.
/// </summary>
internal static class HostScript
{
    /// <summary>
    /// Compared by exact case, so "Frame" is refused as unknown. A new key has to be added here as
    /// well as where it is read, or ParseLine rejects the line before reaching that code.
    /// </summary>
    private static readonly HashSet<string> s_keys =
        ["call", "arg", "answer", "click", "drag", "frames", "button", "wheel", "key", "text", "screenshot", "quit", "frame", "after", "timeout"];

    public static IReadOnlyList<HostScriptLine> Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Rethrown as FormatException so that an unreadable file and a faulty line reach the
            // caller as the same exception type.
            throw new FormatException($"the host script '{path}' cannot be read: {ex.Message}");
        }

        return Parse(lines);
    }

    /// <summary>Parses the lines; throws <see cref="FormatException"/> naming the first faulty line.</summary>
    public static IReadOnlyList<HostScriptLine> Parse(IReadOnlyList<string> lines)
    {
        var parsed = new List<HostScriptLine>();
        for (int i = 0; i < lines.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(lines[i]))
            {
                continue;
            }

            try
            {
                parsed.Add(ParseLine(i + 1, lines[i]));
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                throw new FormatException($"host script line {i + 1}: {ex.Message}");
            }
        }

        return parsed;
    }

    private static HostScriptLine ParseLine(int number, string text)
    {
        if (JsonNode.Parse(text) is not JsonObject o)
        {
            throw new FormatException("a line is one JSON object");
        }

        foreach ((string key, _) in o)
        {
            if (!s_keys.Contains(key))
            {
                throw new FormatException($"unknown key \"{key}\"");
            }
        }

        // Tests for the key, not its value, so "frame": null beside "after" is still refused.
        if (o.ContainsKey("frame") && o.ContainsKey("after"))
        {
            throw new FormatException("a line has at most one condition, \"frame\" or \"after\"");
        }

        HostScriptLine line = Action(number, o);
        int? frame = o["frame"] is { } f ? NonNegative(f.GetValue<int>(), "frame") : null;
        // A JSON null reads as an absent key here, which gives the default of 60 seconds.
        double timeout = o["timeout"] is { } t ? t.GetValue<double>() : HostScriptLine.DefaultTimeout;
        if (!(timeout > 0))
        {
            throw new FormatException("\"timeout\" is a number of seconds above 0");
        }

        return line with { Frame = frame, After = o["after"] is { } a ? Name(a, "after") : null, Timeout = timeout };
    }

    private static HostScriptLine Action(int number, JsonObject o)
    {
        // "call" is not in this list because "answer" carries it too; counted as an action, it
        // would make each standing answer look like two.
        string[] actions = [.. new[] { "answer", "click", "drag", "wheel", "key", "text", "screenshot", "quit" }.Where(o.ContainsKey)];
        if (actions.Length > 1)
        {
            throw new FormatException($"a line does one thing, not \"{actions[0]}\" and \"{actions[1]}\"");
        }

        // Without any listed action the line can only be a send, which needs a "call".
        if (actions.Length == 0)
        {
            return o["call"] is { } call
                ? new HostScriptLine(number, HostScriptAction.Send) { Call = Name(call, "call"), Arg = Arg(o) }
                : throw new FormatException("a line needs \"call\", \"answer\", \"click\", \"drag\", \"wheel\", \"key\", \"text\", \"screenshot\" or \"quit\"");
        }

        // The last arm is reached only by "quit", since the other seven names have arms of their
        // own.
        return actions[0] switch
        {
            "answer" => new HostScriptLine(number, HostScriptAction.Answer)
            {
                Answer = Name(o["answer"], "answer"),
                Call = Name(o["call"] ?? throw new FormatException("a standing answer names the message to answer with in \"call\""), "call"),
                Arg = Arg(o),
            },
            "click" => new HostScriptLine(number, HostScriptAction.Click) { Target = Name(o["click"], "click") },
            "drag" => Drag(number, o),
            "wheel" => new HostScriptLine(number, HostScriptAction.Wheel) { Notches = o["wheel"]!.GetValue<float>() },
            "key" => new HostScriptLine(number, HostScriptAction.Key) { Key = Key(Name(o["key"], "key")) },
            "text" => new HostScriptLine(number, HostScriptAction.Text) { Text = o["text"]!.GetValue<string>() },
            "screenshot" => new HostScriptLine(number, HostScriptAction.Screenshot) { Text = Name(o["screenshot"], "screenshot") },
            _ => o["quit"]!.GetValue<bool>()
                ? new HostScriptLine(number, HostScriptAction.Quit)
                : throw new FormatException("\"quit\" is true or absent"),
        };
    }

    private static HostScriptLine Drag(int number, JsonObject o)
    {
        if (o["drag"] is not JsonArray { Count: 4 } d)
        {
            throw new FormatException("\"drag\" is [x0, y0, x1, y1]");
        }

        int frames = o["frames"] is { } f ? f.GetValue<int>() : 10;
        int button = o["button"] is { } b ? b.GetValue<int>() : Input.LeftButton;
        if (frames < 1)
        {
            throw new FormatException("\"frames\" is at least 1");
        }

        // The cast turns a negative number into a very large one (-1 becomes 4294967295), so one
        // comparison refuses both ends of the range.
        if ((uint)button >= InputState.ButtonCount)
        {
            throw new FormatException($"\"button\" is 0 to {InputState.ButtonCount - 1}");
        }

        return new HostScriptLine(number, HostScriptAction.Drag)
        {
            From = new Vector2(d[0]!.GetValue<float>(), d[1]!.GetValue<float>()),
            To = new Vector2(d[2]!.GetValue<float>(), d[3]!.GetValue<float>()),
            Frames = frames,
            Button = button,
        };
    }

    /// <summary>
    /// An absent "arg" and a null one both give null. An object or number is refused: the message's
    /// JSON has to be written as a quoted string, whose content is not parsed here.
    /// </summary>
    private static string? Arg(JsonObject o) => o["arg"] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => throw new FormatException("\"arg\" is the message's JSON as a string, or null"),
    };

    private static string Name(JsonNode? node, string key) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 } s
            ? s
            : throw new FormatException($"\"{key}\" is a text that is not empty");

    private static int NonNegative(int value, string key) =>
        value >= 0 ? value : throw new FormatException($"\"{key}\" is 0 or more");

    /// <summary>
    /// Enum.TryParse also accepts digits, so "13" would pass as whichever key has that value; the
    /// integer test refuses it and leaves only names, in either case.
    /// </summary>
    private static KeyCode Key(string name) =>
        Enum.TryParse(name, ignoreCase: true, out KeyCode key) && key != KeyCode.None && !int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            ? key
            : throw new FormatException($"there is no key \"{name}\"");
}
