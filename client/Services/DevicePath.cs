using Ky.Engine.Support;

namespace Ky.Client.Services;

/// <summary>
/// Replaces every "{device}" of a path with the platform name, and changes nothing else: the rule that
/// resource paths format with when neither lower-casing nor the storage lookup is asked for.
/// </summary>
internal static class DevicePath
{
    public const string FormatDevice = "{device}";

    public static string Format(string path) => path.Replace(FormatDevice, KyLib.platform, StringComparison.Ordinal);
}
