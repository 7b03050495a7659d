using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Platform.Diagnostics;

namespace Ky.Desktop.Host;

/// <summary>
/// The stand-in for the native host: every call out of the module is logged and answered as the host
/// would (dialogs, the loading overlay and the album wait for a person or a standing answer; system
/// info, path signing and saves are answered at once). Messages to the module are queued and delivered
/// through the facade's entry methods on the main thread, at the start of the next frame.
/// </summary>
internal sealed class DesktopHost : IHostBridge
{
    /// <summary>Frames the host waits for the answer to its back request before it leaves all the same.</summary>
    public const int BackAnswerFrames = 10;

    /// <summary>The device levels "getSystemInfo" is answered with.</summary>
    public const string SystemInfo = "{\"wifiLv\":3,\"mobileLv\":2,\"batteryLv\":80}";

    private static readonly string[] s_photoExtensions = [".png", ".jpg", ".jpeg"];

    private readonly HostLog? _log;
    private readonly Action<string>? _echo;
    private readonly string _photos;
    private readonly string _works;
    private readonly Dictionary<string, (string Call, string? Arg)> _standing = new(StringComparer.Ordinal);
    private readonly Queue<(string Call, string? Arg)> _outbox = new();
    private int? _backDeadline;
    private int _worksCount;

    /// <param name="log">The host log, or null.</param>
    /// <param name="photos">The album's folder.</param>
    /// <param name="works">Where saved and printed works are recorded.</param>
    /// <param name="echo">Gets a line per call out ("host &lt;- ...") and message in ("host -&gt; ..."), or null.</param>
    public DesktopHost(HostLog? log, string photos, string works, Action<string>? echo = null)
    {
        _log = log;
        _echo = echo;
        _photos = photos;
        _works = works;
    }

    /// <summary>The album's folder.</summary>
    public string PhotosFolder => _photos;

    /// <summary>The frame being run; log lines carry it.</summary>
    public int Frame { get; private set; }

    public HostDialog? Dialog { get; private set; }

    public HostOverlay? Overlay { get; private set; }

    public PhotoAlbum? Album { get; private set; }

    /// <summary>The module scene the host believes open: from the last OpenScene sent, until its unload is reported.</summary>
    public string? OpenSceneName { get; private set; }

    /// <summary>The last call out, as the status line shows it.</summary>
    public string Status { get; private set; } = "no call out yet";

    /// <summary>Whether a dialog, the album or the overlay holds the pointer.</summary>
    public bool IsModal => Dialog is not null || Album is not null || Overlay is not null;

    /// <summary>Raised for every call out, after it is logged.</summary>
    public event Action<string>? CallSeen;

    /// <summary>From now on, each call out <paramref name="callOut"/> is answered with <paramref name="message"/> instead of being shown.</summary>
    public void AddStandingAnswer(string callOut, string message, string? arg) => _standing[callOut] = (message, arg);

    /// <summary>Queues a host message; it reaches the module at the start of the next frame (or this one, before the module runs).</summary>
    public void Send(string message, string? text) => _outbox.Enqueue((message, text));

    /// <summary>Delivers the queued messages and gives up waiting for a back answer that is overdue.</summary>
    public void BeginFrame(int frame)
    {
        Frame = frame;
        if (_backDeadline is { } deadline && frame >= deadline)
        {
            _backDeadline = null;
            Log.Info($"ky-desktop host: no answer to the back request within {BackAnswerFrames} frames; leaving the scene");
            LeaveScene();
        }

        while (_outbox.TryDequeue(out (string Call, string? Arg) message))
        {
            Deliver(message.Call, message.Arg);
        }
    }

    /// <summary>A call out of the module.</summary>
    public void Call(string method_, string? json_)
    {
        _log?.Write(Frame, outgoing: true, method_, json_);
        Status = json_ is null ? $"host <- {method_}" : $"host <- {method_} {json_}";
        _echo?.Invoke(Status);
        CallSeen?.Invoke(method_);
        if (_standing.TryGetValue(method_, out (string Call, string? Arg) answer))
        {
            Send(answer.Call, answer.Arg);
            return;
        }

        switch (method_)
        {
            case "openPopups":
                Dialog = ReadDialog(json_);
                break;
            case "showOrHideLoding":
                ShowOverlay(json_);
                break;
            case "photoAlbums":
                Album = new PhotoAlbum(ListPhotos());
                break;
            case "getSystemInfo":
                Send(nameof(FacadeLib.GetSystemInfoFinish), SystemInfo);
                break;
            case "signOssPath":
                Send(nameof(FacadeLib.SignOssPathFinish), new JsonObject { ["ossPath"] = ReadObject(json_)?["path"]?.DeepClone() }.ToJsonString());
                break;
            case "saveModelWorks":
                Record(method_, json_);
                Send(nameof(FacadeLib.SaveModelFinish), "{\"state\":\"Ok\"}");
                break;
            case "printModelWorks":
                Record(method_, json_);
                break;
            case "onReturnOperate":
                _backDeadline = null;
                if (ReadObject(json_)?["value"] is JsonValue value && value.GetValueKind() == JsonValueKind.True)
                {
                    LeaveScene();
                }

                break;
            case "sceneUnLoadFinish":
                OpenSceneName = null;
                break;
        }
    }

    /// <summary>Answers the open dialog: confirm gives "Ok", cancel or close "Er".</summary>
    public void AnswerDialog(bool confirm)
    {
        if (Dialog is null)
        {
            return;
        }

        Dialog = null;
        Send(nameof(FacadeLib.SystemPopupsFinish), confirm ? "{\"state\":\"Ok\"}" : "{\"state\":\"Er\"}");
    }

    /// <summary>Closes the album with the chosen pictures (none: the choice was cancelled).</summary>
    public void PickPhotos(IReadOnlyList<string> paths)
    {
        if (Album is null)
        {
            return;
        }

        Album = null;
        var answer = new JsonArray([.. paths.Select(p => new JsonObject { ["photoPath"] = p })]);
        Send(nameof(FacadeLib.PhotoAlbumsFinish), answer.ToJsonString());
    }

    /// <summary>
    /// The back key: it closes a dialog (as cancel), the album or an overlay that allows it; with nothing of
    /// the host's open it asks the module (ReturnOperate), and leaves the scene when the module agrees or
    /// does not answer in time.
    /// </summary>
    public void Back()
    {
        if (Dialog is not null)
        {
            AnswerDialog(confirm: false);
        }
        else if (Album is not null)
        {
            PickPhotos([]);
        }
        else if (Overlay is { } overlay)
        {
            if (overlay.BackClose)
            {
                Overlay = null;
            }
        }
        else
        {
            Send(nameof(FacadeLib.ReturnOperate), string.Empty);
            _backDeadline = Frame + BackAnswerFrames;
        }
    }

    private void Deliver(string call, string? arg)
    {
        _log?.Write(Frame, outgoing: false, call, arg);
        _echo?.Invoke(arg is null ? $"host -> {call}" : $"host -> {call} {arg}");
        if (call is nameof(FacadeLib.OpenScene) or nameof(FacadeLib.UpdateScene) && ReadObject(arg)?["sceneName"] is JsonValue name &&
            name.GetValueKind() == JsonValueKind.String)
        {
            OpenSceneName = name.GetValue<string>();
        }

        if (FacadeLib.instance is not { } facade)
        {
            Log.Warning($"ky-desktop host: there is no facade; {call} is lost");
            return;
        }

        if (!facade.Receive(call, arg))
        {
            Log.Warning($"ky-desktop host: the module has no message {call}");
        }
    }

    private void LeaveScene()
    {
        if (OpenSceneName is { } scene)
        {
            Send(nameof(FacadeLib.CloseScene), new JsonObject { ["sceneName"] = scene }.ToJsonString());
        }
    }

    private void ShowOverlay(string? json)
    {
        JsonObject? o = ReadObject(json);
        if (o?["state"] is JsonValue state && state.GetValueKind() == JsonValueKind.True)
        {
            Overlay = new HostOverlay(Int(o["textCode"]) ?? -1, (float)(Number(o["progress"]) ?? -1), o["backClose"] is JsonValue b && b.GetValueKind() == JsonValueKind.True);
        }
        else
        {
            Overlay = null;
        }
    }

    private static HostDialog? ReadDialog(string? json)
    {
        JsonObject? o = ReadObject(json);
        if (o is null)
        {
            return null;
        }

        if (Text(o["type"]) == nameof(Constant.PopupsType.printTips))
        {
            JsonObject? data = ReadObject(Text(o["data"]));
            string[] keys = ["curSize", "defSize", "minSize", "maxSize"];
            string[] labels = ["Current size", "Default size", "Smallest size", "Largest size"];
            return new HostDialog("Print size", string.Empty, Cancel: false, Confirm: true, Close: false)
            {
                Sizes = [.. keys.Select((k, i) => (labels[i], Text(data?[k]) ?? "-"))],
            };
        }

        return new HostDialog(Text(o["title"]) ?? string.Empty, Text(o["content"]) ?? string.Empty, Flag(o["isCancel"]), Flag(o["isConfirm"]), Flag(o["isClose"]));
    }

    private IReadOnlyList<string> ListPhotos()
    {
        if (!Directory.Exists(_photos))
        {
            Log.Warning($"ky-desktop host: the album's folder {_photos} does not exist");
            return [];
        }

        return [.. Directory.EnumerateFiles(_photos)
            .Where(f => s_photoExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.Ordinal)];
    }

    private void Record(string method, string? json)
    {
        try
        {
            Directory.CreateDirectory(_works);
            _worksCount++;
            File.WriteAllText(Path.Combine(_works, $"{_worksCount.ToString("D3", CultureInfo.InvariantCulture)}-{method}.json"), json ?? "null");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ky-desktop host: cannot record {method} in {_works}: {ex.Message}");
        }
    }

    private static JsonObject? ReadObject(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException ex)
        {
            Log.Warning($"ky-desktop host: a call's argument is no JSON object: {ex.Message}");
            return null;
        }
    }

    private static string? Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static bool Flag(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    private static double? Number(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? v.GetValue<double>() : null;

    private static int? Int(JsonNode? node) => Number(node) is { } d ? (int)d : null;
}
