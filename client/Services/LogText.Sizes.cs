namespace Ky.Client.Services;

/// <summary>What log lines may say about addresses and bodies: never a query (signed addresses carry their keys there), never content.</summary>
internal static partial class LogText
{
    /// <summary>The address without its query and fragment.</summary>
    public static string Address(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return address ?? "null";
        }

        int cut = address.IndexOfAny(['?', '#']);
        return cut < 0 ? address : address[..cut] + "?…";
    }

    /// <summary>"null", or the length of the text in characters.</summary>
    public static string Size(string? text) => text is null ? "null" : text.Length + " chars";

    /// <summary>"null", or the length of the bytes.</summary>
    public static string Size(byte[]? bytes) => bytes is null ? "null" : bytes.Length + " bytes";
}
