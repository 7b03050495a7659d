using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ky.Desktop.Host;

/// <summary>
/// The panel's canned host messages: each <c>*.json</c> file of a folder holds one host script line that
/// sends a message (<c>{"call": ..., "arg": ...}</c>); "{package}" in the text stands for the package
/// folder, so samples can name its files. Files in name order; a faulty file is left out with a warning.
/// A message is shown as its name with the scene and the kind of operation it names.
/// </summary>
internal static class CannedMessages
{
    public const string PackagePlaceholder = "{package}";

    public static IReadOnlyList<CannedMessage> Load(string folder, string package, Action<string> warn)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        // The folder goes into JSON text, escaped as such.
        string folderText = JsonEncodedText.Encode(Path.GetFullPath(package).TrimEnd('/'), JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value;
        var messages = new List<CannedMessage>();
        foreach (string file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                HostScriptLine line = HostScript.Parse([File.ReadAllText(file).ReplaceLineEndings(" ")]).Single();
                if (line.Action != HostScriptAction.Send)
                {
                    throw new FormatException("a canned message sends a message");
                }

                string? arg = line.Arg?.Replace(PackagePlaceholder, folderText, StringComparison.Ordinal);
                messages.Add(new CannedMessage(Label(line.Call!, arg), line.Call!, arg));
            }
            catch (Exception ex) when (ex is FormatException or IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                warn($"ky-desktop host: the canned message {file} is left out: {ex.Message}");
            }
        }

        return messages;
    }

    /// <summary>The scene a message names ("sceneName"), or null.</summary>
    public static string? SceneOf(string? arg) => Field(arg, "sceneName");

    private static string Label(string call, string? arg) =>
        string.Join(' ', new[] { call, SceneOf(arg), Field(arg, "type") }.OfType<string>());

    private static string? Field(string? arg, string key)
    {
        try
        {
            return arg is not null && JsonNode.Parse(arg) is JsonObject o && o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String
                ? v.GetValue<string>()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
