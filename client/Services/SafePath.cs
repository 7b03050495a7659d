using Ky.Engine.Support;

namespace Ky.Client.Services;

/// <summary>
/// Joins a relative file name from outside (a server's file list, a version record) to a folder or a base
/// address, refusing names that would climb out: empty, rooted or drive names, backslashes, and "." or
/// ".." segments. A joined folder path is also checked to stay inside the folder.
/// </summary>
internal static class SafePath
{
    /// <summary>Whether <paramref name="name"/> is a plain relative path of '/'-separated segments.</summary>
    public static bool IsPlain(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal)
            || name.Contains('\0', StringComparison.Ordinal) || Path.IsPathRooted(name))
        {
            return false;
        }

        return name.Split('/').All(segment => segment.Length > 0 && segment != "." && segment != "..");
    }

    /// <summary>The full path of <paramref name="name"/> inside <paramref name="folder"/>, or null when the name is not plain or leaves it.</summary>
    public static string? Under(string folder, string? name)
    {
        if (!IsPlain(name))
        {
            return null;
        }

        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string full = Path.GetFullPath(Path.Combine(root, name!));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The address of <paramref name="name"/> under the base address (its segments escaped), or null when the name is not plain.</summary>
    public static string? Url(string? baseUrl, string? name)
    {
        if (baseUrl is null || !IsPlain(name))
        {
            return null;
        }

        string escaped = string.Join('/', name!.Split('/').Select(Uri.EscapeDataString));
        return baseUrl.EndsWith('/') ? baseUrl + escaped : baseUrl + "/" + escaped;
    }

    /// <summary>Where a content file of a version record is kept in storage, named as the loaders look it up (lower case, '/'); null when the name is not plain.</summary>
    public static string? InStorage(string? name) => IsPlain(name) ? ResConst.ToStoragePath(name) : null;

    /// <summary>Where a content file of a version record lies in the package, named as the content build writes it; null when the name is not plain.</summary>
    public static string? InPackage(string? name) =>
        IsPlain(name) && ResConst.ToRelativePath(name) is { } relative ? Path.Join(KyIO.streamsPath, relative) : null;
}
