using System.Text.RegularExpressions;

namespace Ky.Client.Services;

/// <summary>Texts for the log: the query of a web address (signatures, tokens) is hidden.</summary>
internal static partial class LogText
{
    public static string Redact(string? text) =>
        string.IsNullOrEmpty(text) ? string.Empty : Query().Replace(text, "$1?<hidden>");

    [GeneratedRegex(@"(https?://[^\s?#]*)\?[^\s#,)]*", RegexOptions.CultureInvariant)]
    private static partial Regex Query();
}
