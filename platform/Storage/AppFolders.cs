using System.Diagnostics.CodeAnalysis;

namespace Platform.Storage;

/// <summary>
/// The three folders of a run: the read-only package (the content build's output), the writable storage
/// (whose copy of a file overrides the package's) and the temporary folder. Each can be set, by the
/// desktop's flags or by tests; setting null goes back to the default. Paths are full and carry no
/// trailing separator.
/// </summary>
public static class AppFolders
{
    /// <summary>The folder name of the module under the user's data and temporary folders.</summary>
    public const string AppName = "ky-module";

    private static readonly Lazy<string> s_defaultPackage = new(FindPackage);
    private static string? s_package;
    private static string? s_storage;
    private static string? s_temporary;

    /// <summary>The read-only package folder: <c>build/package</c> of the source tree, or as set.</summary>
    [AllowNull]
    public static string Package
    {
        get => s_package ?? s_defaultPackage.Value;
        set => s_package = Normalize(value);
    }

    /// <summary>The writable storage folder: <c>$XDG_DATA_HOME/ky-module</c> (default <c>~/.local/share/ky-module</c>), or as set.</summary>
    [AllowNull]
    public static string Storage
    {
        get => s_storage ?? DefaultStorage();
        set => s_storage = Normalize(value);
    }

    /// <summary>The temporary folder: a folder of this user under the system temp folder, or as set.</summary>
    [AllowNull]
    public static string Temporary
    {
        get => s_temporary ?? DefaultTemporary();
        set => s_temporary = Normalize(value);
    }

    private static string? Normalize(string? path) =>
        string.IsNullOrEmpty(path) ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private static string DefaultStorage()
    {
        // The XDG rules ignore a relative XDG_DATA_HOME.
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = Path.Combine(home, ".local", "share");
        }

        return Normalize(Path.Combine(dataHome, AppName))!;
    }

    private static string DefaultTemporary()
    {
        // One folder per user, so that users of a shared /tmp do not write into each other's files.
        return Normalize(Path.Combine(Path.GetTempPath(), $"{AppName}-{Environment.UserName}"))!;
    }

    private static string FindPackage()
    {
        // The executable lives under build/artifacts/bin/...; the content build writes build/package beside it.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "build", "package");
            if (Directory.Exists(candidate))
            {
                return Normalize(candidate)!;
            }
        }

        return Normalize(Path.Combine(Environment.CurrentDirectory, "build", "package"))!;
    }
}
