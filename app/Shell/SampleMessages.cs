using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ky.Client.Framework;
using Platform.Storage;

namespace Ky.App.Shell;

/// <summary>
/// The sample host messages the content build puts into the package ("host/messages/", one file a message:
/// <c>{"call": ..., "arg": ...}</c>, named for the message and its scene in lower case). "{package}" in a
/// message stands for the package folder, so samples can name its files.
/// </summary>
public static class SampleMessages
{
    public const string Folder = "host/messages";

    public const string PackagePlaceholder = "{package}";

    private const string LogName = "KyClient -> SampleMessages -> ";

    /// <summary>The file of the sample message <paramref name="call_"/> for <paramref name="sceneName_"/>.</summary>
    public static string FileOf(string call_, string sceneName_) =>
        Path.Combine(AppFolders.Package, Folder, $"{call_}.{sceneName_}.json".ToLowerInvariant());

    /// <summary>The message text of the sample <paramref name="call_"/> for <paramref name="sceneName_"/>; none, with an error logged, when it is missing or damaged.</summary>
    public static string? Read(string call_, string sceneName_)
    {
        string file = FileOf(call_, sceneName_);
        try
        {
            var line = JsonNode.Parse(File.ReadAllText(file));
            if (line is JsonObject o && o["call"] is JsonValue call && call.TryGetValue(out string? name) && name == call_
                && o["arg"] is JsonValue arg && arg.TryGetValue(out string? text))
            {
                return Resolve(text, AppFolders.Package);
            }

            KyDbg.Error(LogName, "Read -> ", file, " is not a ", call_, " message");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            KyDbg.Error(LogName, "Read -> ", file, " cannot be read: ", ex.Message);
        }

        return null;
    }

    /// <summary>The message text with <see cref="PackagePlaceholder"/> replaced by <paramref name="package_"/>'s full path, escaped as JSON text.</summary>
    public static string Resolve(string text_, string package_)
    {
        string folder = JsonEncodedText.Encode(Path.GetFullPath(package_).TrimEnd('/'), JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value;
        return text_.Replace(PackagePlaceholder, folder, StringComparison.Ordinal);
    }
}
