using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// Settings that belong to a package but not to its content, such as the key of the encrypted material
/// library. They never sit in source: an environment variable gives them, or the "settings.json" file
/// that the content build writes into the package folder.
/// </summary>
public static class PackageSettings
{
    public const string FileName = "settings.json";

    /// <summary>The key of the material library's key in <see cref="FileName"/>.</summary>
    public const string MaterialKeyName = "materialKey";

    /// <summary>The environment variable that, when set, gives the material library key and overrides the file.</summary>
    public const string MaterialKeyVariable = "KY_MATERIAL_KEY";

    /// <summary>The length of a bundle key.</summary>
    public const int KeyLength = 16;

    private const string KeyCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The material library key: the environment variable, else the package's settings file; null when neither has one.</summary>
    public static string? MaterialKey => FromEnvironment() ?? ReadMaterialKey(AppFolders.Package);

    /// <summary>The key set in the environment, or null.</summary>
    public static string? FromEnvironment() =>
        Environment.GetEnvironmentVariable(MaterialKeyVariable) is { Length: > 0 } key ? key : null;

    /// <summary>
    /// The material key recorded in the settings file of <paramref name="packageFolder"/>; null when there
    /// is no file or it names no key. A damaged file is reported and read as none.
    /// </summary>
    public static string? ReadMaterialKey(string packageFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(packageFolder);
        string path = Path.Combine(packageFolder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path));
            return root is JsonObject settings && settings[MaterialKeyName] is JsonValue value
                && value.TryGetValue(out string? key) && key.Length > 0
                ? key
                : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"the package settings file {path} cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The settings file's bytes recording <paramref name="materialKey"/>.</summary>
    public static byte[] Write(string materialKey)
    {
        ArgumentNullException.ThrowIfNull(materialKey);
        var settings = new JsonObject { [MaterialKeyName] = materialKey };
        return Encoding.UTF8.GetBytes(settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>True for a text a bundle can be encrypted with: 16 characters of single-byte UTF-8.</summary>
    public static bool IsValidKey(string? key) => key is { Length: KeyLength } && Encoding.UTF8.GetByteCount(key) == KeyLength;

    /// <summary>A fresh random key of <see cref="KeyLength"/> letters and digits.</summary>
    public static string NewKey() => RandomNumberGenerator.GetString(KeyCharacters, KeyLength);
}
