using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ky.Desktop.Host;

/// <summary>
/// The panel's canned host messages: each <c>*.json</c> file of a folder holds one host script line that
/// sends a message (<c>{"call": ..., "arg": ...}</c>); "{package}" in the text stands for the package
/// folder, so samples can name its files. Files in name order; a faulty file is left out with a warning.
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

                messages.Add(new CannedMessage(Path.GetFileNameWithoutExtension(file), line.Call!, line.Arg?.Replace(PackagePlaceholder, folderText, StringComparison.Ordinal)));
            }
            catch (Exception ex) when (ex is FormatException or IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                warn($"ky-desktop host: the canned message {file} is left out: {ex.Message}");
            }
        }

        return messages;
    }
}
